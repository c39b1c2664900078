using Udoriz.Engine;

namespace Udoriz.App.Playback;

/// <summary>What a failed open leaves for the panel: why, and the wait before the scene tries again (null: it does not).</summary>
public sealed record PlayFailure(string Reason, float? RetryIn);

/// <summary>
/// Whether a file that could not be played is tried again, and after how long. A network
/// address may come back: it is tried a few times, each wait twice the one before up to a cap.
/// A local file that failed twice will not play on a third try: it is tried once more. The
/// count lives in the world, so it outlasts the scene reload that makes the next try.
/// </summary>
public sealed class PlayRetries
{
    public const float FirstWait = 3f, LongestWait = 30f;
    public const int LocalRetries = 1, NetworkRetries = 6;

    public static PlayRetries Current => World.Current.Services.GetOrAdd<PlayRetries>();

    string? retrying;
    int failures;

    /// <summary>The wait before the next try after <paramref name="failures"/> failures in a row, or null when there is none.</summary>
    public static float? Wait(int failures, bool network)
    {
        if (failures < 1 || failures > (network ? NetworkRetries : LocalRetries)) return null;
        return MathF.Min(LongestWait, FirstWait * MathF.Pow(2f, failures - 1));
    }

    /// <summary>A player opens <paramref name="location"/>: a retry of it goes on counting, any other open counts afresh.</summary>
    public void Opening(string location)
    {
        if (retrying != location) failures = 0;
        retrying = null;
    }

    /// <summary>The location just failed: the wait before it is tried again, or null.</summary>
    public float? Failed(bool network) => Wait(++failures, network);

    /// <summary>The scene is about to reload for a retry of <paramref name="location"/>.</summary>
    public void Retrying(string location) => retrying = location;
}
