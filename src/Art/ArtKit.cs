using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The procedural art kit: every model of the game is built in code, from <see cref="MeshBuilder"/> primitives,
/// with colours from <see cref="Palette"/> and one of the shared <see cref="Materials"/>. Builders:
/// <list type="bullet">
/// <item><see cref="CarModels.Build"/>: a car of a category, broken or clean (Body, Door, Exhaust, Seat);</item>
/// <item><see cref="CharacterModels.Build"/>: a rigged person (Hips, Torso, Head, ArmL, ArmR, LegL, LegR) from a
/// <see cref="CharacterLook"/>; <see cref="CharacterClips"/> has their animations and controllers;</item>
/// <item><see cref="Props"/>: the lot, shop, counter, road, workshop, podium, tools and small props;</item>
/// <item><see cref="StaticBatcher.Batch"/>: merges a view's still scenery into one mesh per material.</item>
/// </list>
/// Units are metres; models stand on y = 0 and face +Z. This class holds the small helpers they share.
/// </summary>
public static class ArtKit
{
    /// <summary>A translation.</summary>
    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>Euler degrees (the engine's convention) then a translation.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Scale, then Euler degrees, then a translation.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * At(position, eulerDegrees);

    /// <summary>A new child object of <paramref name="parent"/> at a local position.</summary>
    public static GameObject Node(string name, GameObject parent, Vector3 localPosition = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.CreateChild(name, localPosition);
    }

    /// <summary>A new root object in <paramref name="engine"/> at a position.</summary>
    public static GameObject Node(string name, EngineCore engine, Vector3 position = default)
    {
        var go = new GameObject(name, engine);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Puts a renderer of <paramref name="mesh"/> with <paramref name="material"/> on <paramref name="target"/>.</summary>
    public static MeshRenderer Show(GameObject target, Mesh mesh, Material material, bool castsShadow = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        return target.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.CastsBlobShadow = castsShadow;
        });
    }

    /// <summary>A child object drawing one mesh: <see cref="Node"/> and <see cref="Show"/> in one call.</summary>
    public static GameObject Part(string name, GameObject parent, Mesh mesh, Material material, Vector3 localPosition = default,
        bool castsShadow = false)
    {
        var go = Node(name, parent, localPosition);
        Show(go, mesh, material, castsShadow);
        return go;
    }

    /// <summary>A root object in <paramref name="engine"/> drawing one mesh.</summary>
    public static GameObject Part(string name, EngineCore engine, Mesh mesh, Material material, bool castsShadow = false)
    {
        var go = Node(name, engine);
        Show(go, mesh, material, castsShadow);
        return go;
    }

    /// <summary>Mesh draws an object tree costs: its active, enabled renderers that have a mesh.</summary>
    public static int CountDraws(GameObject root)
    {
        var n = 0;
        foreach (var r in Renderers(root)) n++;
        return n;
    }

    /// <summary>Triangles drawn by an object tree's active, enabled renderers.</summary>
    public static int CountTriangles(GameObject root)
    {
        var n = 0;
        foreach (var r in Renderers(root)) n += r.Mesh!.TriangleCount;
        return n;
    }

    /// <summary>The bounds of everything an object tree draws, in the root's local space.</summary>
    public static BoundingBox LocalBounds(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = root.Transform.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var r in Renderers(root))
        {
            var m = r.Transform.LocalToWorld * toRoot;
            foreach (var p in r.Mesh!.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
                any = true;
            }
        }
        return any ? new BoundingBox(min, max) : new BoundingBox(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>The enabled renderers under <paramref name="root"/> that have a mesh: what a frame would draw.</summary>
    public static IEnumerable<MeshRenderer> Renderers(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.Enabled && r.Mesh is not null) yield return r;
    }
}
