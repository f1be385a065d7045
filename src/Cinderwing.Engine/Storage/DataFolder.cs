namespace Cinderwing.Engine;

/// <summary>
/// Where the game keeps its progress and its log. In order of precedence: the --data-dir option,
/// the CINDERWING_DATA environment variable, then the platform's per-user data folder
/// ($XDG_DATA_HOME/cinderwing, else ~/.local/share/cinderwing; %LOCALAPPDATA%\Cinderwing on Windows).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CINDERWING_DATA";

    /// <summary>Picks the data folder; <paramref name="getEnv"/> is injectable for tests.</summary>
    public static string Resolve(string? optionValue, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(optionValue)) return Path.GetFullPath(optionValue);
        var fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Cinderwing");
        var xdg = getEnv("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "cinderwing");
        var home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "cinderwing");
    }
}
