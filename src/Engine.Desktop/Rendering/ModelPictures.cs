using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Photographs a model into a sprite for the UI (the car on the sale panel, the gallery's card): the active mesh
/// renderers under a root drawn with the lighting shader into a square offscreen image with a clear background, seen
/// from the front-right and a little above in the model's own space (so the picture shows the same side however the
/// model is turned: a car's right side, the one the workshop's cameras look at), framed so its widest extent fills <see cref="Fill"/> of the picture.
/// </summary>
public sealed unsafe class ModelPictures
{
    /// <summary>Where a picture is seen from (front-right, a little above), before normalising.</summary>
    public static readonly Vector3 ViewDirection = new(0.85f, 0.5f, 1.25f);

    /// <summary>Share of the picture the model's widest extent fills.</summary>
    public const float Fill = 0.98f;

    private readonly List<MeshRenderer> _parts = new();
    private readonly LitShader _lit;
    private readonly GpuMeshCache _meshes;
    private readonly Log? _log;

    public ModelPictures(LitShader lit, GpuMeshCache meshes, Log? log = null)
    {
        _lit = lit ?? throw new ArgumentNullException(nameof(lit));
        _meshes = meshes ?? throw new ArgumentNullException(nameof(meshes));
        _log = log;
    }

    /// <summary>A <paramref name="size"/>-pixel square picture of the model under <paramref name="root"/>.</summary>
    public Sprite Take(GameObject root, int size, in SceneLighting lighting)
    {
        ArgumentNullException.ThrowIfNull(root);
        _parts.Clear();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.IsActiveAndEnabled && r.Mesh is { TriangleCount: > 0 }) _parts.Add(r);

        using var target = new OffscreenTarget(size, size, 4, _log);
        target.Begin();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        if (_parts.Count > 0)
        {
            var toRoot = root.Transform.WorldToLocal;
            var bounds = RenderMath.TransformBounds(_parts[0].Mesh!.Bounds, _parts[0].Transform.LocalToWorld * toRoot);
            for (var i = 1; i < _parts.Count; i++)
            {
                var b = RenderMath.TransformBounds(_parts[i].Mesh!.Bounds, _parts[i].Transform.LocalToWorld * toRoot);
                bounds = new BoundingBox(Vector3.Min(bounds.Min, b.Min), Vector3.Max(bounds.Max, b.Max));
            }
            var (view, projection, eye) = Camera(bounds, root.Transform.LocalToWorld);
            RaylibRenderer.BeginWorld(view, projection);
            _lit.SetScene(lighting, eye, Vector3.One, 1e6f, 2e6f);
            foreach (var r in _parts)
            {
                ref var gpu = ref _meshes.Get(r.Mesh!);
                _lit.SetSurface(r.Material);
                Raylib.DrawMesh(gpu, _lit.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            }
            RaylibRenderer.EndWorld();
        }
        target.End();
        // The picture is the scene alone: it becomes the finished image that is read back, with no UI over it.
        target.ShowScene();
        var image = target.ReadImage();
        try
        {
            var bytes = new ReadOnlySpan<byte>(image.Data, size * size * 4);
            return new Sprite($"picture of {root.Name}", size, size, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// A square perspective view of a box given in a model's own space (<paramref name="modelToWorld"/> places it),
    /// seen along <see cref="ViewDirection"/> of that space and as close as lets the box's corners fill
    /// <see cref="Fill"/> of the picture. Returns world-space matrices and the eye.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye) Camera(in BoundingBox bounds, in Matrix4x4 modelToWorld)
    {
        const float fov = 30f * MathF.PI / 180f;
        var tan = MathF.Tan(fov * 0.5f);
        var radius = MathF.Max(bounds.Size.Length() * 0.5f, 0.01f);
        var direction = Vector3.Normalize(ViewDirection);
        var center = bounds.Center;
        var distance = radius / MathF.Sin(fov * 0.5f);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var k = 0; k < 8; k++)
            corners[k] = new Vector3((k & 1) == 0 ? bounds.Min.X : bounds.Max.X, (k & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (k & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
        // Move in until the widest corner reaches the fill share (two rounds converge closely enough).
        for (var round = 0; round < 2; round++)
        {
            var look = Matrix4x4.CreateLookAt(center + direction * distance, center, Vector3.UnitY);
            var needed = 0f;
            foreach (var c in corners)
            {
                var v = Vector3.Transform(c, look);
                var depth = -v.Z;
                if (depth <= 0) continue;
                needed = MathF.Max(needed, MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) / (depth * tan));
            }
            if (needed <= 0) break;
            distance *= needed / Fill;
        }
        var eye = Vector3.Transform(center + direction * distance, modelToWorld);
        var target = Vector3.Transform(center, modelToWorld);
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, modelToWorld));
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var scale = Vector3.TransformNormal(Vector3.UnitX, modelToWorld).Length();
        var near = MathF.Max((distance - radius * 1.5f) * scale, 0.01f);
        var projection = RenderMath.ToGlDepthRange(
            Matrix4x4.CreatePerspectiveFieldOfView(fov, 1f, near, (distance + radius * 1.5f) * scale));
        return (view, projection, eye);
    }
}
