using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Empty room in a station's area for 3D objects seen through the UI: an invisible element of the area's width at the
/// next row, with the world point at its centre (at <see cref="Depth"/> in front of the gallery's camera) and the world
/// size of one reference unit there, so a station can lay its props out in the room.
/// </summary>
public sealed class ToolkitRoom
{
    /// <summary>Distance of the room's plane in front of the camera (the world origin's plane).</summary>
    public const float Depth = 10f;

    private readonly Camera _camera;

    private ToolkitRoom(GameObject area, Camera camera, Vector3 centre, float unit)
    {
        _camera = camera;
        Area = area;
        Centre = centre;
        Unit = unit;
    }

    /// <summary>The invisible element (drags and taps aimed at the room start from its centre).</summary>
    public GameObject Area { get; }

    /// <summary>The world point shown at the room's centre.</summary>
    public Vector3 Centre { get; }

    /// <summary>World units per reference unit on the room's plane.</summary>
    public float Unit { get; }

    /// <summary>Reserves <paramref name="height"/> reference units of the area for a room.</summary>
    public static ToolkitRoom Reserve(StationKit kit, string name, float height)
    {
        var area = ToolkitUi.Area(kit.Ui, name, new Vector2(0.5f, 1), new Vector2(0, -kit.Cursor), new Vector2(StationKit.Width, height));
        kit.Space(height);
        var centre = kit.WorldAt(area, Depth);
        var rect = area.GetComponent<RectTransform>()!.ScreenRect;
        var right = kit.Camera.ScreenToWorldPoint(new Vector3(rect.Center.X + rect.Width * 0.5f, rect.Center.Y, Depth));
        var unit = Vector3.Distance(centre, right) / (StationKit.Width * 0.5f);
        return new ToolkitRoom(area, kit.Camera, centre, unit);
    }

    /// <summary>The world point <paramref name="x"/>, <paramref name="y"/> reference units from the room's centre
    /// (x to the right and y up as the player sees them), <paramref name="z"/> world units deeper.</summary>
    public Vector3 At(float x, float y, float z = 0f)
    {
        var rect = Area.GetComponent<RectTransform>()!;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        var c = rect.ScreenRect.Center;
        return _camera.ScreenToWorldPoint(new Vector3(c.X + x * scale, c.Y + y * scale, Depth + z));
    }

    /// <summary>The screen point <paramref name="x"/>, <paramref name="y"/> reference units from the room's centre.</summary>
    public Vector2 Screen(float x, float y)
    {
        var rect = Area.GetComponent<RectTransform>()!;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        return rect.ScreenRect.Center + new Vector2(x, y) * scale;
    }
}
