namespace Nestbreaker.Engine;

/// <summary>Something drawn in 2D over the 3D picture each frame (the interface, video, the frame-time overlay).</summary>
public interface IOverlayDrawer
{
    /// <summary>Lower draws first (further back).</summary>
    int OverlayOrder { get; }

    void DrawOverlay(I2DPainter painter);
}
