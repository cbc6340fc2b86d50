using System.Globalization;
using System.Numerics;
using Nestbreaker.Engine;
using YamlDotNet.RepresentationModel;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// One node of a level file with the file's name, read strictly: a wrong kind or type of value is an
/// error that names the line and column of the value.
/// </summary>
internal readonly struct LevelNode
{
    public readonly YamlNode Node;
    public readonly string File;
    public readonly string What;

    public LevelNode(YamlNode node, string file, string what)
    {
        Node = node;
        File = file;
        What = what;
    }

    public Engine.SceneBuildException Error(string reason) => LevelFileError.At(File, Node.Start, reason);

    public bool IsScalar => Node is YamlScalarNode;
    public bool IsMap => Node is YamlMappingNode;
    public bool IsList => Node is YamlSequenceNode;

    /// <summary>A key written with nothing after it.</summary>
    public bool IsEmpty => Node is YamlScalarNode { Value: null or "" };

    /// <summary>A text of at most <see cref="LevelLimits.Text"/> characters (names, ids, labels).</summary>
    public string Text() => Text(LevelLimits.Text);

    /// <summary>A text of at most <paramref name="maxLength"/> characters.</summary>
    public string Text(int maxLength)
    {
        if (Node is YamlScalarNode s && s.Value != null)
        {
            if (s.Value.Length > maxLength) throw Error($"{What} is {s.Value.Length} characters long; at most {maxLength} fit");
            return s.Value;
        }
        throw Error($"{What} must be a text, not {Describe()}");
    }

    /// <summary>A number within the reader's general bounds, ±<see cref="LevelLimits.Number"/>.</summary>
    public float Float() => Float(-LevelLimits.Number, LevelLimits.Number);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Float(float min, float max)
    {
        if (Node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
        {
            if (f < min || f > max) throw Error($"{What} must be from {Show(min)} to {Show(max)}, not {Describe()}");
            return f;
        }
        throw Error($"{What} must be a number, not {Describe()}");
    }

    /// <summary>A whole number within the reader's general bounds, ±<see cref="LevelLimits.WholeNumber"/>.</summary>
    public int Int() => Int(-LevelLimits.WholeNumber, LevelLimits.WholeNumber);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(int min, int max)
    {
        if (Node is YamlScalarNode s && long.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long i))
        {
            if (i < min || i > max) throw Error($"{What} must be from {min} to {max}, not {Describe()}");
            return (int)i;
        }
        throw Error($"{What} must be a whole number, not {Describe()}");
    }

    static string Show(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A tag, one of the game's tags (<see cref="Game.Tags"/>).</summary>
    public string Tag()
    {
        var t = Text();
        if (!Game.Tags.IsKnown(t)) throw Error($"unknown tag \"{t}\" (known: {string.Join(", ", Game.Tags.All)})");
        return t;
    }

    /// <summary>A layer: its number, 0 to 31, or its name in <see cref="Game.Layers.Names"/>.</summary>
    public int Layer()
    {
        if (Node is YamlScalarNode s && s.Value != null && !int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            if (Game.Layers.TryParse(s.Value, out int named)) return named;
            throw Error($"unknown layer \"{s.Value}\" (a number from 0 to 31 or one of: {string.Join(", ", Game.Layers.Names.Select(n => n.Name))})");
        }
        int l = Int();
        if (l is < 0 or > 31) throw Error("layer must be from 0 to 31");
        return l;
    }

    public bool Bool()
    {
        if (Node is YamlScalarNode s)
        {
            if (s.Value is "true" or "yes" or "on") return true;
            if (s.Value is "false" or "no" or "off") return false;
        }
        throw Error($"{What} must be true or false, not {Describe()}");
    }

    /// <summary>A position, direction or turn [x, y, z], each within ±<see cref="LevelLimits.Coordinate"/>.</summary>
    public Vector3 Vector3() => Vector3(-LevelLimits.Coordinate, LevelLimits.Coordinate);

    /// <summary>[x, y, z], each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Vector3 Vector3(float min, float max)
    {
        var n = Numbers(3, $"{What} must be a list of 3 numbers [x, y, z]", min, max);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>[u, v], each within ±<see cref="LevelLimits.Number"/>.</summary>
    public Vector2 Vector2()
    {
        var n = Numbers(2, $"{What} must be a list of 2 numbers", -LevelLimits.Number, LevelLimits.Number);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>A colour: [r, g, b] or [r, g, b, a], each from 0 to <see cref="LevelLimits.Colour"/> (values above 1 glow).</summary>
    public Color Color()
    {
        if (Node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            var n = Numbers(seq.Children.Count, "", 0f, LevelLimits.Colour);
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        throw Error($"{What} must be a colour [r, g, b] or [r, g, b, a], not {Describe()}");
    }

    float[] Numbers(int count, string message, float min, float max)
    {
        if (Node is YamlSequenceNode seq && seq.Children.Count == count)
        {
            var result = new float[count];
            for (int i = 0; i < count; i++)
                result[i] = new LevelNode(seq.Children[i], File, $"{What} item {i + 1}").Float(min, max);
            return result;
        }
        throw Error($"{message}, not {Describe()}");
    }

    public NodeMap Map()
    {
        if (Node is YamlMappingNode m) return new NodeMap(m, File, What);
        throw Error($"{What} must be a map of keys, not {Describe()}");
    }

    public List<LevelNode> List()
    {
        if (Node is YamlSequenceNode seq)
        {
            var items = new List<LevelNode>(seq.Children.Count);
            for (int i = 0; i < seq.Children.Count; i++) items.Add(new LevelNode(seq.Children[i], File, $"{What} item {i + 1}"));
            return items;
        }
        throw Error($"{What} must be a list, not {Describe()}");
    }

    /// <summary>A list item that is a map with exactly one key naming its kind ("- solid: {...}").</summary>
    public (string Kind, LevelNode Body) Single()
    {
        if (Node is YamlMappingNode m && m.Children.Count == 1)
        {
            var (k, v) = m.Children.First();
            string kind = ((YamlScalarNode)k).Value ?? "";
            return (kind, new LevelNode(v, File, kind));
        }
        throw Error($"{What} must be a map with one key naming its kind, not {Describe()}");
    }

    public string Describe() => Node switch
    {
        YamlScalarNode s when string.IsNullOrEmpty(s.Value) => "an empty value",
        YamlScalarNode { Value: { Length: > 40 } v } => $"\"{v[..40]}...\"",
        YamlScalarNode s => $"\"{s.Value}\"",
        YamlSequenceNode q when q.Children.Count is > 0 and <= 4 && q.Children.All(c => c is YamlScalarNode { Value.Length: <= 24 }) =>
            "[" + string.Join(", ", q.Children.Select(c => ((YamlScalarNode)c).Value)) + "]",
        YamlSequenceNode q => $"a list of {q.Children.Count}",
        YamlMappingNode => "a map",
        _ => "an alias",
    };
}
