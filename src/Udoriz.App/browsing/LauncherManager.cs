using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Browsing;

/// <summary>
/// Takes files another program hands to the running app, and sets the frame rate after every
/// load. It lives on an object of its own kept across loads: a start through "open with" goes
/// straight to the mode screen, so the splash's "API" object may never exist.
/// </summary>
public sealed class LauncherManager : Behaviour
{
    public const string ObjectName = "LauncherManager";
    public const int FrameRate = 90;

    /// <summary>Shown while a handed-over photo's scene loads; hidden by the next load.</summary>
    public GameObject? loading;

    /// <summary>Puts the one persistent launcher manager into the world (a second call keeps the first).</summary>
    public static LauncherManager Install(World world)
    {
        if (world.Services.Get<LauncherManager>() is { } existing) return existing;
        world.MakeCurrent();
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var canvas = new GameObject("LauncherCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.transform.SetParent(go.transform, false);
        canvas.GetComponent<Canvas>()!.sortingOrder = 90;
        LauncherManager manager = go.AddComponent<LauncherManager>();
        manager.loading = ScreenUi.Loading((RectTransform)canvas.transform);
        manager.loading.SetActive(false);
        world.Services.Set(manager);
        return manager;
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        Application.targetFrameRate = FrameRate;
        WindowTitle.Reset();
        if (loading is not null && loading) loading.SetActive(false);
    }

    /// <summary>One hand-over a frame: two in one frame would leave the keys of the second with the scene of the first.</summary>
    protected override void Update()
    {
        if (Input.droppedFiles.Count > 0) Dropped(Input.droppedFiles);
        if (World.Current.Services.Get<HandOverInbox>() is not { } inbox) return;
        while (inbox.TryTakeNote(out string note)) Debug.LogWarning(note);
        if (inbox.TryTake(out string uri)) Receive(uri);
    }

    /// <summary>
    /// Files dropped on the window: the first that "open with" takes (a video, a ".jpg" photo)
    /// opens as a file handed over would; anything else is named in the log and left alone.
    /// </summary>
    void Dropped(IReadOnlyList<string> paths)
    {
        string? media = paths.FirstOrDefault(p => FileBrowser.IsVideo(p) || LaunchHandOver.IsPhoto(p));
        if (media is null)
        {
            Debug.LogWarning("Dropped on the window, not a video or photo: " + HandOverMessage.ForLog(string.Join(", ", paths)));
            return;
        }
        Open(media, "Dropped on the window: ");
    }

    /// <summary>A later start's file.</summary>
    void Receive(string uri) => Open(uri, "Hand-over from another start: ");

    /// <summary>A file or URI from outside the app: remembered as the launcher's latest URI, then opened.</summary>
    void Open(string uri, string from)
    {
        LaunchState launch = LaunchState.Current;
        launch.HandOver(uri);
        string url = launch.Url!;
        Debug.Log(from + HandOverMessage.ForLog(url));
        // The controller opens a launcher URI it has not seen when the app regains the focus;
        // this one is opened here, so it must count as seen there.
        if (GameObject.Find(ApiObject.Name)?.GetComponent<API>() is { } api) api.oldUri = url;
        PickFile(url);
    }

    /// <summary>Opens a URI handed to the running app: a ".jpg" photo in the photo viewer, anything else on the mode screen.</summary>
    public void PickFile(string? uri)
    {
        if (uri is null) return;
        foreach (IAlternatePlayer player in World.Current.FindObjectsOfType<Behaviour>(includeInactive: true).OfType<IAlternatePlayer>())
            player.Unload();
        LaunchHandOver.Open(HandOverPath.Resolve(uri, pathEscaped: true), LaunchHandOver.RunningApp, loading);
    }

    public static string? URLFromContent() => Launcher.URLFromContent();
}
