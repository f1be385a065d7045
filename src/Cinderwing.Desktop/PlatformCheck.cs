using System.Runtime.InteropServices;

namespace Cinderwing.Desktop;

/// <summary>Reasons the window cannot open on this machine, found before any native call (a failed window start cannot be caught).</summary>
public static class PlatformCheck
{
    public const int ExitCode = 1;

    /// <summary>A message for the player, or null when a window can be opened.</summary>
    public static string? WhyNoWindow(Func<string, string?>? getEnv = null, OSPlatform? os = null, Architecture? arch = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var isLinux = os is { } p ? p == OSPlatform.Linux : OperatingSystem.IsLinux();
        var cpu = arch ?? RuntimeInformation.OSArchitecture;
        if (isLinux && cpu == Architecture.Arm64)
            return "Cinderwing cannot open its window on linux-arm64: the graphics library it uses ships no native build for this machine. The tests (dotnet test) still run here.";
        if (isLinux && string.IsNullOrEmpty(getEnv("DISPLAY")) && string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")))
            return "Cinderwing needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set. On a machine without a screen, run it under a virtual one: xvfb-run -a dotnet run --project src/Cinderwing.Desktop";
        return null;
    }
}
