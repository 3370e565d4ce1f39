/*
 * Registers this device with the push service, applies the commands an opened notification carries
 * to the store, and posts the delayed bonus reminders. ONESIGNAL_INI runs at start-up and stores
 * the subscriber id that ONE_NOTIFICATION later uses as its only recipient. An opened notification
 * reaches HandleNotificationOpened, which passes its entries one by one to NotificationEntry.
 * There a value is checked before it is written, so a refused entry leaves the store as it was.
 * Without a push service, registration and reminders only log a warning.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Server;

// Push notifications: registration with tags, the commands of an opened notification, and the
// reminder notifications of the hourly and daily bonus.
public partial class CS_SERVER
{
    /// <summary>The service's answer to the last reminder posted (kept, not shown).</summary>
    public string LastNotificationAnswer = "";

    public void ONESIGNAL_INI()
    {
        if (PUSH is null)
        {
            Log.Warn("ONESIGNAL: no push service");
            return;
        }
        var state = PUSH.Register(PushAppId, HandleNotificationOpened, Log);
        // Stored before the subscription check, with "" for a missing id, so an id from an earlier
        // run does not outlive a registration that gives none.
        Prefs.SetString(StoreKeys.ONESIGNAL, state.SubscriberId ?? "");
        suscrito = state.Subscribed;
        if (!suscrito)
        {
            Log.Info("ONESIGNAL NOT SUBSCRIBED: no tags sent");
            return;
        }
        // The tags take the store's values at this moment; a later change of account or language
        // reaches them only when this method runs again.
        PUSH.SendTag("ID_USER", Txt(Prefs.GetInt(StoreKeys.ID_SERVER)));
        PUSH.SendTag("ID_FACEBOOK", Prefs.GetString(StoreKeys.ID_FACEBOOK));
        PUSH.SendTag("IDIOMA", Prefs.GetString(StoreKeys.IDIOMA));
        PUSH.SendTag("DEVICE", _ctx.Device.UniqueIdentifier ?? "");
    }

    /// <summary>Applies the commands in an opened notification's additional data, one after the other.</summary>
    public void HandleNotificationOpened(PushOpenedResult result)
    {
        foreach (var entry in result.AdditionalData)
        {
            // The try surrounds a single entry, so one that throws is logged and the ones after it
            // still run. Entries already applied are not rolled back.
            try { NotificationEntry(entry.Key ?? "", ValueText(entry.Value)); }
            catch (Exception ex) { Log.Error("PUSH ENTRADA FALLIDA " + Clip(entry.Key ?? "", 100) + ": " + ex.Message); }
        }
    }

    private void NotificationEntry(string key, string? v)
    {
        // The command is in the key: "ADD-INT-SPINES" gives three parts, "DINERO-BACK" two. A
        // store key that itself holds a hyphen makes four parts, and a key of no known form
        // changes nothing and is not logged.
        var p = key.Split('-');
        if (p.Length == 3)
        {
            string a = p[0], b = p[1], k = p[2];
            if (a is "NEW" or "ADD")
            {
                if (v is null) { PushSkip(key, "no value"); return; }
                bool add = a == "ADD";
                PrefType? type = b switch { "STRING" => PrefType.Text, "INT" => PrefType.Int, "FLOAT" => PrefType.Float, _ => null };
                if (type is null) { PushSkip(key, "a notification sets only text, integer and single keys"); return; }
                if (k.Length == 0) { PushSkip(key, "no key named"); return; }
                // The key's type is checked before any write; a false ends the entry here.
                if (!KeepsType(k, type.Value, key, push: true)) return;
                switch (b)
                {
                    case "STRING":
                        // ADD on a text appends: stored "AB" with the value "C" becomes "ABC". NEW
                        // replaces it.
                        Prefs.SetString(k, add ? Prefs.GetString(k) + v : v);
                        break;
                    case "INT":
                        // Signs and surrounding blanks are accepted, but "1,000" and "2.5" are
                        // refused.
                        if (!int.TryParse(v, NumberStyles.Integer, GameCulture.EnUs, out var i)) { PushSkip(key, "not a whole number"); return; }
                        int sum = i;
                        if (add)
                        {
                            // Without checked, 2147483647 + 1 would wrap round to -2147483648 and
                            // be stored; here it throws and the old value stays.
                            try { sum = checked(Prefs.GetInt(k) + i); }
                            catch (OverflowException) { PushSkip(key, "the sum does not fit an integer; " + k + " stays " + Txt(Prefs.GetInt(k))); return; }
                        }
                        Prefs.SetInt(k, sum);
                        break;
                    case "FLOAT":
                        if (!PushFloat(v, out var f)) { PushSkip(key, "not a number"); return; }
                        float total = add ? Prefs.GetFloat(k) + f : f;
                        // Two finite values can still add up to infinity, as 3E+38 + 3E+38 does,
                        // so the total is tested as well as the part.
                        if (!float.IsFinite(total)) { PushSkip(key, "the sum is not a finite number; " + k + " stays " + Txt(Prefs.GetFloat(k))); return; }
                        Prefs.SetFloat(k, total);
                        break;
                }
            }
            else if (a == "OFERTA")
            {
                // Both numbers come from the key and the entry's value is ignored. Both must parse
                // before anything is written, so an offer is never half set.
                if (!int.TryParse(b, NumberStyles.Integer, GameCulture.EnUs, out var s) ||
                    !int.TryParse(k, NumberStyles.Integer, GameCulture.EnUs, out var n))
                {
                    PushSkip(key, "the offer's seconds and multiplier are not whole numbers");
                    return;
                }
                // One clock reading serves both dates. "OFERTA-7200-3" opened at 23:00 on day 40
                // stores multiplier 3, day 40, and an end time of 01:00 on day 41.
                var now = _ctx.Clock.Now;
                Prefs.SetInt(StoreKeys.OFERTA_HOY, n);
                Prefs.SetInt(StoreKeys.DIA_DE_OFERTA, now.DayOfYear);
                Prefs.SetString(StoreKeys.TIME_OFERTA, GameCulture.FormatDate(now.AddSeconds(s)));
            }
        }
        else if (p.Length == 2 && p[0] == "DINERO" && p[1] == "BACK")
        {
            if (v is null || !PushFloat(v, out var back)) { PushSkip(key, "not a number"); return; }
            // The value is added to the stored amount: 100 with "250.5" gives 350.5, and a
            // negative value lowers it.
            float total = Prefs.GetFloat(StoreKeys.DINERO) + back;
            if (!float.IsFinite(total)) { PushSkip(key, "the sum is not a finite number; DINERO stays " + Txt(Prefs.GetFloat(StoreKeys.DINERO))); return; }
            Prefs.SetFloat(StoreKeys.DINERO, total);
            Log.Info("DINERO BACK " + Txt(back) + " -> " + Txt(total));
        }
    }

    /// <summary>
    /// Accepts thousands separators and exponents, so "1,234.5" gives 1234.5. The finite test turns
    /// away "NaN" and numbers too large for a single, which parse as infinity.
    /// </summary>
    private static bool PushFloat(string v, out float f) =>
        float.TryParse(v, NumberStyles.Float | NumberStyles.AllowThousands, GameCulture.EnUs, out f) && float.IsFinite(f);

    /// <summary>A payload value in its text form: a number becomes its decimal text.</summary>
    private static string? ValueText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private void PushSkip(string key, string why) => Log.Warn("PUSH ENTRADA IGNORADA " + Clip(key, 100) + ": " + why);

    /// <summary>Schedules the reminder of the hourly ("HOUR") or daily ("DIARY") bonus to this device.</summary>
    public void ONE_NOTIFICATION(string TIPO)
    {
        string heading = "", contents = "", sound = "", channel = "";
        double delayMinutes = 0;
        switch (TIPO)
        {
            case "HOUR":
                heading = "\U0001F4B8" + Prefs.GetString(StoreKeys.NOTI_HOUR_TITULO);
                contents = Prefs.GetString(StoreKeys.NOTI_HOUR_MENSAJE);
                delayMinutes = 60;
                sound = "notificacion_bonus_horario";
                channel = HourReminderChannelId;
                break;
            case "DIARY":
                heading = "\U0001F4B2\U0001F4B2 " + Prefs.GetString(StoreKeys.NOTI_DIARY_TITULO) + " \U0001F4B2\U0001F4B2";
                contents = Prefs.GetString(StoreKeys.NOTI_DIARY_MENSAJE);
                // 1440 minutes are 24 hours.
                delayMinutes = 1440;
                sound = "notificacion_bonus_diario";
                channel = DiaryReminderChannelId;
                break;
        }
        // The send time is worked out in UTC, so the device's time zone does not shift it: an
        // hourly reminder asked for at 14:00 in UTC+2 is due at 13:00 UTC. The sound is named
        // twice because iOS takes a file name with its extension and Android a bare resource name.
        var notification = new List<KeyValuePair<string, object>>
        {
            new("headings", new List<KeyValuePair<string, object>> { new("en", heading) }),
            new("contents", new List<KeyValuePair<string, object>> { new("en", contents) }),
            new("ios_sound", sound + ".wav"),
            new("android_sound", sound),
            new("include_player_ids", new List<string> { Prefs.GetString(StoreKeys.ONESIGNAL) }),
            new("send_after", _ctx.Clock.Now.ToUniversalTime().AddMinutes(delayMinutes).ToString("U", GameCulture.EnUs)),
            new("android_channel_id", channel),
        };
        if (PUSH is null)
        {
            Log.Warn("ONE_NOTIFICATION " + TIPO + ": no push service");
            return;
        }
        // The callbacks run when the service answers, after this method may have returned. TIPO is
        // captured, so each log line names its own reminder, while LastNotificationAnswer keeps
        // just the newest answer.
        PUSH.PostNotification(notification,
            answer =>
            {
                LastNotificationAnswer = "Notification posted successful! Delayed by about 30 secounds to give you time to press the home button to see a notification vs an in-app alert.\n" + answer;
                Log.Info("ONE_NOTIFICATION " + TIPO + " OK");
            },
            answer =>
            {
                LastNotificationAnswer = "Notification failed to post:\n" + answer;
                Log.Warn("ONE_NOTIFICATION " + TIPO + " FAILED");
            });
    }
}
