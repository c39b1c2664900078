namespace Udoriz.Engine;

/// <summary>
/// The stored preferences of the running world, in the static form the components call.
/// Every read passes its default; writes are on disk by the end of the frame.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => World.Current.Prefs;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static int GetInt(string key) => Store.GetInt(key);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>The stored string, or the empty string when the key is absent.</summary>
    public static string GetString(string key) => Store.GetString(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores <paramref name="value"/>; null stores the empty string.</summary>
    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes now rather than at the end of the frame.</summary>
    public static void Save() => Store.Save();
}
