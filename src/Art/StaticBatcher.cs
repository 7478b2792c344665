using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// Merges the still scenery of a view into as few mesh draws as its materials allow.
/// <code>
/// var report = StaticBatcher.Batch(sceneryRoot);        // after the scenery is placed
/// </code>
/// Every active, enabled renderer with a mesh under <paramref name="root"/> (the root's own included) that
/// <c>include</c> accepts is grouped by material, layer and blob-shadow flag; each group becomes one mesh in the
/// root's local space (more than one only past <see cref="MeshBuilder.MaxVertices"/> vertices), drawn by a new child
/// of the root named "Batch &lt;material&gt;" with an identity local placement. The source renderers are switched off
/// (their objects and other components stay, so colliders and markers keep working). Moving the root afterwards moves
/// the batches with it; moving a batched source object no longer shows, so keep anything that moves out of the root
/// or out of <c>include</c>.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Merges the renderers under <paramref name="root"/> (see the class notes).</summary>
    public static BatchReport Batch(GameObject root, Func<MeshRenderer, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = root.Transform.WorldToLocal;
        var groups = new Dictionary<(Material, int, bool), List<(Mesh, Matrix4x4, MeshRenderer)>>();
        var order = new List<(Material, int, bool)>();
        foreach (var r in ArtKit.Renderers(root))
        {
            if (include is not null && !include(r)) continue;
            var key = (r.Material, r.GameObject.Layer, r.CastsBlobShadow);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<(Mesh, Matrix4x4, MeshRenderer)>();
                order.Add(key);
            }
            list.Add((r.Mesh!, r.Transform.LocalToWorld * toRoot, r));
        }
        var made = new List<MeshRenderer>();
        var sources = 0;
        foreach (var key in order)
        {
            var (material, layer, shadow) = key;
            var parts = groups[key];
            var meshes = Merge(parts.Select(p => (p.Item1, p.Item2)), $"{root.Name} batch {material.Name}");
            foreach (var mesh in meshes)
            {
                var go = ArtKit.Node($"Batch {material.Name}", root);
                go.Layer = layer;
                made.Add(ArtKit.Show(go, mesh, material, shadow));
            }
            foreach (var (_, _, r) in parts) r.Enabled = false;
            sources += parts.Count;
        }
        return new BatchReport(sources, made);
    }

    /// <summary>
    /// Merges placed meshes into as few meshes as the vertex limit allows (a mesh is never split across two), in the
    /// order given. Normals follow each placement; a mirroring placement keeps the front faces in front.
    /// </summary>
    public static List<Mesh> Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts, string name)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var result = new List<Mesh>();
        var builder = new MeshBuilder();
        foreach (var (mesh, placement) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            if (mesh.VertexCount > MeshBuilder.MaxVertices)
                throw new ArgumentException($"Mesh '{mesh.Name}' alone has {mesh.VertexCount} vertices, more than one mesh holds.", nameof(parts));
            if (builder.VertexCount + mesh.VertexCount > MeshBuilder.MaxVertices)
            {
                result.Add(builder.ToMesh(PartName(name, result.Count)));
                builder = new MeshBuilder();
            }
            builder.Append(mesh, placement);
        }
        if (builder.VertexCount > 0) result.Add(builder.ToMesh(PartName(name, result.Count)));
        return result;
    }

    private static string PartName(string name, int index) => index == 0 ? name : $"{name} {index + 1}";
}

/// <summary>What a batching did: how many renderers it merged and the renderers that now draw them.</summary>
public sealed record BatchReport(int SourceRenderers, IReadOnlyList<MeshRenderer> Batches)
{
    public int DrawsSaved => SourceRenderers - Batches.Count;
}
