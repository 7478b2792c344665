/*
 * Tests the small interface widgets: review prompt, address opener, sound and toggle buttons,
 * settings cog, sprite lookup and position tracker. A shared fixture supplies a headless host, a
 * canvas and helpers that build buttons, animators and single components. Most widget tests wire a
 * component through its initializer, tick the host so it can start, then press or call it and
 * compare animator states, captions, stored keys or log lines. Tests about restarts build a second
 * fixture on the same preference store, which is the only thing carried across.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using com.brindlecove.UI;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Monetization;

internal sealed class WidgetFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameObject Canvas;
    public readonly LogCapture Log;

    public WidgetFixture(MemoryPreferenceStore? prefs = null)
    {
        Host = new HeadlessHost(prefs ?? new MemoryPreferenceStore());
        Log = Host.Log.Capture();
        using (Host.Engine.BeginConstruction())
        {
            Canvas = new GameObject("Canvas", Host.Engine);
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
        }
    }

    /// <summary>
    /// The component gets an object of its own outside the canvas, named after its type; init fills
    /// in its references before the host's next frame.
    /// </summary>
    public T Add<T>(Action<T>? init = null) where T : Component, new()
    {
        using (Host.Engine.BeginConstruction())
            return new GameObject(typeof(T).Name, Host.Engine).AddComponent(init);
    }

    /// <summary>
    /// Each button is 200 by 120 units, so two of them on one canvas must be placed further apart
    /// than that for a tap to reach just one.
    /// </summary>
    public Button UiButton(string name, Vector2 at)
    {
        using (Host.Engine.BeginConstruction())
        {
            var o = Canvas.CreateChild(name);
            o.AddComponent<RectTransform>(r =>
            {
                r.AnchoredPosition = at;
                r.SizeDelta = new Vector2(200, 120);
            });
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }
    }

    /// <summary>
    /// The controller chosen here decides the state the panel starts in, hidden unless shown is
    /// true.
    /// </summary>
    public Animator Animated(string name, bool shown = false)
    {
        using (Host.Engine.BeginConstruction())
        {
            var o = Canvas.CreateChild(name);
            o.AddComponent<RectTransform>();
            return o.AddComponent<Animator>(a => a.Controller = shown ? UiPanelAnimations.StartingShown : UiPanelAnimations.StartingHidden);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class RateUsTests
{
    private static UIRateUsController Prompt(WidgetFixture f, params int[] levels)
    {
        var prompt = f.Add<UIRateUsController>(r =>
        {
            r.askForReviewAtLevels = levels;
            r.playStoreURL = "https://play.example.com/store/apps/details?id=kerbside";
        });
        // A frame is run so the component can start before the test questions it.
        f.Host.Tick();
        return prompt;
    }

    /// <summary>
    /// A question uses up at most one level: the first in table order that has been reached and not
    /// yet asked. With levels 5 and 10, asking at 12 takes 5, then 10, then finds none. With 10
    /// listed first, 7 skips it and takes 5, leaving 10 for 12. Reaching a level exactly counts, as
    /// 5 does in the last row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 10 }, new[] { 12, 12, 12 }, new[] { true, true, false })]
    [InlineData(new[] { 5, 10 }, new[] { 7, 7, 12, 12 }, new[] { true, false, true, false })]
    [InlineData(new[] { 10, 5 }, new[] { 7, 12, 12 }, new[] { true, true, false })]
    [InlineData(new[] { 5 }, new[] { 4, 5 }, new[] { false, true })]
    public void Each_review_level_is_answered_once_in_table_order(int[] levels, int[] asks, bool[] answers)
    {
        using var f = new WidgetFixture();
        var prompt = Prompt(f, levels);
        // Each call marks a level as asked, so the answers depend on the calls being made in
        // sequence; ToArray runs them once, in order.
        Assert.Equal(answers, asks.Select(prompt.IsAllowToAskForReview).ToArray());
    }

    [Fact]
    public void The_levels_asked_at_stay_asked_after_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new WidgetFixture(prefs))
            Assert.True(Prompt(f, 5, 10).IsAllowToAskForReview(7));
        // The key carries the level itself, 5, and not its position in the table.
        Assert.Equal(1, prefs.GetInt("IS_USER_REVIEW_ASKED_AT_LEVEL_5"));
        using var again = new WidgetFixture(prefs);
        var prompt = Prompt(again, 5, 10);
        // Level 5 was used up in the first session and 7 has not reached 10, so nothing is left to
        // ask until 10.
        Assert.False(prompt.IsAllowToAskForReview(7));
        Assert.True(prompt.IsAllowToAskForReview(10));
    }

    [Fact]
    public void The_prompt_appears_when_allowed_and_its_buttons_log_instead_of_opening_the_store()
    {
        using var f = new WidgetFixture();
        var animator = f.Animated("Prompt");
        var rate = f.UiButton("Rate", new Vector2(0, 0));
        // At 300 units below the first button, this one cannot overlap it and catch its tap.
        var cancel = f.UiButton("Cancel", new Vector2(0, -300));
        var prompt = f.Add<UIRateUsController>(r =>
        {
            r.askForReviewAtLevels = [3];
            r.playStoreURL = "https://play.example.com/kerbside";
            r.rateUsAnimatorReference = animator;
            r.rateUsButtonReference = rate;
            r.cancelButton = cancel;
        });
        f.Host.Tick();
        Assert.Same(prompt, UIRateUsController.Instance);
        prompt.AskUserForReview(2);
        // Level 2 is below the only review level, so even the line that stands in for the review
        // dialog must be absent.
        Assert.False(f.Log.Contains(LogLevel.Information, UIRateUsController.NoReviewDialogLine));
        prompt.AskUserForReview(3);
        Assert.True(f.Log.Contains(LogLevel.Information, UIRateUsController.NoReviewDialogLine));

        // Level 3 has just been used up, so a fresh level is added for the custom prompt to be
        // allowed at 4.
        prompt.askForReviewAtLevels = [3, 4];
        prompt.AskForCustomUserReview(4);
        // The grow-in animation has to finish before the button is tapped, and the same wait after
        // the tap lets the panel fold away.
        f.Host.RunFor(0.4);
        Assert.Equal("shown", animator.CurrentStateName);
        Press.Tap(f.Host, rate);
        f.Host.RunFor(0.4);
        Assert.Equal("hidden", animator.CurrentStateName);
        Assert.True(f.Log.Contains(LogLevel.Information, "Store page: https://play.example.com/kerbside (opening addresses is off in this build)"));
    }

    /// <summary>
    /// Only http and https addresses are taken. Other schemes and an address with no scheme are
    /// refused, and a refusal logs one error while an accepted address logs none.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/x", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("play.example.com/x", false)]
    [InlineData("", false)]
    public void The_address_opener_takes_only_web_addresses(string url, bool taken)
    {
        var log = new Log();
        using var capture = log.Capture();
        Assert.Equal(taken, new LoggingUrlOpener(log).Open(url));
        Assert.Equal(taken ? 0 : 1, capture.Messages(LogLevel.Error).Count());
    }
}

public class SoundAndToggleButtonTests
{
    /// <summary>
    /// The button knows a single muted state for two settings. If either music or effects is off at
    /// the start, it counts as muted and switches the other off too, so the pair never stays split.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, false, true, false, false)]    // half off becomes all off
    [InlineData(false, true, true, false, false)]
    [InlineData(false, false, true, false, false)]
    public void The_sound_button_starts_unmuted_only_when_music_and_effects_are_both_on(bool music, bool effects,
        bool muted, bool musicAfter, bool effectsAfter)
    {
        using var f = new WidgetFixture();
        var audio = f.Add<AudioManager>();
        f.Host.Tick();
        // The settings are changed before the button is created, because it works out its starting
        // state from them.
        if (!music) audio.DisableMusic();
        if (!effects) audio.DisableSoundFX();
        var on = Sprite.FromFunction("on", 1, 1, (_, _) => Color.White);
        var off = Sprite.FromFunction("off", 1, 1, (_, _) => Color.Black);
        var button = f.UiButton("Sound", Vector2.Zero);
        var image = button.GetComponent<Image>()!;
        var sound = f.Add<UISoundOnOffButton>(s =>
        {
            s.buttonReference = button;
            s.imageReference = image;
            s.spriteForSoundEnabled = on;
            s.spriteForSoundDisabled = off;
        });
        f.Host.Tick();
        Assert.Equal(muted, sound.IsSoundMuted);
        Assert.Equal((musicAfter, effectsAfter), (audio.IsMusicEnabled(), audio.IsSoundFXEnabled()));
        Assert.Same(muted ? off : on, image.Sprite);

        Press.Tap(f.Host, button);
        Assert.Equal(!muted, sound.IsSoundMuted);
        // The expected pair is the old muted value: a tap on a muted button turns both on, and a
        // tap on an unmuted one turns both off.
        Assert.Equal((muted, muted), (audio.IsMusicEnabled(), audio.IsSoundFXEnabled()));
        Assert.Same(muted ? on : off, image.Sprite);
    }

    [Fact]
    public void The_toggle_alternates_its_events_and_takes_no_press_while_interaction_is_off()
    {
        using var f = new WidgetFixture();
        var toggle = f.Add<UIToggleButton>();
        var calls = new CallLog();
        toggle.OnFirstPressed.AddListener(calls.Record("first"));
        toggle.OnSecondPressed.AddListener(calls.Record("second"));
        toggle.ToggleButton();
        // Interaction starts on, so this call turns it off and the two presses that follow raise
        // no event; of five presses, three are recorded.
        toggle.ToggleInteractionConfig();
        toggle.ToggleButton();
        toggle.ToggleButton();
        toggle.ToggleInteractionConfig();
        toggle.ToggleButton();
        toggle.ToggleButton();
        Assert.Equal(["first", "second", "first"], calls.Calls);
    }
}

public class SettingsAndLookupTests
{
    [Fact]
    public void The_settings_button_folds_its_sub_buttons_out_and_in()
    {
        using var f = new WidgetFixture();
        var cog = f.UiButton("Cog", Vector2.Zero);
        var subs = new[] { f.Animated("Music"), f.Animated("Sound"), f.Animated("Haptic") };
        var settings = f.Add<UISettingsController>(s =>
        {
            s.settingButtonReference = cog;
            s.animatorReferenceForMusicFX = subs[0];
            s.animatorReferenceForSoundFX = subs[1];
            s.animatorReferenceForHapticFeedback = subs[2];
        });
        f.Host.Tick();
        Press.Tap(f.Host, cog);
        f.Host.RunFor(0.4);
        Assert.True(settings.IsShowingSettings);
        Assert.All(subs, a => Assert.Equal("shown", a.CurrentStateName));
        // Showing settings that are already out must leave them out; only the cog's press flips
        // between the two.
        settings.ShowSettings();
        f.Host.RunFor(0.4);
        Assert.All(subs, a => Assert.Equal("shown", a.CurrentStateName));
        Press.Tap(f.Host, cog);
        f.Host.RunFor(0.4);
        Assert.All(subs, a => Assert.Equal("hidden", a.CurrentStateName));
        // No frame runs between these calls, so the flag follows the calls at once and does not
        // wait for the animation.
        settings.ShowSettings();
        settings.HideSettings();
        Assert.False(settings.IsShowingSettings);
    }

    [Fact]
    public void The_cog_switches_music_and_effects_apart_and_they_persist_under_the_audio_keys()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new WidgetFixture(prefs))
        {
            // With this option the sound-effects switch also mutes the engine, while the music
            // switch must not; the checks on AudioMuted tell the two apart.
            var cog = SettingsCog.Build(f.Canvas, new SettingsCogOptions { Anchor = new Vector2(0.5f, 0.5f), Position = Vector2.Zero, MuteEngineWithSoundFX = true });
            f.Host.Tick();
            Assert.Equal("Music on", cog.Music.caption!.Text);
            Press.Tap(f.Host, cog.Cog);
            // The sub-buttons must have folded out before they can be tapped.
            f.Host.RunFor(0.4);
            Press.Tap(f.Host, cog.Music.button!);
            Assert.False(cog.Audio.IsMusicEnabled());
            Assert.True(cog.Audio.IsSoundFXEnabled());
            Assert.Equal("Music off", cog.Music.caption.Text);
            Assert.False(f.Host.Engine.AudioMuted);
            Press.Tap(f.Host, cog.SoundFX.button!);
            Assert.True(f.Host.Engine.AudioMuted);
            Press.Tap(f.Host, cog.Haptics!.button!);
        }
        Assert.Equal(1, prefs.GetInt("GAME_MUSIC_CONTROLLER"));
        Assert.Equal(1, prefs.GetInt("GAME_SOUNDFX_CONTROLLER"));
        // The values run opposite ways: after one press the audio keys hold 1, meaning off, while
        // the haptics key holds 0.
        Assert.Equal(0, prefs.GetInt("IS_HAPTIC_FEEDBACK_ENABLED"));
        // Only the store is shared with the first cog, so the captions here show that the saved
        // settings are read when a cog is built and started.
        using var again = new WidgetFixture(prefs);
        var second = SettingsCog.Build(again.Canvas);
        again.Host.Tick();
        Assert.Equal("Music off", second.Music.caption!.Text);
        Assert.Equal("Sound off", second.SoundFX.caption!.Text);
    }

    [Fact]
    public void Every_sprite_lookup_here_takes_the_first_device_version_and_says_this_is_no_apple_device()
    {
        using var f = new WidgetFixture();
        var small = Sprite.FromFunction("small", 1, 1, (_, _) => Color.White);
        var big = Sprite.FromFunction("big", 1, 1, (_, _) => Color.Black);
        // The first device slot holds the small sprite and the others the big one, so getting the
        // small one back shows which slot was used.
        var lookup = f.Add<UICrossPlatformController>(c => c.dataContainerOfSpriteBundle = new UIManagerOfSpriteBundleForCrossPlatform
        {
            spriteBundle = [new SpriteBundle { bundleName = "coin", iPhone8 = small, iPadPro = big, iPhoneXSMax = big }],
        });
        Assert.Same(small, lookup.GetSprite("coin"));
        Assert.Same(small, lookup.GetSprite(0));
        // The two successful lookups, by name and by index, each log the line once; the count is
        // taken before the failing ones.
        Assert.Equal(2, f.Log.Messages(LogLevel.Information).Count(m => m == UICrossPlatformController.NotAppleLine));
        Assert.Null(lookup.GetSprite("gem"));
        // With one bundle the only valid index is 0, so 1 and -1 test just past each end. They
        // return null and log an error instead of throwing.
        Assert.Null(lookup.GetSprite(1));
        Assert.Null(lookup.GetSprite(-1));
        Assert.True(f.Log.Contains(LogLevel.Error, "Invalid SpriteBundleId : gem"));
        Assert.True(f.Log.Contains(LogLevel.Error, "Invalid SpriteBundleId : 1"));
        Assert.True(f.Log.Contains(LogLevel.Error, "Invalid SpriteBundleId : -1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tracker_follows_its_object_every_frame_only_when_continuous(bool continuous)
    {
        using var f = new WidgetFixture();
        var ball = f.Add<Rigidless>();
        // The object is placed before the tracker starts, since a tracker that is not continuous
        // takes its position only once.
        ball.Transform.Position = new Vector3(1, 2, 0);
        var tracker = f.Add<UIPositionTracking>(t =>
        {
            t.UIPosition = ball.Transform;
            t.displacement = new Vector3(0, 0.5f, 0);
            t.isContinuesTrackOfPosition = continuous;
        });
        f.Host.Tick();
        // The displacement is added to the followed position: (1, 2, 0) plus (0, 0.5, 0).
        Assert.Equal(new Vector3(1, 2.5f, 0), tracker.Transform.Position);
        ball.Transform.Position = new Vector3(-3, 0, 0);
        f.Host.Tick();
        // After the move a continuous tracker is at (-3, 0 + 0.5, 0), while the other stays where
        // it first settled.
        Assert.Equal(continuous ? new Vector3(-3, 0.5f, 0) : new Vector3(1, 2.5f, 0), tracker.Transform.Position);
    }

    /// <summary>A plain object to follow.</summary>
    private sealed class Rigidless : Component;
}
