using System.Numerics;
using Kerbside.App;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The desktop host in this process, in a real window on the test display: a frame whose picture would be the one
/// already shown draws nothing and leaves the window as it is; anything that changes the picture draws it again.
/// </summary>
[Collection("Real window")]
public sealed class RestingFrameTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-rest-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_still_start_panel_is_drawn_once_and_a_tween_or_a_press_draws_again()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var host = OpenHost(display.Display!, _data);
        var renderer = host.Renderer;
        DealershipScene.Register(host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        for (var i = 0; i < 10; i++) host.RunFrame();
        var screen = host.Engine.Singletons.Get<UIManager>()!;

        // The caption breathes at first: the UI is drawn again over the scene as it moves, the scene itself only once.
        var scenes = renderer.ScenesDrawn;
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.Equal(scenes, renderer.ScenesDrawn);
        Assert.InRange(renderer.OverlaysDrawn - scenes, 20, 70);

        // With nothing touched the caption rests after its breaths: nothing is drawn and the window is given the image
        // again only now and then. (The frames run on the real clock.)
        var animator = screen.startPanelAnimator!;
        var breathing = System.Diagnostics.Stopwatch.StartNew();
        while (!animator.IsInState("resting") && breathing.Elapsed < TimeSpan.FromSeconds(20)) host.RunFrame();
        Assert.True(animator.IsInState("resting"), $"the caption still breathes after {breathing.Elapsed.TotalSeconds:0.0} s");
        // After its three breaths of 1.6 s on the game's clock, which the frames advance by the real one, a slow frame
        // by at most GameTime.MaxDelta: how much of the breathing the first frames took depends on how slow they were.
        Assert.InRange(host.Engine.Time.Time, 3 * 1.6 - 1.0 / 60, 20);
        for (var i = 0; i < 5; i++) host.RunFrame();
        var (overlays, presented) = (renderer.OverlaysDrawn, host.FramesPresented);
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.Equal(overlays, renderer.OverlaysDrawn);
        Assert.InRange(host.FramesPresented - presented, 0, 6);
        Assert.Equal(scenes, renderer.ScenesDrawn);

        // The pointer moving over the window wakes it, and the UI is drawn again as it breathes.
        host.Engine.PointerScript.Idle(new Vector2(200, 300), frames: 1);
        host.Engine.PointerScript.Idle(new Vector2(230, 320), frames: 1);
        for (var i = 0; i < 30; i++) host.RunFrame();
        Assert.True(animator.IsInState("shown"), animator.CurrentStateName);
        Assert.True(renderer.OverlaysDrawn - overlays >= 10, $"the woken caption drew the UI {renderer.OverlaysDrawn - overlays} times in 30 frames");

        // Held still, it rests at once.
        animator.Speed = 0;
        // (What the panel's opening still moves on a quick machine settles first.)
        var settle = System.Diagnostics.Stopwatch.StartNew();
        do host.RunFrame(); while (settle.Elapsed < TimeSpan.FromSeconds(1.5));
        (overlays, presented) = (renderer.OverlaysDrawn, host.FramesPresented);
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.Equal(overlays, renderer.OverlaysDrawn);
        Assert.InRange(host.FramesPresented - presented, 0, 6);

        // The front camera's own light changing (the time of day) draws the scene again, once.
        var front = host.Engine.Singletons.Get<CDGameplay>()!.showroomCam!.GetComponent<Camera>()!;
        var light = front.Light ?? new SceneLight(new Vector3(0, -1, 0), Color.White, Color.White, Color.White);
        front.Light = light with { SunColor = new Color(1f, 0.5f, 0.3f) };
        for (var i = 0; i < 5; i++) host.RunFrame();
        Assert.Equal(scenes + 1, renderer.ScenesDrawn);
        scenes = renderer.ScenesDrawn;
        overlays = renderer.OverlaysDrawn;

        // A tween on the title draws the UI every frame it moves, and rests again once it has ended.
        var title = screen.startPanel!.Transform.Find("Content")!.Find("Title")!;
        // (The frames run on the real clock: the tween is long enough to outlast ten of them on a busy machine, and
        // grows the title by pixels, beyond the UI's tolerance, on each frame of a quick one at 60 frames a second.)
        title.TweenLocalScale(new Vector3(3f), 4f);
        for (var i = 0; i < 10; i++) host.RunFrame();
        Assert.Equal(10, renderer.OverlaysDrawn - overlays);
        Assert.Equal(scenes, renderer.ScenesDrawn);
        for (var i = 0; i < 2000 && title.LocalScale.X < 3f; i++) host.RunFrame();
        host.RunFrame();
        overlays = renderer.OverlaysDrawn;
        for (var i = 0; i < 30; i++) host.RunFrame();
        Assert.Equal(overlays, renderer.OverlaysDrawn);

        // A press on "Tap to start" starts the level: the button gives way under the finger and the customer walks in.
        var tap = screen.tapButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Engine.PointerScript.Tap(tap, holdFrames: 2);
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.True(renderer.OverlaysDrawn > overlays, "the press did not draw the UI again");
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.True(renderer.ScenesDrawn > scenes + 30, $"the level drew the scene {renderer.ScenesDrawn - scenes} times in 60 frames");
        Assert.NotEqual(GameState.NONE, screen.gameState);
    }

    // The window's frames allocate nothing: the still panel once the caption rests, and the caption's parts painted
    // again once the pointer has woken it. (Measured on this thread, where the frames run, after the coins have
    // counted up to the balance, whose figures are new texts.)
    [Fact]
    public void The_start_panels_frames_allocate_nothing_once_the_caption_rests_and_while_it_breathes_again()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var host = OpenHost(display.Display!, _data);
        DealershipScene.Register(host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        var animator = host.Engine.Singletons.Get<UIManager>()!.startPanelAnimator!;
        var resting = System.Diagnostics.Stopwatch.StartNew();
        while (!animator.IsInState("resting") && resting.Elapsed < TimeSpan.FromSeconds(20)) host.RunFrame();
        Assert.True(animator.IsInState("resting"), animator.CurrentStateName);
        for (var i = 0; i < 10; i++) host.RunFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) host.RunFrame();
        var rested = GC.GetAllocatedBytesForCurrentThread() - before;

        host.Engine.PointerScript.Idle(new Vector2(200, 300), frames: 1);
        host.Engine.PointerScript.Idle(new Vector2(230, 320), frames: 1);
        var woken = host.Renderer.OverlaysClipped;
        for (var i = 0; i < 600 && host.Renderer.OverlaysClipped < woken + 5; i++) host.RunFrame();
        var parts = host.Renderer.OverlaysClipped;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) host.RunFrame();
        var breathing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(host.Renderer.OverlaysClipped - parts >= 10, $"{host.Renderer.OverlaysClipped - parts} parts painted");

        Assert.Equal((0L, 0L), (rested, breathing));
    }

    public enum CaptionChange { Breath, LongerText, TitleMoves }

    // A breath changes only the caption's own pixels, which are painted again alone, as does the title's panel moving
    // (its rounded, shadowed edges leave nothing behind); a text that grows past what the caption covered is found to
    // have spilled out of that part, and the whole UI is painted at once. Either way the image is the one a whole
    // painting of the same state makes.
    [Theory]
    [InlineData(CaptionChange.Breath, true)]
    [InlineData(CaptionChange.TitleMoves, true)]
    [InlineData(CaptionChange.LongerText, false)]
    public void A_change_to_the_caption_paints_its_part_of_the_image_and_leaves_the_image_a_whole_painting_makes(
        CaptionChange change, bool clipped)
    {
        Assert.True(display.Display is not null, display.Problem);
        using var host = OpenHost(display.Display!, _data);
        var renderer = host.Renderer;
        DealershipScene.Register(host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        var screen = host.Engine.Singletons.Get<UIManager>()!;
        var animator = screen.startPanelAnimator!;
        // The caption breathing: every painting of the UI after the first is of the caption's part alone.
        for (var i = 0; i < 10; i++) host.RunFrame();
        var (overlays, parts, scenes) = (renderer.OverlaysDrawn, renderer.OverlaysClipped, renderer.ScenesDrawn);
        for (var i = 0; i < 40; i++) host.RunFrame();
        Assert.Equal(scenes, renderer.ScenesDrawn);
        Assert.True(renderer.OverlaysDrawn - overlays >= 10, $"{renderer.OverlaysDrawn - overlays} paintings in 40 frames");
        Assert.Equal(renderer.OverlaysDrawn - overlays, renderer.OverlaysClipped - parts);

        // Held at the breath's smallest until the whole picture rests (the coins have counted up), then changed once.
        animator.Speed = 0;
        animator.Play("shown", 0.75f);
        var settling = System.Diagnostics.Stopwatch.StartNew();
        for (var still = 0; still < 10 && settling.Elapsed < TimeSpan.FromSeconds(20);)
        {
            var rested = renderer.FramesRested;
            host.RunFrame();
            still = renderer.FramesRested > rested ? still + 1 : 0;
        }
        var caption = screen.startPanel!.Transform.Find("Content")!.Find("TapArea")!.Find("Caption")!.GameObject.GetComponent<Label>()!;
        (overlays, parts) = (renderer.OverlaysDrawn, renderer.OverlaysClipped);
        var title = screen.startPanel!.Transform.Find("Content")!.Find("Title")!;
        switch (change)
        {
            case CaptionChange.Breath: animator.Play("shown", 0.25f); break;
            case CaptionChange.TitleMoves: title.GameObject.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(7.3f, -23.6f); break;
            case CaptionChange.LongerText: caption.Text = "Tap anywhere to start the day"; break;
        }
        host.RunFrame();
        Assert.Equal(overlays + 1, renderer.OverlaysDrawn);
        Assert.Equal(parts + (clipped ? 1 : 0), renderer.OverlaysClipped);
        var painted = Path.Combine(_data, "painted.png");
        Assert.True(host.SaveScreenshot(painted));

        renderer.Invalidate();
        host.RunFrame();
        var whole = Path.Combine(_data, "whole.png");
        Assert.True(host.SaveScreenshot(whole));
        var (w, h, a) = Png.Read(painted);
        var (_, _, b) = Png.Read(whole);
        var (differing, left, top, right, bottom) = (0, w, h, 0, 0);
        for (var i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
            {
                differing++;
                var (x, y) = (i / 4 % w, i / 4 / w);
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        Assert.True(differing == 0, $"{differing} of {w * h} pixels differ from the whole painting, from ({left}, {top}) to ({right}, {bottom})");
    }

    [Fact]
    public void A_scene_drawn_at_half_resolution_still_makes_a_full_size_image_whose_ui_is_drawn_whole()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var host = OpenHost(display.Display!, _data, new DesktopOptions
        {
            WindowWidth = 1080, WindowHeight = 1920, Audio = false, FontPath = CompositionRoot.FontPath, DynamicResolution = false,
        });
        DealershipScene.Register(host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        host.Engine.Singletons.Get<UIManager>()!.startPanelAnimator!.Speed = 0;
        var whole = Path.Combine(_data, "whole.png");
        var half = Path.Combine(_data, "half.png");
        for (var i = 0; i < 10; i++) host.RunFrame();
        Assert.True(host.SaveScreenshot(whole));

        Assert.True(host.Renderer.Target.SetSceneScale(0.5f));
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.Equal((540, 960), (host.Renderer.Target.SceneWidth, host.Renderer.Target.SceneHeight));
        Assert.True(host.SaveScreenshot(half));

        var (w1, h1, a) = Png.Read(whole);
        var (w2, h2, b) = Png.Read(half);
        Assert.Equal((1080, 1920), (w1, h1));
        Assert.Equal((w1, h1), (w2, h2));
        // The "Tap to start" caption, white with a dark outline over the scene: its strokes are the same pixels.
        (int White, int Differing) Caption(int x0, int y0, int x1, int y1)
        {
            var (white, n) = (0, 0);
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * w1 + x) * 4;
                    if (a[i] <= 240 || a[i + 1] <= 240 || a[i + 2] <= 240) continue;
                    white++;
                    if (Math.Abs(a[i] - b[i]) > 8) n++;
                }
            return (white, n);
        }
        var (white, differing) = Caption(100, 800, 980, 1100);
        Assert.True(white > 2000, $"only {white} white pixels where the caption stands");
        Assert.Equal(0, differing);
        // The scene itself was drawn again, smaller: the pictures differ behind the UI.
        Assert.NotEqual(a, b);
    }

    // A window on the given display: glfw finds its display through the process environment, which is set only while
    // the window opens (the other tests give their children a display of their own).
    [Fact]
    public void A_model_picture_shows_the_model_on_a_clear_background()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var host = OpenHost(display.Display!, _data);
        var model = new GameObject("box", host.Engine);
        model.AddComponent<MeshRenderer>(r => r.Mesh = new Kerbside.Art.MeshBuilder().Box(new Vector3(2f, 1f, 1f), Color.FromHex("#D9453B")).ToMesh("box"));

        var picture = host.Engine.RenderModelToTexture(model, 64)!;

        // The box fills the middle of the picture; the corners stay clear.
        var pixels = picture.Pixels.ToArray();
        Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]);
        Assert.Equal(0, pixels[3]);
        var covered = 0;
        for (var i = 3; i < pixels.Length; i += 4) if (pixels[i] > 0) covered++;
        Assert.InRange(covered, 64 * 64 / 8, 64 * 64 - 1);
    }

    private static DesktopHost OpenHost(string displayName, string data, DesktopOptions? options = null)
    {
        var services = new EngineServices(new MemoryPreferenceStore(), data, new CountingVibration(),
            new FixedReachability(NetworkReachability.ReachableViaLocalArea));
        return ProcessEnvironment.OnDisplay(displayName, () => new DesktopHost(services, options ?? new DesktopOptions { Audio = false, FontPath = CompositionRoot.FontPath }));
    }
}
