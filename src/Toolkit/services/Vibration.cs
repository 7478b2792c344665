using Kerbside.Engine;
using Tolvar;

/// <summary>The device vibrator as the toolkit sees it: a one-shot vibration of the platform's default length.</summary>
public static class Vibration
{
    /// <summary>The platform's default length of a one-shot vibration, in milliseconds.</summary>
    public const int DefaultMilliseconds = 50;

    /// <summary>Vibrates once through the running engine's vibrator (the toolkit's, where a scene set one).</summary>
    public static void Vibrate() => Vibrate(EngineCore.Current);

    public static void Vibrate(EngineCore engine) => ToolkitContext.Of(engine).Vibration.Vibrate(DefaultMilliseconds);
}
