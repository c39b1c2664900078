/*
 * Checks that a blit goes to the renderer of whichever world was last made current on the calling
 * thread. Two headless worlds with recording backends show the routing, and a world in a real
 * window shows how its renderer answers a call from a second thread. Each blit is therefore
 * preceded by MakeCurrent on the thread that makes it.
 */
namespace Udoriz.Engine.Tests.Rendering;

/// <summary>Graphics.Blit reaches the renderer of the world current on the calling thread, and no other.</summary>
public class BlitRoutingTests
{
    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(Texture source, RenderTexture destination)> blits = new();
        public void RenderFrame(World world) { }
        public void Blit(Texture source, RenderTexture destination, Material? material) => blits.Add((source, destination));
    }

    [Fact]
    public void Each_world_blits_through_its_own_renderer()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var firstBackend = new RecordingBackend();
        var secondBackend = new RecordingBackend();
        first.World.Renderer = firstBackend;
        second.World.Renderer = secondBackend;
        var a = new RenderTexture(4, 4);
        var b = new RenderTexture(4, 4);

        first.World.MakeCurrent();
        Graphics.Blit(a, b);
        second.World.MakeCurrent();
        Graphics.Blit(b, a);

        // One entry in each list proves both halves: the right blit arrived and the other world's
        // did not. The cast gives the tuple the recorded element type.
        Assert.Equal(new[] { ((Texture)a, b) }, firstBackend.blits);
        Assert.Equal(new[] { ((Texture)b, a) }, secondBackend.blits);
    }
}

[Collection("Window")]
public class RendererThreadTests(WindowFixture window)
{
    [SkippableFact]
    public void The_window_renderer_refuses_a_blit_from_another_thread() => window.Run(scene =>
    {
        var source = new RenderTexture(4, 4);
        var destination = new RenderTexture(4, 4);
        Exception? failure = null;
        var other = new Thread(() =>
        {
            // An exception that escaped this thread would end the test process, so it is kept in
            // failure and asserted after Join.
            try
            {
                scene.World.MakeCurrent();
                Graphics.Blit(source, destination);
            }
            catch (Exception e) { failure = e; }
        });
        other.Start();
        other.Join();
        scene.World.MakeCurrent();

        // The refusal is a log line and not an exception, so both are checked.
        Assert.Null(failure);
        Assert.True(scene.World.Log.Contains("blit refused"), "the blit from another thread is refused and logged");
    });
}
