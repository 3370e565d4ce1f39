namespace Orovane.Game.Platform.Timing;

/// <summary>What a timed sequence waits for before it goes on. Sequences yield these.</summary>
public abstract class Wait
{
    internal abstract bool IsOver(Scheduler s);
    internal virtual void Begin(Scheduler s) { }

    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Wait this many seconds of game time (scaled; time scale 0 holds it forever).</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Wait this many seconds of real time (ignores the time scale).</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resume once another sequence has ended (finished, failed or stopped).</summary>
    public static Wait For(Sequence other) => new SequenceWait(other);

    private sealed class NextFrameWait : Wait
    {
        internal override bool IsOver(Scheduler s) => true;
    }

    private sealed class SecondsWait(double seconds, bool real) : Wait
    {
        private double _due;
        internal override void Begin(Scheduler s) => _due = (real ? s.RealTime : s.GameTime) + seconds;
        internal override bool IsOver(Scheduler s) => (real ? s.RealTime : s.GameTime) >= _due - Scheduler.Epsilon;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(Scheduler s) => condition();
    }

    private sealed class SequenceWait(Sequence other) : Wait
    {
        internal override bool IsOver(Scheduler s) => other.IsDone;
    }
}

/// <summary>A running timed sequence: a handle to wait on or stop.</summary>
public sealed class Sequence
{
    internal IEnumerator<Wait?>? Routine;
    internal Wait? Current;
    internal long LastFrame = -1;

    internal Sequence(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
}

/// <summary>
/// Owns every timed sequence. Each <see cref="Tick"/> is one frame: time advances from the clock,
/// per-frame updates run, then every sequence whose wait is over is resumed once.
/// Game time is real time times <see cref="TimeScale"/>. A sequence that throws is logged and ended;
/// the others go on. Single-threaded: everything runs on the thread that calls Tick.
/// </summary>
public sealed class Scheduler
{
    internal const double Epsilon = 1e-7;

    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _resumeBuffer = new();
    private readonly List<Action> _updates = new();
    private readonly List<Action> _lateUpdates = new();
    private readonly Queue<Action> _posted = new();
    private readonly object _postedGate = new();
    private double _lastClock;
    private Sequence? _executing;

    public Scheduler(IClock clock, ILog log)
    {
        _clock = clock;
        _log = log;
        _lastClock = clock.Seconds;
    }

    public IClock Clock => _clock;

    /// <summary>Multiplies game time; 0 pauses everything timed in game time.</summary>
    public float TimeScale { get; set; } = 1f;

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }

    /// <summary>Game seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public int RunningCount => _running.Count;

    /// <summary>Starts a sequence. It runs at once up to its first wait, like a call.</summary>
    public Sequence Start(IEnumerable<Wait?> routine, string? name = null)
    {
        var seq = new Sequence(name ?? routine.GetType().Name) { LastFrame = FrameCount };
        seq.Routine = routine.GetEnumerator();
        Step(seq);
        if (!seq.IsDone) _running.Add(seq);
        return seq;
    }

    /// <summary>Ends a sequence where it stands (its finally blocks run).</summary>
    public void Stop(Sequence? seq)
    {
        if (seq is null || seq.IsDone) return;
        seq.IsDone = true;
        _running.Remove(seq);
        if (ReferenceEquals(seq, _executing)) return; // stopping itself: Step disposes it once it yields

        try { seq.Routine?.Dispose(); }
        catch (Exception ex) { _log.Error($"SEQUENCE {seq.Name} FAILED ON STOP: {ex}"); }
        seq.Routine = null;
    }

    /// <summary>Registers a per-frame update; it runs every frame before the sequences.</summary>
    public void AddUpdate(Action update) => _updates.Add(update);

    /// <summary>Runs every frame after the sequences have stepped: for what must show the frame's final state.</summary>
    public void AddLateUpdate(Action update) => _lateUpdates.Add(update);

    /// <summary>Queues work from any thread (I/O completions) to run on the main thread at the next frame.</summary>
    public void Post(Action action)
    {
        lock (_postedGate) _posted.Enqueue(action);
    }

    /// <summary>One frame.</summary>
    public void Tick()
    {
        double now = _clock.Seconds;
        double real = Math.Max(0, now - _lastClock);
        _lastClock = now;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * TimeScale);
        RealTime += real;
        GameTime += real * TimeScale;

        RunPosted();

        for (int i = 0; i < _updates.Count; i++)
        {
            try { _updates[i](); }
            catch (Exception ex) { _log.Error($"UPDATE FAILED: {ex}"); }
        }

        _resumeBuffer.Clear();
        _resumeBuffer.AddRange(_running);
        foreach (var seq in _resumeBuffer)
        {
            if (seq.IsDone || seq.LastFrame == FrameCount) continue;
            bool over;
            try { over = seq.Current is null || seq.Current.IsOver(this); }
            catch (Exception ex) { Fail(seq, ex); continue; }
            if (!over) continue;
            seq.LastFrame = FrameCount;
            Step(seq);
        }
        _running.RemoveAll(s => s.IsDone);

        for (int i = 0; i < _lateUpdates.Count; i++)
        {
            try { _lateUpdates[i](); }
            catch (Exception ex) { _log.Error($"LATE UPDATE FAILED: {ex}"); }
        }
    }

    /// <summary>Test driver: with a <see cref="ManualClock"/>, runs frames of a fixed length until the time has passed.</summary>
    public void RunFor(double seconds, double frameLength = 1.0 / 60.0)
    {
        if (_clock is not ManualClock manual) throw new InvalidOperationException("RunFor needs a ManualClock");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameLength);
        // Whole frames, then one shorter frame for the rest, so the clock ends exactly `seconds` later.
        double left = seconds;
        while (left > 1e-9)
        {
            double step = Math.Min(frameLength, left);
            manual.Advance(step);
            Tick();
            left -= step;
        }
    }

    /// <summary>Test driver: runs frames until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds, double frameLength = 1.0 / 60.0)
    {
        if (_clock is not ManualClock manual) throw new InvalidOperationException("RunUntil needs a ManualClock");
        double spent = 0;
        while (!condition())
        {
            if (spent >= limitSeconds - 1e-9) return false;
            manual.Advance(frameLength);
            spent += frameLength;
            Tick();
        }
        return true;
    }

    private void RunPosted()
    {
        while (true)
        {
            Action? next;
            lock (_postedGate)
            {
                if (_posted.Count == 0) return;
                next = _posted.Dequeue();
            }
            try { next(); }
            catch (Exception ex) { _log.Error($"POSTED WORK FAILED: {ex}"); }
        }
    }

    private void Step(Sequence seq)
    {
        var routine = seq.Routine;
        if (routine is null) return;
        var outer = _executing;
        _executing = seq;
        try
        {
            if (!routine.MoveNext())
            {
                Finish(seq);
                return;
            }
            if (seq.IsDone)
            {
                Finish(seq); // it stopped itself
                return;
            }
            seq.Current = routine.Current;
            seq.Current?.Begin(this);
        }
        catch (Exception ex)
        {
            Fail(seq, ex);
        }
        finally
        {
            _executing = outer;
        }
    }

    private static void Finish(Sequence seq)
    {
        seq.IsDone = true;
        seq.Routine?.Dispose();
        seq.Routine = null;
    }

    private void Fail(Sequence seq, Exception ex)
    {
        _log.Error($"SEQUENCE {seq.Name} FAILED: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        seq.Failed = true;
        seq.IsDone = true;
        try { seq.Routine?.Dispose(); } catch { /* already failing; the first error is logged */ }
        seq.Routine = null;
    }
}
