using System.Collections.Concurrent;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Tournaments;

/// <summary>
/// The row highlights of a tournament refresh, from what the same player was shown last time. What is
/// remembered of a player's last view is a few numbers, kept in this process's memory only and bounded
/// (the whole memory is dropped when it grows past <see cref="MaxPlayers"/>): a refresh answered by
/// another process, or after a restart, is simply taken as a first look and lights nothing.
/// </summary>
internal sealed class RowHighlights
{
    /// <summary>That row's player overtook this player since the last refresh.</summary>
    public const int Overtaken = 1;

    /// <summary>This player's own row: the player climbed since the last refresh.</summary>
    public const int Climbed = 2;

    /// <summary>The row at position 1: the leader changed since the last refresh.</summary>
    public const int NewLeader = 3;

    public const int MaxPlayers = 20_000;

    /// <summary>One player's last view: the tournament, the player's place, the leader (0 when not in view) and who was behind.</summary>
    internal sealed record LastView(long TournamentId, int MyPosition, long LeaderId, long[] Behind);

    private readonly ConcurrentDictionary<long, LastView> _last = new();

    /// <summary>How many players' last views are remembered now.</summary>
    public int Remembered => _last.Count;

    /// <summary>The kind of each row of <paramref name="view"/> for <paramref name="playerId"/>, and remembers this view.</summary>
    public IReadOnlyList<int> Next(long playerId, TournamentView view)
    {
        if (playerId <= 0 || view.MyPosition <= 0) return new int[view.Rows.Count];
        var now = Snapshot(view);
        if (_last.Count >= MaxPlayers) _last.Clear();
        _last.TryGetValue(playerId, out var before);
        _last[playerId] = now;
        return Kinds(before, now, playerId, view);
    }

    internal static LastView Snapshot(TournamentView view) => new(
        view.Tournament.Id, view.MyPosition,
        view.Rows.FirstOrDefault(r => r.Position == 1 && r.PlayerId > 0)?.PlayerId ?? 0,
        [.. view.Rows.Where(r => r.PlayerId > 0 && r.Position > view.MyPosition).Select(r => r.PlayerId)]);

    /// <summary>
    /// Nothing on a first look at a tournament. The own row's climb wins over the other kinds, an overtake
    /// over the change of leader.
    /// </summary>
    internal static int[] Kinds(LastView? before, LastView now, long playerId, TournamentView view)
    {
        var kinds = new int[view.Rows.Count];
        if (before is null || before.TournamentId != now.TournamentId) return kinds;
        for (var i = 0; i < view.Rows.Count; i++)
        {
            var row = view.Rows[i];
            if (row.PlayerId <= 0) continue;
            if (row.PlayerId == playerId)
                kinds[i] = now.MyPosition < before.MyPosition ? Climbed : 0;
            else if (row.Position < now.MyPosition && before.Behind.Contains(row.PlayerId))
                kinds[i] = Overtaken;
            else if (row.Position == 1 && before.LeaderId > 0 && before.LeaderId != row.PlayerId)
                kinds[i] = NewLeader;
        }
        return kinds;
    }
}
