namespace Orovane.GameServer.Storage;

/// <summary>One command of a reply: a key of two or three parts and its text value.</summary>
public readonly record struct Command(string Key, string Value);

/// <summary>Where a queued command may be delivered: in any command-bearing reply, or only in a tournament reply.</summary>
public enum Channel { Any = 0, Tournament = 1 }

/// <summary>What a queued group is, so a reply can hold back a second gift until the next report.</summary>
public enum QueuedKind { Command = 0, Gift = 1, Prize = 2, PointsReset = 3 }

/// <summary>A group of commands that travel together and are delivered once.</summary>
public sealed record QueuedGroup(long Id, QueuedKind Kind, IReadOnlyList<Command> Commands);

public sealed record PlayerReport(
    long PlayerId, long Balance, int Spins, int Level, string PushId, string Market, string Country);

public sealed record SocialReport(long PlayerId, long Balance, string Name, string FacebookId, string Email);

/// <summary>A stored report; what it hands over (the delivered groups, the login reward) is held in <paramref name="HandOver"/>.</summary>
public sealed record ReportOutcome(bool Known, IReadOnlyList<QueuedGroup> Delivered, bool FacebookReward = false,
    HandOver? HandOver = null);

public sealed record PlayerInfo(
    long Id, int AppId, DateTimeOffset Created, DateTimeOffset LastSeen, long Balance, int Spins, int Level,
    string PushId, string Market, string Country, string FacebookId, string FacebookName, string FacebookEmail,
    bool FacebookRewarded, bool Banned, double PendingPoints, long SimulatedSlot = 0)
{
    /// <summary>A simulated tournament rival, not a person.</summary>
    public bool Simulated => SimulatedSlot > 0;
}

/// <summary>Which players a list shows.</summary>
public enum PlayerKind { All, People, Simulated }

public enum CodeKind { ADD, COIN }

public sealed record PromoCode(
    string Code, CodeKind Kind, long Value, DateTimeOffset? Expires, int MaxUses, int Uses, bool Disabled);

public enum RedeemResult { Accepted, Used, Unknown, NoAccount }

/// <summary>A code's verdict; an accepted use is held in <paramref name="HandOver"/> until the reply is out.</summary>
public sealed record RedeemOutcome(RedeemResult Result, CodeKind Kind = CodeKind.ADD, long Value = 0, HandOver? HandOver = null);

public sealed record RemoteValue(int AppId, string Type, string Key, string Value);

public sealed record RemoteData(string Version, IReadOnlyList<RemoteValue> Values);

public sealed record RakeReport(long PlayerId, float Win, float Spin, float Bonus, string Freq, int Hueco);

/// <summary>A purchase report; <paramref name="TransactionId"/> is the store's id of the purchase, "" from a game that sends none.</summary>
public sealed record TierReport(long PlayerId, bool Failed, string Tipo, int Tier, float Coins, string CouponName, float CouponAdd,
    string TransactionId = "");

/// <summary>What became of a purchase report.</summary>
public enum TierLogged { Stored, Duplicate, UnknownPlayer }

/// <summary>A kept purchase report, for the operator.</summary>
public sealed record PurchaseRow(long Id, DateTimeOffset Logged, TierReport Report);

public sealed record RankingReport(long PlayerId, int Ranking1, float Ranking2, float Ranking3, int Ranking4);

/// <summary>
/// The tournament settings shared by every server process (kept in the database). <paramref name="Rivals"/>
/// simulated rivals take part from <paramref name="RivalsSince"/> (Unix seconds of the change) on.
/// </summary>
public sealed record TournamentConfig(
    int Minutes, IReadOnlyList<string> Names, long BasePool, long PoolPerPlayer, IReadOnlyList<int> PrizePercents,
    int Rivals = 0, long RivalsSince = 0)
{
    public static TournamentConfig Default { get; } = new(
        60,
        ["GOLDEN HOUR", "LUCKY SEVENS", "DIAMOND RUSH", "MIDNIGHT JACKPOT", "ROYAL REELS", "SUNSET SPINS"],
        1_000_000, 10_000,
        [30, 20, 12, 9, 7, 6, 5, 4, 4, 3]);
}

public sealed record Tournament(long Id, long Seq, string Name, DateTimeOffset Starts, DateTimeOffset Ends, bool Done,
    long BasePool, long PoolPerPlayer, IReadOnlyList<int> PrizePercents);

/// <summary>A tournament about to be opened, as the rules planned it.</summary>
public sealed record NewTournament(long Seq, string Name, DateTimeOffset Starts, DateTimeOffset Ends, long BasePool,
    long PoolPerPlayer, IReadOnlyList<int> PrizePercents);

/// <summary>One entry of a tournament's ranking, most points first (the older account first on a tie).</summary>
public sealed record RankedEntry(long PlayerId, double Points, bool Simulated = false);

/// <summary>
/// What closing a tournament does for one entrant: the prize commands and a result row when the prize is
/// above 0, and always the points handed back.
/// </summary>
public sealed record EntrantSettlement(long PlayerId, int Position, double Points, long Prize,
    IReadOnlyList<Command> PrizeCommands, IReadOnlyList<Command> ResetCommands, bool Simulated = false);

/// <summary>The payout of a finished tournament, decided by the rules, and the tournament that follows it.</summary>
public sealed record TournamentSettlement(int Entries, long Pool, IReadOnlyList<EntrantSettlement> Entrants, NewTournament Next)
{
    public int Prizes => Entrants.Count(e => e.Prize > 0);
}

/// <summary>The stored row of a ranking: the social fields as kept, not yet made into what the client shows.</summary>
public sealed record StandingRow(long PlayerId, double Points, string FacebookName, string FacebookId, long SimulatedSlot = 0);

/// <summary>
/// The rows of the running tournament around a player (the top rows when <see cref="MyPosition"/> is 0),
/// the first of them at <see cref="FirstPosition"/>, and the settings they were read with.
/// </summary>
public sealed record TournamentStanding(int Players, int MyPosition, int FirstPosition, IReadOnlyList<StandingRow> Rows,
    TournamentConfig Config);

/// <summary>A player's tournament refresh as stored: whether the player is in the ranking, and whether commands wait for it.</summary>
public sealed record EntryOutcome(bool Entrant, bool Waiting);

/// <summary>Queued groups taken for one reply, held in <paramref name="HandOver"/> until the reply is out.</summary>
public sealed record Delivery(IReadOnlyList<QueuedGroup> Groups, HandOver HandOver)
{
    public static Delivery Nothing { get; } = new([], HandOver.None);
}

public sealed record TournamentRow(long PlayerId, double Points, string Name, string Avatar, int Position,
    bool Simulated = false);

/// <summary>What one player's tournament refresh sees: the running tournament around that player.</summary>
public sealed record TournamentView(
    Tournament Tournament, int Players, long Pool, int MyPosition, IReadOnlyList<TournamentRow> Rows,
    string NextName, string AfterNextName, int Minutes);

/// <summary>A refresh's view, what it hands over, and the highlight kind of each row (0 for none).</summary>
public sealed record TournamentRefreshOutcome(TournamentView View, Delivery Delivery, IReadOnlyList<int> Highlights);

public sealed record TournamentResult(long TournamentId, int Position, long PlayerId, double Points, long Prize,
    bool Simulated = false);
