using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>What the parts of the level loader share while one file is built: the file's name, its materials, the objects by id and the references still to be joined up.</summary>
internal sealed class LevelContext
{
    public readonly string File;
    public readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SceneObject> Objects = new(StringComparer.Ordinal);
    readonly List<Action> _links = new();
    AlienTemplateSet? _aliens;

    public LevelContext(string file) => File = file;

    /// <summary>The alien templates, made when the first alien is placed.</summary>
    public AlienTemplateSet Aliens => _aliens ??= AlienTemplates.Shared;

    public Material Material(LevelNode name)
    {
        string n = name.Text();
        if (Materials.TryGetValue(n, out var m)) return m;
        throw name.Error($"unknown material \"{n}\" (materials of this file: {(Materials.Count == 0 ? "none" : string.Join(", ", Materials.Keys))})");
    }

    /// <summary>Gives <paramref name="obj"/> the id at <paramref name="id"/>; ids are unique in a file.</summary>
    public void AddId(LevelNode id, SceneObject obj)
    {
        string n = id.Text();
        if (n.Length == 0 || n.Contains('/')) throw id.Error($"id \"{n}\" must be a non-empty name without '/'");
        if (!Objects.TryAdd(n, obj)) throw id.Error($"id \"{n}\" is used twice");
    }

    /// <summary>
    /// The object a reference names: "id", or "id/child/grandchild" for an object below it. References
    /// are joined up after the whole file is built, so they may point forwards.
    /// </summary>
    public SceneObject Resolve(LevelNode reference)
    {
        string text = reference.Text();
        var parts = text.Split('/');
        if (!Objects.TryGetValue(parts[0], out var obj))
            throw reference.Error($"no object has the id \"{parts[0]}\"");
        for (int i = 1; i < parts.Length; i++)
        {
            var child = obj.Transform.Find(parts[i]);
            if (child == null) throw reference.Error($"\"{string.Join('/', parts, 0, i)}\" has no child \"{parts[i]}\"");
            obj = child.SceneObject;
        }
        return obj;
    }

    /// <summary>Work to do once every object exists (joining references).</summary>
    public void Later(Action link) => _links.Add(link);

    public void RunLinks()
    {
        foreach (var link in _links) link();
        _links.Clear();
    }
}
