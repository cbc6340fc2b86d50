using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>
/// Opens web and store links with the desktop's handler: allowed schemes only, an argument list,
/// never a shell. A link that could read differently to the player than to the handler (white space
/// at either end, control characters, characters that reverse the reading direction) is refused, and
/// so is a mail link that would attach a file.
/// </summary>
public static class UrlOpener
{
    static readonly string[] AllowedSchemes = { "https", "http", "mailto", "market", "amzn" };
    static readonly string[] AttachmentFields = { "attach", "attachment" };
    static readonly List<Process> Running = new();

    /// <summary>The program that opens links; tests point it at a fixture.</summary>
    internal static string Handler { get => HandlerSlot.Value; set => HandlerSlot.Value = value; }
    static readonly StaticSlot<string> HandlerSlot = new("xdg-open");

    /// <summary>True when the text is an absolute URL with an allowed scheme that reads the same to everyone.</summary>
    public static bool IsAllowed(string? url) => WhyRefused(url) == null;

    /// <summary>Why a link is refused, or null when it may be opened.</summary>
    public static string? WhyRefused(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "it is empty";
        if (url.Length > 2048) return "it is too long";
        if (char.IsWhiteSpace(url[0]) || char.IsWhiteSpace(url[^1])) return "it starts or ends with white space";
        foreach (char ch in url)
        {
            if (char.IsControl(ch)) return "it holds a control character";
            if (IsDirectionMark(ch)) return "it holds a character that changes the reading direction";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not an absolute link";
        string scheme = uri.Scheme.ToLowerInvariant();
        if (Array.IndexOf(AllowedSchemes, scheme) < 0) return $"only {string.Join(", ", AllowedSchemes)} links are opened";
        if (scheme == "mailto" && AttachesFile(url)) return "a mail link may not attach a file";
        return null;
    }

    // Embeddings, overrides and isolates, and the marks that steer them.
    static bool IsDirectionMark(char c) =>
        c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';

    static bool AttachesFile(string url)
    {
        int q = url.IndexOf('?');
        if (q < 0) return false;
        foreach (var field in url[(q + 1)..].Split('&'))
        {
            int eq = field.IndexOf('=');
            string name;
            try { name = Uri.UnescapeDataString(eq < 0 ? field : field[..eq]).Trim(); }
            catch (UriFormatException) { return true; }
            foreach (var a in AttachmentFields)
                if (name.Equals(a, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Hands the URL to the handler as a single argument. Returns false (with a log line) when refused or failed.</summary>
    public static bool Open(string url, Func<ProcessStartInfo, bool>? launcher = null)
    {
        if (WhyRefused(url) is string why)
        {
            Log.Error($"Refused to open \"{Printable(url)}\": {why}.");
            return false;
        }
        // The handler's output is read into the log for as long as it runs, so it never writes into a closed pipe.
        var psi = new ProcessStartInfo(Handler) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(url);
        try
        {
            if (launcher != null) return launcher(psi);
            return Launch(psi);
        }
        catch (Exception e)
        {
            Log.Error($"Could not open \"{url}\": {e.Message}");
            return false;
        }
    }

    static bool Launch(ProcessStartInfo psi)
    {
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        string name = System.IO.Path.GetFileName(psi.FileName);
        p.OutputDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Log.Info($"{name}: {e.Data}"); };
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Log.Info($"{name}: {e.Data}"); };
        p.Exited += (_, _) =>
        {
            // Exited can come before the last output line; WaitForExit drains the readers first.
            p.WaitForExit();
            lock (Running) Running.Remove(p);
            p.Dispose();
        };
        lock (Running) Running.Add(p); // keeps the process and its readers alive until it ends
        bool started = false;
        try { started = p.Start(); }
        finally
        {
            if (!started)
            {
                lock (Running) Running.Remove(p);
                p.Dispose();
            }
        }
        if (!started) return false;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return true;
    }

    // A refused link is shown with its invisible characters spelled out, so the log line cannot be spoofed either.
    static string Printable(string? url)
    {
        if (url == null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(url.Length, 200));
        foreach (char c in url.Length > 200 ? url[..200] : url)
            sb.Append(char.IsControl(c) || IsDirectionMark(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return sb.ToString();
    }
}
