using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>
/// How far a system sheet is shown (0 hidden, 1 up), moved towards a target in real time, so it moves
/// even while the game's time is held; the sheet places itself from <see cref="Shown"/> on each step.
/// </summary>
internal sealed class SheetMotion(Scheduler scheduler, Node root, double seconds, Action place, string name)
{
    private Sequence? _run;

    public float Shown { get; private set; }

    /// <summary>Ease out: quick at first, settling at the end, like a system sheet.</summary>
    public float Eased => 1f - (1f - Shown) * (1f - Shown);

    public void MoveTo(float target)
    {
        scheduler.Stop(_run);
        _run = scheduler.Start(Move(target), name);
    }

    private IEnumerable<Wait?> Move(float target)
    {
        float step = (float)(1.0 / seconds);
        place();
        while (Shown != target)
        {
            yield return Wait.NextFrame;
            float move = scheduler.UnscaledDeltaTime * step;
            Shown = target > Shown ? Math.Min(target, Shown + move) : Math.Max(target, Shown - move);
            place();
        }
        if (target == 0f) root.Visible = false;
    }
}
