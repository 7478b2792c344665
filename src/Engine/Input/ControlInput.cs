using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The keyboard and the first gamepad, read as <see cref="Control"/>s. Hosts report the devices' edges between frames
/// (<see cref="ReportKey"/>, <see cref="ReportPad"/>, <see cref="ReportStick"/>); the input step shows them to the
/// frame through a <see cref="PressLatch"/> each, so every press counts once however short it was. A control is held
/// while any of its keys or buttons is, and went down when one of them did.
/// </summary>
/// <remarks>
/// Enter and Space (pad A) confirm, Esc (B) goes back, the arrows (the D-pad or the left stick) are the four
/// directions, R, T and S (X, Y and the right bumper) repair, tune and sell, G (Y, on the front) opens the garage.
/// The stick counts as a direction held once it leans past <see cref="StickPress"/> along one axis and lets go below
/// <see cref="StickRelease"/>.
/// </remarks>
public sealed class ControlInput
{
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    private static readonly int ControlCount = Enum.GetValues<Control>().Length;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    private readonly PressLatch[] _keys = new PressLatch[KeyCount];
    private readonly PressLatch[] _pad = new PressLatch[PadCount];
    // The stick's four directions, apart from the D-pad's buttons so that either may be let go first.
    private readonly PressLatch[] _stick = new PressLatch[4];
    private readonly bool[] _stickHeld = new bool[4];
    private readonly bool[] _held = new bool[ControlCount];
    private readonly bool[] _wentDown = new bool[ControlCount];
    private readonly bool[] _wentUp = new bool[ControlCount];
    private readonly bool[] _taken = new bool[ControlCount];

    /// <summary>The device the player used last; the keyboard until one is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>Reports a key going down or up.</summary>
    public void ReportKey(Key key, bool down) => _keys[(int)key].Report(down);

    /// <summary>Reports a pad button going down or up.</summary>
    public void ReportPad(PadButton button, bool down) => _pad[(int)button].Report(down);

    /// <summary>Reports where the left stick leans (x right, y up, each −1 to 1).</summary>
    public void ReportStick(Vector2 lean)
    {
        Lean(0, lean.Y, lean.X); // up
        Lean(1, -lean.Y, lean.X); // down
        Lean(2, -lean.X, lean.Y); // left
        Lean(3, lean.X, lean.Y); // right
    }

    private void Lean(int direction, float along, float across)
    {
        var held = _stickHeld[direction]
            ? along >= StickRelease
            : along >= StickPress && along > MathF.Abs(across);
        _stickHeld[direction] = held;
        _stick[direction].Report(held);
    }

    /// <summary>The control went down this frame.</summary>
    public bool WentDown(Control control) => _wentDown[(int)control];

    /// <summary>The control is held this frame (it went down and has not been let go).</summary>
    public bool IsHeld(Control control) => _held[(int)control];

    /// <summary>The control was let go this frame.</summary>
    public bool WentUp(Control control) => _wentUp[(int)control];

    /// <summary>
    /// Takes this frame's press of <paramref name="control"/> for one reader: true once per press, so a press that
    /// one button answered is not answered by another in the same frame.
    /// </summary>
    public bool Take(Control control)
    {
        if (!_wentDown[(int)control] || _taken[(int)control]) return false;
        _taken[(int)control] = true;
        return true;
    }

    /// <summary>The name of the key or button that gives <paramref name="control"/> on the device used last (the
    /// keyboard's when the pointer was).</summary>
    public string CapName(Control control) => LastDevice == InputDevice.Gamepad ? PadName(control) : KeyName(control);

    public static string KeyName(Control control) => control switch
    {
        Control.Up => "Up",
        Control.Down => "Down",
        Control.Left => "<",
        Control.Right => ">",
        Control.Confirm => "Enter",
        Control.Back => "Esc",
        Control.Repair => "R",
        Control.Tune => "T",
        Control.Sell => "S",
        Control.Garage => "G",
        _ => throw new ArgumentOutOfRangeException(nameof(control), control, null),
    };

    public static string PadName(Control control) => control switch
    {
        Control.Confirm => "A",
        Control.Back => "B",
        Control.Repair => "X",
        Control.Tune => "Y",
        Control.Sell => "RB",
        Control.Garage => "Y",
        _ => KeyName(control),
    };

    /// <summary>The input step: shows the next edge of every key and button and notes the device used last.</summary>
    internal void Poll(PointerInput pointer)
    {
        var keyboard = Advance(_keys);
        var pad = Advance(_pad) | Advance(_stick);
        if (pointer.WentDown) LastDevice = InputDevice.Pointer;
        if (keyboard) LastDevice = InputDevice.Keyboard;
        if (pad) LastDevice = InputDevice.Gamepad;

        Array.Clear(_taken);
        Combine(Control.Up, K(Key.Up), P(PadButton.Up), _stick[0]);
        Combine(Control.Down, K(Key.Down), P(PadButton.Down), _stick[1]);
        Combine(Control.Left, K(Key.Left), P(PadButton.Left), _stick[2]);
        Combine(Control.Right, K(Key.Right), P(PadButton.Right), _stick[3]);
        Combine(Control.Confirm, K(Key.Enter), K(Key.Space), P(PadButton.A));
        Combine(Control.Back, K(Key.Escape), P(PadButton.B));
        Combine(Control.Repair, K(Key.R), P(PadButton.X));
        Combine(Control.Tune, K(Key.T), P(PadButton.Y));
        Combine(Control.Sell, K(Key.S), P(PadButton.RightBumper));
        Combine(Control.Garage, K(Key.G), P(PadButton.Y));
    }

    private PressLatch K(Key key) => _keys[(int)key];
    private PressLatch P(PadButton button) => _pad[(int)button];

    private void Combine(Control control, params ReadOnlySpan<PressLatch> sources)
    {
        bool held = false, down = false, up = false, kept = false;
        foreach (var s in sources)
        {
            held |= s.IsDown;
            down |= s.WentDown;
            up |= s.WentUp;
            kept |= s.IsDown && !s.WentDown;
        }
        var i = (int)control;
        _held[i] = held;
        // A second key or button going down while another one still holds the control is no new press.
        _wentDown[i] = down && !kept;
        // Let go only when the last source is: a key released while the pad still holds is no release.
        _wentUp[i] = up && !held;
    }

    private static bool Advance(PressLatch[] latches)
    {
        var changed = false;
        for (var i = 0; i < latches.Length; i++)
        {
            latches[i].Advance();
            changed |= latches[i].WentDown;
        }
        return changed;
    }
}
