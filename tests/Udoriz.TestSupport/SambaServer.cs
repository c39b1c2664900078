using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Udoriz.TestSupport;

/// <summary>
/// A real smbd serving one guest share on 127.0.0.1:445 (the only port SMBLibrary connects to),
/// with its configuration, state and share folder in a temporary folder. Only one can run on a
/// machine: share it as a collection fixture and keep its tests in one serial collection.
/// Tests call <see cref="Require"/>, which skips without root, smbd or a free port 445 and starts
/// the server again after a test stopped it.
/// </summary>
public sealed class SambaServer : IDisposable
{
    public const string Share = "media";
    /// <summary>A share only <see cref="User"/> may open, with <see cref="Password"/>.</summary>
    public const string PrivateShare = "private";
    public const int Port = 445;
    public static readonly IPAddress Address = IPAddress.Loopback;

    readonly string root = "";
    readonly string config = "";
    readonly string smbdPath = "";
    readonly StringBuilder output = new();
    Process? smbd;

    /// <summary>Why the tests cannot run here, or null.</summary>
    public string? SkipReason { get; }

    /// <summary>The folder on disk that the share serves; the test writes its files here directly.</summary>
    public string Folder { get; } = "";

    /// <summary>The folder the private share serves.</summary>
    public string PrivateFolder { get; } = "";

    /// <summary>The account of the private share: the user running the tests, with a password made for this run.</summary>
    public string User { get; } = Environment.UserName;
    public string Password { get; } = "pw-" + Guid.NewGuid().ToString("N")[..12];

    // Test projects run in parallel processes and there is one port 445: each waits its turn.
    FileStream? turn;

    public SambaServer()
    {
        string? program = FindSmbd();
        if (!OperatingSystem.IsLinux()) SkipReason = "the Samba tests run on Linux";
        else if (!Environment.IsPrivilegedProcess) SkipReason = "the Samba tests need root: smbd must bind port 445";
        else if (program is null) SkipReason = "smbd is not installed (Debian package \"samba\")";
        else if (!TakeTurn(out turn)) SkipReason = "another test run kept the Samba server for ten minutes";
        else if (Accepts(Address)) SkipReason = $"something else already listens on {Address}:{Port}";
        if (SkipReason is not null) return;

        root = Directory.CreateTempSubdirectory("udoriz-samba-").FullName;
        Folder = Path.Combine(root, "share");
        Directory.CreateDirectory(Folder);
        // The guest is "nobody": it must get through the private temporary folder to the share.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Folder, (UnixFileMode)0b111_111_111);
        foreach (string d in new[] { "state", "private", "lock", "cache", "pid", "ncalrpc" })
            Directory.CreateDirectory(Path.Combine(root, d));
        PrivateFolder = Path.Combine(root, "private-share");
        Directory.CreateDirectory(PrivateFolder);
        config = Path.Combine(root, "smb.conf");
        File.WriteAllText(config, Config());
        smbdPath = program!;
        AddUser();
        Start();
    }

    public bool Running => smbd is { HasExited: false };

    /// <summary>Skips the test when the server cannot run here; starts it if a test stopped it.</summary>
    public void Require()
    {
        Skip.If(SkipReason is not null, SkipReason);
        if (!Running) Start();
    }

    /// <summary>"smb://127.0.0.1/media/" followed by the given folder (escaped as it is), ending in "/".</summary>
    public static string FolderUri(string escapedPath = "") =>
        $"smb://{Address}/{Share}/" + (escapedPath.Length == 0 ? "" : escapedPath.TrimEnd('/') + "/");

    /// <summary>A fresh, empty folder in the share, its name ending in the suffix; its name is returned.</summary>
    public string NewFolder(string suffix = "")
    {
        string name = "t" + Guid.NewGuid().ToString("N")[..12] + suffix;
        Directory.CreateDirectory(Path.Combine(Folder, name));
        return name;
    }

    public void Start()
    {
        if (Running) return;
        lock (output) output.Clear();
        var info = new ProcessStartInfo(smbdPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-F", "--no-process-group", "-s", config }) info.ArgumentList.Add(a);
        smbd = Process.Start(info) ?? throw new InvalidOperationException("smbd did not start");
        smbd.OutputDataReceived += (_, e) => Keep(e.Data);
        smbd.ErrorDataReceived += (_, e) => Keep(e.Data);
        smbd.BeginOutputReadLine();
        smbd.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        while (!Accepts(Address))
        {
            if (smbd.HasExited) throw new InvalidOperationException($"smbd exited with {smbd.ExitCode}: {Diagnostics()}");
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                Stop();
                throw new InvalidOperationException($"smbd did not listen on {Address}:{Port}: {Diagnostics()}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Kills smbd and the processes it forked for connections, as a server that goes away would.</summary>
    public void Stop()
    {
        Process? p = smbd;
        if (p is null) return;
        smbd = null;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        catch (InvalidOperationException) { /* already gone */ }
        finally { p.Dispose(); }
    }

    /// <summary>Gives <see cref="User"/> its Samba password, in this server's own account database.</summary>
    void AddUser()
    {
        string? tool = new[] { "/usr/bin/smbpasswd", "/usr/sbin/smbpasswd" }.FirstOrDefault(File.Exists);
        if (tool is null) return;
        var info = new ProcessStartInfo(tool) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-c", config, "-s", "-a", User }) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        p.StandardInput.Write($"{Password}\n{Password}\n");
        p.StandardInput.Close();
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }

    static bool TakeTurn(out FileStream? turn)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "udoriz-samba-445.lock");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                turn = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return true;
            }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(10)) { Thread.Sleep(200); }
            catch (IOException) { turn = null; return false; }
        }
    }

    public void Dispose()
    {
        Stop();
        turn?.Dispose();
        if (root.Length > 0)
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    void Keep(string? line)
    {
        if (line is null) return;
        lock (output) if (output.Length < 16_000) output.AppendLine(line);
    }

    string Diagnostics()
    {
        string log = Path.Combine(root, "log.smbd");
        string tail = "";
        try
        {
            if (File.Exists(log)) tail = string.Join('\n', File.ReadLines(log).TakeLast(20));
        }
        catch (IOException) { }
        lock (output) return $"output: {output}\nlog: {tail}";
    }

    string Config()
    {
        string In(string name) => Path.Combine(root, name);
        return $"""
            [global]
              interfaces = {Address}
              bind interfaces only = yes
              smb ports = {Port}
              disable netbios = yes
              server role = standalone server
              map to guest = Bad User
              state directory = {In("state")}
              private dir = {In("private")}
              lock directory = {In("lock")}
              cache directory = {In("cache")}
              pid directory = {In("pid")}
              ncalrpc dir = {In("ncalrpc")}
              log file = {In("log.%m")}
              max log size = 1000
              load printers = no
              printcap name = /dev/null
              disable spoolss = yes

            [{Share}]
              path = {Folder}
              guest ok = yes
              read only = no

            [{PrivateShare}]
              path = {PrivateFolder}
              valid users = {User}
              guest ok = no
              read only = yes
            """;
    }

    static string? FindSmbd()
    {
        var dirs = new List<string> { "/usr/sbin", "/usr/local/sbin", "/sbin" };
        dirs.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));
        return dirs.Select(d => Path.Combine(d, "smbd")).FirstOrDefault(File.Exists);
    }

    /// <summary>True when something takes a TCP connection on the SMB port of the address.</summary>
    public static bool Accepts(IPAddress address)
    {
        using var s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            s.ConnectAsync(new IPEndPoint(address, Port), deadline.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (SocketException) { return false; }
        catch (OperationCanceledException) { return false; }
    }
}
