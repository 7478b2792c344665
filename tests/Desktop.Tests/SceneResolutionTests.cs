using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed class SceneResolutionTests
{
    private const double Budget = 1.0 / 60;

    // image width (design width 540); phases of frame time (ms) × frames; the share after each phase
    [Theory]
    [InlineData(1080, new[] { 25.0, 29 }, new[] { 1f })]                                  // not yet: it waits for an average
    [InlineData(1080, new[] { 25.0, 30, 25.0, 30 }, new[] { 0.85f, 0.7225f })]             // over budget: a step a settling
    [InlineData(1080, new[] { 40.0, 600 }, new[] { 0.5f })]                                // never below the design size
    [InlineData(2160, new[] { 40.0, 600 }, new[] { 0.5f })]                                // nor below half in any window
    [InlineData(540, new[] { 40.0, 600 }, new[] { 1f })]                                   // the design-size image stays whole
    [InlineData(1080, new[] { 40.0, 600, 12.0, 300 }, new[] { 0.5f, 0.5f })]              // between the bounds: it holds
    [InlineData(1080, new[] { 40.0, 600, 4.0, 300 }, new[] { 0.5f, 1f })]                 // well under: back up to whole
    public void The_share_steps_down_while_frames_are_over_budget_and_back_up_when_they_are_well_under(
        int imageWidth, double[] phases, float[] shares)
    {
        var resolution = new SceneResolution(Budget);
        for (var p = 0; p < shares.Length; p++)
        {
            for (var i = 0; i < (int)phases[p * 2 + 1]; i++) resolution.Observe(phases[p * 2] / 1000, imageWidth, 540);
            Assert.Equal(shares[p], resolution.Scale, 4);
        }
    }

    [Fact]
    public void A_single_slow_frame_among_quick_ones_does_not_step_and_bad_times_are_ignored()
    {
        var resolution = new SceneResolution(Budget);
        for (var i = 0; i < 120; i++) resolution.Observe(i == 60 ? 0.25 : 0.008, 1080, 540);
        resolution.Observe(double.NaN, 1080, 540);
        resolution.Observe(-1, 1080, 540);
        Assert.Equal(1f, resolution.Scale);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneResolution(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneResolution(double.PositiveInfinity));
    }
}
