using Udoriz.Engine;

namespace Udoriz.Platform;

/// <summary>What a plug-in is given by the world that makes it: where it logs and where its background work is tracked.</summary>
public sealed record PluginContext(EngineLog? Log, BackgroundWork Background)
{
    public static PluginContext Of(World world) => new(world.Log, world.Background);

    /// <summary>For a plug-in used without a world (the probe, the benchmarks): its own tracker, drained by its owner.</summary>
    public static PluginContext Standalone(EngineLog? log) => new(log, new BackgroundWork());
}
