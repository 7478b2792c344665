using Kerbside.Engine.Desktop.Interop;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// An offscreen image the renderer draws into, in two layers: the scene (the 3D views), drawn into a multisampled
/// framebuffer when the GL driver offers one (which is how the game keeps its anti-aliased edges) and resolved into
/// a texture of its own, and the finished image: a copy of the scene with the overlay (the UI) drawn on top. Keeping
/// the scene apart lets a frame in which only the UI changed copy it instead of drawing it again. While it is drawn into, blending is <see cref="ImageBlend"/>'s: colours blend
/// over what is there as usual, but coverage only ever adds to the alpha, so an image cleared opaque stays opaque
/// under see-through text edges, shadows and smoke (what the window shows and a screenshot saves are the same).
/// </summary>
public sealed unsafe class OffscreenTarget : IDisposable
{
    private readonly GlMultisampleFunctions _gl;
    private readonly EdgeFilter? _filter;
    private RenderTexture2D _raw;
    // A scene drawn smaller than the image is filtered at its own size into this, then scaled up by the driver's copy.
    private RenderTexture2D _filteredSmall;
    private RenderTexture2D _scene;
    private RenderTexture2D _resolve;
    private uint _msaaFbo;
    private uint _colorBuffer;
    private uint _depthBuffer;
    private bool _disposed;

    /// <param name="samples">Samples per pixel for the scene; above 1 it is multisampled (falling back to one sample when
    /// the driver cannot), 0 or 1 for none.</param>
    /// <param name="filter">When the scene is not multisampled, the filter that smooths its edges once it is drawn.</param>
    public OffscreenTarget(int width, int height, int samples, Log? log = null, EdgeFilter? filter = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Offscreen size {width}x{height} must be positive.");
        Width = width;
        Height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        _resolve = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_resolve.Texture, TextureFilter.Bilinear);
        _gl = GlMultisampleFunctions.Load();
        Samples = samples > 1 ? TryCreateMultisampled(samples, log) : 1;
        if (Samples == 1 && filter is not null)
        {
            // The scene is drawn into a texture of its own, which the filter reads between pixels.
            _filter = filter;
            _raw = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_raw.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>Whether the scene's edges are smoothed by the edge filter (rather than multisampled, or not at all).</summary>
    public bool Filtered => _filter is not null;

    /// <summary>The size the scene is drawn at: the image's, or less where <see cref="SetSceneScale"/> asked for it.</summary>
    public int SceneWidth => _filter is null ? Width : _raw.Texture.Width;
    public int SceneHeight => _filter is null ? Height : _raw.Texture.Height;

    /// <summary>
    /// Draws the scene at <paramref name="scale"/> of the image's width and height from the next frame (0.25 to 1),
    /// smoothed by the edge filter at its own size and scaled up to the image; the UI keeps the image's full size. Only a
    /// filtered scene can be drawn smaller (a multisampled one stays whole), and only where the driver copies between
    /// framebuffers; returns whether the scene's size changed.
    /// </summary>
    public bool SetSceneScale(float scale)
    {
        // A smaller scene is scaled up by the driver's copy.
        if (_filter is null || !CopiesParts) return false;
        scale = Math.Clamp(float.IsFinite(scale) ? scale : 1f, 0.25f, 1f);
        var (width, height) = (Math.Max(1, (int)MathF.Ceiling(Width * scale)), Math.Max(1, (int)MathF.Ceiling(Height * scale)));
        if (width == _raw.Texture.Width && height == _raw.Texture.Height) return false;
        Raylib.UnloadRenderTexture(_raw);
        _raw = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_raw.Texture, TextureFilter.Bilinear);
        UnloadFilteredSmall();
        if ((width, height) != (Width, Height)) _filteredSmall = Raylib.LoadRenderTexture(width, height);
        return true;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Samples per pixel really in use (1 when multisampling is not available).</summary>
    public int Samples { get; }

    /// <summary>The finished image (bottom-up rows, as GL keeps textures).</summary>
    public Texture2D Texture => _resolve.Texture;

    /// <summary>Starts drawing the scene (2D coordinates: origin top-left, y down).</summary>
    public void Begin()
    {
        if (_msaaFbo != 0)
        {
            // BeginTextureMode only needs the framebuffer id and the size.
            var target = new RenderTexture2D { Id = _msaaFbo, Texture = new Texture2D { Width = Width, Height = Height } };
            Raylib.BeginTextureMode(target);
        }
        else Raylib.BeginTextureMode(_filter is null ? _scene : _raw);
        ImageBlend.Begin();
    }

    /// <summary>Ends drawing the scene and resolves its samples into the scene's texture.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        ImageBlend.End();
        if (_msaaFbo != 0) Copy(_msaaFbo, _scene.Id);
        else if (_filter is not null && _filteredSmall.Id != 0)
        {
            // Smoothed at the scene's own pixels, then spread over the image's: the filter runs on a quarter of the
            // pixels of a half-size scene, and the copy that scales it up reads one texel's neighbourhood a pixel.
            _filter.Apply(_raw.Texture, _filteredSmall);
            Blit(_filteredSmall.Id, _scene.Id, 0, 0, _filteredSmall.Texture.Width, _filteredSmall.Texture.Height, 0, 0, Width, Height);
        }
        else _filter?.Apply(_raw.Texture, _scene);
    }

    private void UnloadFilteredSmall()
    {
        if (_filteredSmall.Id == 0) return;
        Raylib.UnloadRenderTexture(_filteredSmall);
        _filteredSmall = default;
    }

    /// <summary>
    /// Starts the finished image from the scene as last drawn, then draws on top of it without multisampling: the UI
    /// goes here, its shapes carrying their own smooth edges, so it does not pay the multisampled fill.
    /// </summary>
    public void BeginResolved() => BeginResolved(null);

    /// <summary>
    /// As <see cref="BeginResolved()"/>, or with <paramref name="part"/> (whole pixels of the image, y down) only that
    /// part is made the scene again and drawing is scissored to it: the rest of the finished image stays as it was.
    /// </summary>
    public void BeginResolved(Rectangle? part)
    {
        if (part is { } p && CopiesParts)
        {
            var (x, y, w, h) = ((int)p.X, (int)p.Y, (int)p.Width, (int)p.Height);
            // Stored bottom-up: the part's rows are counted from the image's foot.
            Copy(_scene.Id, _resolve.Id, x, Height - (y + h), w, h);
            Raylib.BeginTextureMode(_resolve);
            ImageBlend.Begin();
            Raylib.BeginScissorMode(x, y, w, h);
            _scissored = true;
            return;
        }
        ShowScene();
        Raylib.BeginTextureMode(_resolve);
        ImageBlend.Begin();
    }

    /// <summary>Whether a part of the image can be made the scene again alone (the driver copies between framebuffers).</summary>
    public bool CopiesParts => _gl.BlitFramebuffer != null;

    private bool _scissored;

    /// <summary>Makes the finished image the scene as last drawn, with nothing over it.</summary>
    public void ShowScene()
    {
        if (_gl.BlitFramebuffer != null)
        {
            Copy(_scene.Id, _resolve.Id);
            return;
        }
        // Without the blit, a quad copies the texture (rows flipped back, colours copied rather than blended).
        Raylib.BeginTextureMode(_resolve);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height),
            System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies the finished image into the window's framebuffer (between BeginDrawing and EndDrawing), onto the rectangle
    /// from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>, <paramref name="bottom"/>)
    /// in the framebuffer's pixels, y down. A framebuffer blit: the driver copies the pixels instead of shading a
    /// textured quad over the window, which a software renderer pays for on every pixel of every frame shown. Scaled
    /// smoothly when the rectangle is not the image's size (a window being resized before the image follows).
    /// </summary>
    public void CopyToWindow(int left, int top, int right, int bottom)
    {
        // The window's framebuffer in pixels: rlgl's own figure is the size of the last target it was told of.
        var framebufferHeight = Raylib.GetRenderHeight();
        if (CopiesParts)
        {
            // Both are stored bottom-up, so the rows keep their order; only the window's y is turned round.
            Blit(_resolve.Id, 0, 0, 0, Width, Height, left, framebufferHeight - bottom, right - left, bottom - top);
            return;
        }
        // Without the blit, a quad in window units copies the texture (rows flipped upright, colours copied, not blended).
        var density = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_resolve.Texture, new Rectangle(0, 0, Width, -Height),
            new Rectangle(left / density, top / density, (right - left) / density, (bottom - top) / density),
            System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Copy(uint from, uint to) => Copy(from, to, 0, 0, Width, Height);

    // Copies a part of one framebuffer to the same place in the other (GL's rows, counted from the foot).
    private void Copy(uint from, uint to, int x, int y, int width, int height) =>
        Blit(from, to, x, y, width, height, x, y, width, height);

    // The driver's copy from a rectangle of one framebuffer onto one of another (GL's rows, counted from the foot),
    // pixel for pixel at the same size and smoothly scaled otherwise.
    private void Blit(uint from, uint to, int x, int y, int width, int height, int toX, int toY, int toWidth, int toHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlMultisampleFunctions.ReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlMultisampleFunctions.DrawFramebuffer, to);
        var sameSize = width == toWidth && height == toHeight;
        _gl.BlitFramebuffer(x, y, x + width, y + height, toX, toY, toX + toWidth, toY + toHeight,
            GlMultisampleFunctions.ColorBufferBit, sameSize ? GlMultisampleFunctions.Nearest : GlMultisampleFunctions.Linear);
        Rlgl.BindFramebuffer(GlMultisampleFunctions.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlMultisampleFunctions.DrawFramebuffer, 0);
    }

    public void EndResolved()
    {
        if (_scissored)
        {
            Raylib.EndScissorMode();
            _scissored = false;
        }
        Raylib.EndTextureMode();
        ImageBlend.End();
    }

    /// <summary>Reads the finished image back as top-down rows (for screenshots). The caller unloads it.</summary>
    public RlImage ReadImage()
    {
        var image = Raylib.LoadImageFromTexture(_resolve.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    private int TryCreateMultisampled(int samples, Log? log)
    {
        if (!_gl.IsComplete)
        {
            log?.Warning("Multisampling is not available from the GL driver; drawing without anti-aliasing.");
            return 1;
        }
        int max;
        _gl.GetIntegerv(GlMultisampleFunctions.MaxSamples, &max);
        samples = Math.Min(samples, Math.Max(max, 1));
        if (samples <= 1) return 1;

        uint* ids = stackalloc uint[2];
        _gl.GenRenderbuffers(2, ids);
        _colorBuffer = ids[0];
        _depthBuffer = ids[1];
        _gl.BindRenderbuffer(GlMultisampleFunctions.Renderbuffer, _colorBuffer);
        _gl.RenderbufferStorageMultisample(GlMultisampleFunctions.Renderbuffer, samples, GlMultisampleFunctions.Rgba8, Width, Height);
        _gl.BindRenderbuffer(GlMultisampleFunctions.Renderbuffer, _depthBuffer);
        _gl.RenderbufferStorageMultisample(GlMultisampleFunctions.Renderbuffer, samples, GlMultisampleFunctions.DepthComponent24, Width, Height);
        _gl.BindRenderbuffer(GlMultisampleFunctions.Renderbuffer, 0);

        _msaaFbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_msaaFbo, _colorBuffer, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_msaaFbo, _depthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (Rlgl.FramebufferComplete(_msaaFbo)) return samples;

        log?.Warning($"A {samples}x multisampled framebuffer is not complete on this driver; drawing without anti-aliasing.");
        DeleteMultisampled();
        return 1;
    }

    private void DeleteMultisampled()
    {
        if (_msaaFbo != 0) Rlgl.UnloadFramebuffer(_msaaFbo);
        _msaaFbo = 0;
        if (_colorBuffer != 0 || _depthBuffer != 0)
        {
            uint* ids = stackalloc uint[2] { _colorBuffer, _depthBuffer };
            _gl.DeleteRenderbuffers(2, ids);
        }
        _colorBuffer = _depthBuffer = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DeleteMultisampled();
        if (_filter is not null) Raylib.UnloadRenderTexture(_raw);
        UnloadFilteredSmall();
        Raylib.UnloadRenderTexture(_scene);
        Raylib.UnloadRenderTexture(_resolve);
    }
}
