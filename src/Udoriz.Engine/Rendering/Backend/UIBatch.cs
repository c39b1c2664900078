using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// The UI's painter: quads gather in one dynamic vertex buffer and go out in a draw call per run
/// of the same texture, alpha-blended through "UI/Default". In a camera pass the corners are
/// world positions; in the overlay pass they are window pixels from the bottom left. Clipping is
/// a scissor and so only exists in the overlay pass; world canvases cut their quads themselves.
/// </summary>
internal sealed unsafe class UIBatch : IUIPainter, IDisposable
{
    const int FloatsPerVertex = 9; // position 3, uv 2, colour 4
    const int GlFloat = 0x1406;

    readonly GpuTextures textures;
    readonly ShaderProgram program;
    float[] vertices;
    uint vao, vbo, ebo;
    int quadCapacity, quadCount;
    Texture? batchTexture;
    bool open, overlay;
    Matrix4x4 mvp;

    public UIBatch(GpuTextures textures, ShaderProgram program)
    {
        this.textures = textures;
        this.program = program;
        vertices = Array.Empty<float>();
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
        quadCount = 0;
        batchTexture = null;
    }

    public void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color)
    {
        if (!open) return;
        if (quadCount > 0 && !ReferenceEquals(texture, batchTexture)) Flush();
        if (quadCount == quadCapacity)
        {
            Flush();
            if (quadCapacity < 16384) Grow(quadCapacity * 2);
        }
        batchTexture = texture;
        int o = quadCount * 4 * FloatsPerVertex;
        Put(ref o, bl, uv.x, uv.y, color);
        Put(ref o, tl, uv.x, uv.y + uv.height, color);
        Put(ref o, tr, uv.x + uv.width, uv.y + uv.height, color);
        Put(ref o, br, uv.x + uv.width, uv.y, color);
        quadCount++;
    }

    void Put(ref int o, in Vector3 p, float u, float v, Color c)
    {
        float[] a = vertices;
        a[o] = p.x; a[o + 1] = p.y; a[o + 2] = overlay ? 0f : p.z;
        a[o + 3] = u; a[o + 4] = v;
        a[o + 5] = c.r; a[o + 6] = c.g; a[o + 7] = c.b; a[o + 8] = c.a;
        o += FloatsPerVertex;
    }

    public void SetClip(Rect? pixels)
    {
        if (!open || !overlay) return;
        Flush();
        if (pixels is Rect r)
        {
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
        batchTexture = null;
    }

    void Flush()
    {
        if (quadCount == 0) return;
        SampledTexture t = textures.Resolve(batchTexture);
        ShaderVariant v = program.For(t);
        v.Use();
        v.SetMvp(mvp);
        v.SetMaterial(null, textures);
        v.SetTexture(t, Vector2.one, Vector2.zero);
        fixed (float* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, quadCount * 4 * FloatsPerVertex * sizeof(float), 0);
        Rlgl.EnableVertexArray(vao);
        Gl.DrawElements(quadCount * 6);
        Rlgl.DisableVertexArray();
        quadCount = 0;
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
