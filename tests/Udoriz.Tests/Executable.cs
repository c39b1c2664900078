using System.Diagnostics;

namespace Udoriz.Tests;

/// <summary>The built program in a process of its own, started as a user starts it.</summary>
static class Executable
{
    /// <summary>A run with a window needs an X display (xvfb-run gives one).</summary>
    public static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");

    /// <summary>Runs udoriz with these arguments until it exits; its exit code and what it wrote on stderr.</summary>
    public static (int code, string stderr) Run(int timeoutSeconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "udoriz.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Drained as it comes, so a talkative run never stalls on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(timeoutSeconds * 1000), $"udoriz still running after {timeoutSeconds} s");
        return (p.ExitCode, err);
    }

    /// <summary>Runs udoriz and fails the test, showing its stderr, unless it exits with 0.</summary>
    public static void Succeeds(int timeoutSeconds, params string[] args)
    {
        var (code, err) = Run(timeoutSeconds, args);
        Assert.True(code == 0, err);
    }
}
