/*
 * Stands in for a real painter so that tests can check what 2D layers draw. Each drawing or
 * scissor call adds a line to Calls in the order made, and DrawLayers runs the engine's current
 * layers against a new painter and returns it for inspection.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>A 2D painter that writes down what it was asked to draw.</summary>
internal sealed class RecordingPainter(int width, int height) : I2DPainter
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Keeps the texture objects themselves, so a test can check which one was drawn and where; the
    /// text in Calls gives only its size.
    /// </summary>
    public List<(Texture Texture, Rect Rect)> Textures { get; } = new();

    public int Width { get; } = width;
    public int Height { get; } = height;

    public void FillRect(Rect rect, Color color) => Calls.Add($"fill {rect} {color}");

    public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint)
    {
        Calls.Add($"texture {texture.Width}x{texture.Height} {rect} uv {uv}");
        Textures.Add((texture, rect));
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => Calls.Add("triangles");

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) => Calls.Add($"text {text}");

    /// <summary>
    /// Text measures as zero and the request is not recorded, so layouts based on text size
    /// collapse to their starting point.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => Vector2.Zero;

    public void PushScissor(Rect rect) => Calls.Add("push");

    public void PopScissor() => Calls.Add("pop");

    /// <summary>Draws every 2D layer the way the renderer does: systems that draw and the registered layers, by order.</summary>
    public static RecordingPainter DrawLayers(int width, int height)
    {
        var painter = new RecordingPainter(width, height);
        // The sort is stable, so layers of equal order keep systems ahead of registered drawers.
        // The list is complete before the first layer draws.
        var layers = EngineRuntime.Systems.OfType<IOverlayDrawer>().Concat(Overlays.Drawers).OrderBy(l => l.OverlayOrder).ToList();
        foreach (var layer in layers) layer.DrawOverlay(painter);
        return painter;
    }
}
