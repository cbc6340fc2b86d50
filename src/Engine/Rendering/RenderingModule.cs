namespace Nestbreaker.Engine;

/// <summary>
/// The engine side of rendering, run by every host: starts each run with empty render lists and
/// default scene settings, and moves particles on with the engine clock. While the game is paused an
/// emitter that stops while paused (all of them, unless chosen otherwise) holds its particles where they are.
/// </summary>
public sealed class RenderingModule : EngineSystem
{
    public RenderingModule() => RenderRegistry.Reset();

    public override void Advance(float deltaTime)
    {
        var list = RenderRegistry.Emitters;
        bool paused = GamePause.IsPaused;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].HeldByPause(paused)) list[i].Step(deltaTime);
    }

    public override void Shutdown() => RenderRegistry.Reset();
}
