namespace Kerbside.Engine;

/// <summary>What the player asks for with a key or a pad button, whichever device it comes from.</summary>
public enum Control
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>The screen's main action; held, the finger of a touch-and-hold.</summary>
    Confirm,
    /// <summary>Back or close.</summary>
    Back,
    Repair,
    Tune,
    Sell,
    /// <summary>Opens the garage from the start panel.</summary>
    Garage,
}

/// <summary>The keyboard keys the game reads (the desktop host maps its device's keys onto these).</summary>
public enum Key { Up, Down, Left, Right, Enter, Space, Escape, R, T, S, G }

/// <summary>The buttons of the first gamepad the game reads, named after the common layout (A below, B right).</summary>
public enum PadButton { Up, Down, Left, Right, A, B, X, Y, RightBumper }

/// <summary>The kind of device the player used last.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
