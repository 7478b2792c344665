using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The camera of a minigame: behind the game's board (turned to look back along z), seeing only the game's layer,
/// drawn over the workshop (depth 5) with the game's own sky. Orthographic unless the builder asks otherwise.
/// </summary>
public static class MinigameCamera
{
    public static Camera Build(GameObject root, string name, Vector3 localPosition, int layer, float viewHalfHeight,
        string skyTop, string skyBottom, Projection projection = Projection.Orthographic, float fieldOfView = 25f)
    {
        GameObject cameraObject = root.CreateChild(name, localPosition);
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return cameraObject.AddComponent<Camera>(c =>
        {
            c.Projection = projection;
            c.OrthographicSize = viewHalfHeight;
            c.FieldOfView = fieldOfView;
            c.NearClip = 0.5f;
            c.FarClip = 60f;
            c.CullingMask = 1 << layer;
            c.Depth = 5;
            c.BackgroundTop = Color.FromHex(skyTop);
            c.BackgroundBottom = Color.FromHex(skyBottom);
        });
    }
}
