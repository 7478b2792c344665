using System.Numerics;
using Kerbside.Engine;

/// <summary>The two cameras: the front's, looking over the lot at the counter, and the workshop's, on the podium row.</summary>
public static class DealershipCameras
{
    public static readonly Color SkyTop = Color.FromHex("#4D9BE6");
    public static readonly Color SkyHorizon = Color.FromHex("#FFE0B0");
    public static readonly Color WorkshopTop = Color.FromHex("#2B3440");
    public static readonly Color WorkshopBottom = Color.FromHex("#56606E");

    /// <summary>Where the workshop camera stands relative to podium 0, and the point it looks at.</summary>
    public static readonly Vector3 WorkshopEyeOffset = new(2.7f, 0.95f, 0f);
    public static readonly Vector3 WorkshopLookOffset = new(0f, -0.3f, 0f);

    public static Camera BuildFront(EngineCore engine, string name)
    {
        var go = new GameObject(name, engine) { Tag = CameraRegistry.MainCameraTag };
        go.Transform.Position = FrontLayout.CameraPosition;
        go.Transform.Rotation = Orientation.LookAt(FrontLayout.CameraPosition, FrontLayout.CameraTarget);
        return go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FrontLayout.CameraFieldOfView;
            c.NearClip = 0.3f;
            c.FarClip = 120f;
            c.BackgroundTop = SkyTop;
            c.BackgroundBottom = SkyHorizon;
        });
    }

    /// <summary>The workshop camera, looking at podium 0 from the side so the row runs across the screen.</summary>
    public static Camera BuildWorkshop(EngineCore engine, string name)
    {
        var go = new GameObject(name, engine);
        Vector3 podium = DealershipLayout.PodiumZero;
        Vector3 eye = podium + WorkshopEyeOffset;
        go.Transform.Position = eye;
        go.Transform.Rotation = Orientation.LookAt(eye, podium + WorkshopLookOffset);
        go.SetActive(false);
        return go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.NearClip = 0.1f;
            c.FarClip = 60f;
            c.BackgroundTop = WorkshopTop;
            c.BackgroundBottom = WorkshopBottom;
        });
    }
}
