using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// What a draw binds: the GL texture, the picture's size in pixels, how to read it and how it
/// wraps (a <see cref="TextureWrapMode"/>). A picture read straight from its video planes
/// (<see cref="Conversions.IsPlanar"/>) binds the luma plane as the texture, the chroma planes
/// beside it, and maps the picture's texture coordinates into the planes with <see cref="PlaneST"/>.
/// </summary>
internal readonly record struct SampledTexture(uint Id, int Width, int Height, int Mode, int Wrap = 0, uint U = 0, uint V = 0,
    System.Numerics.Vector4 PlaneST = default);

/// <summary>
/// GL textures and framebuffers behind the engine's textures. Pictures upload on first use and
/// again when their version moves (in place while size and format hold); the GPU side of
/// destroyed textures is freed, and of textures unused for a while too (they upload again
/// if they come back).
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    const int EvictAfterFrames = 600;

    sealed class Uploaded
    {
        public uint Id;
        public int Width, Height, Version, LastUsed;
        public TextureFormat Format;
        public TextureWrapMode Wrap;
        public FilterMode Filter;
        public bool Mipmapped;
        /// <summary>For a texture filled as it is made: each level's rows uploaded so far, from the top, and the level it samples from.</summary>
        public int[]? RowsUploaded;
        public int BaseLevel;
    }

    sealed class Target
    {
        public uint Fbo, Color;
        public int Width, Height, LastUsed;
        public TextureWrapMode Wrap;
        public FilterMode Filter;
        // A blit that makes the picture, run only when something reads it (Graphics.BlitWhenRead).
        public Texture? PendingSource;
        public Material? PendingMaterial;
    }

    readonly Dictionary<Texture2D, Uploaded> uploads = new();
    readonly Dictionary<RenderTexture, Target> targets = new();
    readonly List<Texture2D> goneUploads = new();
    readonly List<RenderTexture> goneTargets = new();
    readonly List<RenderTexture> scratch = new();
    readonly List<RenderTexture> viewports = new();
    // Render textures by their colour texture's GL name, for external textures that wrap one.
    readonly Dictionary<uint, RenderTexture> byColor = new();
    bool warnedPlanar;
    readonly uint white;
    int frame;
    uint boundFramebuffer;

    public GpuTextures()
    {
        uint pixel = 0xFFFFFFFF;
        white = Rlgl.LoadTexture(&pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public SampledTexture White => new(white, 1, 1, Conversions.WhiteMode);

    /// <summary>The texture ready to sample; null draws white.</summary>
    public SampledTexture Resolve(Texture? texture)
    {
        switch (texture)
        {
            case null: return White;
            case RenderTexture rt:
            {
                Target t = EnsureTarget(rt);
                if (t.PendingSource is not null) return Planar(t, rt.filterMode, rt.wrapMode);
                return new SampledTexture(t.Color, rt.width, rt.height, 0, (int)rt.wrapMode);
            }
            case Texture2D t2 when t2.IsExternal:
            {
                if (t2.NativeId == 0 || t2.IsDestroyed) return White;
                if (byColor.TryGetValue(t2.NativeId, out RenderTexture? behind) && targets.TryGetValue(behind, out Target? pending) && pending.PendingSource is not null)
                {
                    pending.LastUsed = frame;
                    return Planar(pending, t2.filterMode, t2.wrapMode);
                }
                // Set at every draw: the plug-in owns the GL texture and may remake it under the same id.
                ApplyParams(t2.NativeId, t2.wrapMode, t2.filterMode);
                return new SampledTexture(t2.NativeId, t2.width, t2.height, Conversions.SampleModeOf(t2.format, t2.filterMode), (int)t2.wrapMode);
            }
            case Texture2D t2:
            {
                if (t2.IsDestroyed) return White;
                Uploaded u = Upload(t2);
                return new SampledTexture(u.Id, t2.width, t2.height, Conversions.SampleModeOf(t2.format, t2.filterMode), (int)t2.wrapMode);
            }
            default: return White;
        }
    }

    /// <summary>The version of the render texture an external texture wraps by name (0 for any other).</summary>
    public int ContentVersion(Texture2D external) => byColor.TryGetValue(external.NativeId, out RenderTexture? rt) ? rt.Version : 0;

    // ---- pictures made when read ----

    /// <summary>The destination shows the source through the material once read; the source planes upload now.</summary>
    public void SetPending(Texture source, RenderTexture destination, Material material)
    {
        Resolve(source);
        foreach (var (_, t) in material.TextureTable)
            if (t is not null && !ReferenceEquals(t, source)) Resolve(t);
        Target target = EnsureTarget(destination);
        target.PendingSource = source;
        target.PendingMaterial = material;
    }

    /// <summary>A real blit or paint writes the destination: any blit waiting for a reader is void.</summary>
    public void DropPending(RenderTexture destination)
    {
        if (targets.TryGetValue(destination, out Target? t)) { t.PendingSource = null; t.PendingMaterial = null; }
    }

    /// <summary>
    /// The blit the picture behind a texture still waits for (the texture itself, or the render
    /// texture an external one wraps by name), when this reader needs its pixels: any reader
    /// when <paramref name="sampled"/> is false (a blit from it), else one that cannot read the planes.
    /// </summary>
    public bool WaitingBlit(Texture texture, bool sampled, out RenderTexture destination, out Texture source, out Material material)
    {
        RenderTexture? rt = texture switch
        {
            RenderTexture r => r,
            Texture2D { IsExternal: true } e when byColor.TryGetValue(e.NativeId, out RenderTexture? behind) => behind,
            _ => null,
        };
        destination = rt!;
        source = null!;
        material = null!;
        if (rt is null || !targets.TryGetValue(rt, out Target? t) || t.PendingSource is null) return false;
        if (sampled && CanReadPlanes(t)) return false;
        source = t.PendingSource;
        material = t.PendingMaterial!;
        return true;
    }

    // Any reader but a mipmapped one reads the planes: nearest exactly as the blit reads them,
    // blended within the visible part, as a blended read of the blit's pixels would.
    static bool CanReadPlanes(Target t) => t.PendingMaterial is { } m && m.shader.name is "Hidden/YUV420" or "Hidden/YUV420ToYUY2";

    /// <summary>
    /// The picture read from its planes, pixel for pixel as the blit's window spans them (an
    /// external texture's own size says nothing: a player may wrap the name in a texture of any
    /// size). A packed picture of odd width spans one pixel of padding, as its last texel does.
    /// </summary>
    SampledTexture Planar(Target t, FilterMode filter, TextureWrapMode wrap)
    {
        Material m = t.PendingMaterial!;
        if (!CanReadPlanes(t) && !warnedPlanar)
        {
            // The frame's textures are settled before it draws; this one came from elsewhere.
            warnedPlanar = true;
            World.CurrentOrNull?.Log.Warning("renderer: a picture waiting for its blit was read through another shader; drawn from its planes");
        }
        SampledTexture y = Resolve(t.PendingSource), u = Resolve(m.GetTexture("_UTex")), v = Resolve(m.GetTexture("_VTex"));
        Vector2 scale = m.mainTextureScale, offset = m.mainTextureOffset;
        int width = Math.Max(1, (int)MathF.Round(MathF.Abs(scale.x) * y.Width));
        int height = Math.Max(1, (int)MathF.Round(MathF.Abs(scale.y) * y.Height));
        int mode = filter == FilterMode.Point ? Conversions.PlanarMode : Conversions.PlanarBlendedMode;
        return new SampledTexture(y.Id, width, height, mode, (int)wrap, u.Id, v.Id, new System.Numerics.Vector4(scale.x, scale.y, offset.x, offset.y));
    }

    /// <summary>
    /// A stand-in for the part of a framebuffer a camera draws into: an image effect's last
    /// blit into it lands in the camera's viewport, with no copy of its own.
    /// </summary>
    public RenderTexture Viewport(int width, int height)
    {
        foreach (RenderTexture rt in viewports)
            if (rt.width == width && rt.height == height) return rt;
        var made = new RenderTexture(width, height) { name = "camera viewport", IsViewport = true };
        viewports.Add(made);
        return made;
    }

    /// <summary>The texture's pixels uploaded now (<see cref="Graphics.Prepare"/>).</summary>
    public bool Prepare(Texture2D t, bool fullSize)
    {
        if (t.IsDestroyed || t.IsExternal) return true;
        Uploaded u = t.Streaming is { } rows ? UploadRows(t, rows, Entry(t), fullSize) : Upload(t);
        return t.Streaming is null || u.BaseLevel == 0 || !t.isReadable;
    }

    Uploaded Entry(Texture2D t)
    {
        if (!uploads.TryGetValue(t, out Uploaded? u))
        {
            u = new Uploaded();
            uploads[t] = u;
        }
        u.LastUsed = frame;
        return u;
    }

    Uploaded Upload(Texture2D t)
    {
        Uploaded u = Entry(t);
        // A draw never waits for a full-size level: its owner prepares that a part a frame.
        if (t.Streaming is { } rows) return UploadRows(t, rows, u, fullSize: false);
        int texelWidth = Conversions.TexelWidth(t.width, t.format);
        PixelFormat pf = Conversions.PixelFormatOf(t.format);
        ReadOnlySpan<byte> data = t.UploadSource;
        Gl.PixelStore(Gl.UnpackAlignment, 1);
        if (u.Id == 0 || u.Width != t.width || u.Height != t.height || u.Format != t.format)
        {
            if (u.Id != 0) Rlgl.UnloadTexture(u.Id);
            // Pictures shown far smaller than they are need the chain; the packed video format cannot have one.
            u.Mipmapped = t.mipChain && t.format != TextureFormat.YUY2;
            if (u.Mipmapped && ChainOnCpu(t)) u.Id = UploadWithChain(0, t, data);
            else fixed (byte* p = data) u.Id = Rlgl.LoadTexture(p, texelWidth, t.height, pf, 1);
            u.Width = t.width; u.Height = t.height; u.Format = t.format; u.Version = t.Version;
            if (u.Mipmapped && !ChainOnCpu(t)) GenerateMipmaps(u.Id, texelWidth, t.height, pf);
            ApplyParams(u.Id, t.wrapMode, t.filterMode, u.Mipmapped);
            u.Wrap = t.wrapMode; u.Filter = t.filterMode;
            t.NativeId = u.Id;
            t.Uploaded();
        }
        else if (u.Version != t.Version)
        {
            if (u.Mipmapped && ChainOnCpu(t)) UploadWithChain(u.Id, t, data);
            else
            {
                fixed (byte* p = data) Rlgl.UpdateTexture(u.Id, 0, 0, texelWidth, t.height, pf, p);
                if (u.Mipmapped) GenerateMipmaps(u.Id, texelWidth, t.height, pf);
            }
            u.Version = t.Version;
            t.Uploaded();
        }
        if (u.Wrap != t.wrapMode || u.Filter != t.filterMode)
        {
            ApplyParams(u.Id, t.wrapMode, t.filterMode, u.Mipmapped);
            u.Wrap = t.wrapMode; u.Filter = t.filterMode;
        }
        return u;
    }

    /// <summary>The most bytes of a picture's full-size level that one call uploads: a frame that shows the loading indicator stays short.</summary>
    const long RowBudget = 64L << 20;

    /// <summary>
    /// A texture over a picture still being made: its storage, every level, made once; then each
    /// level's rows finished since the last call, the small levels first (of the full-size
    /// level at most <see cref="RowBudget"/> bytes a call). The picture is made from its top, which is the top
    /// of the texture (rows run bottom-up), so new rows lie below those uploaded. Until the
    /// largest levels are up the texture samples from the largest complete one (its base
    /// level), which at the size a photo is seen at is what it would show anyway; the texture
    /// counts as changed when that moves, so the frame is drawn again.
    /// </summary>
    Uploaded UploadRows(Texture2D t, MipRows rows, Uploaded u, bool fullSize)
    {
        if (u.Id == 0)
        {
            u.Id = Gl.NewTexture(rows.LevelCount, t.width, t.height);
            u.Width = t.width; u.Height = t.height; u.Format = t.format; u.Version = t.Version;
            u.Mipmapped = true;
            u.RowsUploaded = new int[rows.LevelCount];
            u.BaseLevel = -1;
            ApplyParams(u.Id, t.wrapMode, t.filterMode, mipmapped: true);
            u.Wrap = t.wrapMode; u.Filter = t.filterMode;
            t.NativeId = u.Id;
        }
        if (!t.isReadable) return u;
        int[] sent = u.RowsUploaded!;
        long budget = RowBudget;
        Gl.PixelStore(Gl.UnpackAlignment, 1);
        for (int k = rows.LevelCount - 1; k >= (fullSize || rows.LevelCount == 1 ? 0 : 1); k--)
        {
            int done = rows.RowsDone(k), w = rows.LevelWidth(k), h = rows.LevelHeight(k);
            if (done <= sent[k]) continue;
            int count = k > 0 ? done - sent[k] : (int)Math.Clamp(budget / (w * 4L), 1, done - sent[k]);
            int y = h - sent[k] - count;
            fixed (byte* p = rows.Level(k)) Gl.UploadRows(u.Id, k, y, w, count, p + (long)y * w * 4);
            sent[k] += count;
            budget -= count * (w * 4L);
            if (t.GpuOnly) rows.Forget(k, sent[k]);
        }
        int complete = rows.LevelCount;
        while (complete > 0 && sent[complete - 1] == rows.LevelHeight(complete - 1)) complete--;
        if (complete < rows.LevelCount && complete != u.BaseLevel)
        {
            Gl.BaseLevel(u.Id, complete);
            u.BaseLevel = complete;
            t.Changed();
        }
        if (complete == 0)
        {
            u.BaseLevel = 0;
            t.Uploaded();
        }
        return u;
    }

    /// <summary>
    /// The mip chain of the panels' pictures, thumbnails and the like is made here, on the CPU:
    /// the GPU's own is a blit whose shaders llvmpipe compiles at its first use, some 40 ms each
    /// for the first two pictures, which made the first frame of every screen that much longer.
    /// </summary>
    static bool ChainOnCpu(Texture2D t) => t.format == TextureFormat.RGBA32 && (long)t.width * t.height <= 2048L * 2048;

    /// <summary>Every level of an RGBA picture into the texture (made when <paramref name="id"/> is 0); its id.</summary>
    static uint UploadWithChain(uint id, Texture2D t, ReadOnlySpan<byte> data)
    {
        var chain = new MipRows(t.width, t.height);
        data[..chain.Level(0).Length].CopyTo(chain.Level(0));
        chain.TopRowsDone(t.height);
        while (!chain.Complete) chain.Cascade();
        if (id == 0) id = Gl.NewTexture(chain.LevelCount, t.width, t.height);
        for (int k = 0; k < chain.LevelCount; k++)
            fixed (byte* p = chain.Level(k)) Gl.UploadRows(id, k, 0, chain.LevelWidth(k), chain.LevelHeight(k), p);
        return id;
    }

    static void GenerateMipmaps(uint id, int width, int height, PixelFormat format)
    {
        int levels = 0;
        Rlgl.GenTextureMipmaps(id, width, height, format, &levels);
    }

    static void ApplyParams(uint id, TextureWrapMode wrap, FilterMode filter, bool mipmapped = false)
    {
        int w = wrap switch
        {
            TextureWrapMode.Clamp => Rlgl.TEXTURE_WRAP_CLAMP,
            TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
            _ => Rlgl.TEXTURE_WRAP_REPEAT,
        };
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = !mipmapped ? mag
            : filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_MIP_NEAREST
            : filter == FilterMode.Trilinear ? Rlgl.TEXTURE_FILTER_MIP_LINEAR
            : Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
    }

    /// <summary>The framebuffer of a render texture, made (or remade at a new size) on demand.</summary>
    public uint FramebufferOf(RenderTexture rt) => EnsureTarget(rt).Fbo;

    /// <summary>Draws go to this framebuffer (0, the window) from now on; making a target later keeps it bound.</summary>
    public void BindFramebuffer(uint fbo)
    {
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
        boundFramebuffer = fbo;
    }

    Target EnsureTarget(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out Target? t))
        {
            t = new Target();
            targets[rt] = t;
        }
        t.LastUsed = frame;
        if (t.Fbo == 0 || t.Width != rt.width || t.Height != rt.height)
        {
            uint keep = boundFramebuffer;
            bool wasBound = t.Fbo != 0 && keep == t.Fbo;
            FreeTarget(t);
            t.Width = rt.width; t.Height = rt.height;
            t.Fbo = Rlgl.LoadFramebuffer();
            t.Color = Rlgl.LoadTexture(null, rt.width, rt.height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(rt.width, rt.height, true);
            Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(t.Fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            if (!Rlgl.FramebufferComplete(t.Fbo)) World.CurrentOrNull?.Log.Warning($"render texture {rt.width}x{rt.height} is not complete");
            t.Wrap = (TextureWrapMode)(-1);
            if (rt.NativeId != 0) byColor.Remove(rt.NativeId);
            rt.FramebufferId = t.Fbo;
            rt.NativeId = t.Color;
            byColor[t.Color] = rt;
            // rlgl unbinds whatever was bound while it builds a framebuffer: a pass drawing
            // elsewhere (a camera's own target) would go on into the window.
            BindFramebuffer(wasBound ? t.Fbo : keep);
        }
        if (t.Wrap != rt.wrapMode || t.Filter != rt.filterMode)
        {
            ApplyParams(t.Color, rt.wrapMode, rt.filterMode);
            t.Wrap = rt.wrapMode; t.Filter = rt.filterMode;
        }
        return t;
    }

    void FreeTarget(Target t)
    {
        if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        // Also deletes the depth renderbuffer attached to it, and binds the window's framebuffer.
        if (t.Fbo != 0) { Rlgl.UnloadFramebuffer(t.Fbo); boundFramebuffer = 0; }
        t.Fbo = 0; t.Color = 0;
    }

    /// <summary>A render texture of the renderer's own for a camera's picture or an effect step.</summary>
    public RenderTexture Scratch(int width, int height, int index)
    {
        int seen = 0;
        foreach (RenderTexture rt in scratch)
        {
            if (rt.width != width || rt.height != height) continue;
            if (seen++ == index) return rt;
        }
        var made = new RenderTexture(width, height) { name = "camera target", wrapMode = TextureWrapMode.Clamp };
        scratch.Add(made);
        return made;
    }

    /// <summary>Frees what was destroyed or has not been drawn for a while; once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (tex, u) in uploads)
            if (tex.IsDestroyed || (frame - u.LastUsed > EvictAfterFrames && !tex.GpuOnly)) goneUploads.Add(tex);
        foreach (Texture2D tex in goneUploads)
        {
            Uploaded u = uploads[tex];
            if (u.Id != 0) Rlgl.UnloadTexture(u.Id);
            if (tex.NativeId == u.Id) tex.NativeId = 0;
            uploads.Remove(tex);
        }
        goneUploads.Clear();

        foreach (var (rt, t) in targets)
            if (rt.IsDestroyed || (frame - t.LastUsed > EvictAfterFrames && scratch.Contains(rt))) goneTargets.Add(rt);
        foreach (RenderTexture rt in goneTargets)
        {
            byColor.Remove(rt.NativeId);
            FreeTarget(targets[rt]);
            rt.FramebufferId = 0; rt.NativeId = 0;
            targets.Remove(rt);
            scratch.Remove(rt);
        }
        goneTargets.Clear();
    }

    public void Dispose()
    {
        foreach (var (tex, u) in uploads) { if (u.Id != 0) Rlgl.UnloadTexture(u.Id); tex.NativeId = 0; }
        foreach (var (rt, t) in targets) { FreeTarget(t); rt.FramebufferId = 0; rt.NativeId = 0; }
        uploads.Clear();
        targets.Clear();
        byColor.Clear();
        scratch.Clear();
        viewports.Clear();
        Rlgl.UnloadTexture(white);
    }
}
