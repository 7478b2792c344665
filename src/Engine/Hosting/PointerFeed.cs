namespace Kerbside.Engine;

/// <summary>Where a frame's pointer sample came from.</summary>
public enum PointerSource
{
    /// <summary>The host's device: the mouse or first touch on the desktop, <see cref="ScriptedPointer"/> headless.</summary>
    Device,
    /// <summary>A sample queued in <see cref="EngineCore.PointerScript"/> (autoplay, demo scenes).</summary>
    Script,
}

/// <summary>
/// The one pointer path of both hosts: each frame it picks the sample the engine's input step gets: input queued in
/// <see cref="EngineCore.PointerScript"/> while it plays, else the host's device. So <c>--autoplay</c> drives the
/// headless and the desktop host the same way, through the press, drag and release a finger makes. (Keys are not
/// pointer input: they reach the game as <see cref="EngineCore.Controls"/>.)
/// </summary>
public sealed class PointerFeed
{
    private readonly EngineCore _engine;

    public PointerFeed(EngineCore engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The queue bots fill (the engine's own, so game code reaches it through its engine).</summary>
    public PointerScript Script => _engine.PointerScript;

    /// <summary>Where the sample of the last <see cref="Next"/> came from.</summary>
    public PointerSource LastSource { get; private set; } = PointerSource.Device;

    /// <summary>The sample for this frame, given what the device reads now. Call once per frame, before
    /// <see cref="EngineCore.RunFrame"/>.</summary>
    public PointerSample Next(PointerSample device)
    {
        if (Script.TryNext(out var scripted))
        {
            LastSource = PointerSource.Script;
            return scripted;
        }
        LastSource = PointerSource.Device;
        return device;
    }
}
