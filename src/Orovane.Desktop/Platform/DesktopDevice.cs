using System.Diagnostics;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Platform;

/// <summary>
/// The device services on a desktop. Frame rate, run-in-background and quit are requests the window
/// reads every frame; the language comes from the locale variables; the unique id is made once and
/// kept in the data folder.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    public const string IdFileName = "device-id";

    private readonly ILog _log;
    private readonly Func<string, IReadOnlyList<string>, bool> _launch;

    public DesktopDevice(string dataDir, ILog log, Func<string, string?>? environment = null,
        Func<string, IReadOnlyList<string>, bool>? launcher = null)
    {
        _log = log;
        _launch = launcher ?? Launch;
        Language = LanguageFromEnvironment.Detect(environment ?? Environment.GetEnvironmentVariable);
        UniqueIdentifier = LoadOrCreateId(dataDir, log);
    }

    public SystemLanguage Language { get; }
    public string UniqueIdentifier { get; }
    public int TargetFrameRate { get; set; } = 60;
    public bool RunInBackground { get; set; } = true;

    /// <summary>A desktop does not dim the screen of a running game the way a phone does; kept as asked.</summary>
    public bool NeverSleep { get; set; }

    public bool MultiTouch { get; set; } = true;
    // Set from a signal's thread as well as the main one.
    private volatile bool _quit;

    public bool QuitRequested => _quit;

    public void Quit() => _quit = true;

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            _log.Warn($"OPEN URL REFUSED (only http, https and mailto links open): {Shorten(url)}");
            return;
        }
        var (program, args) = OpenerFor(url.Trim());
        if (!_launch(program, args)) _log.Warn($"OPEN URL FAILED: {program} could not be started");
    }

    /// <summary>The program that opens a link on this system, with the link as its only argument.</summary>
    internal static (string Program, IReadOnlyList<string> Args) OpenerFor(string url)
    {
        if (OperatingSystem.IsMacOS()) return ("open", [url]);
        if (OperatingSystem.IsWindows()) return ("rundll32", ["url.dll,FileProtocolHandler", url]);
        return ("xdg-open", [url]);
    }

    private static bool Launch(string program, IReadOnlyList<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception) { return false; }
    }

    internal static string LoadOrCreateId(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, IdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text.ToLowerInvariant();
                log.Warn($"DEVICE ID FILE {path} IS MALFORMED; MAKING A NEW ID");
            }
        }
        catch (Exception ex) { log.Warn($"DEVICE ID FILE {path} UNREADABLE ({ex.Message}); MAKING A NEW ID"); }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id + "\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) { log.Warn($"DEVICE ID NOT SAVED ({ex.Message}); IT WILL CHANGE AT THE NEXT START"); }
        return id;
    }

    private static string Shorten(string? s) => s is null ? "(null)" : s.Length <= 80 ? s : s[..80] + "...";
}
