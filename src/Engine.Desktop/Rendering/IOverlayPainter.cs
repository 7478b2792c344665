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

    /// <summary>
    /// On a frame whose scene is not drawn again, after <see cref="AddPictureState"/>: the part of the image (2D space,
    /// y down) where this painter's picture differs from what it painted last, when it can tell; false when it must be
    /// painted whole.
    /// </summary>
    bool TryChangedRegion(EngineCore engine, out Rectangle region)
    {
        region = default;
        return false;
    }

    /// <summary>After a painting within <see cref="RaylibRenderer.OverlayClip"/>: whether everything that changed was
    /// drawn inside it (false: the renderer paints the whole image again at once).</summary>
    bool StayedWithinClip => true;
}
