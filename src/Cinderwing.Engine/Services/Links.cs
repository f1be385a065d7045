using System.Diagnostics;

namespace Cinderwing.Engine;

/// <summary>Opens web addresses (store pages, the maker's other games) in the system browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; returns false (with a log line) when it is refused or cannot be opened.</summary>
    bool Open(string url);
}

/// <summary>Which addresses the game may hand to the system: absolute http or https only.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Length > 2048) { reason = "address too long"; return false; }
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { reason = "address contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        reason = "";
        return true;
    }
}

/// <summary>
/// Opens links through the platform's opener (xdg-open, open, explorer), passing the address as
/// a single argument: no shell ever parses it.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Log _log;
    public SystemLinkOpener(Log log) { _log = log; }

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var reason))
        {
            _log.Warn($"Link refused: {reason}.");
            return false;
        }
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) { _log.Warn($"Link not opened: '{psi.FileName}' did not start."); return false; }
            // The opener's output is of no interest; drain it so it can never block on a full pipe.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _log.Info($"Link opened: {url}");
            return true;
        }
        catch (Exception e)
        {
            _log.Warn($"Link not opened: {psi.FileName} is not available ({e.Message}).");
            return false;
        }
    }
}

/// <summary>Records links instead of opening them (the headless default, and tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly Log? _log;
    public RecordingLinkOpener(Log? log = null) { _log = log; }

    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var reason))
        {
            _log?.Warn($"Link refused: {reason}.");
            return false;
        }
        Opened.Add(url);
        _log?.Info($"Link opened: {url}");
        return true;
    }
}
