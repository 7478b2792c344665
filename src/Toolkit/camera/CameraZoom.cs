using Kerbside.Engine;

namespace com.brindlecove.Camera;

/// <summary>A camera's zoom as the rigs move it: its orthographic size when orthographic, else its field of view.</summary>
internal static class CameraZoom
{
    public static float Get(Kerbside.Engine.Camera camera) =>
        camera.Projection == Projection.Orthographic ? camera.OrthographicSize : camera.FieldOfView;

    /// <summary>Sets the zoom, kept within what the camera accepts.</summary>
    public static void Set(Kerbside.Engine.Camera camera, float zoom)
    {
        if (!float.IsFinite(zoom)) return;
        if (camera.Projection == Projection.Orthographic) camera.OrthographicSize = System.Math.Max(0.01f, zoom);
        else camera.FieldOfView = System.Math.Clamp(zoom, 1f, 179f);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * System.Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f);
}
