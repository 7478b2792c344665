using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// GPU textures of the engine's painted <see cref="Kerbside.Engine.Texture"/>s: one per texture (however many sprites
/// show it), made on first use and uploaded again when the texture's version has moved since the last upload. Those
/// of textures nobody holds any more are freed when <see cref="Sweep"/> runs.
/// </summary>
public sealed class PaintedTextures : IDisposable
{
    private readonly Dictionary<int, Entry> _byId = new();
    private readonly List<int> _dead = new();

    public int Count => _byId.Count;

    public unsafe Texture2D Get(Kerbside.Engine.Texture texture)
    {
        if (_byId.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
                _byId[texture.Id] = entry with { Version = texture.Version };
            }
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _byId[texture.Id] = new Entry(new WeakReference<Kerbside.Engine.Texture>(texture), gpu, texture.Version);
        return gpu;
    }

    public void Sweep()
    {
        foreach (var (id, entry) in _byId)
            if (!entry.Owner.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            Raylib.UnloadTexture(_byId[id].Gpu);
            _byId.Remove(id);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _byId.Values) Raylib.UnloadTexture(entry.Gpu);
        _byId.Clear();
    }

    private readonly record struct Entry(WeakReference<Kerbside.Engine.Texture> Owner, Texture2D Gpu, int Version);
}
