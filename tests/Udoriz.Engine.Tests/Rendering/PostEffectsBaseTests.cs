/*
 * Runs a minimal image effect on a headless host to test how the base class handles support checks
 * and materials. Camera builds the host, a camera object and the effect, with or without a
 * renderer and a shader. Stepping the host runs the effect's own checks, and the tests then read
 * its enabled state, the log and the materials recorded by the backend.
 */
namespace Udoriz.Engine.Tests.Rendering;

/// <summary>The image-effect base: effects switch themselves off where they cannot run, and make their material once.</summary>
public class PostEffectsBaseTests
{
    sealed class Backend : IRenderBackend
    {
        public readonly List<Material?> blits = new();
        public void RenderFrame(World world) { }
        public void Blit(Texture source, RenderTexture destination, Material? material) => blits.Add(material);
    }

    sealed class Effect : PostEffectsBase
    {
        public Shader? shader;
        public Material? material;

        public override bool CheckResources()
        {
            // The verdict is read only after both checks, so a missing renderer and a missing
            // shader lead to the same switch-off.
            CheckSupport(false);
            // The current material is passed in so that it can be kept; later calls then return
            // the same instance.
            material = CheckShaderAndCreateMaterial(shader, material);
            if (!isSupported) ReportAutoDisable();
            return isSupported;
        }

        public override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // The support check runs on each call, and an effect that cannot run still copies the
            // picture so that the destination is filled.
            if (!CheckResources()) { Graphics.Blit(source, destination); return; }
            Graphics.Blit(source, destination, material);
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The world is made current before the
    /// objects are created, so that they belong to this host.
    /// </summary>
    static (HeadlessHost host, Effect effect) Camera(IRenderBackend? backend, string? shader)
    {
        var host = new HeadlessHost();
        host.World.Renderer = backend;
        host.World.MakeCurrent();
        var eye = new GameObject("Eye");
        eye.AddComponent<Camera>();
        Effect effect = eye.AddComponent<Effect>();
        effect.shader = shader is null ? null : Shader.Find(shader);
        return (host, effect);
    }

    [Theory]
    [InlineData(false, "Hidden/LensCorrection", "not supported on the current platform")]
    [InlineData(true, null, "Missing shader")]
    public void An_effect_that_cannot_run_switches_itself_off_and_says_so_once(bool renderer, string? shader, string logged)
    {
        (HeadlessHost host, Effect effect) = Camera(renderer ? new Backend() : null, shader);
        using (host)
        {
            // Several frames are run so that a message repeated each frame would show up in the
            // count below.
            host.Step(3);
            Assert.False(effect.enabled);
            // A panel may switch it on again; it goes off again without a second line.
            effect.enabled = true;
            // The direct call repeats the check at once, without waiting for another frame.
            effect.CheckResources();
            Assert.False(effect.enabled);
            // Single fails on no match as well as on two, so the line must be there exactly once.
            Assert.Single(host.World.Log.Lines, l => l.Contains(logged));
        }
    }

    [Fact]
    public void With_a_renderer_the_effect_stays_on_and_draws_through_one_material_of_its_shader()
    {
        var backend = new Backend();
        (HeadlessHost host, Effect effect) = Camera(backend, "Hidden/LensCorrection");
        using (host)
        {
            host.Step(2);
            Assert.True(effect.enabled);
            var picture = new RenderTexture(8, 8);
            effect.OnRenderImage(picture, new RenderTexture(8, 8));
            effect.OnRenderImage(picture, new RenderTexture(8, 8));
            Assert.Equal(2, backend.blits.Count);
            // Each draw goes through CheckResources again, so a material made anew per call would
            // show up as two instances.
            Assert.Same(backend.blits[0], backend.blits[1]);
            Assert.Equal("Hidden/LensCorrection", backend.blits[0]!.shader.name);
        }
    }
}
