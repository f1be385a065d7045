using System.Text;

namespace Cinderwing.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: lines go to a file in the data folder and to stderr, never to the screen.
/// The last lines are also kept in memory so tests can read them.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeepInMemory = 512;
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;
    private readonly bool _stderr;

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
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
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
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" }} {message}";
        // One lock for memory, file and stderr: a line may come from another thread (process exit).
        lock (_recent)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeepInMemory) _recent.Dequeue();
            try { _file?.WriteLine(line); } catch (Exception) { /* a full disk must not stop the game */ }
            if (_stderr && echo)
            {
                try { Console.Error.WriteLine(line); } catch (Exception) { }
            }
        }
    }

    public void Dispose()
    {
        lock (_recent)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
