using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// The UI's painter: quads gather in one dynamic vertex buffer and go out in a draw call per run
/// of the same texture, alpha-blended through "UI/Default". In a camera pass the corners are
/// world positions; in the overlay pass they are window pixels from the bottom left. Clipping is
/// a scissor and so only exists in the overlay pass; world canvases cut their quads themselves.
/// In the overlay pass a quad joins an earlier run of its texture when no quad of a later run
/// overlaps it, so every pixel blends the same quads in the same order with far fewer draw
/// calls: llvmpipe spends tens of microseconds on each, and a panel changes texture every few quads.
/// </summary>
internal sealed unsafe class UIBatch : IUIPainter, IDisposable
{
    const int FloatsPerVertex = 9; // position 3, uv 2, colour 4
    const int GlFloat = 0x1406;

    readonly GpuTextures textures;
    readonly ShaderProgram program;
    // Quads as they came, and as they go out grouped by run.
    float[] staged, vertices;
    int[] runOf = Array.Empty<int>();
    // Each quad's box (x0, y0, x1, y1).
    float[] boxes = Array.Empty<float>();
    Run[] runs = new Run[16];
    uint vao, vbo, ebo;
    int quadCapacity, quadCount, runCount;
    bool open, overlay;
    Matrix4x4 mvp;

    public UIBatch(GpuTextures textures, ShaderProgram program)
    {
        this.textures = textures;
        this.program = program;
        vertices = staged = Array.Empty<float>();
        Grow(256);
    }

    void Grow(int quads)
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
            Rlgl.UnloadVertexArray(vao);
        }
        quadCapacity = quads;
        Array.Resize(ref vertices, quads * 4 * FloatsPerVertex);
        Array.Resize(ref staged, quads * 4 * FloatsPerVertex);
        Array.Resize(ref runOf, quads);
        Array.Resize(ref boxes, quads * 4);
        var indices = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = vertices) vbo = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(float), true);
        int stride = FloatsPerVertex * sizeof(float);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlFloat, false, stride, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        fixed (int* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(int), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Starts a run of quads with that transform; the caller has set viewport and blending.</summary>
    public void Begin(in Matrix4x4 viewProjection, bool overlayPass)
    {
        mvp = viewProjection;
        overlay = overlayPass;
        open = true;
        quadCount = runCount = 0;
    }

    public void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color)
    {
        if (!open) return;
        if (quadCount == quadCapacity)
        {
            Flush();
            if (quadCapacity < 16384) Grow(quadCapacity * 2);
        }
        float x0 = MathF.Min(MathF.Min(bl.x, tl.x), MathF.Min(tr.x, br.x)), x1 = MathF.Max(MathF.Max(bl.x, tl.x), MathF.Max(tr.x, br.x));
        float y0 = MathF.Min(MathF.Min(bl.y, tl.y), MathF.Min(tr.y, br.y)), y1 = MathF.Max(MathF.Max(bl.y, tl.y), MathF.Max(tr.y, br.y));
        int run = RunFor(texture, x0, y0, x1, y1);
        runs[run].Quads++;
        runOf[quadCount] = run;
        int b = quadCount * 4;
        boxes[b] = x0; boxes[b + 1] = y0; boxes[b + 2] = x1; boxes[b + 3] = y1;
        int o = quadCount * 4 * FloatsPerVertex;
        Put(ref o, bl, uv.x, uv.y, color);
        Put(ref o, tl, uv.x, uv.y + uv.height, color);
        Put(ref o, tr, uv.x + uv.width, uv.y + uv.height, color);
        Put(ref o, br, uv.x + uv.width, uv.y, color);
        quadCount++;
    }

    /// <summary>
    /// The run the quad joins: the latest one of its texture with no quad of a later run over it
    /// (in a camera pass, whose corners are not pixels, and past <see cref="ReorderLimit"/> quads:
    /// only the last run), else a new one. Touching is not overlapping: a pixel belongs to one
    /// side of a shared edge.
    /// </summary>
    int RunFor(Texture? texture, float x0, float y0, float x1, float y1)
    {
        int after = runCount - 1;
        if (overlay && quadCount < ReorderLimit)
        {
            after = -1;
            for (int q = 0, b = 0; q < quadCount; q++, b += 4)
            {
                // Written so that a corner that is not a number counts as overlapping.
                if (runOf[q] > after && !(boxes[b + 2] <= x0 || x1 <= boxes[b] || boxes[b + 3] <= y0 || y1 <= boxes[b + 1])) after = runOf[q];
            }
        }
        for (int i = runCount - 1; i >= 0 && i >= after; i--)
            if (ReferenceEquals(runs[i].Texture, texture)) return i;
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount] = new Run { Texture = texture };
        return runCount++;
    }

    // Each quad is checked against all before it: a bound on that work for very long lists.
    const int ReorderLimit = 2048;

    void Put(ref int o, in Vector3 p, float u, float v, Color c)
    {
        float[] a = staged;
        a[o] = p.x; a[o + 1] = p.y; a[o + 2] = overlay ? 0f : p.z;
        a[o + 3] = u; a[o + 4] = v;
        a[o + 5] = c.r; a[o + 6] = c.g; a[o + 7] = c.b; a[o + 8] = c.a;
        o += FloatsPerVertex;
    }

    public void SetClip(Rect? pixels)
    {
        if (!open || !overlay) return;
        // Quads already queued belong to the previous clip, so they must be drawn before the
        // scissor changes.
        Flush();
        if (pixels is Rect r)
        {
            // Edges round outwards so partly covered pixels stay visible: x 10.4 with width 5.2
            // becomes 10 to 16, a width of 6.
            int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
            int x1 = (int)MathF.Ceiling(r.x + r.width), y1 = (int)MathF.Ceiling(r.y + r.height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else Rlgl.DisableScissorTest();
    }

    public void End()
    {
        Flush();
        open = false;
    }

    /// <summary>The quads so far, run by run in order, in one upload.</summary>
    void Flush()
    {
        if (quadCount == 0) return;
        int first = 0;
        for (int i = 0; i < runCount; i++)
        {
            runs[i].First = runs[i].Next = first;
            first += runs[i].Quads;
        }
        const int quadFloats = 4 * FloatsPerVertex;
        for (int q = 0; q < quadCount; q++)
            Array.Copy(staged, q * quadFloats, vertices, runs[runOf[q]].Next++ * quadFloats, quadFloats);
        fixed (float* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, quadCount * quadFloats * sizeof(float), 0);
        for (int i = 0; i < runCount; i++)
        {
            SampledTexture t = textures.Resolve(runs[i].Texture);
            ShaderVariant v = program.For(t);
            v.Use();
            v.SetMvp(mvp);
            v.SetMaterial(null, textures);
            v.SetTexture(t, Vector2.one, Vector2.zero);
            Rlgl.EnableVertexArray(vao);
            Gl.DrawElements(runs[i].Quads * 6, runs[i].First * 6);
            Rlgl.DisableVertexArray();
            runs[i].Texture = null;
        }
        quadCount = runCount = 0;
    }

    /// <summary>Quads of one texture drawn in one call.</summary>
    struct Run
    {
        public Texture? Texture;
        public int Quads, First, Next;
    }

    public void Dispose()
    {
        // A zero vao marks the buffers as released, so a second call does nothing.
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
