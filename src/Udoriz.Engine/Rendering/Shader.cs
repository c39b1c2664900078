namespace Udoriz.Engine;

/// <summary>A shader known by name; the backend owns the GPU program behind each name.</summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> known = new(StringComparer.Ordinal);
    static readonly object gate = new();

    Shader(string name) => this.name = name;

    /// <summary>
    /// Names the renderer implements. "Hidden/YUV420" turns decoded planes into colour: Y as
    /// _MainTex, U as "_UTex", V as "_VTex", each an Alpha8 texture, blitted into a render texture.
    /// </summary>
    public static readonly IReadOnlyList<string> BuiltInNames = new[]
    {
        "Cardboard/UnlitTexture", "Unlit/HSBC", "Unlit/HSBCImagenes", "Unlit/Texture", "Unlit/Color",
        "Hidden/LensCorrection", "UI/Default", "UI/Overlay", "Hidden/YUV420", "Hidden/YUV420ToYUY2",
    };

    /// <summary>The shader of that name, or null when no such shader exists.</summary>
    public static Shader? Find(string name)
    {
        if (!BuiltInNames.Contains(name)) return null;
        lock (gate)
        {
            if (!known.TryGetValue(name, out Shader? s)) known[name] = s = new Shader(name);
            return s;
        }
    }

    internal override void DestroyNow() { }
}
