namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The 2D pass over the finished 3D picture: engine systems that draw in 2D and the registered
/// overlay drawers, in <see cref="IOverlayDrawer.OverlayOrder"/> (stable for ties), then the
/// frame-time overlay on top. A drawer that throws is logged and the others still draw.
/// </summary>
internal sealed class OverlayPass
{
    readonly List<IOverlayDrawer> _pass = new();

    /// <summary>The F3 frame-time overlay, drawn last.</summary>
    public FrameTimeOverlay FrameTime { get; } = new();

    public void Draw(I2DPainter painter)
    {
        var pass = _pass;
        pass.Clear();
        var systems = RenderBackend.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is IOverlayDrawer d) pass.Add(d);
        var list = Overlays.Drawers;
        for (int i = 0; i < list.Count; i++) pass.Add(list[i]);
        for (int i = 1; i < pass.Count; i++)
        {
            var d = pass[i];
            int j = i - 1;
            while (j >= 0 && pass[j].OverlayOrder > d.OverlayOrder) { pass[j + 1] = pass[j]; j--; }
            pass[j + 1] = d;
        }
        for (int i = 0; i < pass.Count; i++) Call(pass[i], painter);
        Call(FrameTime, painter);
    }

    static void Call(IOverlayDrawer d, I2DPainter painter)
    {
        try { d.DrawOverlay(painter); }
        catch (Exception e) { Log.Error($"Overlay {d.GetType().Name} failed: {e.Message}"); }
    }
}
