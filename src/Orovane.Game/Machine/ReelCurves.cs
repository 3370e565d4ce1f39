using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Machine;

/// <summary>
/// The reels' default animation profiles. The drum turns at 800 degrees a second; the stop curves
/// start at about that speed so the hand-over from the constant turn does not jerk.
/// </summary>
public static class ReelCurves
{
    /// <summary>Fraction of the full turning speed over 0..1.06: a short kick back, then up to full speed.</summary>
    public static Curve Inicial() => new(
        new Keyframe(0f, -0.3f, 0f, 0f),
        new Keyframe(0.16f, -0.3f, 0f, 2.4f),
        new Keyframe(0.7f, 1f, 1.2f, 0f),
        new Keyframe(1.06f, 1f, 0f, 0f));

    /// <summary>
    /// Degrees turned since a normal stop began, over 0..1.1: in at turning speed, a few degrees past
    /// the mark, back onto it at 180 and held there.
    /// </summary>
    public static Curve Fin() => new(
        new Keyframe(0f, 0f, 190f, 190f),
        new Keyframe(0.88f, 167.2f, 190f, 190f),
        new Keyframe(0.98f, 184f, 0f, 0f),
        new Keyframe(1.05f, 180f, 0f, 0f),
        new Keyframe(1.1f, 180f, 0f, 0f));

    /// <summary>Degrees turned since a suspense stop began: in fast, then a long crawl onto 180 at 1.0, held to 1.1.</summary>
    public static Curve FinSuspense() => new(
        new Keyframe(0f, 0f, 1900f, 1900f),
        new Keyframe(0.1f, 120f, 282f, 282f),
        new Keyframe(0.35f, 160f, 64f, 64f),
        new Keyframe(0.7f, 174f, 30f, 30f),
        new Keyframe(1f, 180f, 0f, 0f),
        new Keyframe(1.1f, 180f, 0f, 0f));

    /// <summary>A looping sideways wobble over 0..1, in units of the shake's 5 pixels.</summary>
    public static Curve Vibrar() => new(
        new Keyframe(0f, 0f, 8f, 8f),
        new Keyframe(0.125f, 0.7f, 0f, 0f),
        new Keyframe(0.25f, -0.4f, 0f, 0f),
        new Keyframe(0.375f, 1f, 0f, 0f),
        new Keyframe(0.5f, -0.8f, 0f, 0f),
        new Keyframe(0.625f, 0.5f, 0f, 0f),
        new Keyframe(0.75f, -1f, 0f, 0f),
        new Keyframe(0.875f, 0.6f, 0f, 0f),
        new Keyframe(1f, 0f, 8f, 8f));
}
