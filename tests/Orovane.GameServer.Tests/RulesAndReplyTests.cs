using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Tests;

public class TournamentRulesTests
{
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

    [Theory]
    [InlineData(1, 3000)]
    [InlineData(2, 1800)]
    [InlineData(3, 1200)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void Prizes_are_the_positions_share_of_the_pool(int position, long prize) =>
        Assert.Equal(prize, TournamentRules.Prize(6000, [50, 30, 20], position));

    [Fact]
    public void The_pool_fits_the_clients_32_bit_integer() =>
        Assert.Equal(int.MaxValue, TournamentRules.Pool(int.MaxValue, 100_000_000, 1000));

    [Fact]
    public void A_name_with_the_separator_cannot_break_the_marquee_line()
    {
        var pieces = TournamentRules.MarqueeLine("A@B", "C", 5, "D@@", 65).Split('@');
        Assert.Equal(8, pieces.Length);
        Assert.Equal(["A B", "C", "5", "D  ", "65"], pieces[2..7]);
    }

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

public class CommandReplyTests
{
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
        var json = new CommandReply().AddQueued([Gift(1, "5"), Gift(2, "7")]).Add("X-Y", "1").ToJson();
        Assert.Equal("""[{"REGALO-TEXTO":"HI","REGALO-VARIABLE":"5","REGALO-OK":"1"},{"REGALO-TEXTO":"HI","REGALO-VARIABLE":"7","REGALO-OK":"1","X-Y":"1"}]""", json);
    }

    [Fact]
    public void Values_never_need_escapes_because_the_game_reads_them_verbatim()
    {
        var json = new CommandReply().Add("A-B", "say \"hi\" C:\\x\nñ").ToJson();
        Assert.Equal("{\"A-B\":\"say 'hi' C:/x ñ\"}", json);
    }

    [Fact]
    public void An_empty_reply_is_an_empty_object() => Assert.Equal("{}", new CommandReply().AddQueued([]).ToJson());
}
