using System.Numerics;
using Nestbreaker.Engine;
using YamlDotNet.RepresentationModel;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// A map of a level file read key by key. Every key must be read by the time <see cref="Finish"/> is
/// called; one that was not is an unknown key and an error at its line and column.
/// </summary>
internal sealed class NodeMap
{
    readonly YamlMappingNode _node;
    readonly string _file;
    readonly string _what;
    readonly Dictionary<string, (YamlScalarNode Key, YamlNode Value)> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _read = new(StringComparer.Ordinal);
    readonly List<string> _asked = new();

    public NodeMap(YamlMappingNode node, string file, string what)
    {
        _node = node;
        _file = file;
        _what = what;
        List<string>? errors = null;
        foreach (var (k, v) in node.Children)
        {
            if (k is not YamlScalarNode key || key.Value == null)
                (errors ??= new()).Add(LevelFileError.Line(file, k.Start, $"a key in {what} must be a plain name"));
            else if (!_entries.TryAdd(key.Value, (key, v)))
                (errors ??= new()).Add(LevelFileError.Line(file, k.Start, $"key \"{key.Value}\" appears twice in {what}"));
        }
        if (errors != null) throw new SceneBuildException(errors);
    }

    public LevelNode Self => new(_node, _file, _what);

    public IEnumerable<string> Keys => _entries.Keys;

    public bool Has(string key) => _entries.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/>, marked as read; null when absent.</summary>
    public LevelNode? Get(string key)
    {
        if (!_asked.Contains(key)) _asked.Add(key);
        if (!_entries.TryGetValue(key, out var e)) return null;
        _read.Add(key);
        return new LevelNode(e.Value, _file, $"{_what}.{key}");
    }

    /// <summary>The key's own node, for errors that point at the key rather than its value.</summary>
    public LevelNode KeyNode(string key) => new(_entries[key].Key, _file, $"{_what}.{key}");

    public LevelNode Need(string key) =>
        Get(key) ?? throw LevelFileError.At(_file, _node.Start, $"{_what} needs a \"{key}\"");

    public float Float(string key, float fallback) => Get(key) is { } n ? n.Float() : fallback;
    public float Float(string key, float fallback, float min, float max) => Get(key) is { } n ? n.Float(min, max) : fallback;
    public int Int(string key, int fallback) => Get(key) is { } n ? n.Int() : fallback;
    public int Int(string key, int fallback, int min, int max) => Get(key) is { } n ? n.Int(min, max) : fallback;
    public bool Bool(string key, bool fallback) => Get(key) is { } n ? n.Bool() : fallback;
    public string Text(string key, string fallback) => Get(key) is { } n ? n.Text() : fallback;
    public Vector3 Vector3(string key, Vector3 fallback) => Get(key) is { } n ? n.Vector3() : fallback;
    public Color Color(string key, Color fallback) => Get(key) is { } n ? n.Color() : fallback;

    /// <summary>Throws with every key that nothing asked for, one error each.</summary>
    public void Finish()
    {
        List<string>? errors = null;
        foreach (var (name, e) in _entries)
            if (!_read.Contains(name))
                (errors ??= new()).Add(LevelFileError.Line(_file, e.Key.Start, $"unknown key \"{name}\" in {_what} (known keys: {string.Join(", ", _asked)})"));
        if (errors != null) throw new SceneBuildException(errors);
    }


}
