using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cinderwing.Game.Tests;

/// <summary>The headless game (Cinderwing.TestHost) as a process of its own, to be stopped from outside or given work on its input.</summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly Queue<string> _errors = new();

    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    /// <summary>
    /// How long a test waits for the host to start and say what it was asked for. A fresh process
    /// compiles the game as it starts and builds a level: about a second on a quiet machine, ten
    /// times that and more when every core is busy. The bound only turns a hung host into a failure.
    /// </summary>
    public static readonly TimeSpan StartUp = TimeSpan.FromMinutes(2);

    /// <summary>How long a test waits for a host it stopped to end (it saves and closes first).</summary>
    public static readonly TimeSpan Exit = TimeSpan.FromMinutes(1);

    private HostProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _lines.CompleteAdding();
            else if (!_lines.IsAddingCompleted) _lines.Add(e.Data);
        };
        process.BeginOutputReadLine();
    }

    public static HostProcess Start(params string[] args) => Start(input: false, args);

    /// <summary>Starts the host with its standard input open for <see cref="Send"/>.</summary>
    public static HostProcess StartWithInput(params string[] args) => Start(input: true, args);

    private static HostProcess Start(bool input, string[] args)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Cinderwing.TestHost.dll");
        Assert.True(File.Exists(host), $"the test host is built next to the tests ({host})");
        // The SDK names the dotnet it runs under for child processes; elsewhere "dotnet" is on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input, UseShellExecute = false,
        };
        info.ArgumentList.Add(host);
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var started = new HostProcess(process);
        process.ErrorDataReceived += (_, e) => started.KeepError(e.Data);
        process.BeginErrorReadLine();
        return started;
    }

    /// <summary>The last lines the host wrote to its error output, for a failure's message.</summary>
    public string ErrorTail
    {
        get { lock (_errors) return string.Join(Environment.NewLine, _errors); }
    }

    private void KeepError(string? line)
    {
        if (line is null) return;
        lock (_errors)
        {
            _errors.Enqueue(line);
            while (_errors.Count > 20) _errors.Dequeue();
        }
    }

    /// <summary>Writes a line to the host's standard input (started with <see cref="StartWithInput"/>).</summary>
    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Closes the host's standard input: the end of what it is asked to do.</summary>
    public void CloseInput() => _process.StandardInput.Close();

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    /// <summary>The next line the host printed, or null when it printed nothing more within <paramref name="timeout"/>.</summary>
    public string? NextLine(TimeSpan timeout) => _lines.TryTake(out var line, timeout) ? line : null;

    /// <summary>Reads lines until one starts with <paramref name="prefix"/>; returns it.</summary>
    public string WaitFor(string prefix, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            var line = NextLine(timeout - waited.Elapsed);
            if (line is null) break;
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
        throw new TimeoutException($"the test host did not print '{prefix}' in {timeout.TotalSeconds} s (exited: {_process.HasExited})");
    }

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill failed ({Marshal.GetLastPInvokeError()}).");
    }

    /// <summary>Waits for the exit and returns the exit code (128 + the signal for a process a signal ended).</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(_process.WaitForExit(timeout), "the test host ended");
        _process.WaitForExit(); // the output is read to the end
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
