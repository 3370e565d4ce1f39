namespace Orovane.Game.Platform.Timing;

/// <summary>
/// Animations driven by elapsed game time rather than by counting frames, so one lasts as long at
/// 20 frames a second as at 144. Their lengths are given in steps of <see cref="Step"/>: the length
/// of a frame at 60 frames a second, which is how long each of their steps took when they were tuned.
/// </summary>
public static class Paced
{
    /// <summary>One step of a tuned animation: a frame at 60 frames a second.</summary>
    public const double Step = 1.0 / 60.0;

    /// <summary>The length of <paramref name="steps"/> tuned steps, in seconds.</summary>
    public static double Steps(double steps) => steps * Step;

    /// <summary>
    /// Calls <paramref name="apply"/> once a frame with the fraction of <paramref name="seconds"/> of
    /// game time gone since the start (0 on the first call), and last with exactly 1; then ends.
    /// </summary>
    public static IEnumerable<Wait?> Over(Scheduler clock, double seconds, Action<float> apply)
    {
        double start = clock.GameTime;
        while (true)
        {
            double f = seconds <= 0 ? 1 : (clock.GameTime - start) / seconds;
            if (f >= 1 - Scheduler.Epsilon)
            {
                apply(1f);
                yield break;
            }
            apply((float)f);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// A parameter that moves from <paramref name="from"/> by <paramref name="perStep"/> each tuned step
    /// of the elapsed time: what a loop that added <paramref name="perStep"/> once a frame at 60 frames
    /// a second would show, at any frame rate.
    /// </summary>
    public static float At(Scheduler clock, double start, float from, float perStep) =>
        from + perStep * (float)((clock.GameTime - start) / Step);
}
