using System.Runtime.InteropServices;
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// A built-in shader by name: whether it blends, and its programs, one per way of reading its
/// texture (see <see cref="ShaderSources.KeyFor"/>), each linked the first time a draw needs it.
/// Names with the same fragment stage share their programs: llvmpipe compiles each program's
/// stages the first time it draws, tens of milliseconds that a first frame waits for.
/// </summary>
internal sealed class ShaderProgram(string name, Dictionary<(string Fragment, ShaderVariantKey Key), ShaderVariant> shared)
{
    public readonly string Name = name;
    public readonly bool Transparent = ShaderSources.IsTransparent(name), Overlay = ShaderSources.IsOverlay(name);
    readonly Dictionary<ShaderVariantKey, ShaderVariant> mine = new();

    /// <summary>The program that reads this texture, its vertices bent or not.</summary>
    public ShaderVariant For(in SampledTexture t, bool bent = false)
    {
        ShaderVariantKey key = ShaderSources.KeyFor(Name, t.Mode, t.Wrap, bent);
        if (mine.TryGetValue(key, out ShaderVariant? v)) return v;
        string body = ShaderSources.BodyFor(Name);
        if (!shared.TryGetValue((body, key), out v)) shared[(body, key)] = v = ShaderVariant.Compile(Name, ShaderSources.FragmentFor(body, key), key);
        mine[key] = v;
        return v;
    }
}

/// <summary>A linked GL program with the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderVariant
{
    public readonly uint Id;
    readonly int mvp, lensWarp, mainTexST, color, hsbcR, hsbcG, hsbcB, k, kcube, texSize, planeST;
    LensWarp warpSet;
    // The conversion shaders read their material's chroma planes; every other shader reads planes only for a planar picture.
    readonly bool materialPlanes;
    // Bound to the three units while a picture is read blended from its planes, which are nearest textures.
    static uint linearSampler;
    static bool linearBound;

    ShaderVariant(string name, uint id)
    {
        Id = id;
        mvp = Location("mvp");
        lensWarp = Location("_LensWarp");
        mainTexST = Location("_MainTex_ST");
        color = Location("_Color");
        hsbcR = Location("_HsbcR");
        hsbcG = Location("_HsbcG");
        hsbcB = Location("_HsbcB");
        k = Location("k");
        kcube = Location("kcube");
        texSize = Location("_TexSize");
        planeST = Location("_PlaneST");
        // _MainTex samples unit 0; chroma planes units 1 and 2.
        Rlgl.EnableShader(id);
        BindSampler("_MainTex", 0);
        BindSampler("_UTex", 1);
        BindSampler("_VTex", 2);
        Rlgl.DisableShader();
        materialPlanes = name is "Hidden/YUV420" or "Hidden/YUV420ToYUY2";
    }

    public static ShaderVariant Compile(string name, string fragment, ShaderVariantKey key)
    {
        IntPtr vs = Marshal.StringToHGlobalAnsi(ShaderSources.VertexFor(key));
        IntPtr fs = Marshal.StringToHGlobalAnsi(fragment);
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            // rlgl answers a failed build with its default program (or 0) and logs the GL error.
            if (id == 0 || id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"shader \"{name}\" ({key}) did not build; see the log");
            return new ShaderVariant(name, id);
        }
        finally
        {
            Marshal.FreeHGlobal(vs);
            Marshal.FreeHGlobal(fs);
        }
    }

    void BindSampler(string uniform, int unit)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    int Location(string uniform)
    {
        IntPtr s = Marshal.StringToHGlobalAnsi(uniform);
        try { return Rlgl.GetLocationUniform(Id, (sbyte*)s); }
        finally { Marshal.FreeHGlobal(s); }
    }

    public void Use() => Rlgl.EnableShader(Id);

    /// <summary>The transform, and the lens warp the vertices take (none by default).</summary>
    public void SetMvp(in Matrix4x4 m, in LensWarp warp = default)
    {
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Conversions.ToRaylib(m));
        if (lensWarp < 0 || warp == warpSet) return;
        System.Numerics.Vector3 w = new(warp.K, warp.KCube, warp.Aspect);
        Rlgl.SetUniform(lensWarp, &w, (int)ShaderUniformDataType.Vec3, 1);
        warpSet = warp;
    }

    public void SetTexture(in SampledTexture t, Vector2 scale, Vector2 offset)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(t.Id);
        Vector4 st = new(scale.x, scale.y, offset.x, offset.y);
        Vec4(mainTexST, st);
        if (texSize >= 0)
        {
            System.Numerics.Vector2 size = new(t.Width, t.Height);
            Rlgl.SetUniform(texSize, &size, (int)ShaderUniformDataType.Vec2, 1);
        }
        bool planar = Conversions.IsPlanar(t.Mode);
        BlendPlanes(t.Mode == Conversions.PlanarBlendedMode);
        if (!planar) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(t.U);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(t.V);
        Rlgl.ActiveTextureSlot(0);
        System.Numerics.Vector4 window = t.PlaneST;
        if (planeST >= 0) Rlgl.SetUniform(planeST, &window, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Units 0–2 read blended (a sampler object over the planes' own nearest filter), or as their textures say.</summary>
    public static void BlendPlanes(bool on)
    {
        if (on == linearBound) return;
        if (on && linearSampler == 0) linearSampler = Gl.LinearClampSampler();
        for (uint unit = 0; unit < 3; unit++) Gl.BindSampler(unit, on ? linearSampler : 0);
        linearBound = on;
    }

    /// <summary>The sampler object goes with the context.</summary>
    public static void Release()
    {
        BlendPlanes(false);
        if (linearSampler != 0) Gl.DeleteSampler(linearSampler);
        linearSampler = 0;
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
        if (hsbcR >= 0)
        {
            var (r, g, b) = ShaderSources.HsbcTransform(m is not null && m.TryGetVector("_HSBC", out Vector4 v) ? v : new Vector4(0f, 0.5f, 0.5f, 0.5f));
            Rlgl.SetUniform(hsbcR, &r, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(hsbcG, &g, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(hsbcB, &b, (int)ShaderUniformDataType.Vec4, 1);
        }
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

/// <summary>The built-in shaders by name; their programs link as draws first need them.</summary>
internal sealed class ShaderPrograms : IDisposable
{
    readonly Dictionary<string, ShaderProgram> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Shader, ShaderProgram> byShader = new();
    readonly Dictionary<(string Fragment, ShaderVariantKey Key), ShaderVariant> compiled = new();

    public ShaderPrograms()
    {
        foreach (string name in Shader.BuiltInNames) byName[name] = new ShaderProgram(name, compiled);
        Copy = byName["Unlit/Texture"];
        UI = byName["UI/Default"];
    }

    /// <summary>Plain texture × colour, for copies to the screen.</summary>
    public ShaderProgram Copy { get; }
    public ShaderProgram UI { get; }

    public ShaderProgram For(Shader? shader)
    {
        if (shader is null) return Copy;
        if (byShader.TryGetValue(shader, out ShaderProgram? p)) return p;
        p = byName.TryGetValue(shader.name, out ShaderProgram? named) ? named : Copy;
        byShader[shader] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (ShaderVariant v in compiled.Values) Rlgl.UnloadShaderProgram(v.Id);
        compiled.Clear();
        ShaderVariant.Release();
        byName.Clear();
        byShader.Clear();
    }
}
