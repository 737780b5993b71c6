/*
 * Checks the easing functions and keyframe curves by sampling them at chosen times, then plays a
 * curve through a real tween. The sampling tests call the evaluators directly and need no engine,
 * while the last test advances a headless host frame by frame to show that a tween accepts a curve
 * as its ease.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Tests.Engine.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Neighbouring samples are 0.001 apart, so the limit allows a slope of up to 50. Steep
            // eases pass, but a sudden jump of 0.05 or more fails.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// In and Out forms mirror each other, so their values at 0.5 add up to 1: OutBounce 0.765625
    /// and InBounce 0.234375. The Back and Elastic eases may leave the range 0 to 1, so results
    /// must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Known_points_of_the_eases(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Time 0.25 is halfway between the keys (0, 0) and (0.5, 1.2), which gives 0.6. The keys are
    /// passed out of order, so the curve has to sort them, and times outside them return the
    /// nearest end value.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 0.6f)]
    [InlineData(CurveInterpolation.Linear, 0.75f, 1.1f)]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 2f, 1f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 1.2f)]
    [InlineData(CurveInterpolation.Smooth, 2f, 1f)]
    public void Curve_interpolates_between_keys_and_holds_its_ends(CurveInterpolation mode, float t, float expected)
    {
        // An overshooting pop: up past 1 at the middle, settling on 1.
        var curve = new AnimationCurve(mode, new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Smooth_curve_without_tangents_eases_in_and_out_and_given_tangents_are_obeyed()
    {
        var bare = AnimationCurve.EaseInOut();
        // With flat ends the curve is 3t² - 2t³, which at 0.25 is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, bare.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, bare.Evaluate(0.5f), 5);

        // A slope of 1 at both ends makes the cubic a straight line, so 0.25 maps to itself.
        var straight = new AnimationCurve(new Keyframe(0f, 0f, OutTangent: 1f), new Keyframe(1f, 1f, InTangent: 1f));
        Assert.Equal(0.25f, straight.Evaluate(0.25f), 5);
        Assert.Throws<ArgumentException>(() => new AnimationCurve());
    }

    [Fact]
    public void A_curve_ease_shapes_a_tween_and_its_last_key_sets_the_end()
    {
        var host = new EngineHost(new HeadlessBackend());
        float x = 0f;
        // A curve that comes back to 0 ends the tween on its start value, not its target.
        var punch = new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // The curve's value scales the distance to the target: at 0.25 s it is 0.5, giving 5, and
        // at 0.5 s it is 1, giving 10.
        host.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(punch);

        host.RunFrame(0.25f);
        Assert.Equal(5f, x);
        host.RunFrame(0.25f);
        Assert.Equal(10f, x);
        host.RunFrame(0.5f);
        Assert.Equal(0f, x);
    }
}
