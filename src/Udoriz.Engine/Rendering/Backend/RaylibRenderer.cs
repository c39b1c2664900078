using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// Draws a world's <see cref="DrawList"/> into the raylib window: every camera by depth into its
/// viewport (a camera with image effects draws into a target of its own and its last effect
/// straight into the viewport; one with a lens correction alone draws its scene bent, straight
/// into the viewport), the recorded UI of each camera's pass, then the screen-space canvases,
/// then any screenshots asked for. The host shows the frame.
/// Needs the window's GL context, so it is made after the window opens, on the main thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// These four are assigned together once all were built, so a constructed renderer holds a
    /// complete set.
    /// </summary>
    readonly ShaderPrograms programs;
    readonly GpuTextures textures;
    readonly GpuMeshes meshes;
    readonly UIBatch ui;
    readonly GpuMesh fullQuad;
    readonly Mesh fullQuadMesh;
    // GL answers only on the thread that holds the context.
    readonly int ownThread = Environment.CurrentManagedThreadId;

    readonly List<ImageEffect> effects = new();
    readonly Dictionary<LensWarp, Mesh> edgeBands = new();
    readonly List<(string path, int scale)> screenshots = new();
    readonly Action<Texture> settle;
    TransparentDraw[] transparent = new TransparentDraw[16];
    bool disposed, inFrame, windowCleared;
    // Where an image effect's blit into the viewport stand-in lands.
    (uint fbo, int x, int y, int w, int h) viewport;

    public RaylibRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the renderer needs an open window");
        if (!Gl.Loaded) Gl.Load();
        if (Gl.GetInteger(Gl.MaxTextureSize) is > 0 and int side) SystemInfo.maxTextureSize = side;
        fullQuadMesh = new Mesh("full-target quad")
        {
            vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        ShaderPrograms? p = null;
        GpuTextures? t = null;
        GpuMeshes? m = null;
        UIBatch? u = null;
        try
        {
            p = new ShaderPrograms();
            t = new GpuTextures();
            m = new GpuMeshes();
            u = new UIBatch(t, p.UI);
            fullQuad = m.Prepare(fullQuadMesh)!;
        }
        catch
        {
            u?.Dispose();
            m?.Dispose();
            t?.Dispose();
            p?.Dispose();
            throw;
        }
        (programs, textures, meshes, ui) = (p, t, m, u);
        settle = Settle;
    }

    /// <summary>
    /// Logs and returns false rather than throwing; the caller must then return before it touches
    /// GL.
    /// </summary>
    bool OnOwnThread(string what)
    {
        if (Environment.CurrentManagedThreadId == ownThread) return true;
        World.CurrentOrNull?.Log.Error($"renderer: {what} refused: called from another thread than the window's");
        return false;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// Saves the next drawn frame as a PNG (the folder is made), enlarged by a whole factor
    /// when asked; written just before the frame is shown.
    /// </summary>
    public void RequestScreenshot(string pngPath, int superSize = 1) => screenshots.Add((pngPath, Math.Max(1, superSize)));

    bool IRenderBackend.RequestScreenshot(string pngPath, int superSize)
    {
        RequestScreenshot(pngPath, superSize);
        return true;
    }

    /// <summary>A screenshot is waiting: the next step draws.</summary>
    public bool WantsFrame => screenshots.Count > 0;

    public int ContentVersion(Texture2D external) => textures.ContentVersion(external);

    public bool Prepare(Texture2D texture, bool fullSize) => disposed || !OnOwnThread("an upload") || textures.Prepare(texture, fullSize);

    public void RenderFrame(World world)
    {
        if (disposed || !OnOwnThread("a frame")) return;
        DrawList list = world.DrawList;
        inFrame = true;
        try
        {
            int width = world.Screen.width, height = world.Screen.height;
            // Pictures that wait for a blit a reader of this frame cannot do without: before any pass.
            list.ForEachTexture(settle);
            textures.BindFramebuffer(0);
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, width, height);
            // One clear of the whole window is nearly free; a camera's clear of its own viewport is a
            // scissored one, which GL draws as a quad over every pixel.
            bool covered = CamerasCoverWindow(list, width, height);
            Color? background = covered ? CommonBackground(list) : null;
            windowCleared = background is not null;
            if (background is Color bg)
            {
                Rlgl.ClearColor(Conversions.ToByte(bg.r), Conversions.ToByte(bg.g), Conversions.ToByte(bg.b), Conversions.ToByte(bg.a));
                Rlgl.ClearScreenBuffers();
            }
            else if (!covered) Raylib.ClearBackground(Raylib_cs.Color.Black);
            for (int i = 0; i < list.Cameras.Count; i++) RenderCamera(list, i, width, height);
            DrawOverlays(list, width, height);
            RestoreRaylibState(width, height);
            TakeScreenshots(world, width, height);
        }
        finally
        {
            inFrame = false;
            effects.Clear();
            textures.EndFrame();
            meshes.EndFrame();
            FramesDrawn++;
        }
    }

    /// <summary>
    /// Whether the window's cameras clear all of it between them (the two eyes do), so the frame
    /// needs no clear of its own: each pixel is cleared once.
    /// </summary>
    static bool CamerasCoverWindow(DrawList list, int width, int height)
    {
        long area = 0;
        for (int i = 0; i < list.Cameras.Count; i++)
        {
            // A camera that clears nothing would draw over the last frame's depth.
            if (list.Cameras[i] is { targetTexture: null, clearFlags: CameraClearFlags.Nothing }) return false;
            if (ClearedViewport(list.Cameras[i], width, height) is not var (ax, ay, aw, ah)) continue;
            for (int j = 0; j < i; j++)
            {
                // Overlapping clears would count twice.
                if (ClearedViewport(list.Cameras[j], width, height) is var (bx, by, bw, bh)
                    && ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah) return false;
            }
            area += (long)aw * ah;
        }
        return area == (long)width * height;
    }

    /// <summary>
    /// The colour every camera that clears the window clears it to, when they all draw before
    /// any other camera of the window (so a clear at the frame's start does what theirs would).
    /// </summary>
    static Color? CommonBackground(DrawList list)
    {
        Color? common = null;
        bool othersSeen = false;
        for (int i = 0; i < list.Cameras.Count; i++)
        {
            Camera c = list.Cameras[i];
            if (c.targetTexture is not null) continue;
            if (c.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) { othersSeen = true; continue; }
            if (othersSeen || (common is { } seen && seen != c.backgroundColor)) return null;
            common = c.backgroundColor;
        }
        return common;
    }

    static (int x, int y, int w, int h)? ClearedViewport(Camera c, int width, int height)
    {
        if (c.targetTexture is not null || c.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return null;
        (int x, int y, int w, int h) = Camera.PixelViewport(c.rect, width, height);
        return w > 0 && h > 0 ? (x, y, w, h) : null;
    }

    void Settle(Texture t)
    {
        if (textures.WaitingBlit(t, sampled: true, out RenderTexture destination, out Texture source, out Material material))
            RunBlit(source, destination, material);
    }

    // ---- cameras ----

    void RenderCamera(DrawList list, int index, int screenWidth, int screenHeight)
    {
        Camera cam = list.Cameras[index];
        RenderTexture? target = cam.targetTexture;
        uint targetFbo = target is null ? 0 : textures.FramebufferOf(target);
        int tw = target?.width ?? screenWidth, th = target?.height ?? screenHeight;
        (int vx, int vy, int vw, int vh) = Camera.PixelViewport(cam.rect, tw, th);
        if (vw <= 0 || vh <= 0) return;

        effects.Clear();
        IReadOnlyList<Component> components = cam.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ImageEffect e && e.isActiveAndEnabled) effects.Add(e);

        // The window's clear at the frame's start stands for this camera's own.
        bool cleared = windowCleared && target is null && cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        if (effects.Count == 0)
        {
            BindTarget(targetFbo, vx, vy, vw, vh);
            DrawScene(list, index, vw, vh, cleared);
            return;
        }

        // A lens correction alone: the scene drawn bent, straight into the viewport.
        if (effects.Count == 1 && !list.HasPasses(index) && LensWarpOf(effects[0], (float)vw / vh) is { } warp)
        {
            BindTarget(targetFbo, vx, vy, vw, vh);
            DrawScene(list, index, vw, vh, cleared, warp);
            DrawEdgeBand(warp);
            return;
        }

        // The scene into a target of its own, each effect into the next, the last one straight
        // into the camera's viewport: no copy pass.
        RenderTexture first = textures.Scratch(vw, vh, 0), second = textures.Scratch(vw, vh, 1), source = first;
        BindTarget(textures.FramebufferOf(source), 0, 0, vw, vh);
        DrawScene(list, index, vw, vh, cleared: false);
        viewport = (targetFbo, vx, vy, vw, vh);
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            RenderTexture destination = last ? textures.Viewport(vw, vh) : ReferenceEquals(source, first) ? second : first;
            try { effects[i].OnRenderImage(source, destination); }
            catch (Exception ex)
            {
                World.CurrentOrNull?.Log.Exception(ex);
                // The viewport still gets the picture so far.
                if (last) { BindTarget(targetFbo, vx, vy, vw, vh); DrawFullTarget(programs.Copy, source, null, blend: false); }
            }
            source = destination;
        }
    }

    static LensWarp? LensWarpOf(ImageEffect effect, float aspect)
    {
        try
        {
            return effect.TryGetLensWarp(out float k, out float kcube) && LensWarp.CanBend(k, kcube) ? new LensWarp(k, kcube, aspect) : null;
        }
        catch (Exception ex)
        {
            World.CurrentOrNull?.Log.Exception(ex);
            return null;
        }
    }

    /// <summary>Black where the bent eye would show what lies beyond the unbent picture's edge, as the pixel form does.</summary>
    void DrawEdgeBand(in LensWarp warp)
    {
        if (warp.K == 0f && warp.KCube == 0f) return;
        if (!edgeBands.TryGetValue(warp, out Mesh? band))
        {
            // The strengths move with a slider: only the latest few are kept.
            if (edgeBands.Count >= 8) edgeBands.Clear();
            edgeBands[warp] = band = warp.EdgeBand();
        }
        if (meshes.Prepare(band) is not { } g) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        SampledTexture white = textures.White;
        ShaderVariant v = programs.Copy.For(white);
        v.Use();
        v.SetMvp(Matrix4x4.identity);
        v.SetMaterial(null, textures);
        v.SetTexture(white, Vector2.one, Vector2.zero);
        System.Numerics.Vector4 black = new(0f, 0f, 0f, 1f);
        Rlgl.SetVertexAttributeDefault(2, &black, (int)ShaderAttributeDataType.Vec4, 4);
        GpuMeshes.Draw(g);
    }

    void BindTarget(RenderTexture destination)
    {
        if (destination.IsViewport) BindTarget(viewport.fbo, viewport.x, viewport.y, viewport.w, viewport.h);
        else BindTarget(textures.FramebufferOf(destination), 0, 0, destination.width, destination.height);
    }

    /// <summary>
    /// The scissor repeats the viewport because a GL clear ignores the viewport: without it, a
    /// camera covering half the window would clear all of it.
    /// </summary>
    void BindTarget(uint fbo, int x, int y, int w, int h)
    {
        textures.BindFramebuffer(fbo);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    void DrawScene(DrawList list, int index, int vw, int vh, bool cleared, in LensWarp warp = default)
    {
        Camera cam = list.Cameras[index];
        // A camera that clears only depth and writes none (a canvas over an eye) would pass every
        // depth test on its fresh buffer: it draws with none, and needs no clear.
        bool depthless = cam.clearFlags == CameraClearFlags.Depth && !DrawsOpaque(list, cam) && !UnclearedCameraAfter(list, index);
        if (!cleared && !depthless) Clear(cam);
        Matrix4x4 viewProjection = Conversions.ViewProjection(cam, (float)vw / vh);

        if (depthless) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        Gl.DepthFunc(Gl.Lequal);
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Gl.FrontFace(Gl.Cw);
        Rlgl.EnableBackfaceCulling();

        int transparentCount = 0;
        Vector3 eye = cam.transform.position;
        foreach (MeshRenderer r in list.Renderers)
        {
            if (!cam.Sees(r.gameObject.layer)) continue;
            Material? m = r.sharedMaterial;
            if (m is null || m.IsDestroyed) continue;
            ShaderProgram p = programs.For(m.shader);
            if (p.Transparent)
            {
                if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
                transparent[transparentCount++] = new TransparentDraw(r, (r.transform.position - eye).sqrMagnitude);
                continue;
            }
            DrawRenderer(r, m, p, viewProjection, warp);
        }

        if (transparentCount > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            SortFarthestFirst(transparent, transparentCount);
            for (int i = 0; i < transparentCount; i++)
            {
                MeshRenderer r = transparent[i].Renderer;
                Material m = r.sharedMaterial!;
                ShaderProgram p = programs.For(m.shader);
                if (p.Overlay) Rlgl.DisableDepthTest();
                DrawRenderer(r, m, p, viewProjection, warp);
                if (p.Overlay && !depthless) Rlgl.EnableDepthTest();
                transparent[i] = default;
            }
        }

        DrawCameraPass(list, index, viewProjection);
        Gl.FrontFace(Gl.Ccw);
    }

    bool DrawsOpaque(DrawList list, Camera cam)
    {
        foreach (MeshRenderer r in list.Renderers)
            if (cam.Sees(r.gameObject.layer) && r.sharedMaterial is { IsDestroyed: false } m && !programs.For(m.shader).Transparent) return true;
        return false;
    }

    // A later camera of the window that clears nothing would see this one's depth.
    static bool UnclearedCameraAfter(DrawList list, int index)
    {
        for (int i = index + 1; i < list.Cameras.Count; i++)
            if (list.Cameras[i] is { targetTexture: null, clearFlags: CameraClearFlags.Nothing }) return true;
        return false;
    }

    static void Clear(Camera cam)
    {
        // GL skips clearing depth while depth writes are masked off, and an earlier pass may have
        // left them so.
        Rlgl.EnableDepthMask();
        switch (cam.clearFlags)
        {
            // Both cases fill with the background colour; flags matching no case clear nothing.
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color bg = cam.backgroundColor;
                Rlgl.ClearColor(Conversions.ToByte(bg.r), Conversions.ToByte(bg.g), Conversions.ToByte(bg.b), Conversions.ToByte(bg.a));
                Rlgl.ClearScreenBuffers();
                break;
            // Colour stays, so this camera draws over the picture already in its target.
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
        }
    }

    void DrawRenderer(MeshRenderer r, Material m, ShaderProgram p, in Matrix4x4 viewProjection, in LensWarp warp)
    {
        Mesh? mesh = r.GetComponent<MeshFilter>()?.mesh;
        if (mesh is null || mesh.IsDestroyed) return;
        GpuMesh? g = warp.Aspect != 0f ? meshes.PrepareBent(mesh) : meshes.Prepare(mesh);
        if (g is null) return;
        SampledTexture t = textures.Resolve(m.mainTexture);
        ShaderVariant v = p.For(t, bent: warp.Aspect != 0f);
        v.Use();
        v.SetMvp(viewProjection * r.transform.localToWorldMatrix, warp);
        v.SetMaterial(m, textures);
        v.SetTexture(t, m.mainTextureScale, m.mainTextureOffset);
        SetWhiteVertexColor();
        GpuMeshes.Draw(g);
    }

    // Meshes carry no colours: the shaders read the generic attribute value instead.
    static void SetWhiteVertexColor()
    {
        // This value belongs to the GL context rather than to a mesh, so it is set again before
        // each mesh draw.
        System.Numerics.Vector4 white = System.Numerics.Vector4.One;
        Rlgl.SetVertexAttributeDefault(2, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    void DrawCameraPass(DrawList list, int index, in Matrix4x4 viewProjection)
    {
        if (!list.HasPasses(index)) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        ui.Begin(viewProjection, overlayPass: false);
        list.Replay(index, ui);
        ui.End();
        Rlgl.EnableDepthMask();
    }

    // ---- screen-space canvases ----

    void DrawOverlays(DrawList list, int width, int height)
    {
        BindTarget(0, 0, 0, width, height);
        Rlgl.DisableScissorTest();
        if (!list.HasPasses(-1)) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        ui.Begin(Conversions.PixelSpace(width, height), overlayPass: true);
        list.Replay(-1, ui);
        ui.End();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Leaves GL as raylib's own 2D drawing expects it.</summary>
    void RestoreRaylibState(int width, int height)
    {
        textures.BindFramebuffer(0);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Gl.FrontFace(Gl.Ccw);
        Rlgl.EnableBackfaceCulling();
        ShaderVariant.BlendPlanes(false);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // ---- full-target copies ----

    /// <summary>
    /// Graphics.Blit: the source through the material's shader into the whole destination (for
    /// the viewport stand-in, the camera's viewport). A source still waiting for its own blit gets it first.
    /// </summary>
    public void Blit(Texture source, RenderTexture destination, Material? material)
    {
        if (disposed || ReferenceEquals(source, destination) || !OnOwnThread("a blit")) return;
        if (textures.WaitingBlit(source, sampled: false, out RenderTexture behind, out Texture planes, out Material convert) && !ReferenceEquals(behind, destination))
            RunBlit(planes, behind, convert);
        RunBlit(source, destination, material);
    }

    void RunBlit(Texture source, RenderTexture destination, Material? material)
    {
        if (!destination.IsViewport) textures.DropPending(destination);
        BindTarget(destination);
        DrawFullTarget(programs.For(material?.shader), source, material, blend: false);
        RestoreOutsideFrame();
    }

    /// <summary>Graphics.BlitWhenRead: the planes upload now; the blit waits for a reader that needs its pixels.</summary>
    public void BlitWhenRead(Texture source, RenderTexture destination, Material material)
    {
        if (disposed || !OnOwnThread("a blit")) return;
        textures.SetPending(source, destination, material);
        RestoreOutsideFrame();
    }

    public void Paint(RenderTexture destination, Color clear, Action<IUIPainter>? draw)
    {
        if (disposed || !OnOwnThread("a paint")) return;
        textures.DropPending(destination);
        BindTarget(destination);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(Conversions.ToByte(clear.r), Conversions.ToByte(clear.g), Conversions.ToByte(clear.b), Conversions.ToByte(clear.a));
        Rlgl.ClearScreenBuffers();
        if (draw is not null)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableColorBlend();
            // Colour blends over what is there; coverage adds up, so a picture painted on a
            // clear texture keeps straight alpha and shows through its own edges only.
            Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha, Gl.FuncAdd, Gl.FuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            ui.Begin(Conversions.PixelSpace(destination.width, destination.height), overlayPass: true);
            try { draw(ui); }
            catch (Exception e) { World.CurrentOrNull?.Log.Exception(e); }
            ui.End();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.DisableScissorTest();
        RestoreOutsideFrame();
    }

    /// <summary>Outside a frame (a component preparing a texture in its update) GL is left as raylib wants it.</summary>
    void RestoreOutsideFrame()
    {
        // Within a frame the running pass binds its own target again, so nothing is reset here.
        if (inFrame) return;
        World? world = World.CurrentOrNull;
        RestoreRaylibState(world?.Screen.width ?? Raylib.GetRenderWidth(), world?.Screen.height ?? Raylib.GetRenderHeight());
    }

    void DrawFullTarget(ShaderProgram p, Texture source, Material? material, bool blend)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (blend) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); }
        else Rlgl.DisableColorBlend();
        SampledTexture t = textures.Resolve(source);
        ShaderVariant v = p.For(t);
        v.Use();
        v.SetMvp(Matrix4x4.identity);
        v.SetMaterial(material, textures);
        // A blit keeps the material's texture window, so a copy can also flip or crop.
        v.SetTexture(t, material?.mainTextureScale ?? Vector2.one, material?.mainTextureOffset ?? Vector2.zero);
        SetWhiteVertexColor();
        GpuMeshes.Draw(fullQuad);
    }

    // ---- screenshots ----

    void TakeScreenshots(World world, int width, int height)
    {
        if (screenshots.Count == 0) return;
        // The size in real pixels may differ from the world's screen size on a scaled display; the
        // latter is only the fallback.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) { w = width; h = height; }
        foreach (var (path, scale) in screenshots)
        {
            try
            {
                // Made absolute first, so a bare file name also yields a folder.
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Gl.PixelStore(Gl.PackAlignment, 1);
                // Top-down RGBA with alpha forced opaque, as a PNG wants it.
                byte* pixels = Rlgl.ReadScreenPixels(w, h);
                // Wraps the pixels without copying them, so UnloadImage below frees that memory.
                Raylib_cs.Image image = new() { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Repeats whole pixels: at scale 2, 1280 by 720 becomes 2560 by 1440 with no added
                // detail.
                if (scale > 1) Raylib.ImageResizeNN(&image, w * scale, h * scale);
                bool ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (ok) world.Log.Info($"screenshot saved: {path}");
                else world.Log.Warning($"screenshot not saved: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A bad path costs only its own picture, and the loop goes on.
                world.Log.Warning($"screenshot not saved: {path}: {e.Message}");
            }
        }
        // Failed requests are dropped as well, not tried again next frame.
        screenshots.Clear();
    }

    /// <summary>
    /// Must run while the GL context still exists. The flag makes a second call do nothing and
    /// stops later frames, blits and paints.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        programs.Dispose();
    }

    /// <summary>
    /// Distance holds the squared distance from the camera.
    /// </summary>
    readonly record struct TransparentDraw(MeshRenderer Renderer, float Distance);

    // Farthest first, so nearer glass blends over what lies behind it. An insertion sort: the
    // lists are short, equal distances keep scene order, and Array.Sort with a comparer
    // allocates a delegate per call.
    static void SortFarthestFirst(TransparentDraw[] draws, int count)
    {
        // For 9, 25, 16: 25 moves ahead of 9, then 16 passes 9 and stops behind 25, giving 25, 16,
        // 9.
        for (int i = 1; i < count; i++)
        {
            TransparentDraw d = draws[i];
            int j = i;
            while (j > 0 && draws[j - 1].Distance < d.Distance) { draws[j] = draws[j - 1]; j--; }
            draws[j] = d;
        }
    }
}
