/*
 * Pins down how Scheduler drives sequences written as iterators that yield a Wait between steps.
 * Each test starts from a fresh scheduler, sets the pace itself with RunFor or Tick, and then
 * inspects the marks left by the bodies, the returned Sequence or the log. Between them the tests
 * cover game and real time, the kinds of wait, failure, stopping, and work posted from another
 * thread.
 */
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tests.Platform;

public class SchedulerTests
{
    private readonly ManualClock _clock = new();
    private readonly MemoryLog _log = new();
    private readonly Scheduler _s;

    public SchedulerTests() => _s = new Scheduler(_clock, _log);

    /// <summary>
    /// As an iterator, its body runs only when the scheduler pulls it: the start mark is added
    /// inside Start, the end mark in the frame that finds the wait over.
    /// </summary>
    private IEnumerable<Wait?> Mark(List<string> marks, string name, double seconds, bool real = false)
    {
        marks.Add($"{name} start {_s.GameTime:0.00}");
        yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        marks.Add($"{name} end");
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_and_resumes_when_the_wait_is_over()
    {
        var marks = new List<string>();
        var seq = _s.Start(Mark(marks, "a", 0.3), "a");
        Assert.Equal(["a start 0.00"], marks);

        _s.RunFor(0.29);
        Assert.False(seq.IsDone);
        // 0.29 + 0.02 = 0.31 s passes the 0.3 s wait, while 0.29 s alone falls short.
        _s.RunFor(0.02);
        Assert.True(seq.IsDone);
        Assert.Equal("a end", marks[^1]);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        var marks = new List<string>();
        var game = _s.Start(Mark(marks, "game", 1), "game");
        var real = _s.Start(Mark(marks, "real", 1, real: true), "real");
        _s.TimeScale = 0;

        _s.RunFor(5);
        Assert.False(game.IsDone);
        Assert.True(real.IsDone);
        Assert.Equal(0, _s.GameTime, 9);
        Assert.Equal(5, _s.RealTime, 6);

        // The game wait still needs its full second: at double speed, 0.51 s of real time gives
        // about 1.02 s of game time.
        _s.TimeScale = 2;
        _s.RunFor(0.51);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ended_and_the_others_go_on()
    {
        IEnumerable<Wait?> Boom()
        {
            yield return Wait.Seconds(0.1);
            throw new InvalidOperationException("kaput");
        }
        var marks = new List<string>();
        var bad = _s.Start(Boom(), "BOOM");
        var good = _s.Start(Mark(marks, "good", 0.5), "good");

        _s.RunFor(1);
        Assert.True(bad.IsDone);
        Assert.True(bad.Failed);
        Assert.True(good.IsDone);
        Assert.False(good.Failed);
        Assert.Contains(_log.Lines, l => l.Contains("SEQUENCE BOOM FAILED") && l.Contains("kaput"));
    }

    [Fact]
    public void Waits_for_next_frame_for_a_condition_and_for_another_sequence()
    {
        var order = new List<string>();
        bool flag = false;
        IEnumerable<Wait?> Child()
        {
            yield return Wait.Seconds(0.2);
            order.Add("child done");
        }
        IEnumerable<Wait?> Parent()
        {
            // Read while Start runs the body up to its first wait, so +1 means the very next
            // frame.
            long f0 = _s.FrameCount;
            yield return Wait.NextFrame;
            order.Add($"next frame +{_s.FrameCount - f0}");
            yield return Wait.Until(() => flag);
            order.Add("flag seen");
            yield return Wait.For(_s.Start(Child(), "child"));
            order.Add("parent after child");
        }
        var p = _s.Start(Parent(), "parent");
        _s.RunFor(0.5);
        Assert.Equal(["next frame +1"], order);
        // The parent was held at Until for the first half second; now it goes on to start the
        // child, whose 0.2 s fits into the next 0.5 s.
        flag = true;
        _s.RunFor(0.5);
        Assert.Equal(["next frame +1", "flag seen", "child done", "parent after child"], order);
        Assert.True(p.IsDone);
    }

    [Fact]
    public void Each_sequence_resumes_at_most_once_per_frame()
    {
        int steps = 0;
        IEnumerable<Wait?> Spinner()
        {
            while (true)
            {
                steps++;
                yield return Wait.Seconds(0.001); // shorter than a frame
            }
        }
        _s.Start(Spinner(), "spinner");
        _s.RunFor(1, frameLength: 0.1);
        // One step inside Start, then one in each of the ten 0.1 s frames, although the 0.001 s
        // wait would fit into a frame many times.
        Assert.Equal(1 + 10, steps);
    }

    [Fact]
    public void Stopping_a_sequence_ends_it_and_runs_its_finally_block()
    {
        bool cleaned = false;
        IEnumerable<Wait?> Long()
        {
            try { yield return Wait.Seconds(10); }
            finally { cleaned = true; }
        }
        var seq = _s.Start(Long(), "long");
        _s.RunFor(0.1);
        // The wait still had about 9.9 s to go, so it is Stop that runs the finally block.
        _s.Stop(seq);
        Assert.True(seq.IsDone);
        Assert.True(cleaned);
        Assert.Equal(0, _s.RunningCount);
    }

    [Fact]
    public void A_sequence_can_stop_itself()
    {
        Sequence? self = null;
        bool after = false;
        IEnumerable<Wait?> Quitter()
        {
            // This wait lets Start return and assign self before the body uses it.
            yield return Wait.NextFrame;
            _s.Stop(self);
            yield return Wait.NextFrame;
            after = true;
        }
        self = _s.Start(Quitter(), "quitter");
        _s.RunFor(0.2);
        Assert.True(self.IsDone);
        Assert.False(after);
        Assert.False(self.Failed);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        int ranOn = -1;
        var t = new Thread(() => _s.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the post has happened, so the -1 below shows that posting only queues
        // the work.
        t.Join();
        Assert.Equal(-1, ranOn);
        _s.Tick();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
