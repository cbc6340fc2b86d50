namespace Nestbreaker.Engine.Interface;

/// <summary>The interface's place in the renderer's list of 2D layers: paints the draw list built at the end of the frame.</summary>
internal sealed class InterfaceOverlay(UiDrawList drawList) : IOverlayDrawer
{
    public int OverlayOrder => InterfaceSystem.OverlayOrder;

    public void DrawOverlay(I2DPainter painter) => Paint(drawList, painter);

    /// <summary>Paints a draw list: rectangles, triangles and text between balanced clip rectangles.</summary>
    public static void Paint(UiDrawList list, I2DPainter painter)
    {
        int depth = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    if (c.Texture == null) painter.FillRect(c.Rect, c.Color);
                    else painter.DrawTexture(c.Texture, c.Rect, c.Uv, c.Color);
                    break;
                case UiDrawKind.Triangles:
                    painter.DrawTriangles(c.Texture, list.Positions(c), list.Uvs(c), c.Color);
                    break;
                case UiDrawKind.Text:
                    if (c.Text == null || c.Font == null) break;
                    var chars = c.Text.Chars;
                    if (c.Start + c.Count > chars.Length) break; // changed since the list was built
                    painter.DrawText(c.Font, chars.Slice(c.Start, c.Count), c.TextPosition, c.FontSize, c.Color);
                    break;
                case UiDrawKind.PushClip:
                    painter.PushScissor(c.Rect);
                    depth++;
                    break;
                case UiDrawKind.PopClip:
                    if (depth > 0) { painter.PopScissor(); depth--; }
                    break;
            }
        }
        while (depth-- > 0) painter.PopScissor();
    }
}
