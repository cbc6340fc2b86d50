namespace Nestbreaker.VideoMaker;

/// <summary>
/// The video-making content tool: renders the game's movies (a scripted camera through our own
/// procedural scenes, with title overlays), synthesises their sound tracks and writes Motion-JPEG
/// Matroska files into the content's streaming-assets folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = MakerOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"videomaker: {error}");
            Console.Error.WriteLine(MakerOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(MakerOptions.Usage);
            return 0;
        }
        string? outDir = options.OutDir ?? DefaultOutDir();
        if (outDir == null)
        {
            Console.Error.WriteLine("videomaker: not inside the repository (no Nestbreaker.slnx above this folder); give --out DIR");
            return 2;
        }
        try
        {
            outDir = Path.GetFullPath(outDir);
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"videomaker: cannot use the folder '{outDir}': {e.Message}");
            return 1;
        }

        Movie[] movies = { new IntroMovie(), new WelcomeBackMovie(), AdvertMovie.Dunesa(), AdvertMovie.T1000() };
        foreach (var movie in movies)
        {
            if (options.Only.Count > 0 && !options.Only.Contains(movie.Key)) continue;
            try
            {
                // The house adverts go beside their list in the content's adverts folder.
                string folder = movie is AdvertMovie ? AdvertsFolder(outDir, options.OutDir != null) : outDir;
                Directory.CreateDirectory(folder);
                MovieEncoder.Make(movie, options, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"\nvideomaker: writing {movie.FileName} failed: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    static string AdvertsFolder(string outDir, bool given) => given ? outDir : Path.Combine(Path.GetDirectoryName(outDir)!, "adverts");

    static string? DefaultOutDir()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
                return Path.Combine(dir.FullName, "src", "Content", "content", "streaming");
        return null;
    }
}
