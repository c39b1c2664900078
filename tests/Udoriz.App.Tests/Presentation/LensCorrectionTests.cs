/*
 * Loads a scene through the player harness and checks whether the eyes' lens corrections stay on,
 * then calls OnRenderImage directly and reads what reached the recording backend.
 */
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Presentation;

/// <summary>The eye cameras' lens correction: off where image effects cannot run, else the two strengths into its shader.</summary>
public sealed class LensCorrectionTests : IDisposable
{
    /// <summary>
    /// Copies k and kcube at the moment of the blit, because the lens reuses one material and a
    /// later strength would overwrite the earlier one. A blit without a material records NaN, which
    /// matches no expected strength.
    /// </summary>
    sealed class Backend : IRenderBackend
    {
        public readonly List<(Material? material, float k, float kcube)> blits = new();
        public void RenderFrame(World world) { }
        public void Blit(Texture source, RenderTexture destination, Material? material) =>
            blits.Add((material, material?.GetFloat("k") ?? float.NaN, material?.GetFloat("kcube") ?? float.NaN));
    }

    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    LensCorrection[] Lenses() => new[] { h.Eye("L").GetComponent<LensCorrection>()!, h.Eye("R").GetComponent<LensCorrection>()! };

    [Fact]
    public void Without_image_effects_both_eyes_corrections_switch_themselves_off()
    {
        // No player has mode 7, so the scene runs with its eye cameras but no playback.
        h.Load("VRVertical", () => Keys.PlayingMode.Write(7));
        h.Host.Step(2);
        Assert.All(Lenses(), lens => Assert.False(lens.enabled));
        // Two lines after two frames means one for each eye, not one per frame.
        Assert.Equal(2, h.World.Log.Lines.Count(l => l.Contains("LensCorrection") && l.Contains("not supported")));
    }

    [Fact]
    public void With_image_effects_the_strengths_go_to_k_and_kcube()
    {
        var backend = new Backend();
        // The renderer has to be in place before the first frames, when a lens without image
        // effects disables itself.
        h.World.Renderer = backend;
        h.Load("VRVertical", () => Keys.PlayingMode.Write(7));
        h.Host.Step(2);
        LensCorrection lens = Lenses()[0];
        Assert.True(lens.enabled);

        lens.strengthX = 0.1f;
        lens.strengthY = 0.2f;
        lens.OnRenderImage(new RenderTexture(8, 8), new RenderTexture(8, 8));
        // SetStrength sets both axes, so -0.3 must arrive as k and as kcube.
        lens.SetStrength(-0.3f);
        lens.OnRenderImage(new RenderTexture(8, 8), new RenderTexture(8, 8));

        Assert.Equal(2, backend.blits.Count);
        Assert.Equal("Hidden/LensCorrection", backend.blits[0].material!.shader.name);
        Assert.Same(backend.blits[0].material, backend.blits[1].material);
        Assert.Equal((0.1f, 0.2f), (backend.blits[0].k, backend.blits[0].kcube));
        Assert.Equal((-0.3f, -0.3f), (backend.blits[1].k, backend.blits[1].kcube));
    }
}
