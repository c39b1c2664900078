/*
 * Compiles one GL program for each built-in shader name up front, then answers which program draws
 * a given Shader. Each program looks up its uniform locations once, when it is built, so a draw
 * only sends values. The setters write to whichever program is in use, so Use comes first, then
 * the matrix, material and texture in turn. SetMaterial and SetTexture share texture units 1 and
 * 2, so their order matters for planar pictures. Building, drawing and disposing all need the GL
 * context.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>A linked GL program with the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderProgram
{
    public readonly string Name;
    public readonly uint Id;
    public readonly bool Transparent, Overlay;
    /// <summary>
    /// GL gives -1 for a uniform the linked program does not have; the setters test for that and
    /// skip it, so one class serves shaders with different uniforms.
    /// </summary>
    readonly int mvp, mainTexST, color, hsbc, k, kcube, texMode, texSize, texWrap, planeST;
    // The conversion shaders read their material's chroma planes; every other shader reads planes only for a planar picture.
    readonly bool materialPlanes;

    public ShaderProgram(string name, uint id)
    {
        Name = name;
        // Set before the lookups below, because Location reads it.
        Id = id;
        Transparent = ShaderSources.IsTransparent(name);
        Overlay = ShaderSources.IsOverlay(name);
        mvp = Location("mvp");
        mainTexST = Location("_MainTex_ST");
        color = Location("_Color");
        hsbc = Location("_HSBC");
        k = Location("k");
        kcube = Location("kcube");
        texMode = Location("_TexMode");
        texSize = Location("_TexSize");
        texWrap = Location("_TexWrap");
        planeST = Location("_PlaneST");
        // _MainTex samples unit 0; chroma planes units 1 and 2.
        Rlgl.EnableShader(id);
        // A sampler uniform holds a unit number and the program keeps it, so setting it once here,
        // while the program is enabled, lasts for every later draw.
        BindSampler("_MainTex", 0);
        BindSampler("_UTex", 1);
        BindSampler("_VTex", 2);
        Rlgl.DisableShader();
        materialPlanes = name is "Hidden/YUV420" or "Hidden/YUV420ToYUY2";
    }

    bool BindSampler(string uniform, int unit)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        return loc >= 0;
    }

    int Location(string uniform)
    {
        // The copy is unmanaged memory the garbage collector does not track, so it is freed even
        // if the lookup throws.
        IntPtr s = Marshal.StringToHGlobalAnsi(uniform);
        try { return Rlgl.GetLocationUniform(Id, (sbyte*)s); }
        finally { Marshal.FreeHGlobal(s); }
    }

    public void Use() => Rlgl.EnableShader(Id);

    public void SetMvp(in Matrix4x4 m) { if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Conversions.ToRaylib(m)); }

    public void SetTexture(in SampledTexture t, Vector2 scale, Vector2 offset)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(t.Id);
        // Scale goes in xy and offset in zw: scale (1, 1) with offset (0, 0) is sent as (1, 1, 0,
        // 0).
        Vector4 st = new(scale.x, scale.y, offset.x, offset.y);
        Vec4(mainTexST, st);
        int mode = t.Mode;
        if (texMode >= 0) Rlgl.SetUniform(texMode, &mode, (int)ShaderUniformDataType.Int, 1);
        int wrap = t.Wrap;
        if (texWrap >= 0) Rlgl.SetUniform(texWrap, &wrap, (int)ShaderUniformDataType.Int, 1);
        if (texSize >= 0)
        {
            System.Numerics.Vector2 size = new(t.Width, t.Height);
            Rlgl.SetUniform(texSize, &size, (int)ShaderUniformDataType.Vec2, 1);
        }
        // Any other mode leaves units 1 and 2 alone, so planes bound by SetMaterial survive. A
        // planar picture replaces them with its own, which is why this runs after SetMaterial.
        if (mode != Conversions.PlanarMode) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(t.U);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(t.V);
        Rlgl.ActiveTextureSlot(0);
        System.Numerics.Vector4 window = t.PlaneST;
        if (planeST >= 0) Rlgl.SetUniform(planeST, &window, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>The material's values, or the neutral ones it does not hold.</summary>
    public void SetMaterial(Material? m, GpuTextures textures)
    {
        if (materialPlanes)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(textures.Resolve(m?.GetTexture("_UTex")).Id);
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(textures.Resolve(m?.GetTexture("_VTex")).Id);
            Rlgl.ActiveTextureSlot(0);
        }
        Vec4(color, m?.GetColor("_Color") ?? Color.white);
        // A null material, or one without _HSBC, sends (0, 0.5, 0.5, 0.5) rather than leaving the
        // value of the previous draw in the program.
        if (hsbc >= 0) Vec4(hsbc, m is not null && m.TryGetVector("_HSBC", out Vector4 v) ? v : new Vector4(0f, 0.5f, 0.5f, 0.5f));
        Float(k, m?.GetFloat("k") ?? 0f);
        Float(kcube, m?.GetFloat("kcube") ?? 0f);
    }

    void Vec4(int loc, Vector4 v)
    {
        if (loc < 0) return;
        System.Numerics.Vector4 n = new(v.x, v.y, v.z, v.w);
        Rlgl.SetUniform(loc, &n, (int)ShaderUniformDataType.Vec4, 1);
    }

    void Float(int loc, float f)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
    }
}

/// <summary>One program per built-in shader name, compiled when the window opens.</summary>
internal sealed unsafe class ShaderPrograms : IDisposable
{
    /// <summary>
    /// Owns the programs. byShader only points at them, and several shaders may share one, so
    /// unloading goes through this map alone.
    /// </summary>
    readonly Dictionary<string, ShaderProgram> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Shader, ShaderProgram> byShader = new();

    public ShaderPrograms()
    {
        try
        {
            // A program enters the map only after it has built: if the third name fails, the first
            // two are there for Dispose to unload.
            foreach (string name in Shader.BuiltInNames) byName[name] = Compile(name);
        }
        catch
        {
            // Those that built before the failure are freed.
            Dispose();
            throw;
        }
        Copy = byName["Unlit/Texture"];
        UI = byName["UI/Default"];
    }

    /// <summary>Plain texture × colour, for copies to the screen.</summary>
    public ShaderProgram Copy { get; }
    public ShaderProgram UI { get; }

    /// <summary>
    /// Never null: no shader, or a name that is not built in, gives Copy. The answer is cached per
    /// Shader, fallback included, so the name is read only on the first request.
    /// </summary>
    public ShaderProgram For(Shader? shader)
    {
        if (shader is null) return Copy;
        if (byShader.TryGetValue(shader, out ShaderProgram? p)) return p;
        p = byName.TryGetValue(shader.name, out ShaderProgram? named) ? named : Copy;
        byShader[shader] = p;
        return p;
    }

    static ShaderProgram Compile(string name)
    {
        IntPtr vs = Marshal.StringToHGlobalAnsi(ShaderSources.Vertex);
        IntPtr fs = Marshal.StringToHGlobalAnsi(ShaderSources.FragmentFor(name));
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            // rlgl answers a failed build with its default program (or 0) and logs the GL error.
            if (id == 0 || id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"shader \"{name}\" did not build; see the log");
            return new ShaderProgram(name, id);
        }
        finally
        {
            // GL keeps its own copy of the source, so both strings can go once the build call
            // returns or throws.
            Marshal.FreeHGlobal(vs);
            Marshal.FreeHGlobal(fs);
        }
    }

    public void Dispose()
    {
        // Clearing the maps afterwards makes a second call unload nothing.
        foreach (ShaderProgram p in byName.Values) Rlgl.UnloadShaderProgram(p.Id);
        byName.Clear();
        byShader.Clear();
    }
}
