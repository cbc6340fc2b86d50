/*
 * Maps each local corner through one matrix and feeds the draw list, with a single texture and
 * colour per builder. Call Quad and Triangle as often as needed, then Finish, which closes the
 * triangle batch they share. The batch state lives in this struct, so hand it on by ref: a copy
 * would not see a batch opened later.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Turns an image's local rectangles and triangles into draw-list entries in screen pixels: plain
/// rectangles while the widget is neither rotated nor mirrored, triangles otherwise.
/// </summary>
internal ref struct QuadBuilder
{
    readonly UiDrawList _list;
    readonly Graphic _source;
    readonly Matrix4x4 _m;
    readonly Texture? _texture;
    readonly Color _color;
    readonly bool _aligned;
    /// <summary>
    /// What BeginTriangles returned for the open batch, or -1 while none is open.
    /// </summary>
    int _triangles;

    public QuadBuilder(UiDrawList list, Graphic source, Matrix4x4 localToScreen, Texture? texture, Color color)
    {
        _list = list;
        _source = source;
        _m = localToScreen;
        _texture = texture;
        _color = color;
        // The signs matter as well: a half turn leaves M12 and M21 near 0 but makes M11 and M22
        // negative, so it goes to triangles.
        _aligned = MathF.Abs(localToScreen.M12) < 1e-5f && MathF.Abs(localToScreen.M21) < 1e-5f && localToScreen.M11 > 0 && localToScreen.M22 > 0;
        _triangles = -1;
    }

    Vector2 P(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), _m);
        return new Vector2(v.X, v.Y);
    }

    public void Quad(Rect local, Rect uv)
    {
        if (_aligned)
        {
            // Two corners are enough here, since without rotation or mirroring Min stays the
            // lower-left.
            var a = P(local.Min);
            var b = P(local.Max);
            _list.AddRect(_source, _texture, new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), uv, _color);
            return;
        }
        if (_triangles < 0) _triangles = _list.BeginTriangles();
        _list.AddQuad(
            P(new Vector2(local.XMin, local.YMin)), P(new Vector2(local.XMin, local.YMax)),
            P(new Vector2(local.XMax, local.YMax)), P(new Vector2(local.XMax, local.YMin)),
            new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMin, uv.YMax),
            new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.YMin));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        // Triangles need the batch even when aligned; it opens on first use only.
        if (_triangles < 0) _triangles = _list.BeginTriangles();
        _list.AddVertex(P(a), ta);
        _list.AddVertex(P(b), tb);
        _list.AddVertex(P(c), tc);
    }

    public void Finish()
    {
        if (_triangles >= 0) _list.EndTriangles(_source, _triangles, _texture, _color);
        // Makes a second Finish do nothing.
        _triangles = -1;
    }
}
