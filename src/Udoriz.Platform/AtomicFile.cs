namespace Udoriz.Platform;

/// <summary>Files written whole or not at all: a reader sees the old file or the new one, never a part.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file of its own beside <paramref name="path"/>, flushes it to disk and renames it over; a failure leaves no temporary file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Random.Shared.Next():x8}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
