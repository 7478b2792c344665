/*
 * Lays out several independent widgets and reports what each does in the station's log. Build
 * makes the AudioManager and, if needed, the haptics controller first, then the cog, the sound
 * button, the toggle, the level row with its rate prompt, and the ball with its label. The cog's
 * switches and the sound button both act on the audio settings, so a press of the sound button
 * also refreshes the cog's music and effects switches. The level buttons share m_LevelNumber and
 * the UIRateUsController that BuildRatePrompt leaves in RatePrompt. Autoplay taps the controls
 * stored by Build and relies on the order in which it does so.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using com.brindlecove.UI;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>
/// Settings and UI widgets: the settings cog folding out its music, sound and haptic switches; the one-button sound
/// switch; a two-state toggle with its interaction switch; a level counter whose +1 shows the rate prompt at levels 3,
/// 6 and 10 (each once); and a label that follows a moving ball.
/// </summary>
public sealed class WidgetsStation : ToolkitStation
{
    /// <summary>
    /// Shared by the prompt's controller and the level label, so these two cannot disagree; the
    /// About text spells the levels out separately.
    /// </summary>
    public static readonly int[] ReviewLevels = [3, 6, 10];

    private SettingsCogObjects? m_Cog;
    private Button? m_Sound;
    private Button? m_Toggle;
    private Button? m_Interaction;
    private Button[]? m_Level;
    private Button? m_Rate;
    private Button? m_Later;
    /// <summary>
    /// Belongs to the station object and is not reset by Build, so a second Build on the same
    /// object would carry on from the last level.
    /// </summary>
    private int m_LevelNumber = 1;

    public override string Title => "Settings & widgets";

    public override string About =>
        "The cog folds out the music, sound and haptic switches (kept under their keys). The speaker mutes both kinds at " +
        "once. Level +1 asks for a review at levels 3, 6 and 10, once each; the label follows the ball.";

    /// <summary>
    /// Null until BuildRatePrompt has run.
    /// </summary>
    public UIRateUsController? RatePrompt { get; private set; }

    public override void Build(StationKit kit)
    {
        var world = kit.World;
        world.CreateChild("AudioManager").AddComponent<AudioManager>(a => a.audio = ToolkitSounds.Table());
        // An existing controller is reused; a new one is made just when there is no current
        // instance.
        if (HapticFeedbackController.Instance is null) world.CreateChild("HapticFeedbackController").AddComponent<HapticFeedbackController>();

        // The right-hand column has to fit in these 420 units: sound button 10 to 150, toggle 170
        // to 280, interaction switch 300 to 400.
        var area = ToolkitOpenArea.Make(kit, "Widgets", 420);
        m_Cog = SettingsCog.Build(area, new SettingsCogOptions { Anchor = new Vector2(0, 1), Position = new Vector2(20, -10), Size = 110 });
        // This listener runs before the controller's, which flips the state after it.
        m_Cog.Cog.OnClick.AddListener(() => kit.Log(m_Cog.Controller.IsShowingSettings ? "settings: folding in" : "settings: folding out"));
        foreach (var s in new[] { m_Cog.Music, m_Cog.SoundFX, m_Cog.Haptics! })
            s.changed = on => kit.Log($"{s.title}: {(on ? "on" : "off")}");

        // The one-button sound switch and the toggle, on the right.
        var soundButton = ToolkitUi.Box(area, "SoundOnOff", new Vector2(1, 1), new Vector2(-20, -10), new Vector2(140, 140), ToolkitUi.Card, 70, shadow: true);
        var soundIcon = ToolkitUi.Box(soundButton, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110), Color.White, 0, raycast: false);
        m_Sound = soundButton.AddComponent<Button>();
        soundButton.AddComponent<UISoundOnOffButton>(s =>
        {
            s.buttonReference = m_Sound;
            // The animator goes on the button's own object, created while the component that needs
            // it is being set up.
            s.buttonAnimator = soundButton.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingShown);
            s.imageReference = soundIcon.GetComponent<Image>();
            s.spriteForSoundEnabled = WidgetPictures.SoundOn;
            s.spriteForSoundDisabled = WidgetPictures.SoundOff;
        });
        // Heard after the sound button's own listener (hooked when it wakes), so the log shows the new state.
        soundButton.AddComponent<ToolkitStartAction>(a => a.action = () => m_Sound.OnClick.AddListener(() =>
        {
            // Without a current audio manager there is no state to report, so the press logs
            // nothing.
            if (AudioManager.Instance is not { } audio) return;
            kit.Log($"sound button: music {(audio.IsMusicEnabled() ? "on" : "off")}, effects {(audio.IsSoundFXEnabled() ? "on" : "off")}");
            // The sound button changes the settings without going through the cog's switches, so
            // both are told to show their state again.
            m_Cog.Music.Show();
            m_Cog.SoundFX.Show();
        }));

        var toggleObject = ToolkitUi.Box(area, "Toggle", new Vector2(1, 1), new Vector2(-20, -170), new Vector2(420, 110), ToolkitUi.Blue, 55, shadow: true);
        var toggleLabel = ToolkitUi.Text(toggleObject, "Label", "Toggle: next is first", 36, Color.White, Vector2.Zero, new Vector2(400, 100));
        m_Toggle = toggleObject.AddComponent<Button>();
        var toggle = toggleObject.AddComponent<UIToggleButton>();
        toggle.OnFirstPressed.AddListener(() => kit.Log("OnFirstPressed"));
        toggle.OnSecondPressed.AddListener(() => kit.Log("OnSecondPressed"));
        // One click handler serves both events: ToggleButton decides which of the two listeners
        // above gets called.
        m_Toggle.OnClick.AddListener(toggle.ToggleButton);
        toggleObject.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = toggleLabel;
            // Interaction is tested first, so while it is off the label says so and hides which
            // press would come next.
            l.text = () => !toggle.IsInteractionEnabled ? "Toggle: interaction off" : toggle.IsNextPressFirst ? "Toggle: next is first" : "Toggle: next is second";
        });
        var interaction = ToolkitUi.Box(area, "Interaction", new Vector2(1, 1), new Vector2(-20, -300), new Vector2(420, 100), ToolkitUi.Track, 50, shadow: true);
        ToolkitUi.Text(interaction, "Label", "Interaction on/off", 34, ToolkitUi.Ink, Vector2.Zero, new Vector2(400, 90));
        m_Interaction = interaction.AddComponent<Button>();
        m_Interaction.OnClick.AddListener(() =>
        {
            // Switched before the log line reads IsInteractionEnabled, so the line reports the new
            // state.
            toggle.ToggleInteractionConfig();
            kit.Log($"ToggleInteractionConfig(): presses {(toggle.IsInteractionEnabled ? "taken" : "ignored")}");
        });

        // The level counter and the rate prompt.
        var levelLabel = kit.Label("", 40, ToolkitUi.Ink, 60);
        // Has to come before the next line, which takes the controller for the button handlers to
        // use.
        BuildRatePrompt(kit);
        var prompt = RatePrompt!;
        m_Level = kit.Buttons(
            ("Level +1", () =>
            {
                // Raised before the question is asked, so the check is for the level just reached:
                // from 1, the first press asks about 2 and the second about 3, the first review
                // level.
                m_LevelNumber++;
                // Asked once and kept, because a level is offered a single time and a second call
                // might answer differently; the prompt and the log line must agree.
                var allowed = prompt.IsAllowToAskForReview(m_LevelNumber);
                if (allowed) prompt.rateUsAnimatorReference?.SetTrigger(UiPanelAnimations.Appear);
                kit.Log(allowed ? $"level {m_LevelNumber}: rate prompt" : $"level {m_LevelNumber}");
            }),
            ("Store review", () =>
            {
                // The handler learns the outcome from what the controller logs, so capturing has
                // to begin before the call. It ends with the handler.
                using var said = kit.Engine.Log.Capture();
                prompt.AskUserForReview(m_LevelNumber);
                // The search is finished before kit.Log writes, so the station's own line, which
                // quotes the same text, cannot cause a match.
                kit.Log(said.Contains(LogLevel.Information, UIRateUsController.NoReviewDialogLine)
                    ? $"AskUserForReview({m_LevelNumber}): {UIRateUsController.NoReviewDialogLine}"
                    : $"AskUserForReview({m_LevelNumber}): no review level left to ask at");
            }));
        levelLabel.GameObject.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = levelLabel;
            l.text = () => $"Level {m_LevelNumber} · review at {string.Join(", ", ReviewLevels)}";
        });

        // The ball and the label that follows it.
        var ballArea = ToolkitOpenArea.Make(kit, "Ball", 330);
        var ball = world.CreateChild("Ball");
        // The ball lives in world space, so its place is worked out from the UI area, then lowered
        // by 0.15.
        ball.Transform.Position = kit.WorldAt(ballArea, 10) - new Vector3(0, 0.15f, 0);
        ball.AddComponent<WorldSprite>(s =>
        {
            s.Sprite = CoinPictures.Disc;
            s.Color = UiPalette.Poor;
            s.Width = 0.4f;
            s.Height = 0.4f;
        });
        ball.AddComponent<ToolkitBouncer>(b =>
        {
            b.extent = new Vector2(1.4f, 0.2f);
            b.secondsPerLoop = 5;
        });
        var labels = world.CreateChild("BallLabel");
        labels.AddComponent<RectTransform>();
        // A lower sort order than the rate prompt's 300, so the prompt's card is drawn over this
        // label.
        labels.AddComponent<Canvas>(c => c.SortOrder = 40);
        var labelParent = labels.CreateChild("Labels");
        // Stretched over the whole canvas, so the tag's (0, 0) anchor below is the canvas corner
        // and tracked positions count from there.
        labelParent.AddComponent<RectTransform>(r => r.Stretch());
        var tag = ToolkitUi.Box(labelParent, "Tag", new Vector2(0, 0), Vector2.Zero, new Vector2(220, 64), ToolkitUi.Night, 32, raycast: false);
        ToolkitUi.Text(tag, "Text", "follows", 34, Color.White, Vector2.Zero, new Vector2(200, 60));
        tag.AddComponent<UIPositionTracking>(t =>
        {
            // Links the two spaces: the tag is a UI box, but what it follows is the ball's world
            // transform.
            t.UIPosition = ball.Transform;
            // Lifts the tag by 64, its own height, so that it does not cover the ball.
            t.displacement = new Vector3(0, 64, 0);
            // Needed because the ball never rests; the position has to be taken again as it moves.
            t.isContinuesTrackOfPosition = true;
        });
    }

    private void BuildRatePrompt(StationKit kit)
    {
        // The prompt gets a canvas of its own, outside the station's column of widgets, so its
        // card can lie centred over them.
        var canvas = kit.World.CreateChild("RatePrompt");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>(c => c.SortOrder = 300);
        var card = ToolkitUi.Box(canvas, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(820, 460), ToolkitUi.Card, 50, shadow: true);
        // The card starts hidden and waits for the Appear trigger, which the Level +1 handler
        // sets.
        var animator = card.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingHidden);
        ToolkitUi.Text(card, "Title", "Enjoying the toolkit?", 56, ToolkitUi.Ink, new Vector2(0, 130), new Vector2(760, 90));
        ToolkitUi.Text(card, "Body", "A rating helps. This build opens no store: the address goes to the log.", 34, ToolkitUi.Muted,
            new Vector2(0, 30), new Vector2(740, 110), TextAlignment.MiddleCenter, wrap: true);
        m_Rate = StationKit.MakeButton(card, "Rate", new Vector2(180, -130), new Vector2(320, 120), ToolkitUi.Accent);
        m_Later = StationKit.MakeButton(card, "Later", new Vector2(-180, -130), new Vector2(320, 120), ToolkitUi.Muted);
        // These two listeners just write to the log; acting on the press is left to the
        // controller, which gets the same buttons below.
        m_Rate.OnClick.AddListener(() => kit.Log("rate: the store page goes to the log"));
        m_Later.OnClick.AddListener(() => kit.Log("rate prompt: later"));
        RatePrompt = card.AddComponent<UIRateUsController>(r =>
        {
            r.playStoreURL = "https://play.google.com/store/apps/details?id=com.brindlecove.kerbside";
            r.appStoreURL = "https://apps.apple.com/app/kerbside-motors";
            r.cancelButton = m_Later;
            r.rateUsButtonReference = m_Rate;
            r.rateUsAnimatorReference = animator;
            r.askForReviewAtLevels = ReviewLevels;
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Unfolds the cog. The three switch taps that follow need it open, so they must stay
        // between this tap and the one that folds it in again.
        yield return StationKit.Tap(m_Cog!.Cog, 30);
        yield return StationKit.Tap(m_Cog.Music.button!, 20);
        yield return StationKit.Tap(m_Cog.SoundFX.button!, 20);
        yield return StationKit.Tap(m_Cog.Haptics!.button!, 20);
        // Pressed while the cog is still open, so its music and effects switches can be seen
        // changing along with the button.
        yield return StationKit.Tap(m_Sound!, 20);
        yield return StationKit.Tap(m_Sound!, 20);
        yield return StationKit.Tap(m_Cog.Cog, 30);
        // The toggle run should log OnFirstPressed, then ignore a press while interaction is off,
        // then log OnSecondPressed once it is on again.
        yield return StationKit.Tap(m_Toggle!, 20);
        yield return StationKit.Tap(m_Interaction!, 20);
        yield return StationKit.Tap(m_Toggle!, 20);
        yield return StationKit.Tap(m_Interaction!, 20);
        yield return StationKit.Tap(m_Toggle!, 20);
        // Counts on a level number of 1: this tap reaches 2 without a prompt and the next reaches
        // 3, which brings up the card that Rate then answers.
        yield return StationKit.Tap(m_Level![0], 20);
        yield return StationKit.Tap(m_Level![0], 40);
        yield return StationKit.Tap(m_Rate!, 30);
        yield return StationKit.Tap(m_Level![0], 20);
        yield return StationKit.Tap(m_Level![0], 20);
        yield return StationKit.Tap(m_Level![0], 20);
        yield return StationKit.Tap(m_Level![0], 40);
        yield return StationKit.Tap(m_Later!, 30);
        yield return StationKit.Tap(m_Level![1], 60);
    }
}
