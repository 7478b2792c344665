using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>Something drawn inside each camera's 3D view after the opaque meshes (world sprites, particles).</summary>
public interface IWorldPainter
{
    /// <summary>Draws with the camera's matrices set; returns items drawn.</summary>
    int Paint(EngineCore engine, Camera camera, in Frustum frustum, in Matrix4x4 view);
}
