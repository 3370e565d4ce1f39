/*
 * Drives the game's push code in CS_SERVER through a LocalPushService that keeps its state in a
 * temporary folder. Start hands the service and its ids to the server object and registers; Open
 * then delivers a notification as a JSON file, and the scheduler must run before its handler takes
 * effect. Results are read from the preferences, the log and the files on disk. The last class
 * checks the text listing made from such folders.
 */
using System.Text.Json;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Server;

/// <summary>Push registration, opened notifications (through a notification file) and reminders, on the local service's real folder.</summary>
public sealed class PushTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps subscriber ids, tags and reminders of one test out
    /// of another's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orovane-push-" + Guid.NewGuid().ToString("N"));
    private readonly DecoderRig _rig = new();

    /// <summary>
    /// Assigns the service, app id and channel ids before ONESIGNAL_INI, which registers with them.
    /// Preferences that feed the tags must therefore be set before this is called.
    /// </summary>
    private LocalPushService Start(bool subscribed = true)
    {
        var push = new LocalPushService(Path.Combine(_dir, "push"), _rig.Ctx.Scheduler, _rig.Log, subscribed);
        _rig.Server.PUSH = push;
        _rig.Server.PushAppId = "app-id";
        _rig.Server.HourReminderChannelId = "hour-channel";
        _rig.Server.DiaryReminderChannelId = "diary-channel";
        _rig.Server.ONESIGNAL_INI();
        return push;
    }

    private void Open(LocalPushService push, string json)
    {
        // Written beside the push folder, not inside it, under a fresh name so that several opens
        // in one test don't collide.
        var file = Path.Combine(_dir, "open-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        push.OpenFile(file);
        _rig.Ctx.Scheduler.RunFor(0.05); // the service calls the handler on the main thread
    }

    [Fact]
    public void Registration_keeps_one_subscriber_id_per_install_and_sends_the_tags_in_order()
    {
        // These three values come back as tags, so they have to be stored before Start.
        _rig.Prefs.SetInt("ID_SERVER", 57);
        _rig.Prefs.SetString("ID_FACEBOOK", "NULL");
        _rig.Prefs.SetString("IDIOMA", "ES");
        var push = Start();
        string id = _rig.Prefs.GetString("ONESIGNAL");
        Assert.True(Guid.TryParse(id, out _));
        Assert.True(_rig.Server.suscrito);
        Assert.Equal(PushDisplay.None, push.InFocusDisplaying);
        Assert.Equal(
            [new("ID_USER", "57"), new("ID_FACEBOOK", "NULL"), new("IDIOMA", "ES"), new KeyValuePair<string, string>("DEVICE", "headless-device")],
            push.Tags);

        // A second service on the same folder stands for the next launch of the same install: it
        // must find the id on disk, not make a new one.
        var again = new LocalPushService(Path.Combine(_dir, "push"), _rig.Ctx.Scheduler, _rig.Log);
        Assert.Equal(id, again.Subscription.SubscriberId);
        Assert.Equal(4, again.Tags.Count); // the tags were kept on disk
    }

    [Fact]
    public void A_device_that_is_not_subscribed_sends_no_tags_but_keeps_its_id()
    {
        // Without a subscription the id is still stored; only the flag and the tags are held back.
        var push = Start(subscribed: false);
        Assert.False(_rig.Server.suscrito);
        Assert.Empty(push.Tags);
        Assert.NotEqual("", _rig.Prefs.GetString("ONESIGNAL"));
    }

    [Fact]
    public void Opened_notification_entries_set_and_add_text_integer_and_single_keys()
    {
        var push = Start();
        // Starting values for the ADD entries, which combine with what is stored: 10 + 5 = 15, 200
        // + 50.5 = 250.5 and ORO + VANE = OROVANE.
        _rig.Prefs.SetInt("SPINES", 10);
        _rig.Prefs.SetFloat("CUPON_ADD", 200);
        _rig.Prefs.SetString("NAME", "ORO");
        _rig.Prefs.SetLong("BALANCE", 500);
        // An entry name reads as action, type and key, and its value may be a JSON number or a
        // string holding one. The last row has entries that must be ignored: an unsupported type
        // (LONG, BOOL), an unknown action, and NEW-INT with no key.
        Open(push, """
            {"NEW-STRING-NOTI_HOUR_TITULO":"Back \"soon\"","NEW-INT-LEVEL":7,"NEW-FLOAT-PUNTOS":"2.5",
             "ADD-INT-SPINES":"5","ADD-FLOAT-CUPON_ADD":50.5,"ADD-STRING-NAME":"VANE","ADD-STRING-EMPTY":"ALONE",
             "NEW-LONG-BALANCE":"9","ADD-BOOL-BANEO":"1","OTHER-INT-X":"1","NEW-INT":"1"}
            """);
        var p = _rig.Prefs;
        Assert.Equal("Back \"soon\"", p.GetString("NOTI_HOUR_TITULO"));
        Assert.Equal(7, p.GetInt("LEVEL"));
        Assert.Equal(2.5f, p.GetFloat("PUNTOS"));
        Assert.Equal(15, p.GetInt("SPINES"));
        Assert.Equal(250.5f, p.GetFloat("CUPON_ADD"));
        Assert.Equal("OROVANE", p.GetString("NAME"));
        // Adding to a text key that doesn't exist yet starts from nothing, so the added text
        // stands alone.
        Assert.Equal("ALONE", p.GetString("EMPTY"));
        Assert.Equal(500, p.GetLong("BALANCE")); // a 64-bit key cannot be reached
        Assert.False(p.HasKey("BANEO"));
        Assert.False(p.HasKey("X"));
        Assert.Empty(_rig.Carteles.Requested); // no popup
    }

    [Fact]
    public void An_offer_entry_sets_the_offer_for_its_seconds_whatever_its_value()
    {
        var push = Start();
        // The name carries everything: 3600 is the duration in seconds and 3 the offer stored in
        // OFERTA_HOY.
        Open(push, """{"OFERTA-3600-3":"ignored"}""");
        var now = _rig.Ctx.Clock.Now;
        Assert.Equal(3, _rig.Prefs.GetInt("OFERTA_HOY"));
        Assert.Equal(now.DayOfYear, _rig.Prefs.GetInt("DIA_DE_OFERTA"));
        Assert.True(GameCulture.TryParseDate(_rig.Prefs.GetString("TIME_OFERTA"), out var end));
        // The end time was computed while the notification was being handled, slightly before now
        // was read, hence the second of tolerance on both sides.
        Assert.InRange((end - now).TotalSeconds, 3599, 3601);
    }

    [Fact]
    public void Money_back_adds_to_DINERO_and_is_logged()
    {
        var push = Start();
        _rig.Prefs.SetFloat("DINERO", 1.5f);
        Open(push, """{"DINERO-BACK":"2.25"}""");
        // 1.5, 2.25 and 3.75 are exact in binary, so the floats can be compared without a
        // tolerance.
        Assert.Equal(3.75f, _rig.Prefs.GetFloat("DINERO"));
        Assert.True(_rig.MemoryLog.Contains("DINERO BACK"));
    }

    /// <summary>
    /// Entries fail one by one, but a document fails as a whole. In the first case only NEW-INT-D
    /// is valid and gets written; the truncated object, the array and the empty text write nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"NEW-INT-A":"abc","NEW-FLOAT-B":"NaN","OFERTA-x-3":"1","DINERO-BACK":"lots","ADD-INT-C":"2147483647","NEW-INT-D":"4"}""")]
    [InlineData("""{"NEW-INT-D":"4" """)]
    [InlineData("""["NEW-INT-D","4"]""")]
    [InlineData("")]
    public void A_payload_that_does_not_parse_changes_nothing_of_its_own(string json)
    {
        var push = Start();
        _rig.Prefs.SetInt("C", 1);
        // Taken after Start and after C is set, so only keys created by the payload show up as
        // new.
        var before = _rig.Prefs.Entries().Select(e => e.Key).ToHashSet();
        Open(push, json);
        var written = _rig.Prefs.Entries().Select(e => e.Key).Where(k => !before.Contains(k)).ToList();
        Assert.True(written.Count == 0 || written.SequenceEqual(["D"]), string.Join(",", written));
        // C holds 1, and adding 2147483647 would exceed the 32-bit range.
        Assert.Equal(1, _rig.Prefs.GetInt("C")); // a sum that does not fit is skipped, not wrapped round
        Assert.DoesNotContain(_rig.MemoryLog.Lines, l => l.StartsWith("PUSH ENTRADA FALLIDA", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notification_without_data_or_arriving_in_the_foreground_changes_nothing()
    {
        var push = Start();
        int keys = _rig.Prefs.Entries().Count;
        Open(push, "{}");
        Assert.False(push.ReceiveInForeground([new("NEW-INT-LEVEL", "9")]));
        // Gives anything the service may have posted the chance to run, so the unchanged key count
        // means something.
        _rig.Ctx.Scheduler.RunFor(0.05);
        Assert.Equal(keys, _rig.Prefs.Entries().Count);
    }

    [Fact]
    public void A_notification_opened_before_start_up_finished_is_handled_right_after()
    {
        // Built by hand because Start would register at once, and here the notification has to be
        // opened before ONESIGNAL_INI.
        var push = new LocalPushService(Path.Combine(_dir, "push"), _rig.Ctx.Scheduler, _rig.Log);
        push.Open([new("NEW-INT-LEVEL", 4L)]);
        _rig.Server.PUSH = push;
        _rig.Server.ONESIGNAL_INI();
        _rig.Ctx.Scheduler.RunFor(0.05);
        Assert.Equal(4, _rig.Prefs.GetInt("LEVEL"));
    }

    /// <summary>
    /// HOUR is due in 60 minutes and DIARY in 1440, one day. The unknown type WEEK is still posted,
    /// with empty texts and channel and no delay.
    /// </summary>
    [Theory]
    [InlineData("HOUR", "\U0001F4B8Take a break!", "Your hour", 60, "notificacion_bonus_horario", "hour-channel")]
    [InlineData("DIARY", "\U0001F4B2\U0001F4B2 Spin! \U0001F4B2\U0001F4B2", "Your day", 1440, "notificacion_bonus_diario", "diary-channel")]
    [InlineData("WEEK", "", "", 0, "", "")]
    public void A_reminder_is_kept_on_disk_with_its_whole_dictionary(string tipo, string heading, string contents, int minutes, string sound, string channel)
    {
        _rig.Prefs.SetString("NOTI_HOUR_TITULO", "Take a break!");
        _rig.Prefs.SetString("NOTI_HOUR_MENSAJE", "Your hour");
        _rig.Prefs.SetString("NOTI_DIARY_TITULO", "Spin!");
        _rig.Prefs.SetString("NOTI_DIARY_MENSAJE", "Your day");
        var push = Start();
        _rig.Server.ONE_NOTIFICATION(tipo);
        _rig.Ctx.Scheduler.RunFor(0.05);

        var file = Assert.Single(LocalPushService.NotificationFiles(push.Folder));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // Compares a sequence, so the order of the properties in the file counts as well as their
        // names.
        Assert.Equal(["headings", "contents", "ios_sound", "android_sound", "include_player_ids", "send_after", "android_channel_id"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(heading, root.GetProperty("headings").GetProperty("en").GetString());
        Assert.Equal(contents, root.GetProperty("contents").GetProperty("en").GetString());
        // Only the iOS name has the extension; for WEEK, with no sound, it is therefore just
        // ".wav".
        Assert.Equal(sound + ".wav", root.GetProperty("ios_sound").GetString());
        Assert.Equal(sound, root.GetProperty("android_sound").GetString());
        Assert.Equal([_rig.Prefs.GetString("ONESIGNAL")], root.GetProperty("include_player_ids").EnumerateArray().Select(e => e.GetString()));
        // The due time is kept in UTC, and the "U" format writes it down to whole seconds.
        var due = _rig.Ctx.Clock.Now.ToUniversalTime().AddMinutes(minutes);
        Assert.Equal(due.ToString("U", GameCulture.EnUs), root.GetProperty("send_after").GetString());
        Assert.Equal(channel, root.GetProperty("android_channel_id").GetString());
        Assert.StartsWith("Notification posted successful!", _rig.Server.LastNotificationAnswer);
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so a failed delete is
        // ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

public sealed class PushListingTests
{
    [Fact]
    public void The_listing_shows_each_kept_reminder_of_every_push_folder()
    {
        var data = Path.Combine(Path.GetTempPath(), "orovane-pushlist-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rig = new DecoderRig();
            rig.Prefs.SetString("NOTI_HOUR_TITULO", "Take a break!");
            rig.Prefs.SetString("NOTI_HOUR_MENSAJE", "Ready");
            rig.Server.PUSH = new LocalPushService(Path.Combine(data, "push-theme0"), rig.Ctx.Scheduler, rig.Log);
            rig.Server.HourReminderChannelId = "hour-channel";
            rig.Server.ONESIGNAL_INI();
            // The scheduler isn't run before the listing, so both reminders must be on disk when
            // these calls return.
            rig.Server.ONE_NOTIFICATION("HOUR");
            rig.Server.ONE_NOTIFICATION("DIARY");
            Directory.CreateDirectory(Path.Combine(data, "push-theme1", LocalPushService.NotificationsFolder));
            // A lone brace is invalid JSON; the listing has to show this file as a line of its own
            // instead of failing.
            File.WriteAllText(Path.Combine(data, "push-theme1", LocalPushService.NotificationsFolder, "broken.json"), "{");

            var lines = LocalPushService.Describe(data);
            // Two reminders from push-theme0 and the broken file from push-theme1, in that order,
            // with HOUR first as it was posted first.
            Assert.Equal(3, lines.Count);
            Assert.StartsWith(Path.Combine("push-theme0", "notifications"), lines[0]);
            Assert.Contains("channel hour-channel  heading \"\U0001F4B8Take a break!\"  contents \"Ready\"  to " + rig.Prefs.GetString("ONESIGNAL"), lines[0]);
            Assert.Contains("UNREADABLE", lines[2]);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
