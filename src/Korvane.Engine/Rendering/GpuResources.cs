/*
 * Caches GPU copies of meshes and textures, keyed by object identity and stamped with the version
 * uploaded and the frame last used. GetMesh and GetTexture upload on a miss or a version change
 * and renew the stamp, which Sweep later compares to decide what to free. A mesh goes up part by
 * part: vertices are gathered into native memory, sent to the GPU, and that memory is released.
 * The resulting GpuMesh holds one GpuPart per sub-mesh, and the parts issue the draw calls.
 * FreeAll empties both caches.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Korvane.Engine.Rendering;

/// <summary>
/// The GPU copies of meshes and textures: uploaded when first drawn, uploaded again when their version
/// changes, and freed when nothing has drawn them for a while and no renderer refers to them, or at shutdown.
/// Only the render system uses it, on the window's thread.
/// </summary>
internal sealed unsafe class GpuResources
{
    /// <summary>
    /// With at most 65535 vertices the highest index is 65534, which fits the 16-bit indices.
    /// </summary>
    private const int MaxIndexedVertices = 65535;

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents get separate copies. The
    /// dictionary also keeps its keys alive until they are swept or cleared.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    /// <summary>Uploads made so far (first uploads and refreshes).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The result is good until the mesh's version changes or the entry is freed, so ask again each
    /// frame; asking is also what keeps the entry from ageing.
    /// </summary>
    public GpuMesh GetMesh(Mesh mesh, int frame)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                gpu.Free();
                gpu = Upload(mesh);
                meshes[mesh] = gpu;
            }
        }
        else
        {
            gpu = Upload(mesh);
            meshes[mesh] = gpu;
        }

        gpu.LastUsed = frame;
        return gpu;
    }

    public uint GetTexture(Texture texture, int frame)
    {
        // Covers both a missing and an outdated entry; a non-null gpu below means an outdated one,
        // whose texture must be unloaded before its id is lost.
        if (!textures.TryGetValue(texture, out var gpu) || gpu.Version != texture.Version)
        {
            if (gpu is not null)
            {
                Rlgl.UnloadTexture(gpu.Id);
            }

            gpu = UploadTexture(texture);
            textures[texture] = gpu;
        }

        gpu.LastUsed = frame;
        return gpu.Id;
    }

    /// <summary>Frees what was not used since <paramref name="olderThanFrame"/> unless <paramref name="keep"/> holds it.</summary>
    public void Sweep(int olderThanFrame, HashSet<Mesh> keep)
    {
        // Entries to drop are collected first, so the dictionary is not changed while it is
        // enumerated. The list is created at the first hit, so a sweep that finds nothing
        // allocates none.
        List<Mesh>? dropMeshes = null;
        foreach (var (mesh, gpu) in meshes)
        {
            // The comparison is strict: with olderThanFrame 100, an entry last used in frame 100
            // stays and one from frame 99 goes.
            if (gpu.LastUsed < olderThanFrame && !keep.Contains(mesh))
            {
                (dropMeshes ??= []).Add(mesh);
            }
        }

        if (dropMeshes is not null)
        {
            foreach (var m in dropMeshes)
            {
                meshes[m].Free();
                meshes.Remove(m);
            }
        }

        List<Texture>? dropTextures = null;
        foreach (var (texture, gpu) in textures)
        {
            // Textures have no keep set: age alone decides, and a dropped one is uploaded again at
            // the next GetTexture.
            if (gpu.LastUsed < olderThanFrame)
            {
                (dropTextures ??= []).Add(texture);
            }
        }

        if (dropTextures is not null)
        {
            foreach (var t in dropTextures)
            {
                Rlgl.UnloadTexture(textures[t].Id);
                textures.Remove(t);
            }
        }
    }

    /// <summary>
    /// Leaves both caches empty, so nothing is unloaded twice if this runs again.
    /// </summary>
    public void FreeAll()
    {
        foreach (var gpu in meshes.Values)
        {
            gpu.Free();
        }

        meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            Rlgl.UnloadTexture(gpu.Id);
        }

        textures.Clear();
    }

    /// <summary>Uploads loose triangles (position, normal, colour per corner) as one non-indexed part.</summary>
    public static Raylib_cs.Mesh UploadTriangles(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs)
    {
        // Every three positions make one triangle. The result is not cached here, so its caller
        // has to unload it.
        var n = positions.Length;
        var rm = Allocate(n, 0);
        for (var i = 0; i < n; i++)
        {
            rm.Vertices[(i * 3) + 0] = positions[i].X;
            rm.Vertices[(i * 3) + 1] = positions[i].Y;
            rm.Vertices[(i * 3) + 2] = positions[i].Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            rm.TexCoords[(i * 2) + 0] = uv.X;
            rm.TexCoords[(i * 2) + 1] = uv.Y;
            // Allocate zeroes the memory, so setting Y alone gives the normal (0, 1, 0).
            rm.Normals[(i * 3) + 1] = 1f;
            rm.Colors[(i * 4) + 0] = 255;
            rm.Colors[(i * 4) + 1] = 255;
            rm.Colors[(i * 4) + 2] = 255;
            rm.Colors[(i * 4) + 3] = 255;
        }

        return Finish(rm);
    }

    /// <summary>
    /// Parts keep the order of the sub-meshes, and empty ones hold their place, so a sub-mesh
    /// number also indexes Parts.
    /// </summary>
    private GpuMesh Upload(Mesh mesh)
    {
        Uploads++;
        var parts = new GpuPart[mesh.SubMeshCount];
        for (var s = 0; s < parts.Length; s++)
        {
            parts[s] = UploadPart(mesh, mesh.GetIndices(s));
        }

        return new GpuMesh(parts, mesh.Version);
    }

    private static GpuPart UploadPart(Mesh mesh, int[] indices)
    {
        if (indices.Length == 0)
        {
            // A default part has Count 0, which drawing and freeing both skip.
            return default;
        }

        // Gather the vertices this sub-mesh uses; small parts keep their indices, big ones are expanded.
        var map = new int[mesh.VertexCount];
        // Here map leads from a mesh vertex to its slot in this part, with -1 for not yet used,
        // and used leads back from slot to vertex.
        Array.Fill(map, -1);
        var used = new List<int>();
        foreach (var i in indices)
        {
            if (map[i] < 0)
            {
                // Slots are given in order of first use: indices 7, 9, 7 make used [7, 9] and are
                // later written as 0, 1, 0.
                map[i] = used.Count;
                used.Add(i);
            }
        }

        // The limit counts the vertices this part uses, not the whole mesh's, so a part of a very
        // large mesh can still be indexed.
        var indexed = used.Count <= MaxIndexedVertices;
        // An expanded part has one vertex per index, repeats included: 90000 indices over 70000
        // vertices become 90000 vertices.
        var n = indexed ? used.Count : indices.Length;
        var rm = Allocate(n, indexed ? indices.Length / 3 : 0);
        for (var k = 0; k < n; k++)
        {
            var v = indexed ? used[k] : indices[k];
            Write(mesh, v, k, rm);
        }

        if (indexed)
        {
            for (var k = 0; k < indices.Length; k++)
            {
                rm.Indices[k] = (ushort)map[indices[k]];
            }
        }

        var uploaded = Finish(rm);
        // Count is what the draw call needs: the number of indices when indexed, otherwise the
        // number of vertices.
        return new GpuPart(uploaded, indexed, indexed ? indices.Length : n);
    }

    /// <summary>
    /// A triangleCount of 0 asks for a non-indexed mesh: Indices stays null and the triangles are
    /// counted from the vertices. Zeroed memory supplies the values for attributes that are never
    /// written.
    /// </summary>
    private static Raylib_cs.Mesh Allocate(int vertexCount, int triangleCount)
    {
        var rm = default(Raylib_cs.Mesh);
        rm.VertexCount = vertexCount;
        rm.TriangleCount = triangleCount > 0 ? triangleCount : vertexCount / 3;
        rm.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vertexCount * 3), sizeof(float));
        rm.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vertexCount * 2), sizeof(float));
        rm.Normals = (float*)NativeMemory.AllocZeroed((nuint)(vertexCount * 3), sizeof(float));
        rm.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vertexCount * 4), 1);
        if (triangleCount > 0)
        {
            rm.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(triangleCount * 3), sizeof(ushort));
        }

        return rm;
    }

    /// <summary>
    /// The struct is passed by value, so the caller's copy still points at freed memory afterwards;
    /// use only the returned one.
    /// </summary>
    private static Raylib_cs.Mesh Finish(Raylib_cs.Mesh rm)
    {
        Raylib.UploadMesh(ref rm, false);

        // The GPU has its copy; the memory here is ours, so free it and keep raylib from freeing it again.
        NativeMemory.Free(rm.Vertices);
        NativeMemory.Free(rm.TexCoords);
        NativeMemory.Free(rm.Normals);
        NativeMemory.Free(rm.Colors);
        // Null for a non-indexed mesh, which Free accepts and ignores.
        NativeMemory.Free(rm.Indices);
        rm.Vertices = null;
        rm.TexCoords = null;
        rm.Normals = null;
        rm.Colors = null;
        rm.Indices = null;
        return rm;
    }

    /// <summary>
    /// Copies mesh vertex v into slot k. The struct is a copy too, but its pointers lead to the
    /// same buffers, so the writes reach the caller's mesh.
    /// </summary>
    private static void Write(Mesh mesh, int v, int k, Raylib_cs.Mesh rm)
    {
        var p = mesh.Vertices[v];
        rm.Vertices[(k * 3) + 0] = p.X;
        rm.Vertices[(k * 3) + 1] = p.Y;
        rm.Vertices[(k * 3) + 2] = p.Z;
        // Normals and UVs may be shorter than the vertex list; vertices beyond their end keep the
        // zeroes from Allocate, while missing colours become white.
        if (v < mesh.Normals.Length)
        {
            var n = mesh.Normals[v];
            rm.Normals[(k * 3) + 0] = n.X;
            rm.Normals[(k * 3) + 1] = n.Y;
            rm.Normals[(k * 3) + 2] = n.Z;
        }

        if (v < mesh.UV.Length)
        {
            rm.TexCoords[(k * 2) + 0] = mesh.UV[v].X;
            rm.TexCoords[(k * 2) + 1] = mesh.UV[v].Y;
        }

        var (r, g, b, a) = v < mesh.Colors.Length ? mesh.Colors[v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
        rm.Colors[(k * 4) + 0] = r;
        rm.Colors[(k * 4) + 1] = g;
        rm.Colors[(k * 4) + 2] = b;
        rm.Colors[(k * 4) + 3] = a;
    }

    private static GpuTexture UploadTexture(Texture texture)
    {
        var pixels = texture.Pixels;
        // Four bytes per pixel, not zeroed because the loop fills them all. The finally block
        // frees them even if a later step throws.
        var data = (byte*)NativeMemory.Alloc((nuint)(pixels.Length * 4));
        try
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                var (r, g, b, a) = pixels[i].ToBytes();
                data[(i * 4) + 0] = r;
                data[(i * 4) + 1] = g;
                data[(i * 4) + 2] = b;
                data[(i * 4) + 3] = a;
            }

            var id = Rlgl.LoadTexture(data, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            const int MagFilter = 0x2800;
            const int MinFilter = 0x2801;
            const int WrapS = 0x2802;
            const int WrapT = 0x2803;
            // Any filter other than Point takes the second value. One filter serves both enlarging
            // and shrinking, as a single mip level is uploaded.
            var filter = texture.Filter == FilterMode.Point ? 0x2600 : 0x2601;
            var wrap = texture.Wrap == TextureWrap.Clamp ? 0x812F : 0x2901;
            Rlgl.TextureParameters(id, MagFilter, filter);
            Rlgl.TextureParameters(id, MinFilter, filter);
            Rlgl.TextureParameters(id, WrapS, wrap);
            Rlgl.TextureParameters(id, WrapT, wrap);
            return new GpuTexture(id, texture.Version);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>
    /// Holds only the id and its stamps and frees nothing itself; whoever drops an entry must
    /// unload the texture first.
    /// </summary>
    private sealed class GpuTexture(uint id, int version)
    {
        public uint Id { get; } = id;

        public int Version { get; } = version;

        public int LastUsed { get; set; }
    }
}

/// <summary>One sub-mesh on the GPU: a vertex array drawn with or without 16-bit indices.</summary>
internal readonly record struct GpuPart(Raylib_cs.Mesh Mesh, bool Indexed, int Count)
{
    public bool IsEmpty => Count == 0;

    /// <summary>
    /// The caller sets the shader and its inputs beforehand; this binds the vertex array, draws and
    /// unbinds it. If the array cannot be bound, nothing is drawn.
    /// </summary>
    public unsafe void Draw()
    {
        if (Count == 0 || !Rlgl.EnableVertexArray(Mesh.VaoId))
        {
            return;
        }

        if (Indexed)
        {
            Rlgl.DrawVertexArrayElements(0, Count, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, Count);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="instances"/> copies, their matrices taken from <paramref name="buffer"/> from <paramref name="first"/> on.</summary>
    public unsafe void DrawInstanced(InstanceBuffer buffer, int first, int instances)
    {
        if (Count == 0 || instances == 0 || !Rlgl.EnableVertexArray(Mesh.VaoId))
        {
            return;
        }

        // Must follow EnableVertexArray, because the attribute pointers are stored in the bound
        // vertex array. They are set on every call since first moves their start: with 64 bytes a
        // matrix, first 3 begins at byte 192.
        buffer.BindFrom(first);
        if (Indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, Count, null, instances);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, Count, instances);
        }

        Rlgl.DisableVertexArray();
    }
}

/// <summary>A mesh's parts on the GPU, one per sub-mesh.</summary>
internal sealed class GpuMesh(GpuPart[] parts, int version)
{
    public GpuPart[] Parts { get; } = parts;

    public int Version { get; } = version;

    public int LastUsed { get; set; }

    /// <summary>
    /// Parts still holds the old handles afterwards, so the cache replaces or removes the entry
    /// whenever it calls this.
    /// </summary>
    public void Free()
    {
        foreach (var p in Parts)
        {
            if (!p.IsEmpty)
            {
                // Finish cleared the CPU pointers, so raylib has only the GPU objects left to
                // release.
                Raylib.UnloadMesh(p.Mesh);
            }
        }
    }
}
