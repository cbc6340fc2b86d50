using System.Reflection;

namespace Nestbreaker.Architecture.Tests;

/// <summary>The projects of the game, the assemblies they build and the arrows allowed between them.</summary>
internal static class Layers
{
    public const string Engine = "Nestbreaker.Engine";
    public const string Desktop = "Nestbreaker.Engine.Desktop";
    public const string Game = "Nestbreaker.Game";
    public const string Content = "Nestbreaker.Content";
    public const string App = "nestbreaker";

    /// <summary>The physics and window libraries only the engine and its desktop backend may use.</summary>
    public const string Physics = "Jitter2";
    public const string Window = "Raylib-cs";

    /// <summary>One of the game's assemblies, from the test's output (each project is referenced).</summary>
    public static Assembly Load(string name)
    {
        if (!Allowed.ContainsKey(name)) throw new ArgumentException($"not one of the game's assemblies: {name}", nameof(name));
        return Assembly.Load(new AssemblyName(name));
    }

    /// <summary>Project file of each assembly, relative to the repository root.</summary>
    public static string ProjectFile(string name) => name switch
    {
        Engine => "src/Engine/Engine.csproj",
        Desktop => "src/Engine.Desktop/Engine.Desktop.csproj",
        Game => "src/Game/Game.csproj",
        Content => "src/Content/Content.csproj",
        App => "src/App/App.csproj",
        _ => throw new ArgumentException($"not one of the game's assemblies: {name}", nameof(name)),
    };

    /// <summary>The game's own assemblies each one may use: App -> Content -> Game -> Engine, Engine.Desktop -> Engine.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>
    {
        [Engine] = [],
        [Desktop] = [Engine],
        [Game] = [Engine],
        [Content] = [Game, Engine],
        [App] = [Content, Game, Engine, Desktop],
    };

    /// <summary>Outside libraries each assembly must not use.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Forbidden = new Dictionary<string, string[]>
    {
        [Engine] = [Window],
        [Desktop] = [],
        [Game] = [Physics, Window],
        [Content] = [Physics, Window],
        [App] = [Physics],
    };

    public static IEnumerable<string> All => Allowed.Keys;

    /// <summary>The repository root: the folder above the test's output that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Nestbreaker.slnx above {AppContext.BaseDirectory}");
    }
}
