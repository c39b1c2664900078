using System.Diagnostics;
using Udoriz.Engines.Ffmpeg;

namespace Udoriz.Platform.Tests.Lite;

/// <summary>
/// A sound device of the test's own: a thread that pulls the attached player's sound through the
/// library's device callback in 10 ms blocks at the pace a device plays it, and keeps what came
/// (left channel) with the time each block was taken.
/// </summary>
internal sealed unsafe class PulledSound : IDisposable
{
    const int Rate = PlayerNative.AudioRate, Block = Rate / 100;

    readonly Thread thread;
    volatile bool stop;
    readonly object gate = new();
    readonly List<float> left = new();
    readonly List<(long firstSample, double atSeconds)> blocks = new();
    readonly Stopwatch clock;

    public PulledSound(Stopwatch clock)
    {
        this.clock = clock;
        thread = new Thread(Run) { IsBackground = true, Name = "test sound device" };
        thread.Start();
    }

    void Run()
    {
        var buffer = new float[Block * PlayerNative.AudioChannels];
        double start = clock.Elapsed.TotalSeconds;
        long pulled = 0;
        while (!stop)
        {
            // As a device does: as many frames as the time that passed asks for.
            long due = (long)((clock.Elapsed.TotalSeconds - start) * Rate);
            if (due - pulled < Block)
            {
                Thread.Sleep(1);
                continue;
            }
            double at = clock.Elapsed.TotalSeconds;
            fixed (float* b = buffer) PlayerNative.uav_player_audio_callback(b, Block);
            lock (gate)
            {
                blocks.Add((left.Count, at));
                for (int i = 0; i < Block; i++) left.Add(buffer[i * PlayerNative.AudioChannels]);
            }
            pulled += Block;
        }
    }

    /// <summary>The samples pulled so far, and when each 10 ms block was taken.</summary>
    public (float[] samples, (long firstSample, double atSeconds)[] blocks) Taken()
    {
        lock (gate) return (left.ToArray(), blocks.ToArray());
    }

    /// <summary>When each sample above the threshold that follows a quiet stretch was taken (the start of a click).</summary>
    public List<double> Onsets(float threshold = 0.3f)
    {
        (float[] s, var b) = Taken();
        var onsets = new List<double>();
        int quiet = Rate / 10;
        int sinceLoud = quiet;
        for (int i = 0; i < s.Length; i++)
        {
            if (Math.Abs(s[i]) > threshold)
            {
                if (sinceLoud >= quiet)
                {
                    int block = i / Block;
                    onsets.Add(b[block].atSeconds + (double)(i - b[block].firstSample) / Rate);
                }
                sinceLoud = 0;
            }
            else sinceLoud++;
        }
        return onsets;
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}
