using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>What the last frame drew (for benchmarks, the smoke test and the exit log line).</summary>
public struct RenderStats
{
    public int Cameras;
    public int MeshDraws;
    public int Culled;
    public int Shadows;
    /// <summary>World sprites and particles drawn.</summary>
    public int WorldItems;
    /// <summary>UI elements drawn.</summary>
    public int OverlayItems;
}
