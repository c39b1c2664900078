using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Scenes;

/// <summary>
/// The app's playback scenes on a headless host with a scripted plug-in. The scenes are the
/// real builder's; <see cref="AlsoBuild"/> adds to a scene while it is built (before anything
/// in it awakes), for the panel sliders the layout may not make yet.
/// </summary>
public sealed class PlaybackSceneHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<FakeVideoPlayer> Plugins = new();
    /// <summary>Called at each plug-in the player makes, before it is handed over.</summary>
    public Action? OnPluginMade;
    public Action? AlsoBuild;
    public readonly string Media = Directory.CreateTempSubdirectory("udoriz-scenes-").FullName;

    public PlaybackSceneHost(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        Udoriz.Platform.Plugins.Install(Host.World, new Plugins
        {
            VideoPlayer = () =>
            {
                OnPluginMade?.Invoke();
                var p = new FakeVideoPlayer();
                Plugins.Add(p);
                return p;
            },
        });
        foreach (string name in SceneNames.Playback)
        {
            string scene = name;
            Host.Scenes.Register(scene, () => { PlaybackScene.Build(scene); AlsoBuild?.Invoke(); });
        }
        Host.World.MakeCurrent();
        File.WriteAllText(Path.Combine(Media, "clip.mp4"), "");
    }

    public World World => Host.World;
    public string Clip => Path.Combine(Media, "clip.mp4");

    /// <summary>Loads the scene with these preferences stored first; nothing has started yet.</summary>
    public void Load(string scene, Action? prefs = null)
    {
        Host.World.MakeCurrent();
        Udoriz.App.Shell.Keys.SelectedFile.Write("file:///" + Clip);
        prefs?.Invoke();
        Host.Start(scene);
    }

    public GameObject Object(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no object \"{path}\"");
    public Camera Eye(string side) => Object($"VR_Camera/VRCamera/{side}Camera").GetComponent<Camera>()!;
    public GameObject Screen(string side) => GameObject.FindWithTag("Pantalla" + side) ?? throw new InvalidOperationException("no screen " + side);
    public QuibVideoPlayer Player => Object("Player").GetComponent<QuibVideoPlayer>()!;

    /// <summary>The slider at this path, made (with the objects above it) when the layout has not.</summary>
    public static Slider SliderAt(string path, float min, float max)
    {
        string[] parts = path.Split('/');
        Transform? parent = null;
        for (int i = 0; i < parts.Length; i++)
        {
            Transform? found = parent is null ? GameObject.Find(parts[i])?.transform : parent.Find(parts[i]);
            if (found is null)
            {
                var made = new GameObject(parts[i], typeof(RectTransform));
                made.transform.SetParent(parent, false);
                found = made.transform;
            }
            parent = found;
        }
        Slider slider = parent!.GetComponent<Slider>() ?? parent.gameObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Media, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// What an eye sees: rays from its camera through points of its view onto the screens it
/// draws, read back as the frame's texture coordinates after the material's window. Only
/// front faces count, as the renderer culls the others.
/// </summary>
public static class EyeView
{
    public readonly record struct Sight(GameObject Screen, Vector2 Frame);

    public static Sight? Look(Camera eye, float vx, float vy)
    {
        Ray ray = eye.ViewportPointToRay(new Vector3(vx, vy, 0f));
        Sight? best = null;
        float nearest = float.MaxValue;
        foreach (Pantalla screen in World.Current.AllComponents<Pantalla>())
        {
            if (!screen.gameObject.activeInHierarchy || !eye.Sees(screen.gameObject.layer)) continue;
            MeshRenderer renderer = screen.GetComponent<MeshRenderer>()!;
            Mesh mesh = screen.GetComponent<MeshFilter>()!.mesh!;
            if (!renderer.enabled || renderer.sharedMaterial is not { } material) continue;
            Matrix4x4 toWorld = screen.transform.localToWorldMatrix;
            Vector3[] v = mesh.vertices;
            Vector2[] uv = mesh.uv;
            int[] t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = toWorld.MultiplyPoint3x4(v[t[i]]), b = toWorld.MultiplyPoint3x4(v[t[i + 1]]), c = toWorld.MultiplyPoint3x4(v[t[i + 2]]);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), ray.direction) >= 0f) continue;
                if (!Hit(ray, a, b, c, out float distance, out float wb, out float wc) || distance >= nearest) continue;
                nearest = distance;
                Vector2 at = uv[t[i]] * (1f - wb - wc) + uv[t[i + 1]] * wb + uv[t[i + 2]] * wc;
                Vector2 s = material.mainTextureScale, o = material.mainTextureOffset;
                best = new Sight(screen.gameObject, new Vector2(at.x * s.x + o.x, at.y * s.y + o.y));
            }
        }
        return best;
    }

    // Möller–Trumbore; the weights are those of b and c.
    static bool Hit(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance, out float wb, out float wc)
    {
        distance = wb = wc = 0f;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(ray.direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        Vector3 s = ray.origin - a;
        wb = Vector3.Dot(s, p) / det;
        if (wb < -1e-5f || wb > 1f + 1e-5f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        wc = Vector3.Dot(ray.direction, q) / det;
        if (wc < -1e-5f || wb + wc > 1f + 1e-5f) return false;
        distance = Vector3.Dot(e2, q) / det;
        return distance > 0f;
    }
}
