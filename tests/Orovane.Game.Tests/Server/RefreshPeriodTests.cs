/*
 * Drives a LinkRig, which joins the game to a server on loopback, and reads the tournament posts
 * from the rig's log. Each test first runs until ID_SERVER is non-zero, because the account must
 * exist before the refresh rhythm can be measured. It then disturbs one stored value or sends one
 * command, lets a turn already waiting finish, and counts turns or log lines over a stretch of
 * virtual time.
 */
using System.Globalization;

namespace Orovane.Game.Tests.Server;

/// <summary>The tournament refresh period against the real game server on loopback, on the virtual clock.</summary>
public class RefreshPeriodTests
{
    private const string Tournament = "POST REFRESCO_TORNEO.php";

    [Theory]
    [InlineData(0)]   // was posted every frame
    [InlineData(-5)]  // was refused by the server with 400, every frame
    [InlineData(int.MinValue)]
    public async Task A_stored_period_out_of_range_refreshes_once_a_second_and_the_server_accepts_it(int stored)
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        rig.Prefs.SetInt("TIEMPO_DE_REFRESCO", stored); // left by an older build or an older server
        rig.Run(4); // the turn that waited the old 3 s ends
        double from = rig.Now;
        rig.Run(10);
        var turns = rig.Log.Times(Tournament).Where(t => t > from).ToList();
        // One turn a second gives ten in 10 s; one either way depends on where the first falls
        // after from.
        Assert.InRange(turns.Count, 9, 11);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.StartsWith("ERROR REFRESCO_TORNEO.php", StringComparison.Ordinal));
        // About a dozen turns see the bad value, yet the warning must appear once, not once per
        // turn.
        Assert.Single(rig.Log.Lines, l => l.Line.StartsWith("TIEMPO_DE_REFRESCO " + stored.ToString(CultureInfo.InvariantCulture) + " s is out of range; refreshing every 1 s", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("86401")]
    public async Task A_period_command_out_of_range_is_refused_and_the_period_stays(string value)
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        rig.Server.RECIBIR_TEXTO("test", "{\"PRE-INT-TIEMPO_DE_REFRESCO\":\"" + value + "\"}");
        Assert.Equal(3, rig.Prefs.GetInt("TIEMPO_DE_REFRESCO"));
        Assert.Contains(rig.Log.Lines, l => l.Line.StartsWith("COMANDO IGNORADO PRE-INT-TIEMPO_DE_REFRESCO: a refresh period of", StringComparison.Ordinal));
        rig.Run(4);
        double from = rig.Now;
        rig.Run(9.1);
        // With a 3 s period the count depends on the first turn: at 0.05 s, turns fall at 0.05,
        // 3.05, 6.05 and 9.05, so four; at 2.9 s only three fit. A one-second fallback would give
        // about nine.
        Assert.InRange(rig.Log.Times(Tournament).Count(t => t > from), 3, 4);
    }

    [Fact]
    public async Task Infinite_points_left_by_an_older_build_are_reset_so_the_tournament_goes_on()
    {
        await using var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        rig.Prefs.SetFloat("PUNTOS", float.PositiveInfinity);
        rig.Run(8);
        Assert.Equal(0f, rig.Prefs.GetFloat("PUNTOS"));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.StartsWith("ERROR REFRESCO_TORNEO.php", StringComparison.Ordinal));
        Assert.Contains(rig.Log.Lines, l => l.Line.EndsWith("is not a finite number; set to 0", StringComparison.Ordinal));
    }
}
