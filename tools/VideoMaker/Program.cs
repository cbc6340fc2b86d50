/*
 * Runs the tool from the command line: options are parsed, the output folder is settled, then
 * requested levels are recorded, followed by the built-in movies where those are wanted. Both
 * kinds go through MovieEncoder.Make, and a level also gets a still picture. Exit code 2 means the
 * arguments or the starting folder do not suffice, 1 means a folder, level or write failed, and 0
 * means success. The first failure ends the run, leaving movies already finished in place.
 */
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
        // A given folder wins; the default exists only when the tool is started somewhere inside
        // the repository.
        string? outDir = options.OutDir ?? DefaultOutDir();
        if (outDir == null)
        {
            Console.Error.WriteLine("videomaker: not inside the repository (no Nestbreaker.slnx above this folder); give --out DIR");
            return 2;
        }
        try
        {
            // Made absolute because AdvertsFolder takes the parent of this path.
            outDir = Path.GetFullPath(outDir);
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"videomaker: cannot use the folder '{outDir}': {e.Message}");
            return 1;
        }

        if (options.PictureOnly && options.Levels.Count == 0)
        {
            Console.Error.WriteLine("videomaker: --picture-only goes with --level");
            return 2;
        }
        foreach (var scene in options.Levels)
        {
            int code = MakeLevel(scene, options, outDir);
            if (code != 0) return code;
        }
        // Naming levels alone makes just those levels. Levels together with an Only list go on to
        // the listed movies as well.
        if (options.Levels.Count > 0 && options.Only.Count == 0) return 0;

        Movie[] movies = [new IntroMovie(), new WelcomeBackMovie(), .. AdvertMovie.All()];
        foreach (var movie in movies)
        {
            // An empty list selects all the movies.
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

    /// <summary>
    /// A folder given by the user is used as it is. Otherwise the adverts go to a sibling of the
    /// default folder: content/streaming becomes content/adverts.
    /// </summary>
    static string AdvertsFolder(string outDir, bool given) => given ? outDir : Path.Combine(Path.GetDirectoryName(outDir)!, "adverts");

    /// <summary>A level's intro video should stay under this size.</summary>
    const long MaxLevelVideoBytes = 4L * 1024 * 1024;

    /// <summary>Records a level's intro video into <paramref name="outDir"/> and its picture beside its level file.</summary>
    static int MakeLevel(string scene, MakerOptions options, string outDir)
    {
        // Needed even when a video is made, because the picture is saved in either case.
        string? pictures = options.PictureDir ?? RepositoryFolder("src", "Content", "content", "levels");
        if (pictures == null)
        {
            Console.Error.WriteLine("videomaker: not inside the repository; give --pictures DIR");
            return 2;
        }
        // The level files are read from the repository, so a change shows without a rebuild.
        string? levels = RepositoryFolder("src", "Content", "content", "levels");
        // Must be set before LevelMovie.Open. Outside the repository the loader keeps the folder
        // it already has.
        if (levels != null) Content.Levels.LevelLoader.Folder = levels;
        using var movie = LevelMovie.Open(scene, options, out string error);
        if (movie == null)
        {
            Console.Error.WriteLine($"videomaker: {scene}: {error}");
            return 1;
        }
        try
        {
            if (!options.PictureOnly)
            {
                MovieEncoder.Make(movie, options, outDir);
                long size = new FileInfo(Path.Combine(outDir, movie.FileName)).Length;
                // Only a warning: the file stays and the exit code is still 0. Exactly 4194304
                // bytes passes.
                if (size > MaxLevelVideoBytes)
                    Console.Error.WriteLine($"videomaker: {movie.FileName} is {size / 1048576.0:0.00} MB, above 4 MB: give a lower --quality, --size or --fps, or a shorter intro");
            }
            // Reached with or without a video, so PictureOnly refreshes just the picture.
            Directory.CreateDirectory(pictures);
            movie.SavePicture(Path.Combine(Path.GetFullPath(pictures), Content.Levels.LevelMedia.PictureName(scene)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"\nvideomaker: {scene}: {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the current directory, not from the program's own folder, to the nearest one
    /// holding Nestbreaker.slnx, and appends the parts. Started in tools/VideoMaker, it climbs two
    /// levels. The result is not checked for existence; null means no parent held the solution
    /// file.
    /// </summary>
    static string? RepositoryFolder(params string[] parts)
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
                return Path.Combine([dir.FullName, .. parts]);
        return null;
    }

    /// <summary>
    /// Searches upwards the same way and returns null outside the repository, which Main reports
    /// with exit code 2. The folder need not exist yet, since Main creates it.
    /// </summary>
    static string? DefaultOutDir()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
                return Path.Combine(dir.FullName, "src", "Content", "content", "streaming");
        return null;
    }
}
