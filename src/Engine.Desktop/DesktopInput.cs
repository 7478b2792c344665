using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The desktop's devices read once a frame: the pointer (mouse or first touch) as a sample for the engine, the
/// keyboard and the first gamepad reported to the engine's <see cref="ControlInput"/>, and the host's own keys
/// (F11, F12) handed back. Nothing that arrives between two frames is lost: keys come from the window library's key
/// queue, which keeps every press, and on X the left button's presses from the X input extension's raw events
/// (<see cref="Interop.X11RawButtons"/>), so a press and its release in one frame still count as one press.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey Device, Key Game)[] s_keys =
    [
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.R, Key.R), (KeyboardKey.T, Key.T), (KeyboardKey.S, Key.S), (KeyboardKey.G, Key.G),
    ];

    private static readonly (GamepadButton Device, PadButton Game)[] s_pad =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
    ];

    private static readonly Key[] s_gameKeys = Enum.GetValues<Key>();

    private readonly Interop.X11RawButtons? _raw;
    private readonly List<bool> _edges = new();
    private readonly List<KeyboardKey> _hostKeys = new();
    private PressLatch _button;
    private bool _rawHeld;

    public DesktopInput(Interop.X11Display.Connection? x)
    {
        _raw = x is null ? null : Interop.X11RawButtons.TryListen(x.Handle);
    }

    /// <summary>Whether the left button's presses come from raw events (false: from the button's level each frame).</summary>
    public bool KeepsEveryPress => _raw is not null;

    /// <summary>Reports this frame's keys and pad to <paramref name="controls"/>; answers the host's own keys pressed.</summary>
    public IReadOnlyList<KeyboardKey> ReadKeys(ControlInput controls)
    {
        _hostKeys.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var known = false;
            foreach (var (device, game) in s_keys)
            {
                if (device != key) continue;
                controls.ReportKey(game, true);
                known = true;
            }
            if (!known) _hostKeys.Add(key);
        }
        // Then the level: an instant press was reported down above and goes up here; a held one stays down.
        foreach (var game in s_gameKeys)
        {
            var down = false;
            foreach (var (device, mapped) in s_keys) down |= mapped == game && Raylib.IsKeyDown(device);
            controls.ReportKey(game, down);
        }

        var pad = Raylib.IsGamepadAvailable(0);
        foreach (var (device, game) in s_pad) controls.ReportPad(game, pad && Raylib.IsGamepadButtonDown(0, device));
        controls.ReportStick(pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);
        return _hostKeys;
    }

    /// <summary>The pointer for this frame in game pixels.</summary>
    public PointerSample ReadPointer(in Letterbox box, Vector2 gameSize)
    {
        var touched = Raylib.GetTouchPointCount() > 0;
        var position = touched ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var over = Raylib.IsCursorOnScreen();
        if (_raw is not null)
        {
            _raw.Drain(_edges);
            foreach (var down in _edges)
            {
                // A press counts when it starts over the window; its release counts wherever it ends.
                if (down ? !over || _rawHeld : !_rawHeld) continue;
                _rawHeld = down;
                _button.Report(down);
            }
        }
        else
        {
            _button.Report(touched || Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        _button.Advance();
        var held = _button.IsDown;
        return new PointerSample(box.WindowToGame(position, gameSize), held, Present: over || held);
    }
}
