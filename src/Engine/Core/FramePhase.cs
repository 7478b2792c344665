namespace Kerbside.Engine;

/// <summary>
/// The fixed order of one frame. <see cref="EngineCore.RunFrame"/> runs exactly these steps in this order;
/// every timing rule of the game (when a routine resumes, when a destroyed object disappears) follows from it.
/// Each step that walks a list of work walks what was there when the step began: work added during a step
/// (a component enabled by a Start, a routine resumed at the end of the frame that waits for the end of the frame
/// again) waits for the next frame.
/// </summary>
public enum FramePhase
{
    /// <summary>1. Pointer state for this frame (went down / held / went up, position in pixels, origin bottom-left,
    /// y up), then press / drag / release delivered to the UI (buttons), then to colliders, then to listeners added
    /// with <see cref="EngineCore.AddPointerListener"/> in the order added.</summary>
    InputPoll = 1,
    /// <summary>2. Game delta = real delta capped (0.1 s on the desktop) × time scale.</summary>
    Clocks,
    /// <summary>3. Start of components enabled since the last frame, before their first Update.</summary>
    FirstFrame,
    /// <summary>4. Update.</summary>
    Update,
    /// <summary>5. Routines due: next frame, seconds (game or real), conditions.</summary>
    Routines,
    /// <summary>6. The tween step, one system after another in a fixed order made when the engine is: tweens and
    /// sequences; animators; particle effects and video players; the audio device; then systems registered with
    /// <see cref="EngineCore.AddTweenStepSystem"/>, in the order registered. So a pose wins over a tween of the
    /// same part, and particles leave from where the pose put their emitter.</summary>
    Tweens,
    /// <summary>7. LateUpdate.</summary>
    LateUpdate,
    /// <summary>8. Render (nothing on the headless host).</summary>
    Render,
    /// <summary>9. Routines waiting for the end of the frame.</summary>
    EndOfFrame,
    /// <summary>10. Objects destroyed during the frame are removed (also those destroyed by their OnDestroy);
    /// then a pending scene switch, then a preference store changed in this frame is saved.</summary>
    Destruction,
}

/// <summary>What the host feeds into a frame: the primary pointer as the device reports it.</summary>
public readonly record struct PointerSample(System.Numerics.Vector2 Position, bool Down, bool Present = true);

/// <summary>Draws the scene; the desktop backend implements it, the headless host has none.</summary>
public interface IRenderer
{
    void Render(EngineCore engine);
}

/// <summary>Something the engine asks in the input step (colliders, the UI) to react to the pointer.</summary>
public interface IPointerListener
{
    void OnPointer(PointerInput pointer);
}

/// <summary>Something the engine advances once per frame at a fixed step of the frame order.</summary>
public interface IFrameSystem
{
    void Advance(EngineCore engine);
}
