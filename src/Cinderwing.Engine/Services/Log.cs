using System.Text;

namespace Cinderwing.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: lines go to a file in the data folder and to stderr, never to the screen.
/// The last lines are also kept in memory so tests can read them. Nothing the log does can stop
/// the game: a line that cannot be written (a full disk, a removed drive) is dropped from the file,
/// said once on stderr, and the next line tries again.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeepInMemory = 512;
    private readonly Queue<string> _recent = new();
    private static readonly UTF8Encoding Utf8 = new(false);
    private FileStream? _file;
    private readonly bool _stderr;
    private bool _fileFailing;

    /// <summary>An in-memory log (tests).</summary>
    public Log() { }

    public Log(string? filePath, bool toStderr)
    {
        _stderr = toStderr;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // A link at the log's name could point anywhere the player can write: never write through it.
            if (new FileInfo(filePath).LinkTarget is not null)
            {
                Write(LogLevel.Warning, $"Log file '{filePath}' is a link, which is not followed; logging to stderr only.");
                return;
            }
            RotateIfLarge(filePath);
            // Unbuffered: each line is written whole when it is logged, and nothing waits in a buffer
            // for a write (at closing, say) that a full disk would refuse.
            _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e)
        {
            _file = null;
            Write(LogLevel.Warning, $"Log file '{filePath}' cannot be opened ({e.Message}); logging to stderr only.");
        }
    }

    /// <summary>A log file past this size is moved to "NAME.1" at start-up, so it never grows without end.</summary>
    public const long RotateAtBytes = 4 * 1024 * 1024;

    private static void RotateIfLarge(string filePath)
    {
        var info = new FileInfo(filePath);
        if (info.Exists && info.Length > RotateAtBytes) File.Move(filePath, filePath + ".1", overwrite: true);
    }

    /// <summary>
    /// Adds one line to a log file that another process keeps (a copy of the game that holds the
    /// data folder), written whole in one go; never follows a link, never throws.
    /// </summary>
    public static void AppendLine(string filePath, LogLevel level, string message)
    {
        try
        {
            if (new FileInfo(filePath).LinkTarget is not null) return;
            using var fs = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            fs.Write(Utf8.GetBytes(Format(level, message) + "\n"));
        }
        catch (Exception) { } // the line is on stderr too
    }

    private static string Format(LogLevel level, string message) =>
        $"{DateTime.UtcNow:HH:mm:ss.fff} {level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" }} {message}";

    public IReadOnlyCollection<string> Recent => _recent;
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>True if a kept line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment)
    {
        lock (_recent)
        {
            foreach (var l in _recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Write(LogLevel level, string message) => Write(level, message, echo: true);

    /// <summary>A line for the file and memory only when <paramref name="echo"/> is false (another library's chatter).</summary>
    public void Write(LogLevel level, string message, bool echo)
    {
        if (level == LogLevel.Error) ErrorCount++;
        var line = Format(level, message);
        // One lock for memory, file and stderr: a line may come from another thread (process exit).
        lock (_recent)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeepInMemory) _recent.Dequeue();
            WriteToFile(line);
            if (_stderr && echo)
            {
                try { Console.Error.WriteLine(line); } catch (Exception) { }
            }
        }
    }

    private void WriteToFile(string line)
    {
        if (_file is null) return;
        try
        {
            // At the file's end as it is now, not where this log last wrote: a line another copy of
            // the game added in between (see AppendLine) is never written over.
            _file.Seek(0, SeekOrigin.End);
            _file.Write(Utf8.GetBytes(line + "\n"));
            _fileFailing = false;
        }
        catch (Exception e)
        {
            if (_fileFailing) return;
            _fileFailing = true;
            try { Console.Error.WriteLine($"cinderwing: the log file cannot be written ({e.Message}); lines are dropped from it until it can."); } catch (Exception) { }
        }
    }

    /// <summary>Closes the file; never throws (what could not be written was dropped as it was logged).</summary>
    public void Dispose()
    {
        lock (_recent)
        {
            try { _file?.Dispose(); } catch (Exception) { }
            _file = null;
        }
    }
}
