/*
 * Feeds outside input into a DecoderRig by two routes: server replies through Reply, and
 * notification files that Open writes and hands to the local push service. The type tests seed one
 * key of each type, send every kind of entry at each key, and compare snapshots taken before and
 * after. The later tests cover keys that aren't seeded and sums beyond the range of their type. A
 * refused entry must leave the stored values equal and, where the test looks at the log, name the
 * reason there.
 */
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Server;

/// <summary>
/// Commands and notifications from outside change a key's value, never its type, and a sum of
/// outside numbers is stored only when it fits: otherwise the old value stays and a line is logged.
/// </summary>
public sealed class StoredTypeAndSumTests : IDisposable
{
    /// <summary>
    /// A fresh folder name for each test instance keeps parallel tests from reading each other's
    /// notification files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orovane-types-" + Guid.NewGuid().ToString("N"));
    private readonly DecoderRig _rig = new();

    /// <summary>One key of each type, with values a wrong-typed write would lose; FREE_LONG is no fixed key, so its stored type counts.</summary>
    private void Seed()
    {
        // Called again on every round of the loops below, because the round before may have
        // changed a key. BALANCE and FREE_LONG lie beyond 32 bits, so an integer write could not
        // keep them.
        var p = _rig.Prefs;
        p.SetInt("SPINES", 10);
        p.SetLong("BALANCE", 987_654_321_012);
        p.SetFloat("PUNTOS", 2.5f);
        p.SetBool("RATE", true);
        p.SetString("NAME", "ORO");
        p.SetLong("FREE_LONG", 5_000_000_000);
    }

    /// <summary>
    /// Must list the same keys and types as Seed: the loops take their targets from here, and
    /// Snapshot filters by it.
    /// </summary>
    private static readonly Dictionary<string, PrefType> Seeded = new()
    {
        ["SPINES"] = PrefType.Int,
        ["BALANCE"] = PrefType.Long,
        ["PUNTOS"] = PrefType.Float,
        ["RATE"] = PrefType.Bool,
        ["NAME"] = PrefType.Text,
        ["FREE_LONG"] = PrefType.Long,
    };

    /// <summary>
    /// Other entries, such as the subscriber id stored by the push registration, are left out so
    /// that they can't disturb the comparison.
    /// </summary>
    private List<PrefEntry> Snapshot() => _rig.Prefs.Entries().Where(e => Seeded.ContainsKey(e.Key)).ToList();

    private LocalPushService? _push;

    /// <summary>The local push service, registered once (registration stores the subscriber id).</summary>
    private LocalPushService Push()
    {
        if (_push is not null) return _push;
        _push = new LocalPushService(Path.Combine(_dir, "push"), _rig.Ctx.Scheduler, _rig.Log);
        _rig.Server.PUSH = _push;
        // Registers with the service set just above, so PUSH has to be assigned first.
        _rig.Server.ONESIGNAL_INI();
        return _push;
    }

    private void Open(string key, string value)
    {
        // Fetched first so that the service exists and is registered before it's given a file.
        var push = Push();
        var file = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{\"" + key + "\":\"" + value + "\"}");
        Assert.True(push.OpenFile(file));
        // The entry is handled on the scheduler, so the store is worth reading only after this
        // short run.
        _rig.Ctx.Scheduler.RunFor(0.05);
    }

    public static TheoryData<string, PrefType> NotificationKinds() => new()
    {
        { "NEW-STRING", PrefType.Text }, { "ADD-STRING", PrefType.Text },
        { "NEW-INT", PrefType.Int }, { "ADD-INT", PrefType.Int },
        { "NEW-FLOAT", PrefType.Float }, { "ADD-FLOAT", PrefType.Float },
    };

    [Theory]
    [MemberData(nameof(NotificationKinds))]
    public void A_notification_changes_only_keys_of_its_own_type(string kind, PrefType writes)
    {
        foreach (var (key, type) in Seeded)
        {
            Seed();
            var before = Snapshot();
            // The text 7 reads as string, integer and float alike, so a refusal can come only from
            // the key's type. For a matching key, NEW-INT makes SPINES 7 and ADD-INT makes it 17.
            Open(kind + "-" + key, "7");
            var after = Snapshot();
            var entry = after.Single(e => e.Key == key);
            Assert.Equal(type, entry.Type); // never retyped
            if (type != writes)
            {
                // The whole snapshot is compared, so a write that landed on a neighbouring key
                // fails too.
                Assert.Equal(before, after);
                Assert.Contains(_rig.MemoryLog.Lines, l => l.StartsWith("PUSH ENTRADA IGNORADA " + kind + "-" + key + ": the key " + key + " holds", StringComparison.Ordinal));
            }
            else
            {
                Assert.NotEqual(before.Single(e => e.Key == key).Value, entry.Value);
            }
        }
        // No notification kind in the table writes a long, so the balance must have come through
        // all rounds untouched.
        Assert.Equal(987_654_321_012, _rig.Prefs.GetLong("BALANCE"));
    }

    public static TheoryData<string, PrefType> CommandKinds() => new()
    {
        { "PRE-STRING", PrefType.Text }, { "PRE-DATE", PrefType.Text }, { "PRE-INT", PrefType.Int },
        { "PRE-LONG", PrefType.Long }, { "PRE-FLOAT", PrefType.Float }, { "PRE-BOOL", PrefType.Bool },
        { "RESTO-INT", PrefType.Int },
    };

    [Theory]
    [MemberData(nameof(CommandKinds))]
    public void A_server_command_changes_only_keys_of_its_own_type(string kind, PrefType writes)
    {
        foreach (var (key, type) in Seeded)
        {
            Seed();
            var before = Snapshot();
            // Each value has to differ from the seeded one, or the check for a change would fail:
            // RATE is seeded true, so it gets 0, while SPINES is 10 and gets 1. PRE-DATE needs
            // text that parses as a date.
            string value = kind == "PRE-DATE" ? "3/7/2024 5:04:09 PM" : kind == "PRE-BOOL" ? "0" : "1";
            _rig.Reply("{\"" + kind + "-" + key + "\":\"" + value + "\"}");
            var after = Snapshot();
            Assert.Equal(type, after.Single(e => e.Key == key).Type);
            if (type != writes) Assert.Equal(before, after);
            else Assert.NotEqual(before.Single(e => e.Key == key).Value, after.Single(e => e.Key == key).Value);
        }
    }

    [Theory]
    [InlineData("""{"PRE-INT-BALANCE":"5"}""")]          // a fixed 64-bit key, even when absent
    [InlineData("""{"RANK-RANKING-1":"x"}""")]           // RANK writes text; RANKING_1 is an integer
    [InlineData("""{"PRE-STRING-MAQ_BONUS_BET_3":"x"}""")] // a numbered key keeps its family's type
    public void A_key_not_stored_yet_or_renamed_keeps_the_type_the_game_reads_it_as(string json)
    {
        // Seed isn't called here, so the refusal has to rest on the type the game assigns to the
        // key name and not on a seeded value.
        var before = _rig.Prefs.Entries();
        _rig.Reply(json);
        Assert.Equal(before, _rig.Prefs.Entries());
        Assert.Contains(_rig.MemoryLog.Lines, l => l.StartsWith("COMANDO IGNORADO", StringComparison.Ordinal) && l.Contains(" holds ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A float ends near 3.4e38. In the first case 3e38 - (-3e38) would be 6e38, in the second
    /// -3e38 - 3e38 would be -6e38; both become infinite, so the stored points must stay.
    /// </summary>
    [Theory]
    [InlineData("TORNEO-INFO-RESTARPUNTOS", "-3e38", 3e38f)]          // minus a negative: the result overflows
    [InlineData("TORNEO-INFO-RESTARPUNTOS", "3e38", -3e38f)]
    public void Subtracting_tournament_points_keeps_them_when_the_result_would_not_be_finite(string command, string value, float stored)
    {
        _rig.Prefs.SetFloat("PUNTOS", stored);
        _rig.Reply("{\"" + command + "\":\"" + value + "\"}");
        Assert.Equal(stored, _rig.Prefs.GetFloat("PUNTOS"));
        Assert.Contains(_rig.MemoryLog.Lines, l => l.StartsWith("COMANDO IGNORADO " + command + ": the new PUNTOS would not be a finite number", StringComparison.Ordinal));

        _rig.Reply("{\"" + command + "\":\"1\"}"); // an ordinary one still counts
        Assert.Equal(stored - 1, _rig.Prefs.GetFloat("PUNTOS"));
    }

    [Theory]
    [InlineData("ADD-FLOAT-PUNTOS", "PUNTOS", "3e38")]
    [InlineData("ADD-FLOAT-CERDO", "CERDO", "3e38")]
    [InlineData("DINERO-BACK", "DINERO", "3e38")]
    [InlineData("ADD-INT-SPINES", "SPINES", "2147483000")]
    [InlineData("ADD-INT-SPINES", "SPINES", "-2147483000")]
    public void A_notification_sum_that_would_not_fit_keeps_the_old_value(string entry, string key, string value)
    {
        // The start value lies on the same side as the number added: 2000000 + 2147483000 =
        // 2149483000, above the int maximum of 2147483647, and the negative pair falls below the
        // minimum in the same way. The float keys start at 3e38, so adding 3e38 passes the float
        // range.
        if (key == "SPINES") _rig.Prefs.SetInt(key, value.StartsWith('-') ? -2_000_000 : 2_000_000);
        else _rig.Prefs.SetFloat(key, 3e38f);
        // Registration stores the subscriber id, so it must happen before the snapshot; otherwise
        // that new entry would look like a change made by the notification.
        Push();
        var before = _rig.Prefs.Entries();
        Open(entry, value);
        Assert.Equal(before, _rig.Prefs.Entries());
        Assert.Contains(_rig.MemoryLog.Lines, l => l.StartsWith("PUSH ENTRADA IGNORADA " + entry + ": the sum", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Tests that never send a notification may not have created the folder; the
        // DirectoryNotFoundException this raises is an IOException, so it's swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
