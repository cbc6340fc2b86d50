using YamlDotNet.RepresentationModel;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// The <c>templates</c> section of a level file: pieces and objects written once, with parameters, and
/// used by name where they repeat, each use with its own parameter values and overrides.
/// <code>
/// templates:
///   lamp-post:
///     params: { color: [1, 0.9, 0.7], height: 3 }   # the parameters and their defaults
///     object:                                      # an object, as an entry of objects holds it
///       light: { color: $color, range: 8 }
///       parts: [ { cylinder: { radius: 0.08, length: $height, material: steel } } ]
///   crate:
///     piece: { solid: { size: [1, 1, 1], material: crate } }   # or a piece, as geometry holds it
/// objects:
///   - { use: lamp-post, at: [3, 0, 4], with: { color: [0.5, 1, 1] } }   # other keys override the template's
/// geometry:
///   - use: { template: crate, at: [2, 0.5, 3] }
/// </code>
/// A parameter is written <c>$name</c> where a whole value goes; an override that is a map merges into
/// the template's map of the same key, any other replaces it. A use is expanded where it stands, so the
/// built objects are exactly those the template describes; a mistake inside it points into the template.
/// </summary>
internal sealed class LevelTemplates
{
    /// <summary>Templates that use templates may go this deep; past it they are taken to use each other in a circle.</summary>
    const int MaxDepth = 12;

    sealed record Template(string Name, bool IsPiece, YamlNode Body, YamlMappingNode? Params, LevelNode Where);

    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    int _depth;

    public void Read(LevelNode section, LevelContext ctx)
    {
        var map = section.Map();
        foreach (var name in map.Keys.ToList())
        {
            var node = map.Get(name)!.Value;
            if (!ctx.Problems.Try(() => Add(name, node))) _broken.Add(name);
        }
    }

    void Add(string name, LevelNode node)
    {
        var m = node.Map();
        var parameters = m.Get("params");
        var piece = m.Get("piece");
        var obj = m.Get("object");
        m.Finish();
        if ((piece == null) == (obj == null)) throw node.Error($"template \"{name}\" needs one of \"piece\" or \"object\"");
        var body = (piece ?? obj)!.Value;
        if (piece != null) body.Single(); // a piece is "kind: { ... }"
        else body.Map();
        YamlMappingNode? defaults = null;
        if (parameters is { } p)
        {
            var pm = p.Map();
            foreach (var key in pm.Keys.ToList()) pm.Get(key);
            defaults = (YamlMappingNode)p.Node;
        }
        _templates[name] = new Template(name, piece != null, body.Node, defaults, node);
    }

    /// <summary>
    /// A piece entry <c>use: crate</c> or <c>use: { template, with, ...overrides }</c>, expanded: the
    /// template's piece with its parameters put in and the overrides merged into its body.
    /// </summary>
    public LevelNode ExpandPiece(LevelNode use)
    {
        string name;
        YamlMappingNode? with = null, overrides = null;
        if (use.IsScalar) name = use.Text();
        else
        {
            var m = use.Map();
            name = m.Need("template").Text();
            with = m.Get("with") is { } w ? Mapping(w) : null;
            overrides = Rest(use, "template", "with");
            MarkAll(m);
            m.Finish();
        }
        var t = Find(use, name, piece: true);
        var body = Substitute(t, with, use);
        // A piece is "kind: { ... }": the overrides go into the body under the kind.
        var (kindKey, kindBody) = ((YamlMappingNode)body).Children.First();
        if (overrides != null) kindBody = Merge(kindBody, overrides);
        return new LevelNode(Keep(new YamlMappingNode(new[] { new KeyValuePair<YamlNode, YamlNode>(kindKey, kindBody) }), body), use.File, $"template \"{name}\"");
    }

    /// <summary>An object entry with <c>use: NAME</c>, expanded: the template's object with its parameters put in and the entry's other keys merged over it.</summary>
    public LevelNode ExpandObject(LevelNode entry)
    {
        var m = entry.Map();
        string name = m.Need("use").Text();
        var with = m.Get("with") is { } w ? Mapping(w) : null;
        var overrides = Rest(entry, "use", "with");
        MarkAll(m);
        m.Finish();
        var t = Find(entry, name, piece: false);
        var body = Substitute(t, with, entry);
        // Named after the template, so a mistake inside it reads the same for every use (and is reported once).
        return new LevelNode(overrides != null ? Merge(body, overrides) : body, entry.File, $"template \"{name}\"");
    }

    /// <summary>Runs one expansion's building with the depth counted, so templates that use each other in a circle stop with an error.</summary>
    public T Nested<T>(LevelNode at, Func<T> build)
    {
        if (++_depth > MaxDepth)
        {
            _depth = 0;
            throw at.Error($"templates use each other more than {MaxDepth} deep: one uses itself, through the others");
        }
        try { return build(); }
        finally { if (_depth > 0) _depth--; }
    }

    Template Find(LevelNode at, string name, bool piece)
    {
        if (_templates.TryGetValue(name, out var t))
        {
            if (t.IsPiece != piece) throw at.Error($"template \"{name}\" is {(t.IsPiece ? "a piece" : "an object")}, and this place wants {(piece ? "a piece" : "an object")}");
            return t;
        }
        if (_broken.Contains(name)) throw new FollowOnError();
        throw at.Error($"unknown template \"{name}\" (templates of this file: {(_templates.Count == 0 ? "none" : string.Join(", ", _templates.Keys))})");
    }

    static YamlMappingNode Mapping(LevelNode node)
    {
        node.Map();
        return (YamlMappingNode)node.Node;
    }

    static void MarkAll(NodeMap m)
    {
        foreach (var key in m.Keys.ToList()) m.Get(key);
    }

    /// <summary>The entry's keys other than <paramref name="skip"/>, as a map of overrides; null when there are none.</summary>
    static YamlMappingNode? Rest(LevelNode entry, params string[] skip)
    {
        var map = (YamlMappingNode)entry.Node;
        var rest = map.Children.Where(kv => kv.Key is not YamlScalarNode { Value: { } k } || !skip.Contains(k)).ToList();
        return rest.Count == 0 ? null : new YamlMappingNode(rest);
    }

    /// <summary>The template's body with each <c>$name</c> replaced by the use's value, or the default.</summary>
    static YamlNode Substitute(Template t, YamlMappingNode? with, LevelNode use)
    {
        var values = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        if (t.Params != null)
            foreach (var (k, v) in t.Params.Children) values[((YamlScalarNode)k).Value!] = v;
        if (with != null)
            foreach (var (k, v) in with.Children)
            {
                string name = (k as YamlScalarNode)?.Value ?? "";
                if (!values.ContainsKey(name))
                    throw new LevelNode(k, use.File, "with").Error($"template \"{t.Name}\" has no parameter \"{name}\" (its parameters: {(values.Count == 0 ? "none" : string.Join(", ", values.Keys))})");
                values[name] = v;
            }
        return Put(t.Body, values, t, use.File);
    }

    static YamlNode Put(YamlNode node, Dictionary<string, YamlNode> values, Template t, string file)
    {
        switch (node)
        {
            case YamlScalarNode { Value: { Length: > 1 } v } s when v[0] == '$' && s.Style == YamlDotNet.Core.ScalarStyle.Plain:
                if (values.TryGetValue(v[1..], out var value)) return value;
                throw new LevelNode(node, file, "a parameter").Error($"template \"{t.Name}\" has no parameter \"{v[1..]}\" (its parameters: {(values.Count == 0 ? "none" : string.Join(", ", values.Keys))})");
            case YamlMappingNode m:
                return Keep(new YamlMappingNode(m.Children.Select(kv => new KeyValuePair<YamlNode, YamlNode>(kv.Key, Put(kv.Value, values, t, file)))), m);
            case YamlSequenceNode q:
                return Keep(new YamlSequenceNode(q.Children.Select(c => Put(c, values, t, file))), q);
            default:
                return node;
        }
    }

    /// <summary>Merges <paramref name="overrides"/> over <paramref name="node"/>: a map into a map key by key, anything else in its place.</summary>
    static YamlNode Merge(YamlNode node, YamlMappingNode overrides)
    {
        if (node is not YamlMappingNode map) return overrides;
        var result = new List<KeyValuePair<YamlNode, YamlNode>>();
        foreach (var (k, v) in map.Children)
        {
            var over = overrides.Children.FirstOrDefault(o => KeyOf(o.Key) == KeyOf(k));
            result.Add(over.Key == null ? new(k, v) : new(over.Key, v is YamlMappingNode && over.Value is YamlMappingNode om ? Merge(v, om) : over.Value));
        }
        foreach (var (k, v) in overrides.Children)
            if (!map.Children.Any(kv => KeyOf(kv.Key) == KeyOf(k))) result.Add(new(k, v));
        return Keep(new YamlMappingNode(result), map);
    }

    static string? KeyOf(YamlNode key) => (key as YamlScalarNode)?.Value;

    // The parser sets a node's place through a setter of its own; a node made here takes its place
    // through the same setter (a test pins the places, so a parser that changes it shows at once).
    static readonly System.Reflection.MethodInfo? SetStart = typeof(YamlNode).GetProperty(nameof(YamlNode.Start))?.GetSetMethod(nonPublic: true);
    static readonly System.Reflection.MethodInfo? SetEnd = typeof(YamlNode).GetProperty(nameof(YamlNode.End))?.GetSetMethod(nonPublic: true);

    /// <summary>A made node keeps the place of the one it was made from, so its mistakes point into the file.</summary>
    static T Keep<T>(T made, YamlNode from) where T : YamlNode
    {
        SetStart?.Invoke(made, [from.Start]);
        SetEnd?.Invoke(made, [from.End]);
        return made;
    }
}
