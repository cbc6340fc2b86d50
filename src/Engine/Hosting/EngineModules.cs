namespace Nestbreaker.Engine;

/// <summary>The engine systems every host runs, in one list (physics, interface, animation, sound, video).</summary>
internal static class EngineModules
{
    public static void AddDefaultSystems()
    {
        // Each engine module adds its system here; the order of hooks inside a frame is set by FrameLoop.
        EngineRuntime.AddSystem(new RenderingModule());
        EngineRuntime.AddSystem(new AudioSystem());
        EngineRuntime.AddSystem(new PhysicsSystem());
        EngineRuntime.AddSystem(new Video.VideoSystem());
        EngineRuntime.AddSystem(new Interface.InterfaceSystem());
        EngineRuntime.AddSystem(new Animation.AnimationSystem());
    }
}
