using System.Diagnostics;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Tests;

/// <summary>The desktop game as a process of its own, in what it meets before its window opens.</summary>
public class GameProcessTests
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Cinderwing.Desktop.dll");

    /// <summary>Runs the game through the shell (so that a stream can be sent to a device); returns its exit code and error output.</summary>
    private static (int Code, string Errors) Run(string arguments, string redirect = "")
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"exec '{dotnet}' '{Game}' {arguments} {redirect}");
        // A display that does not exist: had the game gone on to open its window, it would have failed otherwise.
        info.Environment["DISPLAY"] = ":7391";
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(info)!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game ended");
        game.WaitForExit();
        return (game.ExitCode, errors.Result);
    }

    [Fact]
    public void A_timed_run_on_a_folder_another_copy_holds_exits_with_2_before_any_window_and_writes_nothing()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "cinderwing-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var settings = Path.Combine(dir, StoredSettings.FileName);
            File.WriteAllText(settings, "{\"version\":1,\"ints\":{\"Coins\":942},\"strings\":{}}");
            using var held = DataFolderLock.Take(dir); // the copy already running
            Assert.True(held.Held);

            var (code, errors) = Run($"--data-dir '{dir}' --frames 5");
            Assert.Equal(DesktopHost.FolderInUseExitCode, code);
            Assert.Equal(2, code);
            Assert.Contains("Cinderwing is already running with this data folder", errors);
            Assert.Contains("Cinderwing is already running with this data folder", File.ReadAllText(Path.Combine(dir, DesktopHost.LogFileName)));
            Assert.Equal("{\"version\":1,\"ints\":{\"Coins\":942},\"strings\":{}}", File.ReadAllText(settings));
            Assert.Equal(new[] { DesktopHost.LogFileName, DataFolderLock.FileName, StoredSettings.FileName }.Order(),
                Directory.GetFiles(dir).Select(Path.GetFileName).Order());

            // Its messages going nowhere (a full disk under a redirected stream) change nothing of that.
            Assert.Equal(2, Run($"--data-dir '{dir}' --frames 5", "2>/dev/full").Code);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--help", ">/dev/full", 0)]
    [InlineData("--bogus", "2>/dev/full", 2)]
    [InlineData("--frames -1", "2>/dev/full", 2)]
    public void Output_the_system_refuses_never_ends_the_game_with_a_crash(string arguments, string redirect, int code)
    {
        if (!File.Exists("/dev/full")) return; // a device that refuses every write, as a full disk does
        Assert.Equal(code, Run(arguments, redirect).Code);
    }
}
