/*
 * Checks when a world draws a frame and how long its loop may sleep. The drawing tests begin with
 * Settled, which builds a Stage and steps past its first frames, then change something and count
 * the frames with DrawsOver. The timing tests use the behaviours Timed and Waiting, whose routines
 * and fixed steps record whether time is kept while nothing is drawn, and read IdleSeconds for the
 * sleep the world allows. The last tests cover the wake signal, which another thread sets to end
 * such a sleep early.
 */
using System.Collections;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

/// <summary>
/// A world draws a frame when what it shows changed, or when asked, and no other; between
/// frames its loop may sleep until the next thing is due, and timed work keeps its time.
/// </summary>
public class FramesOnDemandTests
{
    /// <summary>
    /// The effect draws nothing itself; it matters through DrawState, the hash of strength, so a
    /// new strength gives a new state and asks for a frame.
    /// </summary>
    sealed class Lens : ImageEffect
    {
        public float strength;
        public override void OnRenderImage(RenderTexture source, RenderTexture destination) { }
        protected internal override int DrawState => strength.GetHashCode();
    }

    /// <summary>A camera, a textured quad, a screen canvas with a label and a picture, a world canvas.</summary>
    sealed class Stage
    {
        public Camera camera = null!;
        public MeshRenderer quad = null!;
        public Texture2D texture = null!;
        public Mesh mesh = null!;
        public Text label = null!;
        public Image image = null!;
        public CanvasGroup group = null!;
        public Lens lens = null!;
        public GameObject panel = null!;

        public void Build()
        {
            var eye = new GameObject("Eye");
            camera = eye.AddComponent<Camera>();
            lens = eye.AddComponent<Lens>();
            texture = new Texture2D(2, 2);
            texture.Apply();
            var go = new GameObject("Quad");
            go.transform.position = new Vector3(0f, 0f, 2f);
            mesh = Meshes.Quad();
            go.AddComponent<MeshFilter>().mesh = mesh;
            quad = go.AddComponent<MeshRenderer>();
            quad.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = texture };

            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
            group = canvas.AddComponent<CanvasGroup>();
            panel = new GameObject("Panel", typeof(RectTransform), typeof(Image));
            panel.transform.SetParent(canvas.transform, false);
            image = panel.GetComponent<Image>()!;
            var text = new GameObject("Label", typeof(RectTransform), typeof(Text));
            text.transform.SetParent(canvas.transform, false);
            label = text.GetComponent<Text>()!;
            label.text = "one";
        }
    }

    /// <summary>
    /// The three steps let the frames caused by building the scene pass, so that later counts start
    /// from a still world. The caller has to dispose the host.
    /// </summary>
    static (HeadlessHost host, Stage stage) Settled()
    {
        var host = new HeadlessHost();
        var stage = new Stage();
        host.Scenes.Register("A", stage.Build);
        host.Start("A");
        host.Step(3);
        return (host, stage);
    }

    static int DrawsOver(HeadlessHost host, int steps)
    {
        int before = host.World.Frames.FramesDrawn;
        host.Step(steps);
        return host.World.Frames.FramesDrawn - before;
    }

    /// <summary>
    /// Each name needs a case of its own in Apply, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "camera turns", "camera field of view", "quad moves", "material colour", "material texture window",
        "texture pixels", "mesh vertices", "object switched off", "renderer disabled", "layer",
        "label text", "image colour", "group alpha", "panel resized", "effect setting", "effect disabled",
        "window resized", "asked",
    };

    static void Apply(string change, Stage s, World world)
    {
        switch (change)
        {
            case "camera turns": s.camera.transform.Rotate(0f, 0.5f, 0f); break;
            case "camera field of view": s.camera.fieldOfView = 70f; break;
            case "quad moves": s.quad.transform.position += new Vector3(0.01f, 0f, 0f); break;
            case "material colour": s.quad.sharedMaterial!.color = new Color(1f, 0f, 0f, 1f); break;
            case "material texture window": s.quad.sharedMaterial!.mainTextureScale = new Vector2(0.5f, 1f); break;
            // Apply alone counts as a change, although no pixel was written before it.
            case "texture pixels": s.texture.Apply(); break;
            // The scaled vertices are assigned back as a new array, so the mesh learns of the
            // change through its setter.
            case "mesh vertices": s.mesh.vertices = s.mesh.vertices.Select(v => v * 2f).ToArray(); break;
            case "object switched off": s.quad.gameObject.SetActive(false); break;
            case "renderer disabled": s.quad.enabled = false; break;
            case "layer": s.quad.gameObject.layer = 3; break;
            case "label text": s.label.text = "two"; break;
            case "image colour": s.image.color = new Color(0f, 1f, 0f, 1f); break;
            case "group alpha": s.group.alpha = 0.5f; break;
            case "panel resized": ((RectTransform)s.panel.transform).sizeDelta = new Vector2(40f, 20f); break;
            case "effect setting": s.lens.strength = 0.2f; break;
            case "effect disabled": s.lens.enabled = false; break;
            case "window resized": world.Screen.SetSize(800, 600); break;
            case "asked": world.Frames.RequestDraw(); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_one_frame_and_a_still_world_draws_none(string change)
    {
        var (host, stage) = Settled();
        using (host)
        {
            // Proving stillness first means the one frame counted after Apply can only come from
            // the change; the last count shows that it leaves no further frames behind.
            Assert.Equal(0, DrawsOver(host, 5));
            Apply(change, stage, host.World);
            Assert.Equal(1, DrawsOver(host, 1));
            Assert.Equal(0, DrawsOver(host, 5));
        }
    }

    [Fact]
    public void Setting_a_value_to_what_it_was_draws_nothing()
    {
        var (host, stage) = Settled();
        using (host)
        {
            Material m = stage.quad.sharedMaterial!;
            // Both calls write equal values. The first differs from the built scene, and its five
            // changes share a single frame; the second changes nothing and must draw none, though
            // the setters run again.
            void SetAll()
            {
                m.color = new Color(0.5f, 0.5f, 0.5f, 1f);
                m.mainTextureScale = new Vector2(2f, 1f);
                m.SetTexture("_MainTex", stage.texture);
                stage.label.text = "three";
                stage.camera.transform.position = new Vector3(0f, 1f, 0f);
            }
            SetAll();
            Assert.Equal(1, DrawsOver(host, 3));
            SetAll();
            Assert.Equal(0, DrawsOver(host, 3));
        }
    }

    [Fact]
    public void A_change_of_the_ui_alone_waits_for_its_turn_and_one_of_the_scene_does_not()
    {
        var (host, stage) = Settled();
        using (host)
        {
            World world = host.World;
            // A long idle step keeps the limit for polled updates out of the way, so IdleSeconds
            // below shows the wait for the UI.
            world.Frames.IdleStep = 10;
            // This draws a frame right away, so the label change that follows comes just one step
            // after a drawn frame and has to wait.
            stage.camera.fieldOfView = 50f;
            Assert.Equal(1, DrawsOver(host, 1));
            // A sixtieth of a second later: too soon for the UI, never for the scene.
            stage.label.text = "soon";
            Assert.Equal(0, DrawsOver(host, 1));
            Assert.True(world.Frames.UIPending);
            Assert.InRange(world.IdleSeconds(), 0.0, world.Frames.UIFrameInterval);
            Assert.Equal(1, DrawsOver(host, 1));
            // The label would have to wait again, but the quad's move draws at once and the same
            // frame takes the label with it, so nothing is left for the next three steps.
            stage.label.text = "again";
            stage.quad.transform.position += new Vector3(0.1f, 0f, 0f);
            Assert.Equal(1, DrawsOver(host, 1));
            Assert.Equal(0, DrawsOver(host, 3));
        }
    }

    [Fact]
    public void Drawing_every_frame_draws_every_step_and_a_moving_head_keeps_frames_coming()
    {
        var (host, stage) = Settled();
        using (host)
        {
            host.World.Frames.DrawEveryFrame = true;
            Assert.Equal(4, DrawsOver(host, 4));
            // Switching the flag off must take effect at once, with no frame left over from the
            // four before.
            host.World.Frames.DrawEveryFrame = false;
            Assert.Equal(0, DrawsOver(host, 2));
            for (int i = 0; i < 10; i++)
            {
                stage.camera.transform.Rotate(0.2f, 0.3f, 0f);
                Assert.Equal(1, DrawsOver(host, 1));
                // Something is moving: the next step is due at the display rate, not after a sleep.
                Assert.Equal(0, host.World.IdleSeconds());
            }
        }
    }

    /// <summary>
    /// Records when two waits end, the first on scaled time and the second on unscaled time. The
    /// test subtracts one from the other, which relies on both clocks agreeing during its run.
    /// </summary>
    sealed class Timed : Behaviour
    {
        public readonly List<float> resumed = new();
        public int fixedSteps;
        protected internal override void Start() => StartCoroutine(Waits());
        protected internal override void FixedUpdate() => fixedSteps++;

        IEnumerator Waits()
        {
            yield return new WaitForSeconds(0.5f);
            resumed.Add(Time.time);
            yield return new WaitForSecondsRealtime(0.25f);
            resumed.Add(Time.unscaledTime);
        }
    }

    /// <summary>
    /// Goes through two kinds of wait: a timed one, during which the loop may sleep, and then a
    /// condition, which has to be polled. resumedAt stays at -1 until the timed one is over.
    /// </summary>
    sealed class Waiting : Behaviour
    {
        public float resumedAt = -1f, startedAt;
        public bool condition;
        protected internal override void Start()
        {
            startedAt = Time.time;
            StartCoroutine(Wait());
        }

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1.5f);
            resumedAt = Time.time;
            yield return new WaitUntil(() => condition);
        }
    }

    [Fact]
    public void Routines_and_fixed_steps_keep_their_time_while_no_frame_is_drawn()
    {
        using var host = new HeadlessHost(0.01f);
        Timed? timed = null;
        host.Scenes.Register("A", () => timed = new GameObject("t").AddComponent<Timed>());
        host.Start("A");
        host.Step(2);
        int drawn = host.World.Frames.FramesDrawn;
        host.RunFor(1f);

        Assert.Equal(drawn, host.World.Frames.FramesDrawn);
        Assert.Equal(2, timed!.resumed.Count);
        // A routine resumes on the first step at or after its due time, so the range allows two
        // steps of 0.01 s beyond the 0.5 s.
        Assert.InRange(timed.resumed[0], 0.5f, 0.52f);
        Assert.InRange(timed.resumed[1] - timed.resumed[0], 0.25f, 0.27f);
        // One fixed step every 0.02 s makes 50 in a second, and the steps before RunFor may add
        // one.
        Assert.InRange(timed.fixedSteps, 50, 51);
    }

    [Fact]
    public void An_idle_world_may_sleep_until_its_next_due_time_and_no_longer()
    {
        using var host = new HeadlessHost(0.05f);
        Waiting? w = null;
        host.Scenes.Register("A", () => w = new GameObject("w").AddComponent<Waiting>());
        host.Start("A");
        host.Step(3);
        World world = host.World;
        // Nothing drew, nothing waits frame by frame: the routine is due in 1.5 s, polled updates within the idle step.
        Assert.Equal(world.Frames.IdleStep, world.IdleSeconds(), 6);
        // With the idle step moved far away, the nearest due time is the routine's: 1.5 s after
        // its start, less the time already gone.
        world.Frames.IdleStep = 10;
        Assert.Equal(w!.startedAt + 1.5 - world.Time.timeD, world.IdleSeconds(), 4);
        // WakeAt takes an absolute unscaled time. Being 0.2 s ahead, it comes before the routine's
        // due time and so decides the sleep.
        world.Frames.WakeAt(world.Time.unscaledTimeD + 0.2);
        Assert.Equal(0.2, world.IdleSeconds(), 4);

        // Runs past the timed wait, so that the routine now stands at its WaitUntil.
        host.RunUntil(() => w.resumedAt >= 0f);
        // A condition is checked every frame: no sleep while it waits; none again once it holds.
        host.Step(1);
        Assert.Equal(0, world.IdleSeconds());
        w.condition = true;
        host.Step(2);
        Assert.Equal(10, world.IdleSeconds(), 6);

        // Held input moves things every frame.
        world.Input.QueueKey(KeyCode.J, true);
        host.Step(1);
        Assert.Equal(0, world.IdleSeconds());
        // The key counts as held until a release is queued and stepped; then the idle step of 10
        // is the limit again.
        world.Input.QueueKey(KeyCode.J, false);
        host.Step(2);
        Assert.Equal(10, world.IdleSeconds(), 6);
    }

    [Fact]
    public void A_component_with_fixed_steps_wakes_the_loop_for_each()
    {
        using var host = new HeadlessHost(0.005f);
        host.Scenes.Register("A", () => new GameObject("t").AddComponent<Timed>());
        host.Start("A");
        host.Step(3);
        host.World.Frames.IdleStep = 10;
        host.RunFor(0.6f);
        // By now the routine is in its second wait, which ends near 0.75 s and so more than 0.02 s
        // away. Only the next fixed step can keep the sleep this short.
        Assert.InRange(host.World.IdleSeconds(), 0.0, 0.02);
    }

    [Fact]
    public void A_wake_from_another_thread_ends_a_wait()
    {
        using var signal = new WakeSignal();
        Assert.False(signal.Wait(TimeSpan.FromMilliseconds(1)));
        var other = new Thread(() => { Thread.Sleep(20); signal.Set(); });
        other.Start();
        // The 30 s are just an upper limit for a slow machine; the wait ends once the other thread
        // sets the signal, after about 20 ms.
        Assert.True(signal.Wait(TimeSpan.FromSeconds(30)));
        other.Join();
        signal.Clear();
        Assert.False(signal.IsSet);
        Assert.False(signal.Wait(TimeSpan.FromMilliseconds(1)));
        // A signal set before anyone waits is remembered, so the next wait succeeds without
        // another Set. Otherwise a wake arriving just before the loop sleeps would be lost.
        signal.Set();
        Assert.True(signal.Wait(TimeSpan.FromMilliseconds(1)));
    }

    [Fact]
    public void A_worker_the_loop_waits_on_wakes_it_when_done_however_it_ends()
    {
        using var host = new HeadlessHost();
        var frames = host.World.Frames;
        // The three ways a task can end: with a result, with an exception and by cancellation. The
        // loop must be woken by all three, or it would sleep on after a failed worker.
        foreach (Action<TaskCompletionSource<int>> end in new Action<TaskCompletionSource<int>>[]
                 { t => t.SetResult(1), t => t.SetException(new IOException("gone")), t => t.SetCanceled() })
        {
            // The previous round left the signal set, which would break the check below that it is
            // still clear before the work ends.
            frames.Wake.Clear();
            var work = new TaskCompletionSource<int>();
            // The task comes back unchanged, so a caller can wrap it in place and go on using it.
            Assert.Same(work.Task, frames.WakeWhenDone(work.Task));
            Assert.False(frames.Wake.IsSet);
            new Thread(() => end(work)).Start();
            Assert.True(frames.Wake.Wait(TimeSpan.FromSeconds(30)));
        }
    }
}
