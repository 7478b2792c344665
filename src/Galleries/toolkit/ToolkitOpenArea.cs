using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Room in a station's area through which its 3D world shows: an empty element of the area's width at the kit's
/// cursor (nothing drawn, nothing hit), to place world objects under with <see cref="StationKit.WorldAt"/> and to
/// hang labels on.
/// </summary>
public static class ToolkitOpenArea
{
    public static GameObject Make(StationKit kit, string name, float height)
    {
        var area = ToolkitUi.Area(kit.Ui, name, new Vector2(0.5f, 1), new Vector2(0, -kit.Cursor), new Vector2(StationKit.Width, height));
        kit.Space(height);
        return area;
    }

    /// <summary>World units per reference unit on the plane z = 0 (the gallery's camera looks at it from -Z).</summary>
    public static float WorldPerUnit(StationKit kit, GameObject area)
    {
        var a = kit.WorldAt(area, 10);
        var rect = area.GetComponent<RectTransform>()!;
        var r = rect.ScreenRect;
        var right = kit.Camera.ScreenToWorldPoint(new Vector3(r.X + r.Width, r.Center.Y, 10));
        return MathF.Abs(right.X - a.X) / (StationKit.Width * 0.5f);
    }
}
