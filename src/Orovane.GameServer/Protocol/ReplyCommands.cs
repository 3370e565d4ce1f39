using System.Globalization;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// Every command key and fixed command text the server writes into a reply, in one place: the client
/// matches them character for character, so nothing else spells them out.
/// </summary>
internal static class ReplyCommands
{
    // ---------------------------------------------------------------- stored values

    /// <summary>Tells the client to store a value of a type under a key: "PRE-type-key".</summary>
    public static string Stored(string type, string key) => $"PRE-{type}-{key}";

    /// <summary>The new account's id.</summary>
    public static readonly string AccountId = Stored("INT", "ID_SERVER");

    /// <summary>The stored key of the remote configuration's version; the server sets it, never the operator.</summary>
    public const string RemoteVersionKey = "REMOTE_FECHA";

    public static readonly string RemoteVersion = Stored("DATE", RemoteVersionKey);

    public static readonly string Banned = Stored("BOOL", "BANEO");

    /// <summary>The ban flag the client stores: "1" banned, "0" not.</summary>
    public static Command Ban(bool banned) => new(Banned, banned ? "1" : "0");

    // ---------------------------------------------------------------- gifts and rewards

    public const string GiftText = "REGALO-TEXTO";
    public const string GiftCoins = "REGALO-VARIABLE";
    public const string GiftOk = "REGALO-OK";

    /// <summary>A gift popup: the text, the coins, then the trigger.</summary>
    public static IReadOnlyList<Command> Gift(string text, long coins) =>
    [
        new(GiftText, text),
        new(GiftCoins, coins.ToString(CultureInfo.InvariantCulture)),
        new(GiftOk, "1"),
    ];

    public const string SocialLoginReward = "METODO-REGALO_FACEBOOK-0";
    public const string SocialLoginRewardOn = "1";

    /// <summary>A linked player's game loads their own picture at each start ("1").</summary>
    public static readonly string SocialPictureAtStart = Stored("INT", "USER_CONECTADO");

    // ---------------------------------------------------------------- promo codes

    public const string CodeReward = "CODE-REWARD";
    public const string CodeValue = "CODE-VALOR";
    public const string CodeResult = "CODE-RESULT";

    /// <summary>The verdict text of a code check; the client looks for these texts.</summary>
    public static string CodeVerdict(RedeemResult result) => result switch
    {
        RedeemResult.Accepted => "ACEPTADO",
        RedeemResult.Used => "USADO",
        // The client leaves its status line for any other verdict; there is no account to record a use for.
        RedeemResult.NoAccount => "SIN CUENTA",
        _ => "CODE NO EXISTE",
    };

    // ---------------------------------------------------------------- tournaments

    public const string TournamentName = "TORNEO-INFO-NAME";
    public const string TournamentSecondsLeft = "TORNEO-INFO-FIN";
    public const string TournamentPlayers = "TORNEO-INFO-PLAYER";
    public const string TournamentPool = "TORNEO-INFO-POOL";
    public const string TournamentMultiplier = "TORNEO-INFO-MULTI";
    public const string TournamentPointsReset = "TORNEO-INFO-RESTARPUNTOS";
    public const string TournamentMyPosition = "TORNEOCELDAS-MIPOS-0";
    public const string TournamentMarquee = "TORNEONEXT-LINE-0";
    public const string TournamentPrize = "TORNEOWINNER-PREMIO-0";
    public const string TournamentPrizePosition = "TORNEOWINNER-POS-0";

    public static string CellId(int row) => Cell("IDS", row);
    public static string CellName(int row) => Cell("NAME", row);
    public static string CellAvatar(int row) => Cell("AVATAR", row);
    public static string CellPrize(int row) => Cell("PREMIOS", row);
    public static string CellPosition(int row) => Cell("POS", row);
    public static string CellPoints(int row) => Cell("PUNTOS", row);

    /// <summary>A row to highlight, with its kind (see <see cref="Tournaments.RowHighlights"/>).</summary>
    public static string CellEffect(int row) => Cell("EFFECTO", row);

    private static string Cell(string column, int row) =>
        "TORNEOCELDAS-" + column + "-" + row.ToString(CultureInfo.InvariantCulture);

    /// <summary>The prize popup of a finished tournament.</summary>
    public static IReadOnlyList<Command> Prize(long prize, int position) =>
    [
        new(TournamentPrize, prize.ToString(CultureInfo.InvariantCulture)),
        new(TournamentPrizePosition, position.ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>Hands back the points a finished tournament counted, so the next one starts from zero.</summary>
    public static IReadOnlyList<Command> PointsReset(double points) => [new(TournamentPointsReset, FormatPoints(points))];

    /// <summary>The points that <see cref="PointsReset"/> commands among the groups hand back.</summary>
    public static double PointsHandedBack(IEnumerable<QueuedGroup> groups) =>
        groups.Where(g => g.Kind == QueuedKind.PointsReset)
            .SelectMany(g => g.Commands)
            .Sum(c => double.TryParse(c.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0);

    /// <summary>Points travel as the client's single-precision value, written so that it reads back exactly.</summary>
    public static string FormatPoints(double points) => ((float)points).ToString("R", CultureInfo.InvariantCulture);
}
