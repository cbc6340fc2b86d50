using Nestbreaker.Content;
using Nestbreaker.Engine;

namespace Nestbreaker.App;

/// <summary>The game's entry point: parses options, picks the host, registers the content and runs.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"nestbreaker: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        return Run(options);
    }

    static int Run(AppOptions options)
    {
        var hostOptions = new HostOptions
        {
            DataDir = options.DataDir,
            FixedFrameSeconds = options.FixedStep ? 1.0 / 60.0 : null,
        };
        if (!options.Headless)
            Console.WriteLine("The desktop window is not available in this build yet; running headless.");

        using var host = new HeadlessHost(hostOptions);
        GameContent.RegisterScenes();
        string start = options.Scene ?? GameContent.StartScene;
        if (!SceneManager.HasScene(start))
        {
            Log.Error($"Scene \"{start}\" is not in the build list. Scenes: {string.Join(", ", BuildListNames())}.");
            return 2;
        }
        SceneManager.LoadScene(start);
        host.Frame(); // the load takes effect at the end of the first frame
        int? frames = options.Frames is int f ? Math.Max(0, f - 1) : null;
        if (frames == null && options.Seconds == null && options.Headless && !options.FixedStep)
            Log.Info("Running headless until stopped (Ctrl+C); use --frames or --seconds to stop by itself.");
        host.Run(frames, options.Seconds);
        return 0;
    }

    static IEnumerable<string> BuildListNames()
    {
        for (int i = 0; i < SceneManager.SceneCountInBuild; i++) yield return SceneManager.SceneNameAt(i)!;
    }
}
