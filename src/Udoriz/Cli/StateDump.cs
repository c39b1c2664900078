/*
 * Saves a snapshot of a world as a JSON file. Write builds the whole text in memory, looks up each
 * watched object through ObjectLocator and lets WriteObject add its transform and readouts. Floats
 * go through WriteFloat, so a value JSON cannot hold does not stop the dump. The disk is given the
 * finished text only at the end.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>Writes the --state file: scene, stored preferences, log lines and the watched objects.</summary>
public static class StateDump
{
    public static void Write(string path, World world, IReadOnlyList<string> watches)
    {
        // A bare "state.json" has no folder part, so the path is made absolute first and yields
        // the current folder.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.ActiveScene.name);
            w.WriteStartObject("prefs");
            foreach (var (key, value) in world.Prefs.Snapshot())
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WritePropertyName(key); WriteFloat(w, f); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteStartArray("log");
            foreach (string line in world.Log.Lines) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartObject("objects");
            foreach (string watch in watches)
            {
                // The name goes out before the lookup, so an object that is missing, or a name
                // shared by two active objects, shows as null and is not left out.
                w.WritePropertyName(watch);
                GameObject? go = ObjectLocator.Find(world, watch);
                if (go is null) { w.WriteNullValue(); continue; }
                WriteObject(w, go);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The temporary file lies in the target's folder, so the move is a rename there. A write
        // that fails halfway leaves the earlier dump as it was.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, stream.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteBoolean("active", go.activeInHierarchy);
        WriteVector(w, "position", go.transform.position);
        WriteVector(w, "euler", go.transform.eulerAngles);
        WriteVector(w, "scale", go.transform.localScale);
        foreach (var (name, value) in ObjectLocator.Readouts(go))
        {
            switch (value)
            {
                case string s: w.WriteString(name, s); break;
                case float f: w.WritePropertyName(name); WriteFloat(w, f); break;
                case bool b: w.WriteBoolean(name, b); break;
                // A readout whose value is null ends up here and is written as JSON null.
                default: w.WriteString(name, value?.ToString()); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Five decimals hide small float noise: 0.1234567 is written as 0.12346 and -0.000001 as 0.
    /// </summary>
    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        // + 0 turns a negative zero into a plain one.
        WriteFloat(w, MathF.Round(v.x, 5) + 0f);
        WriteFloat(w, MathF.Round(v.y, 5) + 0f);
        WriteFloat(w, MathF.Round(v.z, 5) + 0f);
        w.WriteEndArray();
    }

    /// <summary>A number, or for NaN and the infinities (which JSON has no numbers for) their name as a string.</summary>
    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // The JSON writer throws on NaN and the infinities, hence the test before the call.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
