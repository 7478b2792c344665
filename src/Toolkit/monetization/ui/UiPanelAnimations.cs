using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>
/// The panels' animation controllers: "APPEAR" grows the animated object from nothing to full size with a little
/// overshoot, "DISAPPEAR" shrinks it away, "PRESSED" gives it a short squeeze; each from any state. Clips scale the
/// animator's own object (its UI walk scale), so a hidden panel stays active but takes no space on screen.
/// </summary>
public static class UiPanelAnimations
{
    public const string Appear = "APPEAR";
    public const string Disappear = "DISAPPEAR";
    public const string Pressed = "PRESSED";

    public const float AppearSeconds = 0.25f;
    public const float DisappearSeconds = 0.2f;
    public const float PressedSeconds = 0.18f;

    private static readonly AnimationClip s_Shown = new("panel-shown", 1f, isLooping: true, static (p, _) => p.Scale("", 1f));
    private static readonly AnimationClip s_Hidden = new("panel-hidden", 1f, isLooping: true, static (p, _) => p.Scale("", 0f));

    private static readonly AnimationClip s_Appear = new("panel-appear", AppearSeconds, isLooping: false, static (p, t) =>
    {
        var u = t / AppearSeconds;
        // Out-back: overshoots a little before settling at 1.
        const float c = 1.70158f;
        var v = 1 + (c + 1) * MathF.Pow(u - 1, 3) + c * MathF.Pow(u - 1, 2);
        p.Scale("", System.Math.Max(0f, v));
    });

    private static readonly AnimationClip s_Disappear = new("panel-disappear", DisappearSeconds, isLooping: false,
        static (p, t) => p.Scale("", 1f - t / DisappearSeconds));

    private static readonly AnimationClip s_Pressed = new("panel-pressed", PressedSeconds, isLooping: false,
        static (p, t) => p.Scale("", 1f - 0.12f * MathF.Sin(MathF.PI * t / PressedSeconds)));

    /// <summary>A controller for a panel that starts shown.</summary>
    public static AnimatorController StartingShown { get; } = Make("panel (shown)", "shown");

    /// <summary>A controller for a panel that starts hidden (it appears on "APPEAR").</summary>
    public static AnimatorController StartingHidden { get; } = Make("panel (hidden)", "hidden");

    private static AnimatorController Make(string name, string start)
    {
        var c = new AnimatorController(name)
            .AddState("shown", s_Shown)
            .AddState("hidden", s_Hidden)
            .AddState("appear", s_Appear)
            .AddState("disappear", s_Disappear)
            .AddState("pressed", s_Pressed)
            .AddTransition("appear", "shown", exitTime: 1f)
            .AddTransition("disappear", "hidden", exitTime: 1f)
            .AddTransition("pressed", "shown", exitTime: 1f)
            .AddAnyStateTransition("appear", Appear)
            .AddAnyStateTransition("disappear", Disappear)
            .AddAnyStateTransition("pressed", Pressed);
        c.DefaultState = start;
        return c;
    }
}
