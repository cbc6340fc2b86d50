/*
 * Gathers one frame's drawing as commands in the order the Add and clip methods are called.
 * Rectangles, text and clips are complete in one command, while a triangle run first puts its
 * vertices into two shared arrays and then gets a command that points at its range. A frame starts
 * with Clear, and a reader walks Commands, fetching vertices through Positions and Uvs.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>The interface's drawing for one frame, in draw order; reused from frame to frame.</summary>
internal sealed class UiDrawList
{
    UiDrawCommand[] _commands = new UiDrawCommand[256];
    Vector2[] _positions = new Vector2[512];
    Vector2[] _uvs = new Vector2[512];
    int _count, _vertexCount;

    public int Count => _count;

    public ref UiDrawCommand this[int index] => ref _commands[index];

    public ReadOnlySpan<UiDrawCommand> Commands => new(_commands, 0, _count);

    public ReadOnlySpan<Vector2> Positions(in UiDrawCommand c) => new(_positions, c.Start, c.Count);

    public ReadOnlySpan<Vector2> Uvs(in UiDrawCommand c) => new(_uvs, c.Start, c.Count);

    public void Clear()
    {
        // Drop references so that destroyed widgets and their textures are not kept alive.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        // The vertex arrays hold no references, so resetting the count is enough and old values
        // are simply overwritten.
        _vertexCount = 0;
    }

    /// <summary>
    /// Fill the returned reference before asking for another entry: growing copies the commands to
    /// a new array, and an older reference would still write to the old one.
    /// </summary>
    ref UiDrawCommand Next()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        return ref c;
    }

    public void AddRect(Graphic source, Texture? texture, Rect rect, Rect uv, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        ref var c = ref Next();
        c.Kind = UiDrawKind.Rect;
        c.Source = source;
        c.Texture = texture;
        c.Rect = rect;
        c.Uv = uv;
        c.Color = color;
    }

    /// <summary>Starts a run of triangles; add vertices with <see cref="AddVertex"/> and close with <see cref="EndTriangles"/>.</summary>
    public int BeginTriangles() => _vertexCount;

    public void AddVertex(Vector2 position, Vector2 uv)
    {
        // Both arrays start at 512 and double together, so one length check covers the two.
        if (_vertexCount == _positions.Length)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _uvs, _uvs.Length * 2);
        }
        _positions[_vertexCount] = position;
        _uvs[_vertexCount] = uv;
        _vertexCount++;
    }

    /// <summary>Adds a quad as two triangles: corners in order lower-left, upper-left, upper-right, lower-right.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        // The triangles share the diagonal p0 to p2, so those corners are stored twice and a quad
        // takes six vertices.
        AddVertex(p0, t0); AddVertex(p1, t1); AddVertex(p2, t2);
        AddVertex(p0, t0); AddVertex(p2, t2); AddVertex(p3, t3);
    }

    public void EndTriangles(Graphic source, int start, Texture? texture, Color color)
    {
        int n = _vertexCount - start;
        // Rewinding to the run's start discards its vertices, so an invisible or incomplete run
        // takes no space.
        if (n < 3 || color.A <= 0) { _vertexCount = start; return; }
        ref var c = ref Next();
        c.Kind = UiDrawKind.Triangles;
        c.Source = source;
        c.Texture = texture;
        c.Start = start;
        // Only whole triangles are drawn: 7 vertices give a count of 6.
        c.Count = n - n % 3;
        c.Color = color;
    }

    public void AddText(Text source, int start, int length, Rect box, Font font, float size, Color color)
    {
        if (length <= 0 || color.A <= 0 || size <= 0) return;
        ref var c = ref Next();
        c.Kind = UiDrawKind.Text;
        c.Source = source;
        c.Text = source;
        // Start indexes the source's own characters, which are not copied here.
        c.Start = start;
        c.Count = length;
        c.Rect = box;
        c.Font = font;
        c.FontSize = size;
        c.Color = color;
    }

    public void PushClip(Rect clip)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.PushClip;
        c.Rect = clip;
    }

    public void PopClip()
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.PopClip;
    }
}
