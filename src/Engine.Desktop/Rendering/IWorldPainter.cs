using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>Something drawn inside each camera's 3D view after the opaque meshes (world sprites, particles).</summary>
public interface IWorldPainter
{
    /// <summary>Draws with the camera's matrices set; returns items drawn.</summary>
    int Paint(EngineCore engine, Camera camera, in Frustum frustum, in Matrix4x4 view);

    /// <summary>
    /// Adds everything this painter's part of the picture is drawn from to <paramref name="hash"/>, so an unchanged
    /// picture can be shown again without drawing; false when it cannot tell (moving particles), and the frame is drawn.
    /// </summary>
    bool AddPictureState(EngineCore engine, ref PictureHash hash) => false;
}
