using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>
/// Opens web and store links with the desktop's handler: allowed schemes only, to the hosts of the
/// addresses the caller names (the game's own settings), as an argument list, never through a shell.
/// A link that could read differently to the player than to the handler (white space at either end,
/// control characters, invisible characters, characters that reverse the reading direction, a user
/// name before the host) is refused, and so is a mail link that would attach a file.
/// </summary>
public static class UrlOpener
{
    static readonly string[] AllowedSchemes = { "https", "http", "mailto", "market", "amzn" };
    static readonly string[] AttachmentFields = { "attach", "attachment" };
    static readonly List<Process> Running = new();

    /// <summary>The program that opens links; tests point it at a fixture.</summary>
    internal static string Handler { get => HandlerSlot.Value; set => HandlerSlot.Value = value; }
    static readonly StaticSlot<string> HandlerSlot = new("xdg-open");

    /// <summary>True when the text is an absolute URL with an allowed scheme, to a host of <paramref name="allowedAddresses"/>, that reads the same to everyone.</summary>
    public static bool IsAllowed(string? url, IEnumerable<string> allowedAddresses) => WhyRefused(url, allowedAddresses) == null;

    /// <summary>Why a link is refused, or null when it may be opened.</summary>
    public static string? WhyRefused(string? url, IEnumerable<string> allowedAddresses)
    {
        if (string.IsNullOrWhiteSpace(url)) return "it is empty";
        if (url.Length > 2048) return "it is too long";
        if (char.IsWhiteSpace(url[0]) || char.IsWhiteSpace(url[^1])) return "it starts or ends with white space";
        foreach (char ch in url)
        {
            if (char.IsControl(ch)) return "it holds a control character";
            if (IsDirectionMark(ch)) return "it holds a character that changes the reading direction";
            if (IsInvisible(ch)) return "it holds an invisible character";
        }
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && AttachesFile(url)) return "a mail link may not attach a file";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not an absolute link";
        string scheme = uri.Scheme.ToLowerInvariant();
        if (Array.IndexOf(AllowedSchemes, scheme) < 0) return $"only {string.Join(", ", AllowedSchemes)} links are opened";
        if (scheme != "mailto" && uri.UserInfo.Length > 0) return "it names a user before its host";
        if (!GoesToAllowedHost(uri, allowedAddresses)) return $"\"{uri.IdnHost}\" is not a host of the game's own links";
        return null;
    }

    // Embeddings, overrides and isolates, and the marks that steer them.
    static bool IsDirectionMark(char c) =>
        c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';

    // Format characters draw nothing (zero-width space and joiners, the soft hyphen, the word joiner,
    // the byte-order mark, ...), so two links that look the same to the player can differ.
    static bool IsInvisible(char c) => char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;

    /// <summary>The same scheme, host and port as one of the named addresses.</summary>
    static bool GoesToAllowedHost(Uri uri, IEnumerable<string> allowedAddresses)
    {
        foreach (var address in allowedAddresses)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var allowed)) continue;
            if (string.Equals(allowed.Scheme, uri.Scheme, StringComparison.OrdinalIgnoreCase)
                && string.Equals(allowed.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase)
                && allowed.Port == uri.Port)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether any field of a mail link's query, read as a mail program may read it (decoded as often
    /// as it decodes to something new, fields split at '&amp;' or ';'), asks to attach a file.
    /// </summary>
    static bool AttachesFile(string url)
    {
        string text = url;
        for (int i = 0; i < 4; i++)
        {
            string decoded;
            try { decoded = Uri.UnescapeDataString(text); }
            catch (UriFormatException) { return true; }
            if (decoded == text) break;
            text = decoded;
        }
        int q = text.IndexOf('?');
        if (q < 0) return false;
        foreach (var field in text[(q + 1)..].Split('&', ';', '?'))
        {
            int eq = field.IndexOf('=');
            string name = (eq < 0 ? field : field[..eq]).Trim();
            foreach (var a in AttachmentFields)
                if (name.Equals(a, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Hands the URL to the handler as a single argument. Returns false (with a log line) when refused or failed.</summary>
    public static bool Open(string url, IEnumerable<string> allowedAddresses, Func<ProcessStartInfo, bool>? launcher = null)
    {
        if (WhyRefused(url, allowedAddresses) is string why)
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
            sb.Append(char.IsControl(c) || IsDirectionMark(c) || IsInvisible(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return sb.ToString();
    }
}
