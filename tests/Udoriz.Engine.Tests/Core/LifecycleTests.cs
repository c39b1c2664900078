/*
 * Checks the order and timing of lifecycle calls as scenes load, objects are switched off or
 * destroyed, and the application quits. Recorders write each call with its frame number into one
 * journal, which the constructor puts in the shared slot and Dispose takes out again. Hook lets a
 * test run code inside awake, destroy and quit calls, and FocusWatcher lists focus and pause
 * changes. Frame 0 marks what happens in Start, before the first step.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    /// <summary>
    /// Must be set before a scene is built, because a Recorder picks up the shared list in its
    /// Awake.
    /// </summary>
    public LifecycleTests() => Recorder.Shared = journal;
    public void Dispose() { host.Dispose(); Recorder.Shared = null; }

    [Fact]
    public void Scene_load_awakes_at_once_starts_next_frame_and_happens_at_frame_end()
    {
        host.Scenes.Register("A", () =>
        {
            new GameObject("a").AddComponent<Recorder>().OnUpdate = r =>
            {
                // The load is asked for in the middle of an update, so the journal can show that
                // the old scene still gets the rest of that frame.
                if (World.Current.Time.frameCount == 2)
                {
                    SceneManager.LoadScene("B");
                    r.Journal!.Add("after-load-request");
                }
            };
        });
        host.Scenes.Register("B", () => new GameObject("b").AddComponent<Recorder>());
        host.Start("A");
        host.Step(3);

        // The swap follows the LateUpdate of frame 2: the old object is disabled and destroyed,
        // then the new one awakes and is enabled, all stamped 2. Its Start waits for frame 3.
        Assert.Equal(new[]
        {
            "a.Awake@0", "a.OnEnable@0",
            "a.Start@1", "a.Update@1", "a.LateUpdate@1",
            "a.Update@2", "after-load-request", "a.LateUpdate@2",
            "a.OnDisable@2", "a.OnDestroy@2", "b.Awake@2", "b.OnEnable@2",
            "b.Start@3", "b.Update@3", "b.LateUpdate@3",
        }, journal);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Awake_of_scene_objects_sees_every_object_of_the_scene()
    {
        GameObject? seen = null;
        host.Scenes.Register("A", () =>
        {
            // "second" does not exist yet at this point, and OnAwake is assigned only after
            // AddComponent has returned. Both work because Awake is held back until the build
            // action has finished.
            new GameObject("first").AddComponent<Recorder>().OnAwake = _ => seen = GameObject.Find("second");
            new GameObject("second");
        });
        host.Start("A");
        Assert.NotNull(seen);
    }

    [Fact]
    public void A_disabled_component_gets_no_calls_and_starts_when_first_enabled()
    {
        Recorder? r = null;
        host.Scenes.Register("A", () =>
        {
            r = new GameObject("p").AddComponent<Recorder>();
            // Switched off before Awake, which still runs. OnEnable and Start wait until the
            // component is enabled.
            r.enabled = false;
        });
        host.Start("A");
        host.Step(2);
        Assert.Equal(new[] { "p.Awake@0" }, journal);

        r!.enabled = true; // between frames 2 and 3
        host.Step(1);
        // OnEnable runs inside the setter, so it carries the number of the last frame run, 2.
        // Start comes with the next frame, just before the first Update.
        Assert.Equal(new[] { "p.Awake@0", "p.OnEnable@2", "p.Start@3", "p.Update@3", "p.LateUpdate@3" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines()
    {
        Recorder? child = null;
        GameObject? parent = null;
        int ticks = 0;
        host.Scenes.Register("A", () =>
        {
            parent = new GameObject("parent");
            child = new GameObject("child").AddComponent<Recorder>();
            child.transform.SetParent(parent.transform);
        });
        host.Start("A");
        host.Step(1);
        child!.StartCoroutine(Tick());
        host.Step(2);
        int before = ticks;
        parent!.SetActive(false);
        // Only the parent was switched off. The child's own enabled flag was not touched, yet it
        // counts as inactive through its parent.
        Assert.False(child.isActiveAndEnabled);
        host.Step(3);
        Assert.Equal(before, ticks);
        // Three frames have run by now, so the disabling is stamped 3 and frame 4 would be the
        // first one with a missing Update.
        Assert.Contains("child.OnDisable@3", journal);
        Assert.DoesNotContain(journal, l => l.StartsWith("child.Update@4"));

        System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Destroy_happens_after_the_updates_and_null_checks_see_it()
    {
        GameObject? victim = null;
        host.Scenes.Register("A", () =>
        {
            victim = new GameObject("victim");
            victim.AddComponent<Recorder>();
            new GameObject("killer").AddComponent<Recorder>().OnUpdate = _ =>
            {
                if (World.Current.Time.frameCount == 1) EngineObject.Destroy(victim);
            };
        });
        host.Start("A");
        host.Step(1);
        Assert.Contains("victim.Update@1", journal); // still ran this frame
        // The variable still refers to the object; the engine's own == reports a destroyed object
        // as null. Assert.Null below compares references, so Find must return a real null.
        Assert.True(victim == null);
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        host.Scenes.Register("A", () =>
        {
            // Made before "good", so an exception that ended the whole update pass would leave
            // "good" without its call.
            new GameObject("bad").AddComponent<Recorder>().OnUpdate = _ => throw new NullReferenceException("boom");
            new GameObject("good").AddComponent<Recorder>();
        });
        host.Start("A");
        host.Step(1);
        Assert.Contains("good.Update@1", journal);
        Assert.True(host.World.Log.Contains("boom"));
    }

    [Fact]
    public void Persistent_objects_survive_loads_and_hear_about_them()
    {
        var loaded = new List<string>();
        host.Scenes.Register("A", () =>
        {
            var api = new GameObject("API");
            api.AddComponent<Recorder>().OnAwake = r =>
            {
                EngineObject.DontDestroyOnLoad(r.gameObject);
                // Subscribed during Awake, which comes before sceneLoaded is raised for the same
                // load. That is why "A" itself heads the list.
                SceneManager.sceneLoaded += s => loaded.Add(s.name);
            };
            new GameObject("local");
        });
        host.Scenes.Register("B", () => new GameObject("b"));
        host.Start("A");
        SceneManager.LoadScene("B");
        host.Step(1);
        // Indexes follow the order of registration from 0, so 1 is "B".
        SceneManager.LoadScene(1); // reload by build index
        host.Step(1);

        Assert.Equal(new[] { "A", "B", "B" }, loaded);
        Assert.Single(host.World.Objects, o => o.name == "API");
        Assert.Null(GameObject.Find("local"));
        Assert.Equal("DontDestroyOnLoad", GameObject.Find("API")!.scene.name);
    }

    sealed class FocusWatcher : Behaviour
    {
        public readonly List<string> calls = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => calls.Add("focus " + hasFocus);
        protected internal override void OnApplicationPause(bool paused) => calls.Add("pause " + paused);
    }

    [Fact]
    public void Focus_and_pause_reach_enabled_components_only()
    {
        FocusWatcher? on = null, off = null;
        host.Scenes.Register("A", () =>
        {
            on = new GameObject("on").AddComponent<FocusWatcher>();
            off = new GameObject("off").AddComponent<FocusWatcher>();
            off.enabled = false;
        });
        host.Start("A");
        // The world starts out focused, so this first call is a change and is passed on.
        host.World.SetFocus(false);
        host.World.SetFocus(false); // no change, no call
        host.World.SetPause(true);
        host.World.SetFocus(true);
        Assert.Equal(new[] { "focus False", "pause True", "focus True" }, on!.calls);
        Assert.Empty(off!.calls);
        Assert.True(Application.isFocused);
    }

    /// <summary>
    /// Delegates left unset are skipped, so a test assigns only the calls it needs.
    /// </summary>
    sealed class Hook : Behaviour
    {
        public Action<Hook>? onAwake, onDestroy, onQuit;
        protected internal override void Awake() => onAwake?.Invoke(this);
        protected internal override void OnDestroy() => onDestroy?.Invoke(this);
        protected internal override void OnApplicationQuit() => onQuit?.Invoke(this);
    }

    [Fact]
    public void Teardown_code_cannot_keep_the_old_scene_alive_or_send_the_app_elsewhere()
    {
        GameObject? kept = null;
        host.Scenes.Register("A", () =>
        {
            kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
            // Runs while "A" is being unloaded for "B". The refused AddComponent has to stay last,
            // because its exception leaves the handler and nothing after it would run.
            new GameObject("old").AddComponent<Hook>().onDestroy = h =>
            {
                EngineObject.Destroy(kept);              // still honoured
                SceneManager.LoadScene("C");             // ignored: B is on its way
                new GameObject("made-while-unloading");
                h.gameObject.AddComponent<Recorder>();   // refused (throws, logged): the object is going
            };
        });
        host.Scenes.Register("B", () => new GameObject("b"));
        host.Scenes.Register("C", () => new GameObject("c"));
        host.Start("A");
        SceneManager.LoadScene("B");
        host.Step(3);

        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Null(host.World.Find("made-while-unloading", includeInactive: true));
        Assert.True(kept == null);
        Assert.DoesNotContain(journal, l => l.StartsWith("old.Update"));
        // Only the new scene's object is left: "kept" was destroyed despite being persistent, and
        // the object made during the unload went with the old scene.
        Assert.Equal(new[] { "b" }, host.World.Objects.Select(o => o.name));
    }

    [Fact]
    public void What_a_new_scene_destroys_while_awaking_never_starts()
    {
        host.Scenes.Register("A", () =>
        {
            var doomed = new GameObject("doomed");
            doomed.AddComponent<Recorder>();
            // The destruction is asked for while the scene is awaking and is carried out within
            // the same load, hence OnDestroy at frame 0 and no Start in frame 1.
            new GameObject("killer").AddComponent<Hook>().onAwake = _ => EngineObject.Destroy(doomed);
        });
        host.Start("A");
        host.Step(2);
        Assert.DoesNotContain(journal, l => l.StartsWith("doomed.Start"));
        Assert.Contains("doomed.OnDestroy@0", journal);
    }

    [Fact]
    public void An_awake_that_switches_its_object_off_holds_back_the_rest()
    {
        host.Scenes.Register("A", () =>
        {
            var go = new GameObject("g");
            // The Hook comes first on the object and switches it off before the Recorder's turn.
            // The Recorder's Awake then waits for the activation below and runs at once, still
            // stamped 0 because no frame was stepped.
            go.AddComponent<Hook>().onAwake = h => h.gameObject.SetActive(false);
            go.AddComponent<Recorder>();
        });
        host.Start("A");
        Assert.DoesNotContain(journal, l => l.StartsWith("g.Awake"));
        GameObject.Find("g"); // inactive: not found
        host.World.Find("g", includeInactive: true)!.SetActive(true);
        Assert.Contains("g.Awake@0", journal);
    }

    [Fact]
    public void Quit_is_announced_once()
    {
        int quits = 0;
        host.Scenes.Register("A", () => new GameObject("q").AddComponent<Hook>().onQuit = _ => quits++);
        host.Start("A");
        host.World.Shutdown();
        // Disposing after a shutdown must not announce the quit again. The test's own Dispose then
        // disposes the host as well, so repeated teardown has to be tolerated.
        host.World.Dispose();
        Assert.Equal(1, quits);
    }
}
