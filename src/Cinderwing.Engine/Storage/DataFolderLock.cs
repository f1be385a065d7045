namespace Cinderwing.Engine;

/// <summary>
/// The one copy of the game that may save into a data folder: an exclusive lock on a file in the
/// folder, held until the game closes (the system drops it when the process ends however it ends,
/// so a crash never leaves the folder locked). A second copy on the same folder finds it held.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cinderwing.lock";

    /// <summary>What a second copy of the game says, on screen and in the log.</summary>
    public const string HeldMessage = "Cinderwing is already running with this data folder";

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream, bool heldElsewhere, string? problem)
    {
        _stream = stream;
        HeldElsewhere = heldElsewhere;
        Problem = problem;
    }

    /// <summary>True when this process holds the lock.</summary>
    public bool Held => _stream is not null;

    /// <summary>True when another process holds the lock: this copy must not save.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why no lock could be taken when no other copy holds it (a read-only folder); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>Takes the lock on <paramref name="dataFolder"/>; never throws.</summary>
    public static DataFolderLock Take(string dataFolder)
    {
        string path;
        try
        {
            var dir = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(dir);
            path = Path.Combine(dir, FileName);
            // A link planted at the name is not our lock and is never followed (nor is what it points to touched).
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return new DataFolderLock(null, false, e.Message);
        }
        try
        {
            // FileShare.None is an exclusive lock on the open file: on Linux and macOS an advisory lock
            // that every copy of the game takes the same way, on Windows the sharing mode itself.
            FileStream stream;
            try { stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None); }
            // A lock file made read-only still locks: opened for reading, it is locked the same way.
            catch (UnauthorizedAccessException) when (File.Exists(path)) { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None); }
            if (stream.CanWrite)
            {
                try
                {
                    stream.SetLength(0);
                    stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                    stream.Flush();
                }
                catch (IOException) { } // the lock is what counts, not the note of who holds it
            }
            return new DataFolderLock(stream, false, null);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataFolderLock(null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return new DataFolderLock(null, false, e.Message);
        }
    }

    private static bool IsSharingViolation(IOException e)
    {
        // Windows: ERROR_SHARING_VIOLATION (32) or ERROR_LOCK_VIOLATION (33). Elsewhere .NET reports
        // the lock's EWOULDBLOCK as the error number itself: 11 on Linux, 35 on macOS.
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xffff) is 32 or 33;
        return e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    public void Dispose()
    {
        // The file stays: removing it while another copy waits to open it would let two copies lock two different files.
        try { _stream?.Dispose(); } catch (IOException) { }
        _stream = null;
    }
}
