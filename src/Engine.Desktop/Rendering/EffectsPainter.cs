/*
 * Draws the translucent part of a camera's view in one pass, sprites first and particles after
 * them, as quads queued in Rlgl's batch. Paint asks the engine for the current sprites and
 * effects, then brackets both passes with a batch flush and a depth mask change. AddPictureState
 * reads the same data into a hash instead of drawing it, so anything new that affects the drawing
 * must be added there too. Both refill the same two lists, so neither may run while the other is
 * using them.
 */
using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// World sprites (flat quads, coloured or showing their sprite) and CPU particles (soft round dots facing the camera), drawn in each view
/// after the opaque meshes through Raylib's batch: depth-tested against the scene, not writing depth, alpha blended.
/// </summary>
public sealed class EffectsPainter : IWorldPainter, IDisposable
{
    private readonly List<WorldSprite> _sprites = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly Texture2D _dot;
    /// <summary>
    /// One white texel: multiplied by the vertex colour, it gives a sprite without a picture its
    /// plain colour.
    /// </summary>
    private readonly Texture2D _white;
    private readonly SpriteTextures _pictures;

    public EffectsPainter(SpriteTextures pictures)
    {
        _pictures = pictures;
        // White throughout, so the vertex colour alone tints a dot; only alpha falls off. With
        // density 0.35 and a radius of 32 pixels, it stays opaque to about 11 pixels from the
        // centre, then fades to nothing at the rim.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f,
            new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        var white = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    public int Paint(EngineCore engine, Camera camera, in Frustum frustum, in Matrix4x4 view)
    {
        engine.GetWorldSprites(_sprites);
        engine.GetParticleEffects(_effects);
        if (_sprites.Count == 0 && _effects.Count == 0) return 0;

        var drawn = 0;
        // Quads already queued are drawn only at a flush, so they must go out now, while depth
        // writing is still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        drawn += PaintSprites(camera, frustum);
        drawn += PaintParticles(camera);
        // Flushed before the mask returns, otherwise the quads queued above would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    public bool AddPictureState(EngineCore engine, ref PictureHash hash)
    {
        engine.GetWorldSprites(_sprites);
        engine.GetParticleEffects(_effects);
        // Hashing the count ahead of the items keeps a changed list length from passing unnoticed.
        hash.Add(_sprites.Count);
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            hash.AddIdentity(s);
            hash.Add(s.Transform.LocalToWorld);
            hash.Add(s.GameObject.Layer);
            hash.Add(s.Width);
            hash.Add(s.Height);
            hash.Add(s.Pivot);
            hash.Add((int)s.Facing);
            hash.Add(s.Color);
            hash.Add(s.Sprite);
        }
        hash.Add(_effects.Count);
        for (var e = 0; e < _effects.Count; e++)
        {
            var effect = _effects[e];
            hash.AddIdentity(effect);
            hash.Add(effect.GameObject.Layer);
            hash.Add(effect.ParticleToWorld);
            var particles = effect.Particles;
            hash.Add(particles.Length);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                hash.Add(p.Position);
                hash.Add(p.Size);
                hash.Add(p.Color);
            }
        }
        // True even with live particles, because each one's position, size and colour went into
        // the hash.
        return true;
    }

    private int PaintSprites(Camera camera, in Frustum frustum)
    {
        if (_sprites.Count == 0) return 0;
        Span<Vector3> corners = stackalloc Vector3[4];
        var drawn = 0;
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            if (!camera.Renders(s.GameObject.Layer) || s.Width <= 0 || s.Height <= 0 || s.Color.A <= 0) continue;
            s.GetWorldCorners(camera, corners);
            if (!frustum.Intersects(BoundingBox.FromPoints(corners))) continue;
            // Makes room for a whole quad before its first vertex, flushing a full batch if
            // needed.
            Rlgl.CheckRenderBatchLimit(4);
            // The batch starts a new draw call only where the texture changes.
            Rlgl.SetTexture(s.Sprite is { } picture ? _pictures.Get(picture).Id : _white.Id);
            Rlgl.Begin(DrawMode.Quads);
            var c = RaylibColors.From(s.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(corners[0], corners[1], corners[2], corners[3]);
            Rlgl.End();
            drawn++;
        }
        Rlgl.SetTexture(0);
        return drawn;
    }

    private int PaintParticles(Camera camera)
    {
        if (_effects.Count == 0) return 0;
        var up = camera.Transform.Up;
        // The camera's right, shared by all dots: forward (0,0,-1) and up (0,1,0) give (1,0,0).
        var right = Vector3.Normalize(Vector3.Cross(camera.Transform.Forward, up));
        var drawn = 0;
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < _effects.Count; e++)
        {
            var effect = _effects[e];
            if (!camera.Renders(effect.GameObject.Layer)) continue;
            var toWorld = effect.ParticleToWorld;
            var particles = effect.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0 || p.Color.A <= 0) continue;
                // Only the centre goes through the matrix; a scale in it spreads the particles
                // apart but leaves each dot's size alone.
                var center = Vector3.Transform(p.Position, toWorld);
                // Size is the full edge length, so a size of 2 reaches 1 unit each way from the
                // centre.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                var c = RaylibColors.From(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(center - r - u, center + r - u, center + r + u, center - r + u);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return drawn;
    }

    // Corners bottom-left, bottom-right, top-right, top-left, texture rows top-down.
    private static void Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
    }

    public void Dispose()
    {
        // Frees only the textures made in the constructor; the sprite textures were passed in and
        // are left to their owner.
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadTexture(_white);
    }
}
