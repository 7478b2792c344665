using System.Numerics;
using com.brindlecove.UI;
using Kerbside.Engine;
using static UiKit;

/// <summary>
/// The start panel: the game's name, "Tap to start" over most of the screen, the garage button, the settings cog, the
/// line about the garage file and the error card that says why the game cannot be played. Its animator breathes the tap caption
/// (<see cref="BreathsBeforeRest"/> breaths, then the caption rests until <see cref="CaptionRest"/> wakes it) and, on the
/// trigger "exit", shrinks the panel away.
/// </summary>
internal static class StartPanel
{
    public sealed record Parts(GameObject Root, GameObject Content, Button Tap, Button Shop, Animator Animator, GameObject ErrorCard, Label ErrorText, Label Notice);

    public const string BreathingState = "shown";
    public const string RestingState = "resting";
    public const string WakeTrigger = "wake";

    /// <summary>How many breaths the caption takes with nothing touched before it rests.</summary>
    public const float BreathsBeforeRest = 3;

    public static readonly AnimationClip Breathe = new("breathe", 1.6f, isLooping: true, static (p, t) =>
        p.Scale("Content/TapArea/Caption", 1f + 0.06f * MathF.Sin(t / 1.6f * MathF.Tau)));

    // At rest the caption stands at its own size, where every breath begins and ends.
    public static readonly AnimationClip Rest = new("rest", 1.6f, isLooping: true, static (p, _) =>
        p.Scale("Content/TapArea/Caption", 1f));

    public static readonly AnimationClip Exit = new("exit", 0.35f, isLooping: false, static (p, t) =>
    {
        float k = Math.Clamp(1f - t / 0.35f, 0f, 1f);
        p.Scale("Content", k * k);
    });

    public static AnimatorController Controller { get; } = new AnimatorController("start panel")
        .AddState(BreathingState, Breathe)
        .AddState(RestingState, Rest)
        .AddState("gone", Exit)
        .AddTrigger("exit")
        .AddTrigger(WakeTrigger)
        .AddTransition(BreathingState, "gone", trigger: "exit")
        .AddTransition(RestingState, "gone", trigger: "exit")
        .AddTransition(BreathingState, RestingState, exitTime: BreathsBeforeRest)
        .AddTransition(RestingState, BreathingState, trigger: WakeTrigger);

    public static Parts Build(GameObject canvas)
    {
        GameObject root = Fill(canvas, "StartPanel");
        GameObject content = Fill(root, "Content");
        Panel(content, Color.FromHex("#0A1018A0"), raycast: true);

        GameObject title = Node(content, "Title", Top, new Vector2(0, -300), new Vector2(900, 300), Top);
        Panel(title, Color.FromHex("#1E2A3AF0"), 60, shadow: true);
        Text(title, "Name", "KERBSIDE", Top, new Vector2(0, -30), new Vector2(860, 130), 130, Gold, outline: 4, pivot: Top);
        Text(title, "Name2", "MOTORS", Bottom, new Vector2(0, 30), new Vector2(860, 110), 100, Color.White, pivot: Bottom);

        GameObject tapArea = Node(content, "TapArea", Centre, new Vector2(0, -40), new Vector2(1000, 700), Centre);
        tapArea.AddComponent<Image>(i =>
        {
            i.Color = new Color(1, 1, 1, 0);
            i.RaycastTarget = true;
        });
        Button tap = tapArea.AddComponent<Button>(b => b.PressedScale = 0.97f);
        Text(tapArea, "Caption", "Tap to start", Centre, Vector2.Zero, new Vector2(900, 160), 110, Color.White, outline: 6);
        UiKit.Key(tap, Control.Confirm, capAnchor: new Vector2(0.5f, 0.32f));

        Button shop = UiKit.Button(content, "GarageButton", "My garage", Bottom, new Vector2(0, 230), new Vector2(560, 150), Blue, 64, Bottom);
        UiKit.Key(shop, Control.Garage);

        Label notice = Text(content, "Notice", "", Bottom, new Vector2(0, 120), new Vector2(1000, 90), 38, Gold, pivot: Bottom);
        notice.WordWrap = true;
        notice.GameObject.SetActive(false);

        GameObject error = Node(content, "ErrorCard", Centre, new Vector2(0, -40), new Vector2(960, 640), Centre);
        Panel(error, Card, 50, shadow: true, raycast: true);
        Text(error, "Title", "The game cannot start", Top, new Vector2(0, -40), new Vector2(900, 90), 64, Red, pivot: Top);
        Label errorText = Text(error, "Text", "", Top, new Vector2(0, -150), new Vector2(880, 440), 36, Ink, TextAlignment.UpperLeft, pivot: Top);
        errorText.WordWrap = true;
        error.SetActive(false);

        // The settings cog in the lower left corner: music and sound switches kept under the audio keys; sound
        // effects off mutes the game, whose sounds are all effects.
        SettingsCog.Build(content, new SettingsCogOptions
        {
            Anchor = new Vector2(0, 0),
            Position = new Vector2(40, 245),
            FoldDown = false,
            MuteEngineWithSoundFX = true,
        });

        Animator animator = root.AddComponent<Animator>(a => a.Controller = Controller);
        root.AddComponent<CaptionRest>(r => r.animator = animator);
        return new Parts(root, content, tap, shop, animator, error, errorText, notice);
    }
}
