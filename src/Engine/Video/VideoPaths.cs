namespace Nestbreaker.Engine.Video;

/// <summary>Turns a video source (a local path or a file:// address) into a full file path.</summary>
internal static class VideoPaths
{
    /// <summary>
    /// Relative paths are taken from the streaming-assets folder. Addresses of any other kind than
    /// file:// are refused: videos are only played from local files.
    /// </summary>
    public static bool TryResolve(string? source, out string path, out string error)
    {
        path = "";
        error = "";
        if (string.IsNullOrWhiteSpace(source))
        {
            error = "no video source set";
            return false;
        }
        string s = source.Trim();
        if (s.IndexOf('\0') >= 0)
        {
            error = "the source contains a NUL character";
            return false;
        }
        if (s.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || !uri.IsFile || !string.IsNullOrEmpty(uri.Host) && uri.Host != "localhost")
            {
                error = "is not a valid local file address";
                return false;
            }
            s = uri.LocalPath;
        }
        else if (SchemeOf(s) is string scheme)
        {
            error = $"only local video files are played, not '{scheme}:' addresses";
            return false;
        }
        try
        {
            path = Path.GetFullPath(Path.IsPathRooted(s) ? s : Path.Combine(App.StreamingAssetsPath, s));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"is not a valid path ({e.Message})";
            return false;
        }
        return true;
    }

    // "name:" at the start, as in "http:" or "data:"; one letter followed by ':' is a drive, not a scheme.
    static string? SchemeOf(string s)
    {
        int colon = s.IndexOf(':');
        if (colon < 2 || !char.IsAsciiLetter(s[0])) return null;
        for (int i = 1; i < colon; i++)
        {
            char c = s[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return null;
        }
        return s[..colon];
    }
}
