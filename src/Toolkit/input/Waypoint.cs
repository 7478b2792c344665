using Kerbside.Engine;

namespace com.brindlecove.Math;

/// <summary>One point of a waypoint path: the transform whose position and rotation the path passes through.</summary>
public sealed class Waypoint
{
    public Transform? waypointPosition;

    public Waypoint() { }

    public Waypoint(Transform t_WaypointPosition) => waypointPosition = t_WaypointPosition;
}
