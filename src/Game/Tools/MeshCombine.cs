using System.Collections;
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Tools;

/// <summary>
/// Merges the static meshes under a scene object before the first frame, so a cluster of level
/// geometry is drawn as a few pieces: one merged mesh for each material (and layer) used below
/// <see cref="target"/>. The merged meshes hang under the target as objects named "Merged ..." and
/// are built in the target's own space, so they line up with the pieces wherever the target's parent
/// is moved, turned or scaled. The pieces stay as they are (colliders, trigger volumes, behaviours
/// and children keep working); only their mesh renderers are switched off. Left out, and still drawn
/// on their own: switched-off objects and renderers, transparent materials (they are drawn sorted),
/// and anything at or below an object with a rigid body or an animator, since those move.
/// </summary>
public class MeshCombine : Behaviour
{
    /// <summary>Names of merged meshes and their objects start with this.</summary>
    public const string MergedPrefix = "Merged ";

    /// <summary>The root whose meshes are merged; this behaviour's own object when not set.</summary>
    public SceneObject? target;

    /// <summary>The merged meshes' renderers made at start (empty before).</summary>
    [NonSerialized] public readonly List<MeshRenderer> Merged = new();

    /// <summary>The pieces' renderers switched off at start because a merged mesh draws them.</summary>
    [NonSerialized] public readonly List<MeshRenderer> Pieces = new();

    // Set once merged: by Start, or ahead while the scene is built.
    [NonSerialized] bool _combined;

    protected override void Start() => CombineNow();

    /// <summary>Merges now what Start would, once: a scene built in steps merges while it is built, and Start then finds it done.</summary>
    public void CombineNow()
    {
        foreach (var _ in CombineInSteps()) { }
    }

    /// <summary>As <see cref="CombineNow"/>, one merged mesh a step (see SceneManager.RegisterInSteps).</summary>
    public IEnumerable CombineInSteps()
    {
        if (_combined) yield break;
        _combined = true;
        foreach (var r in CombineInSteps(target.IsAlive() ? target! : SceneObject, Pieces))
        {
            Merged.Add(r);
            yield return null;
        }
    }

    /// <summary>Merges the static meshes under <paramref name="root"/> now; returns the renderers of the merged meshes.</summary>
    public static List<MeshRenderer> Combine(SceneObject root) => Combine(root, null);

    /// <summary>Merges the static meshes under <paramref name="root"/> now; adds the renderers it switched off to <paramref name="pieces"/>.</summary>
    public static List<MeshRenderer> Combine(SceneObject root, List<MeshRenderer>? pieces) => CombineInSteps(root, pieces).ToList();

    // One merged mesh's renderer at a time, each made when it is asked for.
    static IEnumerable<MeshRenderer> CombineInSteps(SceneObject root, List<MeshRenderer>? pieces)
    {
        var groups = new List<(Material Material, int Layer, List<MeshMerger.Part> Parts, List<MeshRenderer> Pieces)>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        Collect(root, root, toRoot, groups);

        int count = 0;
        foreach (var (material, layer, parts, renderers) in groups)
        {
            var o = new SceneObject(MergedPrefix + material.Name, root.Transform) { Layer = layer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshMerger.Merge(parts, MergedPrefix + material.Name);
            r.Material = material;
            foreach (var piece in renderers) piece.Enabled = false;
            pieces?.AddRange(renderers);
            count += renderers.Count;
            yield return r;
        }
        if (count > 0) Log.Info($"Merged {count} meshes under '{root.Path}' into {groups.Count}.");
    }

    // Depth first, the root's own renderer first, as the pieces are ordered in the tree.
    static void Collect(SceneObject o, SceneObject root, Matrix4x4 toRoot,
        List<(Material, int, List<MeshMerger.Part>, List<MeshRenderer>)> groups)
    {
        if (!o.ActiveInHierarchy) return;
        if (o != root && (o.GetComponent<RigidBody>() != null || o.GetComponent<Animator>() != null)) return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is not MeshRenderer r || !r.Enabled) continue;
            var mesh = r.Mesh;
            var material = r.Material;
            if (mesh == null || material == null || material.Transparent || mesh.Indices.Length == 0) continue;
            if (mesh.Name.StartsWith(MergedPrefix, StringComparison.Ordinal)) continue; // merged before
            var matrix = o.Transform.LocalToWorldMatrix * toRoot;
            int g = groups.FindIndex(x => x.Item1 == material && x.Item2 == o.Layer);
            if (g < 0)
            {
                groups.Add((material, o.Layer, new List<MeshMerger.Part>(), new List<MeshRenderer>()));
                g = groups.Count - 1;
            }
            groups[g].Item3.Add(new MeshMerger.Part(mesh, matrix));
            groups[g].Item4.Add(r);
        }
        var t = o.Transform;
        for (int c = 0; c < t.ChildCount; c++) Collect(t.GetChild(c).SceneObject, root, toRoot, groups);
    }
}
