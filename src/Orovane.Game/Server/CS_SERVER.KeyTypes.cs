using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Server;

// A command from outside may change a key's value, never its type: a 32-bit integer written over the
// 64-bit balance would make the balance read as 0 from then on.
public partial class CS_SERVER
{
    /// <summary>The type every fixed key of the store is read as; a key not listed takes the type it is stored with.</summary>
    private static readonly Dictionary<string, PrefType> FixedKeyTypes = new(StringComparer.Ordinal)
    {
        [StoreKeys.VERSION] = PrefType.Int,
        [StoreKeys.ID_APP] = PrefType.Int,
        [StoreKeys.IAP_APP] = PrefType.Text,
        [StoreKeys.IDIOMA] = PrefType.Text,
        [StoreKeys.SESSION] = PrefType.Int,
        [StoreKeys.NAME] = PrefType.Text,
        [StoreKeys.MARKET] = PrefType.Text,
        [StoreKeys.RATE] = PrefType.Bool,
        [StoreKeys.TURBO] = PrefType.Bool,
        [StoreKeys.BANEO] = PrefType.Bool,
        [StoreKeys.MUSIC_VOLUMEN] = PrefType.Float,
        [StoreKeys.SFX_VOLUMEN] = PrefType.Float,
        [StoreKeys.MAQ_FREQ] = PrefType.Text,
        [StoreKeys.HUECO] = PrefType.Int,
        [StoreKeys.BONUS_2] = PrefType.Int,
        [StoreKeys.SPINES] = PrefType.Int,
        [StoreKeys.RAKE_SPIN] = PrefType.Float,
        [StoreKeys.RAKE_WIN] = PrefType.Float,
        [StoreKeys.RAKE_BONUS] = PrefType.Float,
        ["MAQ_BONUS"] = PrefType.Text,
        ["MAQ_BONUS_MEDIA"] = PrefType.Float,
        ["MAQ_BONUS_SPINES"] = PrefType.Int,
        [StoreKeys.BALANCE] = PrefType.Long,
        [StoreKeys.BET] = PrefType.Int,
        [StoreKeys.EXP] = PrefType.Long,
        [StoreKeys.LEVEL] = PrefType.Int,
        [StoreKeys.CERDO] = PrefType.Float,
        [StoreKeys.TIME_HOUR] = PrefType.Text,
        [StoreKeys.TIME_DIARY] = PrefType.Text,
        [StoreKeys.DIAS_CONSECUTIVOS] = PrefType.Int,
        [StoreKeys.REGALO] = PrefType.Long,
        [StoreKeys.REGALO_TEXTO] = PrefType.Text,
        [StoreKeys.NOTI_HOUR_TITULO] = PrefType.Text,
        [StoreKeys.NOTI_HOUR_MENSAJE] = PrefType.Text,
        [StoreKeys.NOTI_DIARY_TITULO] = PrefType.Text,
        [StoreKeys.NOTI_DIARY_MENSAJE] = PrefType.Text,
        [StoreKeys.OFERTA_HOY] = PrefType.Int,
        [StoreKeys.DIA_DE_OFERTA] = PrefType.Int,
        [StoreKeys.TIME_OFERTA] = PrefType.Text,
        ["SALE_NOW"] = PrefType.Int,
        [StoreKeys.CUPON_ADD] = PrefType.Float,
        ["CUPON_NAME"] = PrefType.Text,
        [StoreKeys.MOSTRAR_CODE] = PrefType.Int,
        ["BUY"] = PrefType.Int,
        ["SPIN_X2"] = PrefType.Bool,
        [StoreKeys.ID_SERVER] = PrefType.Int,
        [StoreKeys.REMOTE_FECHA] = PrefType.Text,
        [StoreKeys.TIEMPO_DE_REFRESCO] = PrefType.Int,
        [StoreKeys.ONESIGNAL] = PrefType.Text,
        [StoreKeys.PUNTOS] = PrefType.Float,
        [StoreKeys.RANKING_1] = PrefType.Int,
        [StoreKeys.RANKING_2] = PrefType.Float,
        [StoreKeys.RANKING_3] = PrefType.Float,
        [StoreKeys.RANKING_4] = PrefType.Int,
        [StoreKeys.TORNEOWINNER_POS] = PrefType.Int,
        [StoreKeys.TORNEOWINNER_PREMIO] = PrefType.Int,
        [StoreKeys.DINERO_BACK] = PrefType.Float,
        [StoreKeys.DINERO_TEXTO] = PrefType.Text,
        [StoreKeys.DINERO] = PrefType.Float,
        [StoreKeys.ID_FACEBOOK] = PrefType.Text,
        [StoreKeys.NAME_FACEBOOK] = PrefType.Text,
        [StoreKeys.EMAIL_FACEBOOK] = PrefType.Text,
        ["FACEBOOK_REWARD"] = PrefType.Bool,
        ["USER_AVATAR"] = PrefType.Int,
        ["USER_CONECTADO"] = PrefType.Int,
        ["USER_ID"] = PrefType.Int,
        ["GIFT_TOTAL"] = PrefType.Int,
        ["GIFT_OPEN"] = PrefType.Int,
        [StoreKeys.WelcomePending] = PrefType.Bool,
    };

    /// <summary>Keys built from a prefix and a number or a name, with the type all of them share.</summary>
    private static readonly (string Prefix, PrefType Type)[] PrefixKeyTypes =
    [
        ("MAQ_BONUS_BET_", PrefType.Int), ("USER_FB_", PrefType.Text), ("GIFT_ID_", PrefType.Text),
        (StoreKeys.WINNER_Prefix, PrefType.Int),
    ];

    /// <summary>The type <paramref name="key"/> must keep: its fixed type, else the type it is stored with; null for a free key.</summary>
    internal PrefType? KeyType(string key)
    {
        if (FixedKeyTypes.TryGetValue(key, out var fixedType)) return fixedType;
        foreach (var (prefix, type) in PrefixKeyTypes)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal)) return type;
        if (!Prefs.HasKey(key)) return null;
        foreach (var e in Prefs.Entries())
            if (e.Key == key) return e.Type;
        return null;
    }

    /// <summary>True when writing <paramref name="key"/> as <paramref name="type"/> keeps its type; otherwise logs why not.</summary>
    private bool KeepsType(string key, PrefType type, string command, bool push = false)
    {
        var keep = KeyType(key);
        if (keep is null || keep == type) return true;
        string why = "the key " + Clip(key, 60) + " holds " + TypeWord(keep.Value) + ", not " + TypeWord(type);
        if (push) PushSkip(command, why);
        else Skip(command, why);
        return false;
    }

    private static string TypeWord(PrefType t) => t switch
    {
        PrefType.Int => "an integer",
        PrefType.Long => "a 64-bit integer",
        PrefType.Float => "a single",
        PrefType.Bool => "a boolean",
        _ => "a text",
    };
}
