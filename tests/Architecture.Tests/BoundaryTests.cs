using System.Reflection;
using System.Runtime.CompilerServices;
using System.Xml.Linq;

namespace Nestbreaker.Architecture.Tests;

/// <summary>
/// The layers point one way (App -> Content -> Game -> Engine, Engine.Desktop -> Engine), the physics and
/// window libraries stay inside the engine and its backend, and no layer opens its internals to another.
/// Read from the built assemblies and from the project files, so a forbidden arrow fails here even
/// before code uses it.
/// </summary>
public sealed class BoundaryTests
{
    public static TheoryData<string> Assemblies() => new(Layers.All);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_uses_only_the_layers_below_it_and_no_forbidden_library(string name)
    {
        var used = Layers.Load(name).GetReferencedAssemblies().Select(a => a.Name!).ToHashSet();
        foreach (var other in Layers.All.Where(used.Contains))
            Assert.True(Layers.Allowed[name].Contains(other), $"{name} uses {other}, a layer it must not know");
        foreach (var library in Layers.Forbidden[name])
            Assert.False(used.Contains(library), $"{name} uses {library}, which stays inside the engine and its backend");
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void A_project_file_refers_only_to_the_projects_below_it_and_to_no_forbidden_package(string name)
    {
        var project = ReadProject(name);
        string file = Layers.ProjectFile(name);
        foreach (var reference in project.Descendants("ProjectReference"))
        {
            string target = AssemblyOfProject(name, (string)reference.Attribute("Include")!);
            Assert.True(Layers.Allowed[name].Contains(target), $"{file} refers to {target}, a project it must not know");
        }
        var packages = project.Descendants("PackageReference").Select(r => (string)r.Attribute("Include")!).ToArray();
        foreach (var library in Layers.Forbidden[name])
            Assert.False(packages.Contains(library, StringComparer.OrdinalIgnoreCase), $"{file} takes the {library} package, which stays inside the engine and its backend");
    }

    [Fact]
    public void The_physics_library_reaches_the_engine_only_and_not_the_projects_above_it()
    {
        // Without PrivateAssets="compile" NuGet hands the package's compile assets on to every project that
        // references the engine, and game code could use physics types directly.
        var physics = ReadProject(Layers.Engine).Descendants("PackageReference")
            .Single(r => (string?)r.Attribute("Include") == Layers.Physics);
        var hidden = ((string?)physics.Attribute("PrivateAssets") ?? (string?)physics.Element("PrivateAssets") ?? "")
            .Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.True(hidden.Contains("compile", StringComparer.OrdinalIgnoreCase) || hidden.Contains("all", StringComparer.OrdinalIgnoreCase),
            $"{Layers.ProjectFile(Layers.Engine)}: the {Layers.Physics} package needs PrivateAssets=\"compile\"");
    }

    public static TheoryData<string> Libraries() => new(Layers.Engine, Layers.Game, Layers.Content);

    [Theory]
    [MemberData(nameof(Libraries))]
    public void No_public_signature_shows_a_physics_or_window_type(string name)
    {
        var leaks = new List<string>();
        foreach (var type in Layers.Load(name).GetExportedTypes())
            foreach (var (where, shown) in Signatures.Of(type))
                if (Signatures.Mentions(shown, Layers.Physics, Layers.Window)) leaks.Add($"{type.FullName}.{where}: {shown}");
        Assert.True(leaks.Count == 0, $"{name} shows physics or window types to its users:\n" + string.Join("\n", leaks));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Internals_are_open_only_to_tests_and_benchmarks(string name)
    {
        var friends = Layers.Load(name).GetCustomAttributes<InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName.Split(',')[0].Trim())
            .Where(f => !f.EndsWith(".Tests", StringComparison.Ordinal) && f != "Nestbreaker.Bench")
            .ToArray();
        Assert.True(friends.Length == 0, $"{name} opens its internals to {string.Join(", ", friends)}; give it a public, documented member instead");
    }

    static XDocument ReadProject(string name) =>
        XDocument.Load(Path.Combine(Layers.RepositoryRoot(), Layers.ProjectFile(name)));

    /// <summary>The assembly a project reference builds, or the referenced path when it is none of ours.</summary>
    static string AssemblyOfProject(string from, string include)
    {
        var root = Layers.RepositoryRoot();
        var target = Path.GetFullPath(Path.Combine(root, Path.GetDirectoryName(Layers.ProjectFile(from))!, include.Replace('\\', '/')));
        foreach (var other in Layers.All)
            if (Path.GetFullPath(Path.Combine(root, Layers.ProjectFile(other))) == target) return other;
        return Path.GetRelativePath(root, target);
    }
}
