using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>A mesh's vertex array on the GPU: positions at attribute 0, texture coordinates at 1.</summary>
internal sealed class GpuMesh
{
    public uint Vao, Positions, TexCoords, Indices;
    /// <summary>
    /// Version starts at -1 so a new entry differs from a mesh version of 0 or more and is uploaded
    /// on its first Prepare.
    /// </summary>
    public int VertexCount, IndexCount, Version = -1, LastUsed;
    public bool Valid;
}

/// <summary>
/// Vertex arrays behind the engine's meshes, uploaded once per mesh version (in place while
/// the counts hold) and freed when the mesh is destroyed or long unused.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const int EvictAfterFrames = 600;
    const int GlFloat = 0x1406;

    readonly Dictionary<Mesh, GpuMesh> meshes = new();
    // Each mesh split finer for a bent eye, by the version it was split from (null: fine as it is).
    readonly Dictionary<Mesh, (Mesh? Fine, int Version)> split = new();
    readonly List<Mesh> gone = new();
    Vector2[] uvPad = Array.Empty<Vector2>();
    int frame;

    /// <summary>The mesh ready to draw, or null when it has nothing drawable.</summary>
    public GpuMesh? Prepare(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? g))
        {
            g = new GpuMesh();
            meshes[mesh] = g;
        }
        g.LastUsed = frame;
        if (g.Version != mesh.Version) Upload(mesh, g);
        return g.Valid ? g : null;
    }

    /// <summary>
    /// The mesh for an eye drawn bent (<see cref="LensWarp"/>): its vertices move, its edges stay
    /// straight, so long triangles are split until the bend between two vertices is too small to see.
    /// </summary>
    public GpuMesh? PrepareBent(Mesh mesh)
    {
        if (!split.TryGetValue(mesh, out var s) || s.Version != mesh.Version)
        {
            if (s.Fine is not null) Forget(s.Fine);
            split[mesh] = s = (MeshSplitting.Finer(mesh), mesh.Version);
        }
        return Prepare(s.Fine ?? mesh);
    }

    void Forget(Mesh fine)
    {
        if (meshes.Remove(fine, out GpuMesh? g)) Free(g);
    }

    void Upload(Mesh mesh, GpuMesh g)
    {
        // Recorded before validation, so a bad mesh is checked and warned about once per version,
        // not on every Prepare.
        g.Version = mesh.Version;
        Vector3[] vertices = mesh.vertices;
        int[] triangles = mesh.triangles;
        // Drops an incomplete last triangle: 7 indices give 6.
        int indexCount = triangles.Length - triangles.Length % 3;
        g.Valid = vertices.Length > 0 && indexCount > 0 && IndicesInRange(triangles, indexCount, vertices.Length);
        if (!g.Valid)
        {
            if (vertices.Length > 0 && indexCount > 0) World.CurrentOrNull?.Log.Warning($"mesh \"{mesh.name}\" has triangle indices out of range; not drawn");
            return;
        }
        Vector2[] uv = mesh.uv;
        if (uv.Length != vertices.Length)
        {
            // The shared pad only grows and may be longer than this mesh; the upload sizes come
            // from vertices.Length, so the excess is not sent. Clearing it gives vertices without
            // a coordinate (0, 0) instead of another mesh's leftovers.
            if (uvPad.Length < vertices.Length) uvPad = new Vector2[vertices.Length];
            Array.Clear(uvPad);
            Array.Copy(uv, uvPad, Math.Min(uv.Length, vertices.Length));
            uv = uvPad;
        }

        fixed (Vector3* pos = vertices)
        fixed (Vector2* tex = uv)
        fixed (int* idx = triangles)
        {
            // Equal counts mean the existing buffers have exactly the right size to overwrite.
            if (g.Vao != 0 && g.VertexCount == vertices.Length && g.IndexCount == indexCount)
            {
                Rlgl.UpdateVertexBuffer(g.Positions, pos, vertices.Length * sizeof(Vector3), 0);
                Rlgl.UpdateVertexBuffer(g.TexCoords, tex, vertices.Length * sizeof(Vector2), 0);
                // The index buffer binding belongs to the bound vertex array, so this mesh's array
                // must be bound before its indices are updated.
                Rlgl.EnableVertexArray(g.Vao);
                Rlgl.UpdateVertexBufferElements(g.Indices, idx, indexCount * sizeof(int), 0);
                Rlgl.DisableVertexArray();
                return;
            }
            Free(g);
            g.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(g.Vao);
            g.Positions = Rlgl.LoadVertexBuffer(pos, vertices.Length * sizeof(Vector3), false);
            // Describes the buffer bound by the load just above, so each load must directly
            // precede its attribute setup.
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
            g.TexCoords = Rlgl.LoadVertexBuffer(tex, vertices.Length * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(1);
            g.Indices = Rlgl.LoadVertexBufferElement(idx, indexCount * sizeof(int), false);
            Rlgl.DisableVertexArray();
            g.VertexCount = vertices.Length;
            g.IndexCount = indexCount;
        }
    }

    static bool IndicesInRange(int[] triangles, int count, int vertexCount)
    {
        // The unsigned cast catches negatives too: -1 becomes 4294967295, which fails the same
        // comparison.
        for (int i = 0; i < count; i++)
            if ((uint)triangles[i] >= (uint)vertexCount) return false;
        return true;
    }

    public static void Draw(GpuMesh g)
    {
        Rlgl.EnableVertexArray(g.Vao);
        Gl.DrawElements(g.IndexCount);
        Rlgl.DisableVertexArray();
    }

    static void Free(GpuMesh g)
    {
        // Zeroed handles make a repeated call do nothing.
        if (g.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(g.Positions);
        Rlgl.UnloadVertexBuffer(g.TexCoords);
        Rlgl.UnloadVertexBuffer(g.Indices);
        Rlgl.UnloadVertexArray(g.Vao);
        g.Vao = g.Positions = g.TexCoords = g.Indices = 0;
    }

    public void EndFrame()
    {
        frame++;
        foreach (var (mesh, g) in meshes)
            if (mesh.IsDestroyed || frame - g.LastUsed > EvictAfterFrames) gone.Add(mesh);
        foreach (Mesh mesh in gone)
        {
            Free(meshes[mesh]);
            meshes.Remove(mesh);
        }
        gone.Clear();
        foreach (var (mesh, s) in split)
            if (mesh.IsDestroyed || !meshes.ContainsKey(s.Fine ?? mesh)) gone.Add(mesh);
        foreach (Mesh mesh in gone)
        {
            if (split[mesh].Fine is { } fine) Forget(fine);
            split.Remove(mesh);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh g in meshes.Values) Free(g);
        meshes.Clear();
        split.Clear();
    }
}
