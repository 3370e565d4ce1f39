/*
 * Checks the values Curve gives between, on and beyond its keys, for two ready-made shapes and a
 * hand-built overshoot.
 */
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Platform;

public class CurveTests
{
    [Fact]
    public void Hermite_segments_pass_through_keys_follow_tangents_and_clamp_outside()
    {
        var linear = Curve.Linear(0, 0, 1, 10);
        Assert.Equal(5f, linear.Evaluate(0.5f), 4);
        Assert.Equal(0f, linear.Evaluate(-1f));
        Assert.Equal(10f, linear.Evaluate(2f));

        var ease = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // The flat-tangent cubic gives 3 × 0.01 - 2 × 0.001 = 0.028 here.
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "flat tangents start slowly");

        // An overshoot: rises past the last key and settles on it.
        var back = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(0.7f, 1.2f, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(1.2f, back.Evaluate(0.7f), 4);
        Assert.Equal(1f, back.Evaluate(1f), 4);
        // Flat tangents put 0.85, midway between two keys, at their mean, about 1.1.
        Assert.True(back.Evaluate(0.85f) is > 1f and < 1.2f);
    }
}
