using System.Diagnostics;

namespace Orovane.Game.Platform.Timing;

/// <summary>The one source of time: a monotonic seconds counter and the local wall-clock date.</summary>
public interface IClock
{
    /// <summary>Monotonic real seconds since an arbitrary origin.</summary>
    double Seconds { get; }

    /// <summary>Local date and time, for stored dates and weekday rules.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly TimeSpan _offset;

    /// <param name="offset">Moves the date the game sees (a player or a test looking ahead to a due bonus); game time is unaffected.</param>
    public SystemClock(TimeSpan offset = default) => _offset = offset;

    public double Seconds => _watch.Elapsed.TotalSeconds;
    public DateTime Now => DateTime.Now + _offset;
}

/// <summary>A clock that only moves when told to; tests drive the scheduler with it.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime _start;
    public ManualClock(DateTime? start = null) => _start = start ?? new DateTime(2026, 3, 6, 12, 0, 0, DateTimeKind.Local);
    public double Seconds { get; private set; }
    public DateTime Now => _start.AddSeconds(Seconds);
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
