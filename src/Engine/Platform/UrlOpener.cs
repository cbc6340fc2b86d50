using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>Opens web and store links with the desktop's handler: allowed schemes only, an argument list, never a shell.</summary>
public static class UrlOpener
{
    static readonly string[] AllowedSchemes = { "https", "http", "mailto", "market", "amzn" };

    /// <summary>True when the text is an absolute URL with an allowed scheme and no control characters.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char ch in url)
            if (char.IsControl(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0;
    }

    /// <summary>Hands the URL to xdg-open as a single argument. Returns false (with a log line) when refused or failed.</summary>
    public static bool Open(string url, Func<ProcessStartInfo, bool>? launcher = null)
    {
        if (!IsAllowed(url))
        {
            Log.Error($"Refused to open \"{url}\": only {string.Join(", ", AllowedSchemes)} links are opened.");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(url);
        try
        {
            if (launcher != null) return launcher(psi);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open \"{url}\": {e.Message}");
            return false;
        }
    }
}
