using Raylib_cs;
using StbImageWriteSharp;

namespace Nestbreaker.Engine.Desktop;

/// <summary>Saves pictures the renderer drew as PNG files (to a temporary name first, so a crash never leaves half a file).</summary>
internal static unsafe class Screenshots
{
    /// <summary>Reads the window's picture (before it is shown) and writes it, opaque, to a PNG; false (and a log line) when it cannot.</summary>
    public static bool SaveWindow(string path)
    {
        var px = ReadWindow(out int w, out int h);
        return px != null && WritePng(path, px, w, h);
    }

    /// <summary>
    /// The pixels of the window's picture before it is shown, opaque, top row first (RGBA); null (and a
    /// log line) when they cannot be read. Read at the window's own pixel size: raylib's screen image
    /// would multiply it by the monitor's content scale once more.
    /// </summary>
    public static byte[]? ReadWindow(out int width, out int height)
    {
        width = height = 0;
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) { Log.Error("The window's picture could not be read."); return null; }
        byte* data = Rlgl.ReadScreenPixels(w, h);
        if (data == null) { Log.Error("The window's picture could not be read."); return null; }
        try
        {
            int n = w * h * 4;
            var px = new byte[n];
            new ReadOnlySpan<byte>(data, n).CopyTo(px);
            for (int i = 3; i < n; i += 4) px[i] = 255;
            (width, height) = (w, h);
            return px;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>A new file name in the data folder's screenshots folder, by date and time.</summary>
    public static string NextPath()
    {
        string dir = Path.Combine(App.DataPath, "screenshots");
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"nestbreaker-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"nestbreaker-{stamp}-{i}.png");
        return path;
    }

    /// <summary>A picture scaled to <paramref name="toWidth"/> x <paramref name="toHeight"/>, each pixel the mean of the pixels it covers.</summary>
    public static byte[] Scale(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        if (width == toWidth && height == toHeight) return rgba;
        var result = new byte[toWidth * toHeight * 4];
        for (int y = 0; y < toHeight; y++)
        {
            int y0 = y * height / toHeight, y1 = Math.Max(y0 + 1, (y + 1) * height / toHeight);
            for (int x = 0; x < toWidth; x++)
            {
                int x0 = x * width / toWidth, x1 = Math.Max(x0 + 1, (x + 1) * width / toWidth);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * width + sx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; n++;
                    }
                int o = (y * toWidth + x) * 4;
                result[o] = (byte)(r / n); result[o + 1] = (byte)(g / n); result[o + 2] = (byte)(b / n); result[o + 3] = 255;
            }
        }
        return result;
    }

    /// <summary>
    /// Writes the picture to a temporary file beside <paramref name="path"/> and renames it into place, only
    /// onto a new path or a regular file: a device (/dev/full), a pipe, a link or a folder standing there is
    /// refused and left as it is. False (and one log line) when the picture was not saved.
    /// </summary>
    public static bool WritePng(string path, byte[] rgba, int width, int height)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"The screenshot {path} could not be written: {e.Message}");
            return false;
        }
        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Error($"The screenshot was not saved: {full} is a {Describe(kind)}, not a picture file; nothing there was changed.");
            return false;
        }
        string tmp = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, fs);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
            Log.Info($"Screenshot saved to {full} ({width}x{height}).");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The screenshot {full} could not be written: {e.Message}");
            try { File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.CharacterDevice or FileKind.BlockDevice => "device",
        FileKind.Fifo => "named pipe",
        FileKind.SymbolicLink => "link",
        FileKind.Directory => "folder",
        FileKind.Socket => "socket",
        _ => "special file",
    };
}
