namespace Nestbreaker.Engine;

/// <summary>
/// The engine side of rendering, run by every host: starts each run with empty render lists and
/// default scene settings, and moves particles on with the engine clock.
/// </summary>
public sealed class RenderingModule : EngineSystem
{
    public RenderingModule() => RenderRegistry.Reset();

    public override void Advance(float deltaTime)
    {
        var list = RenderRegistry.Emitters;
        for (int i = 0; i < list.Count; i++) list[i].Step(deltaTime);
    }

    public override void Shutdown() => RenderRegistry.Reset();
}
