/*
 * Checks which addresses are handed to the external opener command and that they arrive as one
 * unchanged argument. Each case points the static Command at a generated script that writes its
 * arguments, one per line, to a file in a temporary directory, then looks at that file. Command is
 * shared by the whole process, so the collection turns off parallel runs and Dispose puts the
 * saved value back.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

[Collection(nameof(DesktopOpenerTests))]
[CollectionDefinition(nameof(DesktopOpenerTests), DisableParallelization = true)]
public class DesktopOpenerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-open-").FullName;
    readonly string saved = DesktopOpener.Command;

    public void Dispose()
    {
        DesktopOpener.Command = saved;
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("https://example.invalid/privacy-policy/?a=1&b=$(touch x);y", true)]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("mailto:someone@example.invalid", true)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("market://details?id=com.zul.ROZarudUdoriz", false)]
    [InlineData("not an address", false)]
    public void Only_web_addresses_reach_the_opener_and_as_one_untouched_argument(string url, bool opened)
    {
        string record = Path.Combine(dir, "args");
        string fake = Path.Combine(dir, "fake-opener");
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        // Unix will not start the script without the execute bit, and Windows does not support
        // this call.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        DesktopOpener.Command = fake;

        Assert.Equal(opened, DesktopOpener.Open(url, out string why));
        if (!opened) { Assert.NotEmpty(why); Assert.False(File.Exists(record)); return; }
        // The script may still be running when Open returns, so its file is polled for up to ten
        // seconds; the short sleep after that lets the writing finish.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(record) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Thread.Sleep(50);
        // An address split at the space in "$(touch x)" would be recorded as two lines, so a
        // single equal line proves a single argument.
        Assert.Equal(new[] { url }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(dir, "x")));
    }
}
