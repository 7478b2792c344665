using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Draws the engine's scene with Raylib into the game's offscreen image at the size it is shown: every enabled camera
/// in depth order (its sky gradient, or only a depth clear when it does not clear the screen), the mesh renderers on
/// the layers it sees and inside its view volume with the lighting shader, blob shadows, then world painters
/// (sprites, particles); the 3D pass is then smoothed (its edges filtered, or its samples resolved when it is
/// multisampled) and the overlay painters (the UI) draw on top at full sharpness. The host copies the image into the window. Model pictures (<see cref="ModelPictures"/>) and screenshots
/// (<see cref="Screenshots"/>) are done by their own classes.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IModelPictureRenderer, IDisposable
{
    private readonly SceneCollector _collector = new();
    private readonly List<DrawEntry> _opaque = new();
    private readonly List<DrawEntry> _transparent = new();
    private readonly List<IWorldPainter> _worldPainters = new();
    private readonly List<IOverlayPainter> _overlayPainters = new();
    private readonly Log? _log;
    private readonly ModelPictures _pictures;
    private int _framesSinceSweep;
    private bool _rendering;
    private ulong? _shownScene;
    private ulong? _shownOverlay;

    /// <param name="msaaSamples">Samples per pixel of the 3D pass; 1 draws it once a pixel and smooths its edges after.</param>
    /// <param name="smoothEdges">Whether a 3D pass that is not multisampled has its edges smoothed (<see cref="EdgeFilter"/>).</param>
    public RaylibRenderer(int width, int height, int msaaSamples = 1, Log? log = null, bool smoothEdges = true)
    {
        _log = log;
        Filter = smoothEdges ? new EdgeFilter() : null;
        Target = new OffscreenTarget(width, height, msaaSamples, log, Filter);
        Lit = new LitShader();
        Meshes = new GpuMeshCache();
        Shadows = new BlobShadows();
        Sprites = new SpriteTextures();
        Effects = new EffectsPainter(Sprites);
        _worldPainters.Add(Effects);
        _pictures = new ModelPictures(Lit, Meshes, log);
    }

    public OffscreenTarget Target { get; private set; }

    /// <summary>The filter that smooths the 3D pass's edges when it is not multisampled; null when it is not smoothed.</summary>
    public EdgeFilter? Filter { get; }
    public LitShader Lit { get; }
    public GpuMeshCache Meshes { get; }
    public BlobShadows Shadows { get; }
    public EffectsPainter Effects { get; }

    /// <summary>GPU textures of the sprites the UI and the world sprites show.</summary>
    public SpriteTextures Sprites { get; }
    public SceneCollector Collected => _collector;
    public int Width => Target.Width;
    public int Height => Target.Height;

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>Distance from the eye where the haze towards the sky colour begins and where it is full.</summary>
    public Vector2 HazeRange { get; set; } = new(30f, 120f);

    /// <summary>What the last frame that drew the scene drew.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// When set (the default), a frame whose picture would be the one already in the image does not draw the scene:
    /// the image keeps it and the host shows it again. Nothing on screen moves, so nothing is drawn, and an idle game
    /// costs little more than showing a picture. Benchmarks of the drawing itself switch it off.
    /// </summary>
    public bool RestWhenUnchanged { get; set; } = true;

    /// <summary>Frames that drew the scene (the 3D views).</summary>
    public long ScenesDrawn { get; private set; }

    /// <summary>Frames that made a new image: those that drew the scene, and those that drew only the UI again over
    /// the scene as last drawn.</summary>
    public long OverlaysDrawn { get; private set; }

    /// <summary>Of <see cref="OverlaysDrawn"/>, the frames that painted the UI again only where it changed.</summary>
    public long OverlaysClipped { get; private set; }

    /// <summary>While the overlays are painted again over a part of the image only: that part (2D space, y down), which
    /// the image is scissored to; painters that clip inside it keep within it.</summary>
    public Rectangle? OverlayClip { get; private set; }

    /// <summary>Frames that kept the last image because nothing it is drawn from had changed.</summary>
    public long FramesRested { get; private set; }

    /// <summary>Whether the last frame made a new image (false when it kept the one before).</summary>
    public bool ImageChanged { get; private set; } = true;

    /// <summary>Remakes the game image at a new size (the window changed); the next frame draws at that size.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        if (_rendering) throw new InvalidOperationException("The game image cannot change size while the frame is being drawn.");
        var samples = Target.Samples;
        var next = new OffscreenTarget(width, height, samples, _log, Filter);
        Target.Dispose();
        Target = next;
        Invalidate();
    }

    public void AddWorldPainter(IWorldPainter painter) => _worldPainters.Add(painter);
    public void AddOverlayPainter(IOverlayPainter painter) => _overlayPainters.Add(painter);

    public void Render(EngineCore engine)
    {
        _collector.Collect(engine);
        var drawScene = true;
        var drawOverlay = true;
        if (RestWhenUnchanged)
        {
            drawScene = Changed(SceneDigest(engine), ref _shownScene);
            drawOverlay = drawScene | Changed(OverlayDigest(engine), ref _shownOverlay);
        }
        ImageChanged = drawOverlay;
        if (!drawOverlay)
        {
            FramesRested++;
            return;
        }

        var stats = drawScene ? new RenderStats() : LastFrame;
        stats.OverlayItems = 0;
        _rendering = true;
        if (drawScene)
        {
            Target.Begin();
            var cameras = _collector.Cameras;
            // A camera that clears the screen paints the sky with its clear; otherwise start from black.
            if (cameras.Count > 0 && !cameras[0].ClearsScreen) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            if (cameras.Count == 0) DrawSky(Color.FromHex("#7EC8F2"), Color.FromHex("#DDF3FF"));
            for (var i = 0; i < cameras.Count; i++)
            {
                DrawCamera(engine, cameras[i], _collector.MeshRenderers, ref stats);
                stats.Cameras++;
            }
            Target.End();
            ScenesDrawn++;
        }
        if (_overlayPainters.Count > 0)
        {
            // With the scene as it was, only the part of the image where the overlays changed is painted again.
            if (!drawScene && RestWhenUnchanged && ChangedRegion(engine) is { } region)
            {
                stats.OverlayItems = PaintOverlays(engine, region);
                if (StayedWithinClip()) OverlaysClipped++;
                else stats.OverlayItems = PaintOverlays(engine, null);
            }
            else stats.OverlayItems = PaintOverlays(engine, null);
        }
        else Target.ShowScene();
        OverlaysDrawn++;
        _rendering = false;
        LastFrame = stats;

        // Free GPU copies of meshes that went with earlier scenes now and then.
        if (++_framesSinceSweep >= 600)
        {
            _framesSinceSweep = 0;
            Meshes.Sweep();
        }
        Sprites.SweepNowAndThen();
    }

    // The overlays over the scene, the whole image or only the given part of it.
    private int PaintOverlays(EngineCore engine, Rectangle? region)
    {
        var items = 0;
        OverlayClip = region;
        Target.BeginResolved(region);
        for (var i = 0; i < _overlayPainters.Count; i++) items += _overlayPainters[i].Paint(engine, this);
        Target.EndResolved();
        OverlayClip = null;
        return items;
    }

    // Where the overlays differ from the ones painted last, in whole pixels of the image; null when they are to be
    // painted whole (a painter cannot tell, or the part is most of the image anyway).
    private Rectangle? ChangedRegion(EngineCore engine)
    {
        if (!Target.CopiesParts) return null;
        Rectangle? union = null;
        for (var i = 0; i < _overlayPainters.Count; i++)
        {
            if (!_overlayPainters[i].TryChangedRegion(engine, out var part)) return null;
            union = union is { } u ? UiPictureState.Union(u, part) : part;
        }
        if (union is not { } r) return null;
        var left = Math.Clamp((int)MathF.Floor(r.X), 0, Width);
        var top = Math.Clamp((int)MathF.Floor(r.Y), 0, Height);
        var right = Math.Clamp((int)MathF.Ceiling(r.X + r.Width), 0, Width);
        var bottom = Math.Clamp((int)MathF.Ceiling(r.Y + r.Height), 0, Height);
        if (right <= left || bottom <= top) return null;
        if ((right - left) * (long)(bottom - top) > Width * (long)Height * 6 / 10) return null;
        return new Rectangle(left, top, right - left, bottom - top);
    }

    private bool StayedWithinClip()
    {
        for (var i = 0; i < _overlayPainters.Count; i++)
            if (!_overlayPainters[i].StayedWithinClip) return false;
        return true;
    }

    // Whether a part of the picture differs from the one shown (always, when its painters cannot tell).
    private static bool Changed(ulong? digest, ref ulong? shown)
    {
        var changed = digest is null || digest != shown;
        shown = digest;
        return changed;
    }

    /// <summary>Forgets the picture in the image, so the next frame draws the scene whatever it holds.</summary>
    public void Invalidate() => _shownScene = _shownOverlay = null;

    /// <summary>
    /// The digest of everything the scene is drawn from (the image, the lighting, the collected cameras and meshes, and
    /// the world painters' state); null when a painter cannot tell, and the scene must be drawn.
    /// </summary>
    private ulong? SceneDigest(EngineCore engine)
    {
        var hash = new PictureHash();
        hash.AddIdentity(Target);
        hash.Add(Width);
        hash.Add(Height);
        hash.Add(Target.SceneWidth);
        hash.Add(Target.SceneHeight);
        hash.Add(Lighting.SunDirection);
        hash.Add(Lighting.SunColor);
        hash.Add(Lighting.AmbientSky);
        hash.Add(Lighting.AmbientGround);
        hash.Add(Lighting.ShadowReach);
        hash.Add(HazeRange);
        var cameras = _collector.Cameras;
        hash.Add(cameras.Count);
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            hash.AddIdentity(c);
            hash.Add(c.Transform.LocalToWorld);
            hash.Add((int)c.Projection);
            hash.Add(c.FieldOfView);
            hash.Add(c.OrthographicSize);
            hash.Add(c.NearClip);
            hash.Add(c.FarClip);
            hash.Add(c.CullingMask);
            hash.Add(c.ClearsScreen);
            hash.Add(c.BackgroundTop);
            hash.Add(c.BackgroundBottom);
            // A camera's own light (the front's time of day) lights what it shows instead of the renderer's.
            if (c.Light is { } own)
            {
                hash.Add(own.SunDirection);
                hash.Add(own.SunColor);
                hash.Add(own.AmbientSky);
                hash.Add(own.AmbientGround);
                hash.Add(own.ShadowLength);
            }
            else hash.Add(false);
            // Only what the camera shows counts: a customer moving out of view changes nothing on screen.
            var (view, projection) = MatricesOf(c, Width / (float)Height);
            var frustum = Frustum.FromViewProjection(view * projection);
            var reach = LightOf(c).ShadowReach;
            var renderers = _collector.MeshRenderers;
            for (var k = 0; k < renderers.Count; k++)
            {
                var r = renderers[k];
                if (!c.Renders(r.GameObject.Layer) || !Shows(frustum, r, reach)) continue;
                hash.AddIdentity(r);
                hash.AddIdentity(r.Mesh);
                hash.Add(r.Mesh!.Version);
                hash.Add(r.Transform.LocalToWorld);
                hash.Add(r.CastsBlobShadow);
                var m = r.Material;
                hash.AddIdentity(m);
                hash.Add(m.Tint);
                hash.Add(m.Gloss);
                hash.Add(m.Emission);
            }
        }
        hash.Add(Shadows.Strength);
        for (var i = 0; i < _worldPainters.Count; i++)
            if (!_worldPainters[i].AddPictureState(engine, ref hash)) return null;
        return hash.Value;
    }

    /// <summary>
    /// Whether the renderer's mesh, or the shadow it casts drawn out by <paramref name="shadowReach"/> as the view's
    /// light draws it, lies in the view: a caster outside the view whose long shadow falls into it is on screen.
    /// </summary>
    public static bool Shows(in Frustum frustum, MeshRenderer r, Vector3 shadowReach)
    {
        var mesh = r.Mesh!;
        var model = r.Transform.LocalToWorld;
        if (mesh.TriangleCount > 0 && frustum.Intersects(RenderMath.TransformBounds(mesh.Bounds, model))) return true;
        if (!r.CastsBlobShadow) return false;
        var q = BlobShadows.Footprint(mesh.Bounds, model, BlobShadows.LowestPoint(r.GameObject), shadowReach);
        return frustum.Intersects(BoundingBox.FromPoints([q.A, q.B, q.C, q.D]));
    }

    /// <summary>The digest of what the overlay painters draw over the scene; null when one cannot tell.</summary>
    private ulong? OverlayDigest(EngineCore engine)
    {
        var hash = new PictureHash();
        hash.AddIdentity(Target);
        for (var i = 0; i < _overlayPainters.Count; i++)
            if (!_overlayPainters[i].AddPictureState(engine, ref hash)) return null;
        return hash.Value;
    }

    // A camera that carries a light of its own (a time of day) is drawn in it; the others in the renderer's.
    private SceneLighting LightOf(Camera camera) => camera.Light is { } own ? SceneLighting.From(own) : Lighting;

    /// <summary>The camera's view matrix and OpenGL-range projection for this target's aspect.</summary>
    public (Matrix4x4 View, Matrix4x4 Projection) MatricesOf(Camera camera, float aspect) =>
        (camera.ViewMatrix, RenderMath.ToGlDepthRange(camera.ProjectionMatrix(aspect)));

    private void DrawCamera(EngineCore engine, Camera camera, List<MeshRenderer> renderers, ref RenderStats stats)
    {
        var (view, projection) = MatricesOf(camera, Width / (float)Height);
        if (camera.ClearsScreen) DrawSky(camera.BackgroundTop, camera.BackgroundBottom, HorizonOf(camera, view * projection));
        else ClearDepthOnly();

        var frustum = Frustum.FromViewProjection(view * projection);
        BeginWorld(view, projection);
        var haze = RaylibColors.Rgb(camera.BackgroundBottom);
        var light = LightOf(camera);
        Lit.SetScene(light, camera.Transform.Position, haze, HazeRange.X, HazeRange.Y);

        _transparent.Clear();
        _opaque.Clear();
        var eye = camera.Transform.Position;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.Renders(r.GameObject.Layer)) continue;
            if (r.Mesh!.TriangleCount == 0) continue;
            var bounds = RenderMath.TransformBounds(r.Mesh.Bounds, r.Transform.LocalToWorld);
            if (!frustum.Intersects(bounds))
            {
                stats.Culled++;
                continue;
            }
            var entry = new DrawEntry(r, DistanceSquared(eye, bounds));
            if (r.Material.Tint.A < 0.999f) _transparent.Add(entry);
            else _opaque.Add(entry);
        }
        // Near to far, so the depth test hides what is behind before it is shaded; see-through ones far to near.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        for (var i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i].Renderer, ref stats);
        stats.Shadows += Shadows.Draw(renderers, frustum, camera, light.ShadowReach);
        for (var i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i].Renderer, ref stats);
        for (var i = 0; i < _worldPainters.Count; i++) stats.WorldItems += _worldPainters[i].Paint(engine, camera, frustum, view);
        EndWorld();
    }

    /// <summary>Squared distance from the eye to the nearest point of a box (0 inside it).</summary>
    public static float DistanceSquared(Vector3 eye, in BoundingBox box) =>
        Vector3.DistanceSquared(eye, Vector3.Clamp(eye, box.Min, box.Max));

    private void DrawRenderer(MeshRenderer r, ref RenderStats stats)
    {
        var mesh = r.Mesh!;
        var model = r.Transform.LocalToWorld;
        ref var gpu = ref Meshes.Get(mesh);
        Lit.SetSurface(r.Material);
        // Raylib's matrices are column-vector; System.Numerics is row-vector, hence the transpose.
        Raylib.DrawMesh(gpu, Lit.Material, Matrix4x4.Transpose(model));
        stats.MeshDraws++;
    }

    /// <summary>
    /// Fills the target with the sky: a vertical gradient from <paramref name="top"/> at the top edge to
    /// <paramref name="bottom"/> at <paramref name="horizon"/> (a share of the height from the top), the bottom colour
    /// below it.
    /// </summary>
    public void DrawSky(Color top, Color bottom, float horizon = 1f)
    {
        // The size of what is being drawn into: the scene may be drawn smaller than the image.
        var (width, height) = (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        var y = (int)MathF.Round(Math.Clamp(horizon, 0f, 1f) * height);
        // The sky is the opaque ground everything else blends over, whatever alpha its colours were given.
        var bottomColor = RaylibColors.From(bottom with { A = 1f });
        // The clear paints below the horizon for free; only the sky above it is drawn.
        Raylib.ClearBackground(bottomColor);
        if (y > 0) Raylib.DrawRectangleGradientV(0, 0, width, y, RaylibColors.From(top with { A = 1f }), bottomColor);
    }

    /// <summary>
    /// Where the horizon of a perspective camera crosses the picture, as a share of the height from the top (kept
    /// between 0.2 and 1 so some gradient always shows); 1 for orthographic cameras, whose sky is the whole picture.
    /// </summary>
    public static float HorizonOf(Camera camera, in Matrix4x4 viewProjection)
    {
        if (camera.Projection != Projection.Perspective) return 1f;
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return 1f;
        var far = camera.Transform.Position + Vector3.Normalize(flat) * (camera.FarClip * 0.5f);
        var clip = Vector4.Transform(new Vector4(far, 1), viewProjection);
        if (clip.W <= 0) return 1f;
        var ndcY = clip.Y / clip.W;
        return Math.Clamp(0.5f - ndcY * 0.5f, 0.2f, 1f);
    }

    private static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Sets up 3D drawing with the given matrices (row-vector, OpenGL depth range).</summary>
    public static void BeginWorld(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A row-vector matrix laid out in memory is the column-major array GL wants: no transpose here.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // Models wind their front faces counter-clockwise; back faces are not drawn (half the triangles of a closed
        // model, which a software renderer would otherwise rasterise and then hide).
        Rlgl.EnableBackfaceCulling();
    }

    public static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Photographs a model into a sprite for the UI (<see cref="ModelPictures"/>), between frames only.</summary>
    public Sprite RenderModelToTexture(GameObject root, int size)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (_rendering) throw new InvalidOperationException("A model picture cannot be taken while the frame is being drawn.");
        return _pictures.Take(root, size, Lighting);
    }

    /// <summary>Writes the last finished game image as a PNG (<see cref="Screenshots"/>); false (and a logged error) when it could not.</summary>
    public bool SaveImage(string path) => Screenshots.Save(Target, path, _log);

    private readonly record struct DrawEntry(MeshRenderer Renderer, float Distance);

    public void Dispose()
    {
        Effects.Dispose();
        Sprites.Dispose();
        Shadows.Dispose();
        Meshes.Dispose();
        Lit.Dispose();
        Target.Dispose();
        Filter?.Dispose();
    }
}
