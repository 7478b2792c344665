using System.Numerics;

namespace Kerbside.Engine;

/// <summary>Where a touch stands in the frame it is read.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and has not moved since the last frame.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
}

/// <summary>One touch as this frame sees it: its screen position (game pixels, origin bottom-left, y up), how far
/// it moved since the last frame, and its phase.</summary>
public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
