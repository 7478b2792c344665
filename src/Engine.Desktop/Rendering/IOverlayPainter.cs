using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>Something drawn over the 3D views in screen space (the UI, debug readouts), in registration order.</summary>
public interface IOverlayPainter
{
    /// <summary>Draws in the game image's 2D space (origin top-left, y down, game pixels); returns items drawn.</summary>
    int Paint(EngineCore engine, RaylibRenderer renderer);

    /// <summary>
    /// Adds everything this painter draws from to <paramref name="hash"/> (see <see cref="IWorldPainter.AddPictureState"/>);
    /// false when it cannot tell, and the frame is drawn.
    /// </summary>
    bool AddPictureState(EngineCore engine, ref PictureHash hash) => false;
}
