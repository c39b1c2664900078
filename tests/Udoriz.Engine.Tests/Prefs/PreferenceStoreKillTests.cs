using System.Diagnostics;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Prefs;

/// <summary>
/// Kills a process that is saving preferences as fast as it can and checks what it left behind.
/// </summary>
public sealed class PreferenceStoreKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("udoriz-prefs-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_killed_writer_leaves_its_last_completed_save()
    {
        string path = Path.Combine(_dir, "prefs.json");
        int previous = 0;
        // Each round resumes from the file the last killed round left, and is killed at a
        // different point of its write cycle.
        foreach (int rounds in new[] { 150, 217, 284, 351 })
        {
            int reported = RunAndKill(path, previous + rounds);

            var log = new List<string>();
            using var store = new PreferenceStore(path, log.Add);
            Assert.Empty(log);
            int counter = store.GetInt(StressState.CounterKey, -1);
            // Reported means saved; at most one more save may have completed unreported.
            Assert.InRange(counter, reported, reported + 1);
            Assert.Equal(StressState.TextFor(counter), store.GetString(StressState.TextKey));
            previous = counter;
        }
    }

    private static int RunAndKill(string path, int killAfter)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Udoriz.PrefsStress.dll"));
        start.ArgumentList.Add(path);

        using var process = new Process { StartInfo = start };
        int reported = 0;
        var reachedTarget = new ManualResetEventSlim();
        var errors = new List<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !int.TryParse(e.Data, out int n))
                return;
            Volatile.Write(ref reported, n);
            if (n >= killAfter)
                reachedTarget.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors) errors.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var deadline = Stopwatch.StartNew();
        while (!reachedTarget.Wait(20))
        {
            if (process.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(30))
                break;
        }
        bool reached = reachedTarget.IsSet;
        if (!process.HasExited)
            process.Kill(); // SIGKILL: no finalizers, no flush, no Dispose
        process.WaitForExit(); // also drains the redirected output
        Assert.True(reached, $"the writer stopped at {reported} before {killAfter}: {string.Join(" | ", errors)}");
        Assert.Empty(errors);
        return reported;
    }
}
