using System.Globalization;
using System.Net;
using System.Text;

namespace Orovane.GameServer.Protocol;

/// <summary>Why a request (or a whole connection) was refused before any handler ran, or by a handler's field check.</summary>
internal enum Refusal { WrongPassword, BadForm, TooLarge, TooSlow, TooManyConnections }

/// <summary>
/// Refused requests in the log without letting a client flood it: the first few of each interval in full,
/// the rest counted, and one summary line for the interval once it is over (written by the next request
/// that comes after it). A flood of wrong passwords at 100,000 requests a second costs a few lines every
/// interval instead of one line per request.
/// </summary>
internal sealed class RefusalLog(TimeProvider time, ILogger log, int inFull = RefusalLog.InFullPerInterval, TimeSpan? interval = null)
{
    public const int InFullPerInterval = 5;
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(10);

    private readonly TimeSpan _interval = interval ?? DefaultInterval;
    private readonly Lock _lock = new();
    private readonly long[] _counts = new long[Enum.GetValues<Refusal>().Length];
    private long _sinceTicks = time.GetUtcNow().UtcTicks;
    private long _total;

    /// <summary>Counts a refusal and logs it in full while the interval's first few are not used up.</summary>
    public void Refused(Refusal why, string endpoint, string detail, IPAddress? remote)
    {
        Tick();
        Interlocked.Increment(ref _counts[(int)why]);
        if (Interlocked.Increment(ref _total) <= inFull)
            log.LogWarning("{Endpoint} refused from {Remote}: {Why}", endpoint, remote, Safe(detail));
    }

    /// <summary>
    /// Writes the summary of an interval that is over. Every request calls it, so a summary is not held
    /// back for long once a flood stops; until the interval is over it only reads the clock.
    /// </summary>
    public void Tick()
    {
        var now = time.GetUtcNow().UtcTicks;
        if (now - Interlocked.Read(ref _sinceTicks) < _interval.Ticks) return;
        long total;
        var counts = new long[_counts.Length];
        TimeSpan span;
        lock (_lock)
        {
            var since = Interlocked.Read(ref _sinceTicks);
            if (now - since < _interval.Ticks) return;
            span = TimeSpan.FromTicks(now - since);
            total = Interlocked.Exchange(ref _total, 0);
            for (var i = 0; i < counts.Length; i++) counts[i] = Interlocked.Exchange(ref _counts[i], 0);
            Interlocked.Exchange(ref _sinceTicks, now);
        }
        // Only a summary that adds to what the lines in full said is worth a line.
        if (total > inFull) WriteSummary(total, counts, span);
    }

    private void WriteSummary(long total, long[] counts, TimeSpan span) =>
        log.LogWarning(
            "{Count} requests refused in the last {Seconds} s, {Unlogged} of them not logged one by one " +
            "(wrong password: {WrongPassword}, bad form: {BadForm}, too large: {TooLarge}, too slow: {TooSlow}, " +
            "connections over the cap: {OverCap})",
            total, (long)Math.Round(span.TotalSeconds), total - inFull, counts[(int)Refusal.WrongPassword],
            counts[(int)Refusal.BadForm], counts[(int)Refusal.TooLarge], counts[(int)Refusal.TooSlow],
            counts[(int)Refusal.TooManyConnections]);

    /// <summary>
    /// Client text made safe for a log line: the console log writes messages as they are, so a newline or
    /// other control character from a client could forge lines of its own. They are written as \uXXXX, and
    /// the text is cut to a length that fits a line.
    /// </summary>
    public static string Safe(string text, int max = 200)
    {
        var needs = text.Length > max;
        foreach (var c in text)
            if (Unsafe(c))
            {
                needs = true;
                break;
            }
        if (!needs) return text;
        var b = new StringBuilder(Math.Min(text.Length, max) + 16);
        foreach (var c in text.Length > max ? text.AsSpan(0, max) : text.AsSpan())
        {
            if (Unsafe(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        if (text.Length > max) b.Append("...");
        return b.ToString();
    }

    // Control characters, and the Unicode line and paragraph separators some viewers break lines at.
    private static bool Unsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
