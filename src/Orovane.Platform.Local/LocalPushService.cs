using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Server;

namespace Orovane.Platform.Local;

/// <summary>
/// The push service of a desktop install: it keeps a subscriber id per install, records the tags it
/// is sent, and keeps every notification posted for later delivery as a JSON file holding the whole
/// notification dictionary. A player "opens" a notification by giving its additional data
/// (<see cref="Open"/>, or the game's --open-notification FILE); notifications arriving while the
/// game is in the foreground are never shown, as on a phone with the display mode off.
/// </summary>
public sealed class LocalPushService : IPushService
{
    public const string SubscriberFile = "subscriber-id.txt";
    public const string TagsFile = "tags.json";
    public const string NotificationsFolder = "notifications";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _folder;
    private readonly Scheduler _scheduler;
    private readonly ILog _log;
    private readonly List<KeyValuePair<string, string>> _tags = new();
    private readonly List<Action<string>> _permissionObservers = new();
    private readonly List<Action<PushSubscription>> _subscriptionObservers = new();
    private readonly List<PushOpenedResult> _waitingForInit = new();
    // One handler per application id: the game registers twice (the server link, then the social
    // login's delayed start), and the second registration must not silence the first one's handler.
    private readonly List<KeyValuePair<string, Action<PushOpenedResult>>> _opened = new();
    private bool _initialised;
    private int _posted;

    /// <param name="subscribed">False plays a device whose player refused notifications.</param>
    public LocalPushService(string folder, Scheduler scheduler, ILog log, bool subscribed = true)
    {
        _folder = Path.GetFullPath(folder);
        _scheduler = scheduler;
        _log = log;
        Directory.CreateDirectory(_folder);
        Subscription = new PushSubscription(subscribed, LoadOrCreateSubscriberId());
        LoadTags();
    }

    public string Folder => _folder;
    public string AppId { get; private set; } = "";
    public PushDisplay InFocusDisplaying { get; set; } = PushDisplay.InAppAlert;
    public string PermissionStatus => Subscription.Subscribed ? "Authorized" : "Denied";
    public PushSubscription Subscription { get; }

    /// <summary>The tags this install has been sent, in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Tags => _tags;

    public void StartInit(string appId, Action<PushOpenedResult> notificationOpened)
    {
        AppId = appId ?? "";
        int i = _opened.FindIndex(h => h.Key == AppId);
        if (i >= 0) _opened[i] = new(AppId, notificationOpened);
        else _opened.Add(new(AppId, notificationOpened));
    }

    public void EndInit()
    {
        _initialised = true;
        foreach (var r in _waitingForInit) Deliver(r);
        _waitingForInit.Clear();
    }

    public void AddPermissionObserver(Action<string> observer) => _permissionObservers.Add(observer);
    public void AddSubscriptionObserver(Action<PushSubscription> observer) => _subscriptionObservers.Add(observer);

    public void SendTag(string name, string value)
    {
        int i = _tags.FindIndex(t => t.Key == name);
        if (i >= 0) _tags[i] = new(name, value ?? "");
        else _tags.Add(new(name, value ?? ""));
        try
        {
            using var stream = File.Create(Path.Combine(_folder, TagsFile));
            using var w = new Utf8JsonWriter(stream, WriterOptions);
            w.WriteStartObject();
            foreach (var t in _tags) w.WriteString(t.Key, t.Value);
            w.WriteEndObject();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn("PUSH TAGS NOT SAVED: " + ex.Message);
        }
    }

    public void PostNotification(IReadOnlyList<KeyValuePair<string, object>> notification, Action<string> onSuccess, Action<string> onFailure)
    {
        string answer;
        bool ok;
        try
        {
            var dir = Path.Combine(_folder, NotificationsFolder);
            Directory.CreateDirectory(dir);
            _posted++;
            string name = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
                          + "-" + _posted.ToString("D4", CultureInfo.InvariantCulture) + ".json";
            string path = Path.Combine(dir, name);
            using (var stream = new FileStream(path, FileMode.CreateNew))
            using (var w = new Utf8JsonWriter(stream, WriterOptions))
                WriteValue(w, notification);
            answer = "{\"id\":\"" + Path.GetFileNameWithoutExtension(name) + "\",\"recipients\":1}";
            ok = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            answer = "{\"errors\":[\"" + ex.Message.Replace("\"", "'") + "\"]}";
            ok = false;
        }
        // The service answers asynchronously, on the main thread.
        _scheduler.Post(() => (ok ? onSuccess : onFailure)(answer));
    }

    /// <summary>The player opened a notification carrying this additional data.</summary>
    public void Open(IReadOnlyList<KeyValuePair<string, object?>>? additionalData)
    {
        var result = new PushOpenedResult(additionalData);
        if (_initialised) Deliver(result);
        else _waitingForInit.Add(result); // opened before the game finished starting: handled right after
    }

    /// <summary>
    /// Opens a notification whose additional data is the JSON object in a file (the game's
    /// --open-notification FILE). A file that cannot be read or is not a JSON object opens nothing.
    /// </summary>
    public bool OpenFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error("PUSH NOTIFICATION FILE NOT READ " + path + ": " + ex.Message);
            return false;
        }
        if (!TryReadAdditionalData(text, out var data, out var error))
        {
            _log.Error("PUSH NOTIFICATION FILE " + path + " IS NOT A JSON OBJECT: " + error);
            return false;
        }
        Open(data);
        return true;
    }

    /// <summary>A notification arrives while the game is in the foreground: it is shown only if the display mode asks.</summary>
    public bool ReceiveInForeground(IReadOnlyList<KeyValuePair<string, object?>>? additionalData)
    {
        if (InFocusDisplaying == PushDisplay.None)
        {
            _log.Info("PUSH RECIBIDA EN PRIMER PLANO: no se muestra");
            return false;
        }
        _log.Info("PUSH RECIBIDA EN PRIMER PLANO (" + InFocusDisplaying + ")");
        return true;
    }

    /// <summary>Reads a notification's additional data from a JSON object, keeping its order; strings decoded, numbers as written.</summary>
    public static bool TryReadAdditionalData(string json, out List<KeyValuePair<string, object?>> data, out string error)
    {
        data = new();
        if (!OrderedJson.TryParse(json, out var node, out error)) return false;
        if (node!.Kind != JsonKind.Object)
        {
            error = "the additional data is not a JSON object";
            return false;
        }
        foreach (var m in node.Members)
        {
            object? v = m.Value.Kind switch
            {
                JsonKind.String => m.Value.DecodedText(),
                JsonKind.Number => m.Value.Raw,
                JsonKind.Bool => m.Value.Raw,
                JsonKind.Null => null,
                _ => m.Value.Raw, // a nested value carries no command text
            };
            data.Add(new(OrderedJson.Unescape(m.Key), v));
        }
        return true;
    }

    /// <summary>The notification files kept in a push folder, oldest first.</summary>
    public static IReadOnlyList<string> NotificationFiles(string folder)
    {
        var dir = Path.Combine(folder, NotificationsFolder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// One line per kept notification, oldest first: when it is due, its channel, heading, contents
    /// and recipients. Folders below <paramref name="folder"/> that hold notifications (one per
    /// theme in a data folder) are listed too.
    /// </summary>
    public static IReadOnlyList<string> Describe(string folder)
    {
        var lines = new List<string>();
        var folders = new List<string> { folder };
        if (Directory.Exists(folder))
            folders.AddRange(Directory.GetDirectories(folder).Where(d => Directory.Exists(Path.Combine(d, NotificationsFolder))).OrderBy(d => d, StringComparer.Ordinal));
        foreach (var f in folders)
        {
            foreach (var file in NotificationFiles(f))
            {
                string name = Path.GetRelativePath(folder, file);
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    var r = doc.RootElement;
                    lines.Add($"{name}  due {Text(r, "send_after")}  channel {Text(r, "android_channel_id")}  " +
                              $"heading \"{Text(r, "headings", "en")}\"  contents \"{Text(r, "contents", "en")}\"  " +
                              $"to {string.Join(",", Players(r))}  sound {Text(r, "android_sound")}");
                }
                catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
                {
                    lines.Add($"{name}  UNREADABLE: {ex.Message}");
                }
            }
        }
        return lines;
    }

    private static string Text(JsonElement e, params string[] path)
    {
        foreach (var p in path)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(p, out e)) return "";
        }
        return e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.ToString();
    }

    private static IEnumerable<string> Players(JsonElement r) =>
        r.TryGetProperty("include_player_ids", out var ids) && ids.ValueKind == JsonValueKind.Array
            ? ids.EnumerateArray().Select(i => i.ToString())
            : [];

    private void Deliver(PushOpenedResult result)
    {
        if (_opened.Count == 0)
        {
            _log.Warn("PUSH ABIERTA SIN MANEJADOR");
            return;
        }
        foreach (var (_, handler) in _opened.ToArray()) _scheduler.Post(() => handler(result));
    }

    private string LoadOrCreateSubscriberId()
    {
        var path = Path.Combine(_folder, SubscriberFile);
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(id, "D", out _)) return id;
                _log.Warn("PUSH SUBSCRIBER ID UNREADABLE; a new one is made");
            }
            var fresh = Guid.NewGuid().ToString("D");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn("PUSH SUBSCRIBER ID NOT KEPT: " + ex.Message);
            return Guid.NewGuid().ToString("D");
        }
    }

    private void LoadTags()
    {
        var path = Path.Combine(_folder, TagsFile);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) _tags.Add(new(p.Name, p.Value.GetString() ?? ""));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            _log.Warn("PUSH TAGS UNREADABLE: " + ex.Message);
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case IEnumerable<KeyValuePair<string, object>> dict:
                w.WriteStartObject();
                foreach (var kv in dict)
                {
                    w.WritePropertyName(kv.Key);
                    WriteValue(w, kv.Value);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
