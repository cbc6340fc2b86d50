using System.Reflection;

namespace Nestbreaker.Architecture.Tests;

/// <summary>Content builds scenes, templates and data; what runs in a frame lives in Game (or the engine).</summary>
public sealed class ContentRoleTests
{
    [Fact]
    public void Content_declares_no_components_or_engine_systems()
    {
        var engine = Layers.Load(Layers.Engine);
        var component = engine.GetType("Nestbreaker.Engine.Component", throwOnError: true)!;
        var system = engine.GetType("Nestbreaker.Engine.EngineSystem", throwOnError: true)!;
        var running = Types(Layers.Load(Layers.Content))
            .Where(t => component.IsAssignableFrom(t) || system.IsAssignableFrom(t))
            .Select(t => t.FullName).Order().ToArray();
        Assert.Empty(running);
    }

    [Fact]
    public void The_video_writer_is_no_part_of_the_engine()
    {
        // Only the video maker, tests and benchmarks write videos; the game only plays them.
        Assert.DoesNotContain(Types(Layers.Load(Layers.Engine)), t => t.Name.StartsWith("MatroskaWriter", StringComparison.Ordinal));
    }

    static Type[] Types(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
