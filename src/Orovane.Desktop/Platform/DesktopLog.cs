using Orovane.Game.Platform;

namespace Orovane.Desktop.Platform;

/// <summary>
/// The game's log on a desktop: every line to stderr and to a log file in the data folder, one per
/// theme (two themes may run side by side), the previous run's kept beside it.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    public static string FileName(int theme) => $"orovane-theme{theme}.log";

    private readonly TextLog _console;
    private readonly TextLog? _file;
    private readonly StreamWriter? _writer;

    public DesktopLog(string? dataDir, int theme, LogLevel minimum = LogLevel.Info)
    {
        MinimumLevel = minimum;
        _console = new TextLog(Console.Error, minimum);
        if (dataDir is null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName(theme));
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            _file = new TextLog(_writer, minimum);
            FilePath = path;
        }
        catch (Exception ex)
        {
            _console.Write(LogLevel.Warning, $"LOG FILE NOT OPENED IN {dataDir}: {ex.Message}");
        }
    }

    public LogLevel MinimumLevel { get; }
    public string? FilePath { get; }

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        _console.Write(level, line);
        _file?.Write(level, line);
    }

    public void Dispose() => _writer?.Dispose();
}
