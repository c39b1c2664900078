using Udoriz.Engine;

namespace Udoriz.Platform;

/// <summary>
/// What a plug-in is given by the world that makes it: where it logs, where its background work
/// is tracked, and the signal that wakes the world's loop when it has something new (a picture).
/// </summary>
public sealed record PluginContext(EngineLog? Log, BackgroundWork Background, WakeSignal? Wake = null)
{
    public static PluginContext Of(World world) => new(world.Log, world.Background, world.Frames.Wake);

    /// <summary>For a plug-in used without a world (the probe, the benchmarks): its own tracker, drained by its owner.</summary>
    public static PluginContext Standalone(EngineLog? log) => new(log, new BackgroundWork());
}
