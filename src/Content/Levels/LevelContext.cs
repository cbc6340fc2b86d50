using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using YamlDotNet.RepresentationModel;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// What the parts of the level loader share while one file is built: the file's name, its materials,
/// the objects by id, the references still to be joined up, and the mistakes found so far (with the
/// ids and materials whose entries were broken, so a reference to one is not a second mistake).
/// </summary>
internal sealed class LevelContext
{
    public readonly string File;
    public readonly LevelProblems Problems;
    public readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SceneObject> Objects = new(StringComparer.Ordinal);
    public readonly LevelTemplates Templates = new();
    readonly List<string> _ids = new();
    readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    readonly HashSet<string> _brokenMaterials = new(StringComparer.Ordinal);
    readonly List<Action> _links = new();
    long _texturePixels;
    AlienTemplateSet? _aliens;

    public LevelContext(string file)
    {
        File = file;
        Problems = new LevelProblems(file);
    }

    /// <summary>The alien templates, made when the first alien is placed.</summary>
    public AlienTemplateSet Aliens => _aliens ??= AlienTemplates.Shared;

    public Material Material(LevelNode name)
    {
        string n = name.Text();
        if (Materials.TryGetValue(n, out var m)) return m;
        if (_brokenMaterials.Contains(n)) throw new FollowOnError();
        throw name.Error($"unknown material \"{n}\" (materials of this file: {(Materials.Count == 0 ? "none" : string.Join(", ", Materials.Keys))})");
    }

    /// <summary>A material whose entry had a mistake: using it is not a mistake of its own.</summary>
    public void BrokenMaterial(string name) => _brokenMaterials.Add(name);

    /// <summary>Gives <paramref name="obj"/> the id at <paramref name="id"/>; ids are unique in a file.</summary>
    public void AddId(LevelNode id, SceneObject obj)
    {
        string n = id.Text();
        if (n.Length == 0 || n.Contains('/')) throw id.Error($"id \"{n}\" must be a non-empty name without '/'");
        if (_broken.Contains(n) || !Objects.TryAdd(n, obj)) throw id.Error($"id \"{n}\" is used twice");
        _ids.Add(n);
    }

    /// <summary>Ids whose objects are broken or missing: a reference to one stops quietly.</summary>
    public void Broken(params string[] ids)
    {
        foreach (var id in ids)
        {
            _broken.Add(id);
            Objects.Remove(id);
        }
    }

    /// <summary>
    /// Builds one entry of a list (an object, a zone, an alien). When anything in it was a mistake, the
    /// ids it gave out (its own, its children's) count as broken, so what refers to them says nothing more.
    /// </summary>
    public void Part(LevelNode item, Action build)
    {
        int ids = _ids.Count, errors = Problems.Count;
        bool built = Problems.Try(build);
        if (built && Problems.Count == errors) return;
        for (int i = ids; i < _ids.Count; i++) Broken(_ids[i]);
        _ids.RemoveRange(ids, _ids.Count - ids);
        // An entry that failed before its id was read still names it.
        if (item.Node is YamlMappingNode map)
            foreach (var (key, value) in map.Children)
                if (key is YamlScalarNode { Value: "id" } && value is YamlScalarNode { Value: { } name } && !Objects.ContainsKey(name))
                    _broken.Add(name);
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
        {
            if (_broken.Contains(parts[0])) throw new FollowOnError();
            throw reference.Error($"no object has the id \"{parts[0]}\"");
        }
        for (int i = 1; i < parts.Length; i++)
        {
            var child = obj.Transform.Find(parts[i]);
            if (child == null) throw reference.Error($"\"{string.Join('/', parts, 0, i)}\" has no child \"{parts[i]}\"");
            obj = child.SceneObject;
        }
        return obj;
    }

    /// <summary>Counts a generated texture against the file's budget (<see cref="LevelLimits.TexturePixels"/>).</summary>
    public void SpendTexture(LevelNode at, int width, int height)
    {
        _texturePixels += (long)width * height;
        if (_texturePixels > LevelLimits.TexturePixels)
            throw at.Error($"the file's textures take more than {LevelLimits.TexturePixels / (1024 * 1024)} million pixels together; use smaller sizes or fewer textures");
    }

    /// <summary>Work to do once every object exists (joining references).</summary>
    public void Later(Action link) => _links.Add(link);

    /// <summary>Joins every reference; a wrong one is a mistake of its own and the others are still joined.</summary>
    public void RunLinks()
    {
        foreach (var link in _links) Problems.Try(link);
        _links.Clear();
    }
}
