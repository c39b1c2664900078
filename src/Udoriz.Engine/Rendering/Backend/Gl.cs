using System.Runtime.InteropServices;

namespace Udoriz.Engine;

/// <summary>
/// The few GL calls rlgl does not wrap (32-bit indexed draws, depth-only clears, winding, texture queries, sampler objects),
/// taken from the function pointers raylib's loader filled for the window's context.
/// </summary>
internal static unsafe class Gl
{
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;
    public const uint DepthBufferBit = 0x0100;
    public const uint Cw = 0x0900, Ccw = 0x0901;
    public const uint Less = 0x0201, Lequal = 0x0203;
    public const uint UnpackAlignment = 0x0CF5, PackAlignment = 0x0D05;
    public const uint MaxTextureSize = 0x0D33;
    public const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401, TextureBaseLevel = 0x813C;
    public const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<uint, void> frontFace;
    static delegate* unmanaged<uint, void> depthFunc;
    static delegate* unmanaged<uint, int, void> pixelStorei;
    static delegate* unmanaged<uint, byte> isTexture;
    static delegate* unmanaged<int, uint*, void> genSamplers;
    static delegate* unmanaged<int, uint*, void> deleteSamplers;
    static delegate* unmanaged<uint, uint, int, void> samplerParameteri;
    static delegate* unmanaged<uint, uint, void> bindSampler;
    static delegate* unmanaged<uint, int*, void> getIntegerv;
    static delegate* unmanaged<int, uint*, void> genTextures;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint, int, uint, int, int, void> texStorage2D;
    static delegate* unmanaged<uint, uint, int, void> texParameteri;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;

    public static bool Loaded { get; private set; }

    /// <summary>Reads the pointers; call once the window (and so the context) exists.</summary>
    public static void Load()
    {
        IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Proc(lib, "glDrawElements");
        clear = (delegate* unmanaged<uint, void>)Proc(lib, "glClear");
        frontFace = (delegate* unmanaged<uint, void>)Proc(lib, "glFrontFace");
        depthFunc = (delegate* unmanaged<uint, void>)Proc(lib, "glDepthFunc");
        pixelStorei = (delegate* unmanaged<uint, int, void>)Proc(lib, "glPixelStorei");
        isTexture = (delegate* unmanaged<uint, byte>)Proc(lib, "glIsTexture");
        genSamplers = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glGenSamplers");
        deleteSamplers = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glDeleteSamplers");
        samplerParameteri = (delegate* unmanaged<uint, uint, int, void>)Proc(lib, "glSamplerParameteri");
        bindSampler = (delegate* unmanaged<uint, uint, void>)Proc(lib, "glBindSampler");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc(lib, "glGetIntegerv");
        genTextures = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glGenTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Proc(lib, "glBindTexture");
        texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc(lib, "glTexStorage2D");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)Proc(lib, "glTexParameteri");
        texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Proc(lib, "glTexSubImage2D");
        Loaded = true;
    }

    static IntPtr Proc(IntPtr lib, string name)
    {
        IntPtr slot = NativeLibrary.GetExport(lib, "glad_" + name);
        IntPtr fn = *(IntPtr*)slot;
        if (fn == IntPtr.Zero) throw new InvalidOperationException($"the GL context has no {name}");
        return fn;
    }

    public static void DrawElements(int count) => drawElements(Triangles, count, UnsignedInt, null);
    /// <summary>Indices of the bound element buffer from <paramref name="first"/> on.</summary>
    public static void DrawElements(int count, int first) => drawElements(Triangles, count, UnsignedInt, (void*)((nint)first * sizeof(uint)));
    public static void ClearDepth() => clear(DepthBufferBit);
    public static void FrontFace(uint mode) => frontFace(mode);
    public static void DepthFunc(uint func) => depthFunc(func);
    public static void PixelStore(uint name, int value) => pixelStorei(name, value);
    /// <summary>Whether the id names a live texture: tests see that freed ones are gone from the GPU.</summary>
    public static bool IsTexture(uint id) => isTexture(id) != 0;

    /// <summary>A sampler object that reads blended and clamps at the edge, whatever the texture's own filter.</summary>
    public static uint LinearClampSampler()
    {
        uint id;
        genSamplers(1, &id);
        const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
        const int Linear = 0x2601, ClampToEdge = 0x812F;
        samplerParameteri(id, MinFilter, Linear);
        samplerParameteri(id, MagFilter, Linear);
        samplerParameteri(id, WrapS, ClampToEdge);
        samplerParameteri(id, WrapT, ClampToEdge);
        return id;
    }

    public static void BindSampler(uint unit, uint sampler) => bindSampler(unit, sampler);
    public static void DeleteSampler(uint sampler) => deleteSamplers(1, &sampler);
    /// <summary>An RGBA8 texture with all its levels made at once (immutable storage): filling them later never moves it.</summary>
    public static uint NewTexture(int levels, int width, int height)
    {
        uint id = 0;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        texStorage2D(Texture2D, levels, Rgba8, width, height);
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Rows of one level of an RGBA8 texture, from row <paramref name="y"/> (counted from the bottom).</summary>
    public static void UploadRows(uint id, int level, int y, int width, int rows, byte* pixels)
    {
        bindTexture(Texture2D, id);
        texSubImage2D(Texture2D, level, 0, y, width, rows, Rgba, UnsignedByte, pixels);
        bindTexture(Texture2D, 0);
    }

    /// <summary>The largest level the texture samples from; the larger ones are left alone.</summary>
    public static void BaseLevel(uint id, int level)
    {
        bindTexture(Texture2D, id);
        texParameteri(Texture2D, TextureBaseLevel, level);
        bindTexture(Texture2D, 0);
    }

    public static int GetInteger(uint name)
    {
        int value = 0;
        getIntegerv(name, &value);
        return value;
    }
}
