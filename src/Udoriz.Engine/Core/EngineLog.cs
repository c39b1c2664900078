namespace Udoriz.Engine;

/// <summary>The debug log of one world: kept in memory, written to a file and, when verbose, to stderr.</summary>
public sealed class EngineLog : IDisposable
{
    const int KeptLines = 20000;
    const long MaxFileBytes = 4 * 1024 * 1024;
    readonly LinkedList<string> lines = new();
    readonly object gate = new();
    StreamWriter? file;

    public bool Verbose { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<string>? LineLogged;

    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // One old generation is kept, so a log appended to at every start stays small.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string message) => Write(message);
    public void Warning(string message) => Write("Warning: " + message);
    public void Error(string message) => Write("Error: " + message);
    public void Exception(Exception e) => Write($"Exception: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    void Write(string line)
    {
        lock (gate)
        {
            lines.AddLast(line);
            if (lines.Count > KeptLines) lines.RemoveFirst();
            if (file is not null)
            {
                try { file.WriteLine(line); }
                catch (IOException e) { DropFile(e); }
            }
            if (Verbose) Console.Error.WriteLine(line);
        }
        LineLogged?.Invoke(line);
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToList(); } }

    public bool Contains(string text) { lock (gate) return lines.Any(l => l.Contains(text, StringComparison.Ordinal)); }

    /// <summary>A log file that stopped taking lines (a full disk) is said once on stderr and left; the lines stay in memory.</summary>
    void DropFile(IOException e)
    {
        Console.Error.WriteLine($"udoriz: the log file cannot be written any more ({e.Message}); its later lines are lost");
        CloseFile();
    }

    void CloseFile()
    {
        // What the writer still holds may be what failed: closing must not fail again.
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    public void Dispose() { lock (gate) CloseFile(); }
}

/// <summary>The current world's debug log; texts are written as given.</summary>
public static class Debug
{
    public static void Log(object? message) => Sink()?.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Sink()?.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Sink()?.Error(message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Sink()?.Exception(e);
    static EngineLog? Sink() => World.CurrentOrNull?.Log;
}
