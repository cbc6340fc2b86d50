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

    public string Text()
    {
        if (Node is YamlScalarNode s && s.Value != null) return s.Value;
        throw Error($"{What} must be a text, not {Describe()}");
    }

    public float Float()
    {
        if (Node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            return f;
        throw Error($"{What} must be a number, not {Describe()}");
    }

    public int Int()
    {
        if (Node is YamlScalarNode s && int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        throw Error($"{What} must be a whole number, not {Describe()}");
    }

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

    public Vector3 Vector3()
    {
        var n = Numbers(3, $"{What} must be a list of 3 numbers [x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector2 Vector2()
    {
        var n = Numbers(2, $"{What} must be a list of 2 numbers");
        return new Vector2(n[0], n[1]);
    }

    /// <summary>A colour: [r, g, b] or [r, g, b, a], each from 0 (values above 1 glow).</summary>
    public Color Color()
    {
        if (Node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            var n = Numbers(seq.Children.Count, "");
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        throw Error($"{What} must be a colour [r, g, b] or [r, g, b, a], not {Describe()}");
    }

    float[] Numbers(int count, string message)
    {
        if (Node is YamlSequenceNode seq && seq.Children.Count == count)
        {
            var result = new float[count];
            for (int i = 0; i < count; i++)
                result[i] = new LevelNode(seq.Children[i], File, $"{What} item {i + 1}").Float();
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
        YamlScalarNode s => $"\"{s.Value}\"",
        YamlSequenceNode q => $"a list of {q.Children.Count}",
        YamlMappingNode => "a map",
        _ => "an alias",
    };
}
