/*
 * Starts the built game as a separate process on a temporary data folder whose lock this test
 * already holds, and checks that it gives up cleanly. The refusal must show in the exit code, on
 * standard error and in the log file, while the stored settings stay byte for byte as they were.
 */
using System.Diagnostics;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Tests;

/// <summary>The desktop game started on a data folder that another copy of the game holds.</summary>
public class SecondCopyTests
{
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
            // Disposed at the end of the try block, so the lock is released before the finally
            // clause deletes the folder.
            using var held = DataFolderLock.Take(dir); // the copy already running
            Assert.True(held.Held);

            // Prefers the dotnet host named by the environment, if that file exists, over
            // whichever one the path finds.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
            var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cinderwing.Desktop.dll"));
            foreach (var a in new[] { "--data-dir", dir, "--frames", "5" }) info.ArgumentList.Add(a);
            // A display that does not exist: had the game gone on to open its window, it would have failed otherwise.
            info.Environment["DISPLAY"] = ":7391";
            info.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(info)!;
            // Reading starts before the wait, so a full error pipe cannot stall the game.
            var stderr = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the second copy ended");
            game.WaitForExit();

            Assert.Equal(DesktopHost.FolderInUseExitCode, game.ExitCode);
            // Pins the number itself, so changing the constant also fails here.
            Assert.Equal(2, game.ExitCode);
            Assert.Contains("Cinderwing is already running with this data folder", stderr.Result);
            Assert.Contains("Cinderwing is already running with this data folder", File.ReadAllText(Path.Combine(dir, DesktopHost.LogFileName)));
            Assert.Equal("{\"version\":1,\"ints\":{\"Coins\":942},\"strings\":{}}", File.ReadAllText(settings));
            // Both sides are sorted because GetFiles promises no order.
            Assert.Equal(new[] { DesktopHost.LogFileName, DataFolderLock.FileName, StoredSettings.FileName }.Order(),
                Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
