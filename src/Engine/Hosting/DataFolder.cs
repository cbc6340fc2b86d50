namespace Nestbreaker.Engine;

/// <summary>Checks that the data folder exists (creating it) and takes a file, before anything is kept there.</summary>
internal static class DataFolder
{
    /// <summary>True when files can be created, written and renamed in the folder; otherwise what is wrong.</summary>
    public static bool TryPrepare(string path, out string problem)
    {
        problem = "";
        try
        {
            if (File.Exists(path)) { problem = "it is a file, not a folder"; return false; }
            Directory.CreateDirectory(path);
        }
        catch (Exception e)
        {
            problem = $"it cannot be created ({e.Message})";
            return false;
        }
        // The store writes a temporary file and renames it: try exactly that.
        string probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(1);
                fs.Flush(flushToDisk: true);
            }
            File.Move(probe, probe + ".done");
            File.Delete(probe + ".done");
            return true;
        }
        catch (Exception e)
        {
            problem = $"no file can be written in it ({e.Message})";
            try { File.Delete(probe); } catch (Exception) { }
            return false;
        }
    }
}
