using System.Globalization;
using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A text widget: characters in a font at a size (the line height in canvas units), coloured,
/// aligned inside the rectangle, optionally wrapped at word boundaries. Setting the same text
/// again, or a number that shows the same digits, changes nothing and allocates nothing.
/// </summary>
public sealed class Text : Graphic
{
    char[] _chars = new char[16];
    int _length;
    string? _string = "";
    float _fontSize = 32f;

    public Font? Font;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap = true;

    [NonSerialized] int _version;
    [NonSerialized] readonly List<TextLine> _lines = new();
    [NonSerialized] int _linesVersion = -1;
    [NonSerialized] float _linesWidth = -1, _linesSize = -1;
    [NonSerialized] bool _linesWrap;
    [NonSerialized] Font? _linesFont;
    [NonSerialized] bool _linesExact;

    /// <summary>One laid-out line: where it starts, how many characters, how wide it is.</summary>
    internal readonly record struct TextLine(int Start, int Length, float Width);

    public Text() => RaycastTarget = false;

    /// <summary>The shown text.</summary>
    public string TextValue
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _string)) return;
            if (value.AsSpan().SequenceEqual(Chars)) { _string = value; return; }
            Store(value);
            _string = value;
        }
    }

    /// <summary>The shown characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => new(_chars, 0, _length);

    /// <summary>Increases whenever the shown characters change.</summary>
    public int Version => _version;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (float.IsFinite(value) && value > 0) _fontSize = value; }
    }

    /// <summary>The font drawn with: <see cref="Font"/>, or the game's default font.</summary>
    public Font EffectiveFont => Font ?? Font.Default;

    /// <summary>Shows characters from a span; no allocation when they are the ones already shown.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        Store(text);
        _string = null;
    }

    /// <summary>Shows a whole number in decimal digits ("-12", "340").</summary>
    public void SetNumber(long value)
    {
        Span<char> buf = stackalloc char[24];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        SetText(buf[..n]);
    }

    /// <summary>Shows a number in a .NET numeric format ("0.0", "F2"); the default is the shortest form that reads back the same ("5", "0.25").</summary>
    public void SetNumber(double value, ReadOnlySpan<char> format = default)
    {
        Span<char> buf = stackalloc char[64];
        if (!value.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture))
        {
            SetText("?");
            return;
        }
        SetText(buf[..n]);
    }

    /// <summary>Shows a float in its shortest form ("5", "72.5").</summary>
    public void SetNumber(float value, ReadOnlySpan<char> format = default)
    {
        Span<char> buf = stackalloc char[64];
        if (!value.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture))
        {
            SetText("?");
            return;
        }
        SetText(buf[..n]);
    }

    void Store(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _version++;
    }

    [NonSerialized] int _prefVersion = -1;
    [NonSerialized] float _prefSize, _prefWidth;
    [NonSerialized] Font? _prefFont;
    [NonSerialized] bool _prefExact;

    /// <summary>Width of the widest line when not wrapped.</summary>
    public override float PreferredWidth
    {
        get
        {
            var font = EffectiveFont;
            bool exact = Font.Measurer != null;
            if (_prefVersion == _version && _prefSize == _fontSize && ReferenceEquals(_prefFont, font) && _prefExact == exact) return _prefWidth;
            _prefWidth = MeasureWidest(font);
            _prefVersion = _version;
            _prefSize = _fontSize;
            _prefFont = font;
            _prefExact = exact;
            return _prefWidth;
        }
    }

    float MeasureWidest(Font font)
    {
        float best = 0, run = 0;
        foreach (char c in Chars)
        {
            if (c == '\n') { best = MathF.Max(best, run); run = 0; continue; }
            run += GlyphWidths.Of(font, c, _fontSize);
        }
        return MathF.Max(best, run);
    }

    /// <summary>Height of all lines at the current width.</summary>
    public override float PreferredHeight => Lines().Count * _fontSize;

    /// <summary>The lines as they are laid out in the current rectangle.</summary>
    internal List<TextLine> Lines()
    {
        var font = EffectiveFont;
        float width = RectTransform.Size.X;
        bool exact = Font.Measurer != null;
        if (_linesVersion == _version && _linesSize == _fontSize && _linesWrap == Wrap && ReferenceEquals(_linesFont, font)
            && _linesExact == exact && (!Wrap || _linesWidth == width))
            return _lines;
        _lines.Clear();
        BreakLines(Chars, font, _fontSize, Wrap ? width : float.PositiveInfinity, _lines);
        _linesVersion = _version;
        _linesSize = _fontSize;
        _linesWrap = Wrap;
        _linesFont = font;
        _linesWidth = width;
        _linesExact = exact;
        return _lines;
    }

    /// <summary>Splits text into lines at newlines and, when a width is given, at the last space that fits.</summary>
    internal static void BreakLines(ReadOnlySpan<char> text, Font font, float size, float maxWidth, List<TextLine> lines)
    {
        int lineStart = 0;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                lineStart = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            char c = text[i];
            float w = GlyphWidths.Of(font, c, size);
            if (c == ' ') { lastSpace = i; widthAtSpace = lineWidth; }
            if (lineWidth + w > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    lineWidth = GlyphWidths.Measure(font, text[lineStart..i], size);
                }
                else
                {
                    // A word longer than the line breaks where it overflows.
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastSpace = -1;
            }
            lineWidth += w;
        }
    }

    internal override void Build(UiDrawList list, float canvasScale)
    {
        var color = DrawColor;
        if (color.A <= 0f || _length == 0) return;
        var lines = Lines();
        var rect = RectTransform.Rect;
        int n = lines.Count;
        float lh = _fontSize;
        float total = n * lh;
        int h = (int)Alignment % 3, v = (int)Alignment / 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + total * 0.5f,
            _ => rect.YMin + total,
        };
        var m = Transform.LocalToWorldMatrix;
        float sy = new Vector2(m.M21, m.M22).Length();
        var font = EffectiveFont;
        for (int i = 0; i < n; i++)
        {
            var line = lines[i];
            // Trailing spaces do not count for alignment.
            int len = line.Length;
            float width = line.Width;
            while (len > 0 && _chars[line.Start + len - 1] == ' ') { width -= GlyphWidths.Of(font, ' ', lh); len--; }
            if (len == 0) continue;
            float x = h switch
            {
                0 => rect.XMin,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            float y = top - (i + 1) * lh;
            var p = Vector3.Transform(new Vector3(x, y, 0), m);
            var sizeOnScreen = lh * sy;
            list.AddText(this, line.Start, len, new Rect(p.X, p.Y, width * sy, sizeOnScreen), font, sizeOnScreen, color);
        }
    }
}
