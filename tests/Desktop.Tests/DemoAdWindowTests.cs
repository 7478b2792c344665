using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>The demo ad's clip, drawn in code, shows in the real window while the ad is up.</summary>
[Collection("Real window")]
public sealed class DemoAdWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-ads-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_rewarded_ads_clip_is_drawn_over_the_gallery()
    {
        Assert.True(display.Display is not null, display.Problem);
        var store = JsonPreferenceStore.Open(Path.Combine(_data, ToolkitGalleryScene.PreferencesFolder));
        store.SetString(ToolkitGalleryDirector.StationKey, new AdsStation().Title);
        store.Save();
        var shot = Path.Combine(_data, "ad.png");

        // Autoplay presses "Show rewarded" some 130 frames in, once the station has settled; 70 frames later the 6 s
        // clip is a second or two along at any frame rate the window keeps.
        var run = AppProcess.Run(["--data-dir", _data, "--scene", ToolkitGalleryScene.SceneName, "--autoplay", "--frames", "200",
            "--screenshot", shot], display.Display);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains("Toolkit: ShowRewardVideoAd()", run.Output);

        var (width, height, rgba) = Png.Read(shot);
        // The clip's card is yellow; the rest of the game is under the ad view's dark backdrop.
        var yellow = 0;
        var inScreen = 0;
        for (var y = (int)(height * 0.2); y < height * 0.75; y++)
            for (var x = (int)(width * 0.2); x < width * 0.8; x++)
            {
                var i = 4 * (y * width + x);
                inScreen++;
                if (rgba[i] > 200 && rgba[i + 1] > 160 && rgba[i + 2] < 140) yellow++;
            }
        Assert.True(yellow > inScreen * 0.2, $"only {yellow} of {inScreen} pixels in the middle show the clip's card");
    }
}
