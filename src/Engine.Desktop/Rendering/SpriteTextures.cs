/*
 * Caches one texture per sprite id: Get uploads the pixels on a miss, while sprites carrying a
 * painted texture go to a separate cache. Sprites are held only weakly, so caching one doesn't
 * keep it alive, and SweepNowAndThen later unloads textures whose sprite was collected.
 */
using System.Numerics;
using Raylib_cs;
using EngineImage = Kerbside.Engine.Image;
using EngineRect = Kerbside.Engine.Rect;

namespace Kerbside.Engine.Desktop;

/// <summary>GPU textures of UI sprites, made on first use; those of sprites nobody holds any more are freed now and then.</summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<int, (WeakReference<Sprite> Owner, Texture2D Texture)> _byId = new();
    private readonly List<int> _dead = new();
    private readonly PaintedTextures _painted = new();
    private int _frames;

    /// <summary>
    /// Leaves out the painted textures, which _painted holds.
    /// </summary>
    public int Count => _byId.Count;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (sprite.Texture is { } painted) return _painted.Get(painted);
        // A hit ignores the pixels, so changing them under the same id doesn't alter the texture.
        if (_byId.TryGetValue(sprite.Id, out var entry)) return entry.Texture;
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _byId[sprite.Id] = (new WeakReference<Sprite>(sprite), texture);
        return texture;
    }

    public void SweepNowAndThen()
    {
        // Counts calls, not time: 599 return here and the 600th sweeps.
        if (++_frames < 600) return;
        _frames = 0;
        _painted.Sweep();
        // Ids are gathered first so the dictionary isn't changed while being enumerated.
        foreach (var (id, entry) in _byId)
            if (!entry.Owner.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            Raylib.UnloadTexture(_byId[id].Texture);
            _byId.Remove(id);
        }
        _dead.Clear();
    }

    /// <summary>
    /// Unloads textures even of living sprites, so it must run before the Raylib window closes.
    /// </summary>
    public void Dispose()
    {
        _painted.Dispose();
        foreach (var entry in _byId.Values) Raylib.UnloadTexture(entry.Texture);
        _byId.Clear();
    }
}
