/*
 * Checks the easing curves, both directly through Easing.Evaluate and through a running tween. The
 * direct tests compare samples with known values, check that the plain curves do not fall, and
 * cover progress that is out of range or not a number. The tween test drives a TweenStage to fixed
 * points and reads the value the tween wrote to a Dial, which ties the curve to what a caller
 * sees.
 */
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class EasingTests
{
    // Reference values worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(Ease.InSine, 0f, 0.0761205f, 0.2928932f, 0.6173166f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0.4375f, 0.75f, 0.9375f, 1f)]
    [InlineData(Ease.OutExpo, 0f, 0.8232233f, 0.96875f, 0.9944757f, 1f)]
    [InlineData(Ease.InOutFlash, 0f, 0.8901650f, 0.75f, 0.7866117f, 1f)]
    public void Samples_at_quarters(Ease ease, float at0, float at25, float at50, float at75, float at100)
    {
        // For example, out-quad at 0.25 gives 1 - 0.75 * 0.75 = 0.4375, and out-expo at 0.5 gives
        // 1 - 2^-5 = 0.96875.
        float[] expected = [at0, at25, at50, at75, at100];
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (var i = 0; i < t.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, t[i]) - expected[i]) < 1e-5f,
                $"{ease} at {t[i]}: {Easing.Evaluate(ease, t[i])}, expected {expected[i]}");
    }

    // A real tween of 0 → 1 over 1 s, sampled at a quarter and at half way; no easing given means out-quad.
    [Theory]
    [InlineData(null, 0.4375f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f)]
    [InlineData(Ease.Linear, 0.25f, 0.5f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f)]
    [InlineData(Ease.OutExpo, 0.8232233f, 0.96875f)]
    public void A_tween_follows_its_easing_and_out_quad_when_none_is_set(Ease? ease, float atQuarter, float atHalf)
    {
        using var s = new TweenStage();
        var dial = new Dial();
        s.Build(st =>
        {
            var t = st.Tweens.FromTo(0f, 1f, 1f, v => dial.Value = v);
            // With null, SetEase is not called at all, so the tween keeps the easing it was
            // created with.
            return ease is { } e ? t.SetEase(e) : t;
        });
        // The tween lasts one second, so 15 stands for a quarter of it at 60 steps a second, and
        // 30 for half.
        s.RunTo(15);
        Assert.Equal(atQuarter, dial.Value, 4);
        s.RunTo(30);
        Assert.Equal(atHalf, dial.Value, 4);
    }

    [Fact]
    public void Default_easing_is_out_quad_and_is_the_zero_value()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        // An Ease field that nobody sets holds zero, so it must mean the same curve as
        // Easing.Default.
        Assert.Equal(Ease.OutQuad, default(Ease));
    }

    // The flash reaches the end at 0.2, 0.6 and 1 and falls back to 0.4 and 0.8 between, shallower each time.
    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.6f, 1f)]
    [InlineData(0.8f, 0.8f)]
    public void Flash_peaks_and_dips(float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.InOutFlash, t), 4);

    /// <summary>
    /// InOutFlash is left out because it falls back twice on its way to the end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutExpo)]
    public void Plain_curves_never_go_back(Ease ease)
    {
        var last = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // The margin of 1e-6 lets float rounding pass between neighbouring samples that are
            // almost equal.
            Assert.True(v >= last - 1e-6f, $"{ease} fell from {last} to {v} at {i / 1000f}");
            last = v;
        }
    }

    [Theory]
    [InlineData(Ease.InSine, -0.5f, 0f)]
    [InlineData(Ease.OutQuad, 1.5f, 1f)]
    [InlineData(Ease.InOutFlash, 7f, 1f)]
    public void Progress_outside_the_range_is_clamped(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t));

    [Fact]
    public void Bad_progress_and_unknown_easings_are_rejected()
    {
        // NaN is neither below 0 nor above 1, so clamping cannot bring it into range and it has to
        // be refused.
        var nan = Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate(Ease.Linear, float.NaN));
        Assert.Contains("between 0 and 1", nan.Message);
        // C# lets any integer be cast to an enum, so a value without a curve can reach Evaluate.
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)42, 0.5f));
        Assert.Contains("42", unknown.Message);
    }
}
