/*
 * Get looks a mesh up by reference and returns its stored chunks while the version matches;
 * otherwise it frees the old ones and uploads afresh. Upload runs Split, which renumbers vertices
 * so that 16-bit indices reach them, then Build, which fills Raylib's arrays for one chunk. Get
 * stamps entries with the frame counter that EndFrame advances, and a periodic sweep there frees
 * the stale ones. The cache owns the chunks it returns, so callers should fetch them again each
 * frame instead of keeping them.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU once and keeps them while they are drawn; a mesh is uploaded
/// again only when its <see cref="EngineMesh.Version"/> changes, and freed after it has not been
/// drawn for a while. Meshes past 16-bit indices are split into chunks.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// 65,535 vertices take indices 0 to 65,534, so every index in a full chunk fits a ushort.
    /// </summary>
    public const int MaximumChunkVertices = ushort.MaxValue;
    private const int FramesBeforeEviction = 600;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate entries. A key also
    /// keeps its mesh alive until the entry is evicted or the cache is disposed.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evicted = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded chunks of <paramref name="mesh"/>, uploading first if needed.</summary>
    public Mesh[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                entry.LastUsedFrame = _frame;
                return entry.Chunks;
            }

            // The version moved on, so the old buffers go before new ones are made; chunk arrays
            // handed out earlier for this mesh are dead from here.
            Unload(entry.Chunks);
        }

        entry = new Entry(Upload(mesh), mesh.Version) { LastUsedFrame = _frame };
        _entries[mesh] = entry;
        return entry.Chunks;
    }

    /// <summary>Call once per frame: frees meshes not drawn recently (debris, rebuilt parts).</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeping on every 120th frame means a mesh goes 601 to 720 frames after its last use:
        // one last used at frame 0 survives the sweep at 600 (600 is not more than 600) and goes
        // at 720.
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsedFrame > FramesBeforeEviction)
            {
                _evicted.Add(pair.Key);
            }
        }

        // Victims are gathered first and removed here, so the dictionary is not changed while it
        // is being enumerated.
        foreach (var mesh in _evicted)
        {
            Unload(_entries[mesh].Chunks);
            _entries.Remove(mesh);
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry.Chunks);
        }

        _entries.Clear();
    }

    internal static Mesh[] Upload(EngineMesh mesh)
    {
        var chunks = new List<Mesh>();
        foreach (var (vertices, triangles) in Split(mesh.Triangles, mesh.VertexCount))
        {
            var chunk = Build(mesh, vertices, triangles);
            GlCallClock.Enter();
            // Takes the chunk by reference because Raylib writes the new buffer ids into the
            // struct; adding it to the list before this call would store a copy without them.
            // False asks for static buffers.
            Raylib.UploadMesh(ref chunk, false);
            GlCallClock.Exit();
            chunks.Add(chunk);
        }

        return chunks.ToArray();
    }

    /// <summary>Groups whole triangles into chunks of at most <see cref="MaximumChunkVertices"/> distinct vertices.</summary>
    internal static List<(List<int> Vertices, List<int> Triangles)> Split(int[] triangles, int vertexCount)
    {
        var result = new List<(List<int>, List<int>)>();
        // Maps a source vertex to its index in the current chunk, with -1 for not there yet.
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var vertices = new List<int>();
        var local = new List<int>();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            // Counts the vertices this triangle would add, before adding any, so that a triangle
            // is never cut in two. A new vertex named twice by one triangle counts twice, which
            // can only close a chunk early.
            var added = 0;
            for (var k = 0; k < 3; k++)
            {
                if (remap[triangles[i + k]] < 0)
                {
                    added++;
                }
            }

            // With 65,534 vertices held and two new ones needed, 65,536 exceeds the limit, so the
            // chunk closes. The triangle then starts the next chunk, where all its corners are
            // new, including one the old chunk already had.
            if (vertices.Count + added > MaximumChunkVertices)
            {
                foreach (var v in vertices)
                {
                    // Resets only the entries the closed chunk used, which costs less than
                    // refilling the whole map.
                    remap[v] = -1;
                }

                result.Add((vertices, local));
                vertices = new List<int>();
                local = new List<int>();
            }

            for (var k = 0; k < 3; k++)
            {
                var original = triangles[i + k];
                if (remap[original] < 0)
                {
                    remap[original] = vertices.Count;
                    vertices.Add(original);
                }

                local.Add(remap[original]);
            }
        }

        // Stores the last, partly filled chunk. A mesh without triangles yields no chunks, and Get
        // then caches an empty array.
        if (local.Count > 0)
        {
            result.Add((vertices, local));
        }

        return result;
    }

    private static Mesh Build(EngineMesh source, List<int> vertices, List<int> triangles)
    {
        // Every attribute is filled (defaults where the engine mesh has none): GL's default
        // attribute values are global state and would leak between meshes.
        var mesh = new Mesh(vertices.Count, triangles.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var uv2 = mesh.TexCoords2As<Vector2>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var indices = mesh.IndicesAs<ushort>();
        // An empty attribute array means the mesh lacks that attribute; one with entries is
        // indexed by source vertex, so it must cover every vertex the triangles name.
        var hasNormals = source.Normals.Length > 0;
        var hasUv = source.Uv.Length > 0;
        var hasUv2 = source.Uv2.Length > 0;
        var hasColors = source.Colors.Length > 0;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            positions[i] = source.Vertices[v];
            normals[i] = hasNormals ? source.Normals[v] : Vector3.UnitY;
            uv[i] = hasUv ? source.Uv[v] : Vector2.Zero;
            uv2[i] = hasUv2 ? source.Uv2[v] : Vector2.Zero;
            colors[i] = hasColors ? ColorConversion.ToRaylib(source.Colors[v]) : Raylib_cs.Color.White;
        }

        for (var i = 0; i < triangles.Count; i++)
        {
            // The cast loses nothing, since Split keeps chunk indices below 65,535.
            indices[i] = (ushort)triangles[i];
        }

        return mesh;
    }

    private static void Unload(Mesh[] chunks)
    {
        foreach (var chunk in chunks)
        {
            Raylib.UnloadMesh(chunk);
        }
    }

    private sealed class Entry
    {
        public Entry(Mesh[] chunks, int version)
        {
            Chunks = chunks;
            Version = version;
        }

        public Mesh[] Chunks { get; }

        public int Version { get; }

        public int LastUsedFrame { get; set; }
    }
}
