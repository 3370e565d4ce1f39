/*
 * Pins down the tournament arithmetic, the settlement of an ended tournament and the JSON text of
 * replies, all in memory with no server or database. The rules tests call the static
 * TournamentRules functions directly. The payout tests pass one fixed ended tournament to Settle,
 * with the current time as an argument, so results don't depend on the clock. The reply tests
 * compare whole strings, so key order and quoting matter too.
 */
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Tests;

public class TournamentRulesTests
{
    /// <summary>
    /// The window opens one row above the player and is pulled back to stay inside the table:
    /// position 5 of 10 starts at 4, while 9 and 10 both start at 7 to show 7 to 10. It never
    /// starts below 1, even with no position or fewer than four players.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 9, 1)]
    [InlineData(1, 10, 1)]
    [InlineData(2, 10, 1)]
    [InlineData(5, 10, 4)]
    [InlineData(9, 10, 7)]
    [InlineData(10, 10, 7)]
    [InlineData(3, 3, 1)]
    [InlineData(4, 4, 1)]
    public void The_four_rows_sit_around_the_player_and_inside_the_table(int position, int players, int start) =>
        Assert.Equal(start, TournamentRules.WindowStart(position, players));

    /// <summary>
    /// Shares are percentages: 30 percent of 6000 is 1800. Position 0 and positions beyond the list
    /// of shares win nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3000)]
    [InlineData(2, 1800)]
    [InlineData(3, 1200)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void Prizes_are_the_positions_share_of_the_pool(int position, long prize) =>
        Assert.Equal(prize, TournamentRules.Prize(6000, [50, 30, 20], position));

    /// <summary>
    /// The pool begins at the 32-bit maximum, so the entries' contribution must be held there
    /// instead of wrapping round.
    /// </summary>
    [Fact]
    public void The_pool_fits_the_clients_32_bit_integer() =>
        Assert.Equal(int.MaxValue, TournamentRules.Pool(int.MaxValue, 100_000_000, 1000));

    [Fact]
    public void A_name_with_the_separator_cannot_break_the_marquee_line()
    {
        // Each @ inside a name becomes a space, so the split still yields eight pieces; left
        // alone, the three here would make eleven.
        var pieces = TournamentRules.MarqueeLine("A@B", "C", 5, "D@@", 65).Split('@');
        Assert.Equal(8, pieces.Length);
        Assert.Equal(["A B", "C", "5", "D  ", "65"], pieces[2..7]);
    }

    /// <summary>
    /// The last name has 33 characters and is refused for its length alone.
    /// </summary>
    [Theory]
    [InlineData("GOLDEN HOUR", true)]
    [InlineData("", false)]
    [InlineData(" PADDED", false)]
    [InlineData("A@B", false)]
    [InlineData("A,B", false)]
    [InlineData("SAY \"HI\"", false)]
    [InlineData("THIRTY-THREE CHARACTERS LONG NAME", false)]
    public void Tournament_names_are_checked(string name, bool valid) =>
        Assert.Equal(valid, TournamentRules.IsValidName(name));
}

public class TournamentPayoutTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 7, 17, 0, 0, TimeSpan.Zero);

    private static readonly Tournament Ended =
        new(7, 3, "ALPHA", Start, Start.AddMinutes(30), false, 1000, 1000, [50, 30, 20]);

    private static readonly TournamentConfig Config =
        TournamentConfig.Default with { Minutes = 30, Names = ["ALPHA", "BETA", "GAMMA"] };

    [Fact]
    public void The_paid_positions_win_their_share_and_every_entrant_with_points_is_handed_them_back()
    {
        // The player with 0 points still counts as an entry, so the pool is 1000 + 4 × 1000 =
        // 5000, but is left out of Entrants. The two tied on 300 take separate positions, and so
        // 2500 and 1500.
        var s = TournamentPayout.Settle(Ended, [new(11, 300), new(12, 300), new(13, 45.5), new(14, 0)], Config, Ended.Ends);

        Assert.Equal(4, s.Entries);
        Assert.Equal(5000, s.Pool);
        Assert.Equal([11L, 12L, 13L], s.Entrants.Select(e => e.PlayerId));
        Assert.Equal([2500L, 1500L, 1000L], s.Entrants.Select(e => e.Prize));
        Assert.Equal(3, s.Prizes);
        Assert.Equal([new("TORNEOWINNER-PREMIO-0", "2500"), new("TORNEOWINNER-POS-0", "1")], s.Entrants[0].PrizeCommands);
        Assert.Equal([new("TORNEO-INFO-RESTARPUNTOS", "45.5")], s.Entrants[2].ResetCommands);
    }

    [Fact]
    public void An_entrant_past_the_paid_positions_gets_its_points_back_and_no_prize()
    {
        var s = TournamentPayout.Settle(Ended, [new(1, 9), new(2, 8), new(3, 7), new(4, 6)], Config, Ended.Ends);
        // Fourth place has no share in the list of three, so only the command that takes the
        // points back remains.
        var last = s.Entrants[3];
        Assert.Equal((4, 0L), (last.Position, last.Prize));
        Assert.Empty(last.PrizeCommands);
        Assert.Equal([new("TORNEO-INFO-RESTARPUNTOS", "6")], last.ResetCommands);
    }

    /// <summary>
    /// Up to 29 minutes late, the next tournament starts where the last one ended. From 30, the
    /// configured length, it starts at the moment of settling: 95 minutes late gives 95, not the 90
    /// of a regular half-hour grid.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 30)]
    [InlineData(95, 95)]
    public void The_next_tournament_follows_on_unless_a_whole_length_has_gone_by(int minutesLate, int startsAfterEnd)
    {
        var s = TournamentPayout.Settle(Ended, [], Config, Ended.Ends.AddMinutes(minutesLate));
        Assert.Equal(4, s.Next.Seq);
        Assert.Equal("BETA", s.Next.Name);
        Assert.Equal(Ended.Ends.AddMinutes(startsAfterEnd), s.Next.Starts);
        Assert.Equal(s.Next.Starts.AddMinutes(30), s.Next.Ends);
        Assert.Empty(s.Entrants);
    }
}

public class CommandReplyTests
{
    /// <summary>
    /// Every gift uses the same three keys, so two of them in one reply must collide.
    /// </summary>
    private static QueuedGroup Gift(long id, string coins) => new(id, QueuedKind.Gift,
        [new("REGALO-TEXTO", "HI"), new("REGALO-VARIABLE", coins), new("REGALO-OK", "1")]);

    [Fact]
    public void Distinct_keys_make_one_object_in_order()
    {
        var json = new CommandReply().AddQueued([Gift(1, "5")]).Add("TORNEO-INFO-FIN", 30).ToJson();
        Assert.Equal("""{"REGALO-TEXTO":"HI","REGALO-VARIABLE":"5","REGALO-OK":"1","TORNEO-INFO-FIN":"30"}""", json);
    }

    [Fact]
    public void A_repeated_key_starts_the_next_object_of_an_array_keeping_each_group_whole()
    {
        // The second REGALO-TEXTO opens a new object, and X-Y, whose key is still free there,
        // joins that last object.
        var json = new CommandReply().AddQueued([Gift(1, "5"), Gift(2, "7")]).Add("X-Y", "1").ToJson();
        Assert.Equal("""[{"REGALO-TEXTO":"HI","REGALO-VARIABLE":"5","REGALO-OK":"1"},{"REGALO-TEXTO":"HI","REGALO-VARIABLE":"7","REGALO-OK":"1","X-Y":"1"}]""", json);
    }

    [Fact]
    public void Values_never_need_escapes_because_the_game_reads_them_verbatim()
    {
        // Double quotes become single, the backslash a slash and the newline a space, while ñ
        // passes through unescaped.
        var json = new CommandReply().Add("A-B", "say \"hi\" C:\\x\nñ").ToJson();
        Assert.Equal("{\"A-B\":\"say 'hi' C:/x ñ\"}", json);
    }

    [Fact]
    public void An_empty_reply_is_an_empty_object() => Assert.Equal("{}", new CommandReply().AddQueued([]).ToJson());
}
