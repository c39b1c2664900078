namespace Udoriz.Engine;

/// <summary>Scene loads: requested during a frame, carried out when it ends.</summary>
public sealed partial class World
{
    public void RequestLoad(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not a registered scene");
            return;
        }
        pendingLoadIndex = index;
    }

    public void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not a registered scene");
            return;
        }
        pendingLoadIndex = buildIndex;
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
        foreach (GameObject go in objects.ToArray())
            if (!go.destroyed && go.transform.parent is null && !go.persistent) go.DestroyNowInternal();
        destroyQueue.Clear();

        ActiveScene = new Scene(Scenes.NameAt(index), index, ++sceneHandleCounter);
        BuildThenAwake(() =>
        {
            try { Scenes.BuildAt(index)(); }
            catch (Exception e) { Log.Exception(e); }
        });
        Log.Info($"Scene loaded: {ActiveScene.name}");
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal Scene SceneOf(GameObject go) =>
        go.transform.root.gameObject.persistent ? new Scene("DontDestroyOnLoad", -1, -1) : ActiveScene;
}
