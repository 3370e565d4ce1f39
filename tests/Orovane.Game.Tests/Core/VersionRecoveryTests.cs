using Microsoft.Data.Sqlite;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Core;

/// <summary>A store whose VERSION row was lost is an existing player, not a new one.</summary>
public sealed class VersionRecoveryTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 6, 12, 0, 0);
    private readonly PlayerStoreFile _store = new();

    public void Dispose() => _store.Dispose();

    private (CS_MASTER Master, GameContext Ctx, MemoryLog Log) Boot()
    {
        var log = new MemoryLog();
        var ctx = new GameContext(_store.Open(log), new Scheduler(new ManualClock(Start), log), log,
            new HeadlessDevice(), GameSettings.Defaults(), new Random(1));
        var game = GameRoot.Create(ctx, 0);
        game.Start();
        return (game.MASTER, ctx, log);
    }

    /// <summary>Changes the closed store file the way a bad sector or a torn write would.</summary>
    private void OnDisk(string sql)
    {
        using var c = new SqliteConnection($"Data Source={_store.Path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static TheoryData<string, string> LostVersion => new()
    {
        { "one byte of it damaged", "UPDATE prefs SET value = substr(value, 1, 2) || x'FF' || substr(value, 4) WHERE key = 'VERSION'" },
        { "its row gone", "DELETE FROM prefs WHERE key = 'VERSION'" },
        { "its row and a step-1 key gone", "DELETE FROM prefs WHERE key IN ('VERSION', 'CUPON_NAME')" },
    };

    [Theory]
    [MemberData(nameof(LostVersion))]
    public void A_lost_version_keeps_every_readable_key_creates_only_the_missing_ones_and_shows_no_welcome(string damage, string sql)
    {
        Boot();
        var p = _store.Open(new MemoryLog());
        p.SetBool(CS_MASTER.WelcomePending, false); // the gift was collected long ago
        p.SetLong("BALANCE", 987_654_321_012);
        p.SetInt("LEVEL", 37);
        p.SetLong("EXP", 55_000);
        p.SetInt("TIEMPO_DE_REFRESCO", 10); // set by the server since
        p.SetString("NAME_FACEBOOK", "Ana");
        ((IDisposable)p).Dispose(); // the game has quit: the file can be changed
        OnDisk(sql);

        var (m, ctx, log) = Boot();
        var s = ctx.Prefs;
        Assert.Equal((987_654_321_012L, 37, 55_000L), (s.GetLong("BALANCE"), s.GetInt("LEVEL"), s.GetLong("EXP")));
        Assert.Equal((10, "Ana"), (s.GetInt("TIEMPO_DE_REFRESCO"), s.GetString("NAME_FACEBOOK")));
        Assert.Equal(2, s.GetInt("SESSION"));
        Assert.True(s.GetInt("VERSION") == 3, damage);
        Assert.Equal("WELCOME", s.GetString("CUPON_NAME")); // the missing one is created with its default
        Assert.DoesNotContain("WELCOME", m.CARTELES!.Requested);
        Assert.DoesNotContain("LOGIN", m.CARTELES.Requested);
        Assert.False(s.GetBool(CS_MASTER.WelcomePending));
        Assert.Contains(log.Lines, l => l.Contains("VERSION MISSING", StringComparison.Ordinal) && l.Contains("recovered as version 2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_with_only_the_keys_every_start_writes_is_still_a_new_player()
    {
        // A first start that was killed after the theme was stored and before the version was.
        var p = _store.Open(new MemoryLog());
        p.SetInt("ID_APP", 0);
        p.SetString("IAP_APP", "tamrin4");
        p.SetString("IDIOMA", "US");

        var (m, ctx, log) = Boot();
        Assert.Equal(["WELCOME", "LOGIN"], m.CARTELES!.Requested);
        Assert.Equal(3, ctx.Prefs.GetInt("VERSION"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("VERSION MISSING", StringComparison.Ordinal));
    }
}
