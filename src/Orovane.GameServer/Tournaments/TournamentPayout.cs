using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Tournaments;

/// <summary>Who wins what when a tournament ends, and when the next one starts.</summary>
internal static class TournamentPayout
{
    /// <summary>
    /// Every entrant with points gets its points handed back (the next tournament counts only what is won
    /// after it starts); those in a paid position also get the prize of that position. The pool counts
    /// every entry. A simulated rival is ranked and its prize recorded like anyone's, but it has no device:
    /// nothing is queued for it. The next tournament follows on at the end, or starts now when a whole length has
    /// gone by since.
    /// </summary>
    public static TournamentSettlement Settle(Tournament t, IReadOnlyList<RankedEntry> ranking, TournamentConfig config,
        DateTimeOffset now)
    {
        var pool = TournamentRules.Pool(t.BasePool, t.PoolPerPlayer, ranking.Count);
        var entrants = new List<EntrantSettlement>();
        for (var i = 0; i < ranking.Count; i++)
        {
            var (player, points, simulated) = ranking[i];
            if (points <= 0) continue;
            var position = i + 1;
            var prize = TournamentRules.Prize(pool, t.PrizePercents, position);
            entrants.Add(simulated
                ? new EntrantSettlement(player, position, points, prize, [], [], Simulated: true)
                : new EntrantSettlement(player, position, points, prize,
                    prize > 0 ? ReplyCommands.Prize(prize, position) : [], ReplyCommands.PointsReset(points)));
        }
        var starts = t.Ends.AddMinutes(config.Minutes) > now ? t.Ends : now;
        return new TournamentSettlement(ranking.Count, pool, entrants, TournamentRules.Plan(t.Seq + 1, starts, config));
    }
}
