using Raylib_cs;
using EngineRect = Kerbside.Engine.Rect;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Draws <see cref="VideoImage"/> elements: one texture per video player, of the clip's frame size, uploaded again
/// only when the player's <see cref="VideoPlayer.FrameVersion"/> has moved on, then stretched over the element's
/// rectangle with bilinear filtering. Textures of players that are gone are freed now and then.
/// </summary>
public sealed class VideoFramePainter : IDisposable
{
    private readonly Dictionary<VideoPlayer, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<VideoPlayer> _gone = new();
    private int _frames;

    /// <summary>Textures held now (for tests and diagnostics).</summary>
    public int Count => _textures.Count;

    public unsafe void Draw(VideoImage image, EngineRect rect, Color tint, float screenHeight)
    {
        if (image.ShownPlayer is not { } player) return;
        var clip = player.Clip!;
        var frame = player.Frame;
        if (frame.Length < clip.Width * clip.Height * 4) return;

        if (!_textures.TryGetValue(player, out var entry) || entry.Width != clip.Width || entry.Height != clip.Height)
        {
            if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
            fixed (byte* pixels = frame)
            {
                var picture = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = clip.Width,
                    Height = clip.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry = new Entry(Raylib.LoadTextureFromImage(picture), clip.Width, clip.Height, player.FrameVersion);
            }
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            _textures[player] = entry;
        }
        else if (entry.Version != player.FrameVersion)
        {
            fixed (byte* pixels = frame) Raylib.UpdateTexture(entry.Texture, pixels);
            _textures[player] = entry with { Version = player.FrameVersion };
        }

        var target = UiPainter.ToScreen(rect, screenHeight);
        if (target.Width <= 0 || target.Height <= 0) return;
        Raylib.DrawTexturePro(entry.Texture, new Rectangle(0, 0, entry.Width, entry.Height), target,
            System.Numerics.Vector2.Zero, 0, RaylibColors.From(tint));
    }

    /// <summary>Frees the textures of destroyed players, about every ten seconds of frames.</summary>
    public void SweepNowAndThen()
    {
        if (++_frames < 600) return;
        _frames = 0;
        foreach (var (player, _) in _textures)
            if (player.IsDestroyed || player.GameObject.IsDestroyed) _gone.Add(player);
        foreach (var player in _gone)
        {
            Raylib.UnloadTexture(_textures[player].Texture);
            _textures.Remove(player);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _textures) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }

    private readonly record struct Entry(Texture2D Texture, int Width, int Height, int Version);
}
