namespace Kerbside.Engine;

/// <summary>Where a frame's pointer sample came from.</summary>
public enum PointerSource
{
    /// <summary>The host's device: the mouse or first touch on the desktop, <see cref="ScriptedPointer"/> headless.</summary>
    Device,
    /// <summary>A sample queued in <see cref="EngineCore.PointerScript"/> (autoplay, demo scenes).</summary>
    Script,
    /// <summary>An arrow-key swipe of <see cref="PointerFeed.Keyboard"/>.</summary>
    Keyboard,
}

/// <summary>
/// The one pointer path of both hosts: each frame it picks the sample the engine's input step gets. An arrow-key
/// swipe that is playing comes first, then input queued in <see cref="EngineCore.PointerScript"/>, then the host's
/// device; while either of the first two plays, the device is ignored. So <c>--autoplay</c> and the arrow keys drive
/// the headless and the desktop host the same way, through the press, drag and release a finger makes.
/// </summary>
public sealed class PointerFeed
{
    private readonly EngineCore _engine;

    public PointerFeed(EngineCore engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>Arrow keys pressed on the host, played as swipes across the game screen.</summary>
    public KeyboardSwipe Keyboard { get; } = new();

    /// <summary>The queue bots fill (the engine's own, so game code reaches it through its engine).</summary>
    public PointerScript Script => _engine.PointerScript;

    /// <summary>Where the sample of the last <see cref="Next"/> came from.</summary>
    public PointerSource LastSource { get; private set; } = PointerSource.Device;

    /// <summary>The sample for this frame, given what the device reads now. Call once per frame, before
    /// <see cref="EngineCore.RunFrame"/>.</summary>
    public PointerSample Next(PointerSample device)
    {
        if (Keyboard.NextSample(_engine.ScreenSize) is { } swipe)
        {
            LastSource = PointerSource.Keyboard;
            return swipe;
        }
        if (Script.TryNext(out var scripted))
        {
            LastSource = PointerSource.Script;
            return scripted;
        }
        LastSource = PointerSource.Device;
        return device;
    }
}
