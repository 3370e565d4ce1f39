/*
 * Checks the per-row highlight codes by feeding RowHighlights pairs of hand-built tournament
 * views, and then through a running server. RowHighlights keeps state: each Next call compares the
 * given view with the one remembered for that player and remembers the new one, so the order of
 * calls decides the result. View builds the inputs, Cases pairs them with the expected code for
 * each of the four rows, and the HTTP test repeats the idea with two accounts on both database
 * backends.
 */
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tests.Support;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Tests;

/// <summary>The row highlights a refresh asks the client for, from the same player's previous view.</summary>
public sealed class RowHighlightTests
{
    private const long Me = 10;

    /// <summary>A view of the four rows from <paramref name="first"/> on, the players' ids in ranking order.</summary>
    private static TournamentView View(long tournament, int first, params long[] ids)
    {
        var t = new Tournament(tournament, tournament, "T", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddHours(1), false, 0, 0, [50]);
        var rows = ids.Select((id, i) => new TournamentRow(id, 0, "x", "NULL", first + i)).ToList();
        // Zero when Me is not among the ids; otherwise the table position, so ids 4, 5, Me, 6 from
        // position 5 give 7.
        var mine = rows.FirstOrDefault(r => r.PlayerId == Me)?.Position ?? 0;
        return new TournamentView(t, 40, 0, mine, rows, "A", "B", 60);
    }

    public static TheoryData<string, TournamentView?, TournamentView, int[]> Cases => new()
    {
        { "first look", null, View(1, 1, 1, 2, Me, 3), [0, 0, 0, 0] },
        { "nothing moved", View(1, 1, 1, 2, Me, 3), View(1, 1, 1, 2, Me, 3), [0, 0, 0, 0] },
        { "another tournament is a first look", View(1, 3, 4, 5, Me, 6), View(2, 1, 6, Me, 5, 4), [0, 0, 0, 0] },
        { "I climbed", View(1, 5, 4, 5, Me, 6), View(1, 4, 4, Me, 5, 6), [0, 2, 0, 0] },
        { "the one behind overtook me", View(1, 5, 4, 5, Me, 6), View(1, 5, 4, 5, 6, Me), [0, 0, 1, 0] },
        { "I took the lead", View(1, 1, 1, Me, 2, 3), View(1, 1, Me, 1, 2, 3), [2, 0, 0, 0] },
        { "a new leader from behind me", View(1, 1, 1, Me, 2, 3), View(1, 1, 2, 1, Me, 3), [1, 0, 0, 0] },
        { "a new leader I never saw behind", View(1, 1, 1, 2, Me, 3), View(1, 1, 2, 1, Me, 3), [3, 0, 0, 0] },
        { "no leader in view", View(1, 7, 7, 8, Me, 9), View(1, 7, 8, 7, Me, 9), [0, 0, 0, 0] },
        { "I fell behind two", View(1, 5, 4, Me, 5, 6), View(1, 5, 5, 6, Me, 4), [1, 1, 0, 0] },
        { "empty rows light nothing", View(1, 1, 1, Me, 0, 0), View(1, 1, Me, 1, 0, 0), [2, 0, 0, 0] },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Kinds_follow_from_the_previous_view(string why, TournamentView? before, TournamentView after, int[] kinds)
    {
        // A fresh instance per case, so a null previous view really is a first look.
        var highlights = new RowHighlights();
        if (before is not null) highlights.Next(Me, before);
        Assert.True(kinds.SequenceEqual(highlights.Next(Me, after)), why + ": " + string.Join(",", highlights.Next(Me, after)));
    }

    [Fact]
    public void The_memory_stays_bounded()
    {
        var highlights = new RowHighlights();
        // View looks only for Me, so MyPosition is set by hand for the other players.
        for (var p = 1; p <= RowHighlights.MaxPlayers + 5; p++)
            highlights.Next(p, View(1, 1, p, 0, 0, 0) with { MyPosition = 1 });
        Assert.InRange(highlights.Remembered, 1, RowHighlights.MaxPlayers);
    }

    [SkippableTheory, InlineData(Backend.Sqlite), InlineData(Backend.Postgres)]
    public async Task A_refresh_carries_the_highlights_over_HTTP(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        var a = await s.CreateAccountAsync();
        var b = await s.CreateAccountAsync();
        static Dictionary<string, string> Effects(List<KeyValuePair<string, string>> reply) =>
            reply.Where(c => c.Key.StartsWith("TORNEOCELDAS-EFFECTO-", StringComparison.Ordinal)).ToDictionary(c => c.Key, c => c.Value);

        Assert.Empty(Effects(await s.TournamentAsync(a, 100)));
        Assert.Empty(Effects(await s.TournamentAsync(b, 50)));
        // This look puts b behind a in a's remembered view, which the 1 expected further down
        // depends on.
        Assert.Empty(Effects(await s.TournamentAsync(a, 100)));
        // b climbs past a into the lead: its own row; a then sees b overtake it.
        Assert.Equal(new Dictionary<string, string> { [ReplyCommands.CellEffect(0)] = "2" }, Effects(await s.TournamentAsync(b, 200)));
        Assert.Equal(new Dictionary<string, string> { [ReplyCommands.CellEffect(0)] = "1" }, Effects(await s.TournamentAsync(a, 100)));
        // The overtaking is now part of a's remembered view, so it lights only once.
        Assert.Empty(Effects(await s.TournamentAsync(a, 100)));
    }
}
