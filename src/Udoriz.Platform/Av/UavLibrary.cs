using System.Reflection;
using System.Runtime.InteropServices;

namespace Udoriz.Platform.Av;

/// <summary>
/// Finds libudoriz-av.so: in UDORIZ_NATIVE_DIR (the set-up exports it), next to the program, in
/// native/udoriz-av/build of the checkout the program runs from, then wherever the system's
/// loader looks (LD_LIBRARY_PATH). The P/Invoke calls resolve through the same search. The
/// photo decoder is a library of its own beside it (libudoriz-photo.so, libjpeg only), so
/// opening a photo loads no FFmpeg.
/// </summary>
internal sealed class UavLibrary
{
    public const string FileName = "libudoriz-av.so", PhotoFileName = "libudoriz-photo.so";

    /// <summary>The library of this process, looked for once.</summary>
    public static readonly UavLibrary Default = new(Candidates(Environment.GetEnvironmentVariable("UDORIZ_NATIVE_DIR"), AppContext.BaseDirectory), systemSearch: true);

    /// <summary>The photo decoder's library of this process.</summary>
    public static readonly UavLibrary Photos = new(Candidates(Environment.GetEnvironmentVariable("UDORIZ_NATIVE_DIR"), AppContext.BaseDirectory, PhotoFileName),
        systemSearch: true, PhotoFileName);

    readonly IReadOnlyList<string> candidates;
    readonly bool systemSearch;
    readonly string fileName;
    readonly Lazy<(IntPtr handle, string? failure)> loaded;

    public UavLibrary(IReadOnlyList<string> candidates, bool systemSearch, string fileName = FileName)
    {
        this.candidates = candidates;
        this.systemSearch = systemSearch;
        this.fileName = fileName;
        loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public static IReadOnlyList<string> Candidates(string? nativeDir, string baseDir, string fileName = FileName)
    {
        var list = new List<string>();
        if (!string.IsNullOrEmpty(nativeDir)) list.Add(Path.Combine(nativeDir, fileName));
        list.Add(Path.Combine(baseDir, fileName));
        for (DirectoryInfo? d = new(baseDir); d is not null; d = d.Parent)
        {
            string built = Path.Combine(d.FullName, "native", "udoriz-av", "build", fileName);
            if (File.Exists(built)) { list.Add(built); break; }
        }
        return list;
    }

    /// <summary>Loads the library, or throws <see cref="DllNotFoundException"/> saying what to do.</summary>
    public IntPtr Handle
    {
        get
        {
            var (handle, failure) = loaded.Value;
            return handle != IntPtr.Zero ? handle : throw new DllNotFoundException(failure);
        }
    }

    (IntPtr, string?) Load()
    {
        foreach (string path in candidates)
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out IntPtr handle)) return (handle, null);
        if (systemSearch && NativeLibrary.TryLoad(fileName, out IntPtr found)) return (found, null);
        return (IntPtr.Zero, Missing(fileName));
    }

    public static readonly string MissingText = Missing(FileName);

    static string Missing(string fileName) =>
        "the native library " + fileName + " is missing: build it with scripts/setup.sh (cmake in native/udoriz-av), " +
        "or point UDORIZ_NATIVE_DIR at the folder that holds it";

    // Every path to a native call passes through this class first (AvSource takes a library).
    static UavLibrary()
    {
        // FFmpeg's decoders allocate pictures as libVLC's do.
        NativeHeap.KeepLargeBlocksApart();
        NativeLibrary.SetDllImportResolver(typeof(UavLibrary).Assembly, Resolve);
    }

    /// <summary>The name the photo decoder's P/Invoke calls name their library by.</summary>
    public const string PhotoLibrary = "udoriz-photo";

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        UavLibrary? library = name == UavNative.Library ? Default : name == PhotoLibrary ? Photos : null;
        if (library is null) return IntPtr.Zero;
        try { return library.Handle; }
        catch (DllNotFoundException) { return IntPtr.Zero; } // the runtime then throws its own, which callers turn into the same text
    }
}
