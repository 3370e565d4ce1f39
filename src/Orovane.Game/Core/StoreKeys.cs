namespace Orovane.Game.Core;

/// <summary>
/// Every player-store key the game reads or writes by a fixed name. Each constant is named as its key;
/// the texts are the stored format and never change. Keys a server reply or a push names by itself
/// stay dynamic.
/// </summary>
public static class StoreKeys
{
    /// <summary>The welcome gift has been shown and neither collected nor closed yet.</summary>
    public const string WelcomePending = "WELCOME_PENDIENTE";

    // Schema and application: the store's version, the theme and the device.
    public const string VERSION = "VERSION";
    public const string ID_APP = "ID_APP";
    public const string IAP_APP = "IAP_APP";
    public const string IDIOMA = "IDIOMA";
    public const string SESSION = "SESSION";
    public const string NAME = "NAME";
    public const string MARKET = "MARKET";
    public const string RATE = "RATE";

    /// <summary>Boolean, false when absent: the reels stop at once and auto-spins follow sooner.</summary>
    public const string TURBO = "TURBO";
    public const string BANEO = "BANEO";

    // Sound: the two volumes, 0 to 1.
    public const string MUSIC_VOLUMEN = "MUSIC_VOLUMEN";
    public const string SFX_VOLUMEN = "SFX_VOLUMEN";

    // Machine: the reel frequency table, the gap rate, the forced bonus line and the spin count.
    public const string MAQ_FREQ = "MAQ_FREQ";
    public const string HUECO = "HUECO";
    public const string BONUS_2 = "BONUS_2";
    public const string SPINES = "SPINES";

    /// <summary>
    /// The spin journal (Text): the last spin charged, what it drew and what of it is paid, and the
    /// level-up rewards not paid yet; one versioned record, see <see cref="SpinJournal"/>.
    /// </summary>
    public const string SPIN_JOURNAL = "SPIN_JOURNAL";

    /// <summary>A journal record that did not parse, kept aside as it was found (Text).</summary>
    public const string SPIN_JOURNAL_BAD = "SPIN_JOURNAL_BAD";

    /// <summary>The last settled spins, one entry a line, oldest first (Text); see <see cref="SpinHistory"/>.</summary>
    public const string SPIN_HISTORY = "SPIN_HISTORY";

    /// <summary>A history whose lines did not all read, kept aside as it was found (Text).</summary>
    public const string SPIN_HISTORY_BAD = "SPIN_HISTORY_BAD";

    // Bonus board: the ten bale levels ("0-0-1-..."), and on the progressive theme the counted spins,
    // the spins counted at each bet index and their average bet.
    public const string MAQ_BONUS = "MAQ_BONUS";
    public const string MAQ_BONUS_SPINES = "MAQ_BONUS_SPINES";
    public const string MAQ_BONUS_MEDIA = "MAQ_BONUS_MEDIA";

    /// <summary>Spins counted at one bet index (the key ends in the index, no leading zeros).</summary>
    public static string MAQ_BONUS_BET_(int index) => "MAQ_BONUS_BET_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The bonus game in play (Text): the offer it is on and that offer's draw once drawn, so a game
    /// closed mid-way resumes there with the same offer (see <c>BonusPlay</c>).
    /// </summary>
    public const string BONUS_PLAY = "BONUS_PLAY";

    /// <summary>1 while a progressive upgrade is due and not yet made (Int), so a kill cannot lose it.</summary>
    public const string MAQ_BONUS_UPGRADE = "MAQ_BONUS_UPGRADE";

    // Rake ledger.
    public const string RAKE_SPIN = "RAKE_SPIN";
    public const string RAKE_WIN = "RAKE_WIN";
    public const string RAKE_BONUS = "RAKE_BONUS";

    // Economy: coins, bet, experience, piggy bank and the pending gift.
    public const string BALANCE = "BALANCE";
    public const string BET = "BET";
    public const string EXP = "EXP";
    public const string LEVEL = "LEVEL";
    public const string CERDO = "CERDO";
    public const string REGALO = "REGALO";
    public const string REGALO_TEXTO = "REGALO_TEXTO";

    // Timed bonuses and their reminder notifications.
    public const string TIME_HOUR = "TIME_HOUR";
    public const string TIME_DIARY = "TIME_DIARY";
    public const string DIAS_CONSECUTIVOS = "DIAS_CONSECUTIVOS";
    public const string NOTI_HOUR_TITULO = "NOTI_HOUR_TITULO";
    public const string NOTI_HOUR_MENSAJE = "NOTI_HOUR_MENSAJE";
    public const string NOTI_DIARY_TITULO = "NOTI_DIARY_TITULO";
    public const string NOTI_DIARY_MENSAJE = "NOTI_DIARY_MENSAJE";

    // Shop, offers and wheel.
    public const string OFERTA_HOY = "OFERTA_HOY";
    public const string DIA_DE_OFERTA = "DIA_DE_OFERTA";
    public const string TIME_OFERTA = "TIME_OFERTA";
    public const string SALE_NOW = "SALE_NOW";
    public const string CUPON_ADD = "CUPON_ADD";
    public const string CUPON_NAME = "CUPON_NAME";
    public const string MOSTRAR_CODE = "MOSTRAR_CODE";
    public const string BUY = "BUY";
    public const string SPIN_X2 = "SPIN_X2";

    /// <summary>
    /// The daily wheel of an opening whose prize is not paid yet (Text, one record; empty or absent:
    /// none), so a wheel the game left open is offered again instead of being lost.
    /// </summary>
    public const string DIARIO_ABIERTO = "DIARIO_ABIERTO";

    /// <summary>The local store's purchase journal (Text): every transaction and whether it was acknowledged.</summary>
    public const string STORE_JOURNAL = "STORE_JOURNAL";

    /// <summary>The transaction ids the game has credited (Text), written with the credit itself.</summary>
    public const string PURCHASES_CREDITED = "PURCHASES_CREDITED";

    /// <summary>Purchase reports the server has not confirmed yet (Text, one versioned record); sent again until it answers.</summary>
    public const string TIER_OUTBOX = "TIER_OUTBOX";

    /// <summary>An outbox record that did not parse, kept aside for support (Text).</summary>
    public const string TIER_OUTBOX_BAD = "TIER_OUTBOX_BAD";

    // Server and account.
    public const string ID_SERVER = "ID_SERVER";
    public const string REMOTE_FECHA = "REMOTE_FECHA";
    public const string TIEMPO_DE_REFRESCO = "TIEMPO_DE_REFRESCO";
    public const string ONESIGNAL = "ONESIGNAL";
    public const string DINERO_BACK = "DINERO_BACK";
    public const string DINERO_TEXTO = "DINERO_TEXTO";
    public const string DINERO = "DINERO";

    // Tournament and ranking.
    public const string PUNTOS = "PUNTOS";
    public const string RANKING_1 = "RANKING_1";
    public const string RANKING_2 = "RANKING_2";
    public const string RANKING_3 = "RANKING_3";
    public const string RANKING_4 = "RANKING_4";
    public const string TORNEOWINNER_POS = "TORNEOWINNER_POS";
    public const string TORNEOWINNER_PREMIO = "TORNEOWINNER_PREMIO";
    /// <summary>Followed by the name the server gives: one integer key per name.</summary>
    public const string WINNER_Prefix = "WINNER_";

    // Social.
    public const string ID_FACEBOOK = "ID_FACEBOOK";
    public const string NAME_FACEBOOK = "NAME_FACEBOOK";
    public const string EMAIL_FACEBOOK = "EMAIL_FACEBOOK";
    public const string FACEBOOK_REWARD = "FACEBOOK_REWARD";
    /// <summary>The first login's identity report has not been answered yet: sent again at the next start.</summary>
    public const string FACEBOOK_REPORT_PENDING = "FACEBOOK_REPORT_PENDING";
    /// <summary>1: the delayed start loads the profile picture (only a server or push command sets it).</summary>
    public const string USER_CONECTADO = "USER_CONECTADO";
    public const string USER_AVATAR = "USER_AVATAR";
    /// <summary>Followed by a profile field's name: one text key per field (USER_FB_id, ...).</summary>
    public const string USER_FB_Prefix = "USER_FB_";
    /// <summary>An integer key that only a server or push command sets; the social push tags send it.</summary>
    public const string USER_ID = "USER_ID";
    public const string GIFT_TOTAL = "GIFT_TOTAL";
    /// <summary>Followed by n: the sender of the n-th gift recorded, from 0.</summary>
    public const string GIFT_ID_Prefix = "GIFT_ID_";
    public const string GIFT_OPEN = "GIFT_OPEN";
}
