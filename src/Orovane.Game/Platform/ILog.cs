namespace Orovane.Game.Platform;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>Plain-text diagnostic lines. Never pass a password, token or other secret.</summary>
public interface ILog
{
    LogLevel MinimumLevel { get; }
    void Write(LogLevel level, string line);
}

public static class LogExtensions
{
    public static bool IsEnabled(this ILog log, LogLevel level) => level >= log.MinimumLevel;
    public static void Info(this ILog log, string line) => log.Write(LogLevel.Info, line);
    public static void Warn(this ILog log, string line) => log.Write(LogLevel.Warning, line);
    public static void Error(this ILog log, string line) => log.Write(LogLevel.Error, line);

    /// <summary>Hot-path lines: callers test <see cref="IsEnabled"/> first (or pass a lambda) so a hidden line costs nothing.</summary>
    public static void Debug(this ILog log, Func<string> line)
    {
        if (log.MinimumLevel <= LogLevel.Debug) log.Write(LogLevel.Debug, line());
    }
}

/// <summary>Discards everything; the simulator and benchmarks use it.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public LogLevel MinimumLevel => LogLevel.Error + 1;
    public void Write(LogLevel level, string line) { }
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    public MemoryLog(LogLevel minimum = LogLevel.Debug) => MinimumLevel = minimum;
    public LogLevel MinimumLevel { get; set; }
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        lock (_lines) _lines.Add(line);
    }
    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Writes lines to a text writer (the console or a log file) with a time stamp and level; one call is one line (<see cref="LogText"/>).</summary>
public sealed class TextLog : ILog
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();
    public TextLog(TextWriter writer, LogLevel minimum = LogLevel.Info) { _writer = writer; MinimumLevel = minimum; }
    public LogLevel MinimumLevel { get; set; }
    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        lock (_gate)
        {
            _writer.WriteLine($"{DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} {level.ToString().ToUpperInvariant()[0]} {LogText.Escape(line)}");
            _writer.Flush();
        }
    }
}
