namespace Kerbside.Engine;

/// <summary>What a looping tween or sequence does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values and play the cycle again.</summary>
    Restart,
    /// <summary>
    /// Back and forth: every second cycle plays the previous one backwards in time. The easing is mirrored with
    /// it: the value at progress p of a backward cycle is the value at progress 1 − p of a forward cycle, so an
    /// out-quad that slows into the end on the way out leaves the end slowly and speeds up towards the start on
    /// the way back. A back-and-forth loop with an even count ends where it began.
    /// </summary>
    Yoyo,
}

/// <summary>One axis of a vector, for the one-axis scale tween.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
