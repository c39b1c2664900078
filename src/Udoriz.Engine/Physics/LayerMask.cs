namespace Udoriz.Engine;

/// <summary>A set of layers as bits; the layer names are a fixed table.</summary>
public struct LayerMask
{
    static readonly string[] names = BuildNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    static string[] BuildNames()
    {
        var n = new string[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        n[8] = "LeftEye"; n[9] = "RightEye";
        return n;
    }

    /// <summary>The layer's number, or -1 for a name not in the table.</summary>
    public static int NameToLayer(string? layerName) =>
        // The unnamed layers hold null: no name, or an empty one, is none of them.
        string.IsNullOrEmpty(layerName) ? -1 : Array.IndexOf(names, layerName);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string?[] layerNames)
    {
        int mask = 0;
        foreach (string? n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
