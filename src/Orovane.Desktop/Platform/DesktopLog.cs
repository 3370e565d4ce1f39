using Orovane.Game.Platform;

namespace Orovane.Desktop.Platform;

/// <summary>
/// The game's log on a desktop: every line to stderr and to a log file in the data folder, one per
/// theme (two themes may run side by side), the previous run's kept beside it.
///
/// Logging never throws: a log file that cannot be written (a full disk, a lost mount) is dropped
/// with one line on stderr and the game goes on; a stderr that cannot be written is silenced.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    public static string FileName(int theme) => $"orovane-theme{theme}.log";

    private readonly TextLog _console;
    private TextLog? _file;
    private StreamWriter? _writer;
    private bool _consoleBroken;
    private readonly object _gate = new();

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
            _writer?.Dispose();
            _writer = null;
            ToConsole(LogLevel.Warning, $"LOG FILE NOT OPENED IN {dataDir}: {ex.Message}");
        }
    }

    public LogLevel MinimumLevel { get; }
    public string? FilePath { get; }

    /// <summary>False once the log file failed and was dropped.</summary>
    public bool FileWorking => _file is not null;

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        ToConsole(level, line);
        ToFile(level, line);
    }

    private void ToConsole(LogLevel level, string line)
    {
        if (_consoleBroken) return;
        try
        {
            _console.Write(level, line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _consoleBroken = true;
        }
    }

    private void ToFile(LogLevel level, string line)
    {
        TextLog? file;
        lock (_gate) file = _file;
        if (file is null) return;
        try
        {
            file.Write(level, line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            lock (_gate)
            {
                if (_file is null) return;
                _file = null;
                DropWriter();
            }
            ToConsole(LogLevel.Error, $"LOG FILE WRITE FAILED {FilePath}: {ex.Message}; logging to stderr only from now on");
        }
    }

    // The writer may still hold a buffered line it cannot flush; losing it is better than throwing.
    private void DropWriter()
    {
        try { _writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file = null;
            DropWriter();
        }
    }
}
