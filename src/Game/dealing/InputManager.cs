using Kerbside.Engine;

/// <summary>
/// The swipe detector. Each press of the primary pointer becomes one <see cref="Gesture"/>; once it is decided a
/// swipe raises <see cref="onSwipe"/> with its direction (and logs it as a warning), a press that went nowhere in
/// time logs "UnrecognizedInput". It works only while its object is shown: the level controller shows it when the
/// customer has arrived and hides it when the level is over.
/// </summary>
/// <remarks>
/// The swipe distance is <see cref="defPixCount"/> pixels on a screen <see cref="defWidth"/> pixels wide, scaled to
/// the real width once, on creation, so a swipe is the same share of the width on every screen. An arrow key (the
/// pad's D-pad or stick) is the swipe in its direction, read from the engine's controls.
/// </remarks>
public sealed class InputManager : Component
{
    /// <summary>The reference screen width in pixels.</summary>
    public const float defWidth = 900f;

    /// <summary>The swipe distance at the reference width, in pixels (designer-set).</summary>
    public float defPixCount = 15f;

    /// <summary>The swipe distance on this screen, in pixels.</summary>
    public float confirmationPixCount;

    /// <summary>The gesture of the current press, or null.</summary>
    public Gesture? currentGesture;

    /// <summary>Raised once per recognised swipe, inside the detector's frame update.</summary>
    public event Action<Dir>? onSwipe;

    /// <summary>The detector of the running engine (the latest one created), or null.</summary>
    public static InputManager? instance => Singleton<InputManager>.Current;

    protected override void Awake()
    {
        // Multiply before dividing, so 15 px at 900 is exactly 18 px at 1080.
        confirmationPixCount = defPixCount * Engine.ScreenSize.X / defWidth;
        Engine.Singletons.Replace(this);
    }

    protected override void OnDisable()
    {
        // A press still undecided when the detector is hidden must not decide the next level.
        currentGesture = null;
    }

    protected override void Update()
    {
        // An arrow key (or the pad's stick) is a swipe in its direction, decided at once; it never touches the pointer.
        if (TakeArrow() is { } arrow)
        {
            currentGesture = null;
            Raise(arrow.dir, arrow.line);
            return;
        }
        PointerInput pointer = Engine.Pointer;
        if (pointer.WentDown)
        {
            currentGesture = new Gesture(pointer.Position, confirmationPixCount, Engine.Time);
        }
        else if (pointer.WentUp)
        {
            currentGesture = null;
            return;
        }

        Gesture? gesture = currentGesture;
        if (gesture is null || gesture.type != GestureType.PROCESSING)
        {
            return;
        }
        if (!gesture.ProcessInputAndReturn_IsReady(pointer.Position))
        {
            return;
        }
        switch (gesture.type)
        {
            case GestureType.SWIPE_UP:
                Raise(Dir.UP, "Up");
                break;
            case GestureType.SWIPE_DOWN:
                Raise(Dir.DOWN, "Down");
                break;
            case GestureType.SWIPE_LEFT:
                Raise(Dir.LEFT, "Left");
                break;
            case GestureType.SWIPE_RIGHT:
                Raise(Dir.RIGHT, "Right");
                break;
            default:
                Engine.Log.Warning("UnrecognizedInput");
                break;
        }
    }

    private (Dir dir, string line)? TakeArrow()
    {
        ControlInput controls = Engine.Controls;
        if (controls.Take(Control.Up)) return (Dir.UP, "Up");
        if (controls.Take(Control.Down)) return (Dir.DOWN, "Down");
        if (controls.Take(Control.Left)) return (Dir.LEFT, "Left");
        if (controls.Take(Control.Right)) return (Dir.RIGHT, "Right");
        return null;
    }

    private void Raise(Dir dir, string line)
    {
        Engine.Log.Warning(line);
        onSwipe?.Invoke(dir);
    }
}
