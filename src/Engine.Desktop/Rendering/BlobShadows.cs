using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Soft contact shadows: a dark, blurred ellipse lying on the ground under each renderer that casts one, sized and
/// turned with the renderer's footprint, at the height of the lowest point of the caster and the parts below it in
/// the hierarchy (so a character whose hips cast the shadow has it at its feet, a car at its wheels). All of a view's shadows go through Raylib's batch as textured quads (one
/// draw call), drawn after the opaque meshes with depth test on and depth writes off.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    /// <summary>How far the ellipse reaches past the footprint.</summary>
    public const float Spread = 1.3f;

    /// <summary>Lift above the ground so the quad does not fight the floor for depth.</summary>
    public const float Lift = 0.015f;

    private readonly Texture2D _texture;

    public BlobShadows()
    {
        // Radial falloff: dark in the middle, fading to nothing at the rim.
        var image = Raylib.GenImageGradientRadial(128, 128, 0.05f,
            new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    /// <summary>Shadow darkness at the centre, 0..1.</summary>
    public float Strength { get; set; } = 0.42f;

    /// <summary>
    /// The four ground corners of the shadow under a mesh with local bounds <paramref name="local"/> placed by
    /// <paramref name="localToWorld"/>: the footprint's two horizontal axes flattened onto the plane at
    /// <paramref name="groundY"/> (the bottom of the world bounds when not given). With a <paramref name="reach"/> (on
    /// the ground, per metre of the caster's height above it) the side away from the sun is drawn out by the reach times
    /// that height while the side towards the sun stays under the caster, so a low sun casts long shadows.
    /// </summary>
    public static ShadowQuad Footprint(in BoundingBox local, in Matrix4x4 localToWorld, float? groundY = null, Vector3 reach = default)
    {
        var center = Vector3.Transform(local.Center, localToWorld);
        var half = local.Size * 0.5f * Spread;
        var axisX = new Vector3(localToWorld.M11, 0, localToWorld.M13) * half.X;
        var axisZ = new Vector3(localToWorld.M31, 0, localToWorld.M33) * half.Z;
        var world = RenderMath.TransformBounds(local, localToWorld);
        var bottom = groundY ?? world.Min.Y;
        var ground = new Vector3(center.X, bottom + Lift, center.Z);
        var q = new ShadowQuad(ground - axisX - axisZ, ground + axisX - axisZ, ground + axisX + axisZ, ground - axisX + axisZ);
        if (reach == Vector3.Zero) return q;
        // A shear along the reach: each corner moves by its share of the way across the footprint in that direction.
        var shift = reach * MathF.Max(world.Max.Y - bottom, 0f);
        var along = Vector3.Normalize(reach);
        var extent = MathF.Abs(Vector3.Dot(axisX, along)) + MathF.Abs(Vector3.Dot(axisZ, along));
        if (extent < 1e-5f) return q;
        Vector3 Drawn(Vector3 p) => p + shift * ((Vector3.Dot(p - ground, along) / extent + 1f) * 0.5f);
        return new ShadowQuad(Drawn(q.A), Drawn(q.B), Drawn(q.C), Drawn(q.D));
    }

    /// <summary>Draws the shadows of <paramref name="casters"/> visible in <paramref name="frustum"/>, drawn out by
    /// <paramref name="reach"/> (see <see cref="Footprint"/>); returns how many.</summary>
    public int Draw(List<MeshRenderer> casters, in Frustum frustum, Camera camera, Vector3 reach = default)
    {
        var alpha = RaylibColors.ToByte(Strength);
        var drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if (!r.CastsBlobShadow || r.Mesh is not { } mesh || !camera.Renders(r.GameObject.Layer)) continue;
            var m = r.Transform.LocalToWorld;
            var q = Footprint(mesh.Bounds, m, LowestPoint(r.GameObject), reach);
            var box = BoundingBox.FromPoints([q.A, q.B, q.C, q.D]);
            if (!frustum.Intersects(box)) continue;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(255, 255, 255, alpha);
            Rlgl.Normal3f(0, 1, 0);
            // Counter-clockwise seen from above.
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    /// <summary>The lowest world height of the active mesh renderers on <paramref name="go"/> and below it.</summary>
    public static float LowestPoint(GameObject go)
    {
        var lowest = float.PositiveInfinity;
        Visit(go, ref lowest);
        return lowest;

        static void Visit(GameObject o, ref float lowest)
        {
            if (!o.ActiveInHierarchy) return;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh })
                    lowest = MathF.Min(lowest, RenderMath.TransformBounds(mesh.Bounds, o.Transform.LocalToWorld).Min.Y);
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, ref lowest);
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
