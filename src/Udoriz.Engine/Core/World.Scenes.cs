namespace Udoriz.Engine;

/// <summary>Scene loads: requested during a frame, carried out when it ends.</summary>
public sealed partial class World
{
    /// <summary>
    /// Asks for a load at the end of this frame; the last request wins, except that a kept one
    /// (<paramref name="keep"/>) stays against later requests of the same frame that are not kept.
    /// </summary>
    public void RequestLoad(string name, bool keep = false)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not a registered scene");
            return;
        }
        Request(index, keep);
    }

    public void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not a registered scene");
            return;
        }
        Request(buildIndex, keep: false);
    }

    void Request(int index, bool keep)
    {
        // The old scene's teardown cannot send the app elsewhere while the new one is on its way.
        if (unloading)
        {
            Log.Warning($"load of '{Scenes.NameAt(index)}' ignored: requested while a scene was being unloaded");
            return;
        }
        // A file handed over by another program must not be undone by, say, a splash moving on in the same frame.
        if (pendingLoadIndex >= 0 && pendingLoadKept && !keep)
        {
            Log.Warning($"load of '{Scenes.NameAt(index)}' ignored: '{Scenes.NameAt(pendingLoadIndex)}' was asked to stay this frame");
            return;
        }
        pendingLoadIndex = index;
        pendingLoadKept = keep;
    }

    /// <summary>Loads a scene now (used for the first scene, before the first frame).</summary>
    public void LoadNow(string name)
    {
        RequestLoad(name);
        if (pendingLoadIndex >= 0) PerformPendingLoad();
    }

    void PerformPendingLoad()
    {
        int index = pendingLoadIndex;
        pendingLoadIndex = -1;
        pendingLoadKept = false;
        unloading = true;
        try
        {
            // Teardown code may create objects of its own; sweep until none of the old scene is left.
            for (int pass = 0; pass < 16; pass++)
            {
                GameObject[] roots = objects.Where(go => !go.destroyed && go.transform.parent is null && !go.persistent).ToArray();
                if (roots.Length == 0) break;
                foreach (GameObject go in roots) go.DestroyNowInternal();
            }
            // Destroys asked for before or during the unload still happen (kept objects included).
            FlushDestroyQueue();
        }
        finally
        {
            unloading = false;
        }

        ActiveScene = new Scene(Scenes.NameAt(index), index, ++sceneHandleCounter);
        BuildThenAwake(() =>
        {
            try { Scenes.BuildAt(index)(); }
            catch (Exception e) { Log.Exception(e); }
        });
        Log.Info($"Scene loaded: {ActiveScene.name}");
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Exception(e); }
        // What the new scene destroyed while awaking is gone before anything of it starts.
        FlushDestroyQueue();
    }

    internal Scene SceneOf(GameObject go) =>
        go.transform.root.gameObject.persistent ? new Scene("DontDestroyOnLoad", -1, -1) : ActiveScene;
}
