using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>What every mesh the art kit makes must satisfy, and small helpers to look at built models.</summary>
internal static class ArtKitMeshChecks
{
    /// <summary>
    /// Indices in range, unit normals, no triangle of (near) zero area, and each triangle wound so that its face normal
    /// points the way its vertex normals do (the backend culls back faces, so a wrong winding makes a face vanish).
    /// Flat triangles (three equal normals) must carry exactly their face normal.
    /// </summary>
    public static void AssertValid(Mesh mesh)
    {
        Assert.True(mesh.VertexCount <= MeshBuilder.MaxVertices, $"{mesh.Name}: {mesh.VertexCount} vertices");
        Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} has no triangles");
        foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var len = mesh.Normals[v].Length();
            Assert.True(MathF.Abs(len - 1f) < 1e-3f, $"{mesh.Name}: normal {v} has length {len}");
            Assert.True(float.IsFinite(mesh.Positions[v].X + mesh.Positions[v].Y + mesh.Positions[v].Z), $"{mesh.Name}: position {v}");
        }
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var area = cross.Length() * 0.5f;
            Assert.True(area > 1e-8f, $"{mesh.Name}: triangle {t} is degenerate (area {area})");
            var face = Vector3.Normalize(cross);
            var na = mesh.Normals[a];
            if (na == mesh.Normals[b] && na == mesh.Normals[c])
                Assert.True(Vector3.Dot(face, na) > 0.999f, $"{mesh.Name}: flat triangle {t} normal {na} vs face {face}");
            else
                Assert.True(Vector3.Dot(face, na + mesh.Normals[b] + mesh.Normals[c]) > 0, $"{mesh.Name}: smooth triangle {t} wound backwards");
        }
    }

    /// <summary>Every triangle faces away from <paramref name="centre"/> (for convex solids).</summary>
    public static void AssertFacesOutward(Mesh mesh, Vector3 centre)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var mid = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(cross, mid - centre) > 0, $"{mesh.Name}: triangle {t} at {mid} faces inwards");
        }
    }

    /// <summary>Volume enclosed by a closed mesh, positive when its faces point outwards (whatever its shape).</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var v = 0.0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static IEnumerable<MeshRenderer> Renderers(GameObject root) =>
        root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.Mesh is not null);

    /// <summary>The object at a path of child names below <paramref name="root"/>, or a failed assertion naming the path.</summary>
    public static GameObject At(GameObject root, string path)
    {
        var t = root.Transform;
        foreach (var step in path.Split('/'))
        {
            t = t.Find(step) ?? throw new Xunit.Sdk.XunitException($"'{root.Name}' has no '{path}' (stopped at '{step}')");
        }
        return t.GameObject;
    }

    /// <summary>The bounds of one object's own mesh in its local space.</summary>
    public static BoundingBox OwnBounds(GameObject go) =>
        go.GetComponent<MeshRenderer>()?.Mesh?.Bounds ?? throw new Xunit.Sdk.XunitException($"'{go.Name}' draws no mesh");
}
