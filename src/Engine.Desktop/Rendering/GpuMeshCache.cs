using Raylib_cs;
using EngineMesh = Kerbside.Engine.Mesh;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded the first time it is drawn and again when its
/// <see cref="EngineMesh.Version"/> changes; the copy lives in <see cref="EngineMesh.BackendHandle"/>. Meshes of more
/// than 65 535 vertices (beyond 16-bit indices) are uploaded unindexed. The cache holds its meshes weakly:
/// <see cref="Sweep"/> frees the GPU copies of meshes nobody references any more (old scenes' models).
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _all = new();

    public int Count => _all.Count;

    /// <summary>Uploads since the cache was made (first uploads and re-uploads).</summary>
    public int UploadCount { get; private set; }

    public ref Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu && gpu.Owner == this)
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UnloadMesh(gpu.Mesh);
                gpu.Mesh = Upload(mesh);
                gpu.Version = mesh.Version;
            }
            return ref gpu.Mesh;
        }
        gpu = new GpuMesh(this, new WeakReference<EngineMesh>(mesh), Upload(mesh), mesh.Version);
        mesh.BackendHandle = gpu;
        _all.Add(gpu);
        return ref gpu.Mesh;
    }

    private Raylib_cs.Mesh Upload(EngineMesh source)
    {
        UploadCount++;
        var indexed = source.VertexCount <= ushort.MaxValue;
        var vertexCount = indexed ? source.VertexCount : source.Indices.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
        };
        if (indexed)
        {
            for (var i = 0; i < vertexCount; i++) WriteVertex(ref m, i, source, i);
            if (source.Indices.Length > 0)
            {
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
                for (var i = 0; i < source.Indices.Length; i++) m.Indices[i] = (ushort)source.Indices[i];
            }
        }
        else
        {
            for (var i = 0; i < vertexCount; i++) WriteVertex(ref m, i, source, source.Indices[i]);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void WriteVertex(ref Raylib_cs.Mesh m, int to, EngineMesh source, int from)
    {
        var p = source.Positions[from];
        var n = source.Normals[from];
        var c = source.Colors[from];
        m.Vertices[to * 3] = p.X;
        m.Vertices[to * 3 + 1] = p.Y;
        m.Vertices[to * 3 + 2] = p.Z;
        m.Normals[to * 3] = n.X;
        m.Normals[to * 3 + 1] = n.Y;
        m.Normals[to * 3 + 2] = n.Z;
        m.Colors[to * 4] = RaylibColors.ToByte(c.R);
        m.Colors[to * 4 + 1] = RaylibColors.ToByte(c.G);
        m.Colors[to * 4 + 2] = RaylibColors.ToByte(c.B);
        m.Colors[to * 4 + 3] = RaylibColors.ToByte(c.A);
    }

    /// <summary>Frees the GPU copies of meshes that have been collected; returns how many.</summary>
    public int Sweep()
    {
        var freed = 0;
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Source.TryGetTarget(out _)) continue;
            Raylib.UnloadMesh(_all[i].Mesh);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        foreach (var gpu in _all) Raylib.UnloadMesh(gpu.Mesh);
        _all.Clear();
    }

    private sealed class GpuMesh(GpuMeshCache owner, WeakReference<EngineMesh> source, Raylib_cs.Mesh mesh, int version)
    {
        public readonly GpuMeshCache Owner = owner;
        public readonly WeakReference<EngineMesh> Source = source;
        public Raylib_cs.Mesh Mesh = mesh;
        public int Version = version;
    }
}
