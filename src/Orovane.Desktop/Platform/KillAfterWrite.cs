using System.Diagnostics;
using System.Globalization;
using Orovane.Game.Platform;
using Orovane.Platform.Local;

namespace Orovane.Desktop.Platform;

/// <summary>
/// Crash testing: with OROVANE_KILL_AFTER_WRITE=KEY (or KEY:N for the Nth write of it), the game kills
/// itself with SIGKILL the moment a write of that key is on the disk, as a power cut or a kill -9 at that
/// point would. It lets a test stop the real game between two writes that are a frame apart, which no
/// outside kill can hit. Unset, it does nothing.
/// </summary>
public static class KillAfterWrite
{
    public const string Variable = "OROVANE_KILL_AFTER_WRITE";

    public static void Arm(SqlitePreferences store, string? setting, ILog log)
    {
        if (string.IsNullOrWhiteSpace(setting)) return;
        var (key, count) = Parse(setting.Trim());
        if (count < 1)
        {
            log.Warn($"{Variable}={setting}: not KEY or KEY:N with N from 1; ignored");
            return;
        }
        log.Warn($"{Variable}: the game kills itself after write {count} of {key}");
        int seen = 0;
        store.Committed += keys =>
        {
            if (!keys.Contains(key) || ++seen < count) return;
            log.Warn($"{Variable}: killed after write {seen} of {key}");
            Process.GetCurrentProcess().Kill();
        };
    }

    internal static (string Key, int Count) Parse(string setting)
    {
        int colon = setting.LastIndexOf(':');
        if (colon < 0) return (setting, 1);
        return int.TryParse(setting.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (setting[..colon], n)
            : (setting, 0);
    }
}
