namespace Nestbreaker.Engine;

/// <summary>
/// Who an asset's GPU copy belongs to. A texture or mesh made while a scene is being built, or while it
/// is active, belongs to that scene: the renderer releases its uploaded copy when the scene unloads.
/// Assets made inside <see cref="ForRun"/> (shared caches: generated textures by their recipe, templates
/// kept for the run, fonts), or when no scene exists yet, are kept for the whole run. A released asset
/// that is drawn again is simply uploaded again.
/// </summary>
public static class AssetLifetime
{
    // Open run scopes; counted across threads (assets are made on loading threads too).
    sealed class ScopeCount
    {
        public int Open;
    }

    static readonly StaticSlot<ScopeCount> RunScopesSlot = StaticSlot<ScopeCount>.Fresh(() => new ScopeCount());

    /// <summary>Assets made until the returned scope is disposed are kept for the run. Scopes nest.</summary>
    public static RunScope ForRun()
    {
        Interlocked.Increment(ref RunScopesSlot.Value.Open);
        return new RunScope(true);
    }

    /// <summary>True while a <see cref="ForRun"/> scope is open.</summary>
    public static bool MakingForRun => Volatile.Read(ref RunScopesSlot.Value.Open) > 0;

    /// <summary>The owner of an asset made now: null (the run) inside a run scope or before any scene, else the scene in preparation.</summary>
    internal static Scene? OwnerForNew()
    {
        if (MakingForRun) return null;
        // The scene of surviving objects and the start-up scene before the first load are no
        // scene of the build list: what is made for them lives as long as the run.
        var scene = SceneManager.SceneInPreparation;
        return scene == null || scene.BuildIndex < 0 ? null : scene;
    }

    /// <summary>
    /// The owner of a texture the renderer is uploading: one whose scene has already unloaded (kept
    /// by an object that survived the load) belongs from now on to the scene it is drawn in, so its
    /// new copy is released with that one.
    /// </summary>
    public static Scene? OwnerAtUpload(Texture texture)
    {
        if (texture.Owner is { IsUnloaded: true }) texture.Owner = OwnerForNew();
        return texture.Owner;
    }

    /// <summary>The owner of a mesh the renderer is uploading (see the texture's).</summary>
    public static Scene? OwnerAtUpload(Mesh mesh)
    {
        if (mesh.Owner is { IsUnloaded: true }) mesh.Owner = OwnerForNew();
        return mesh.Owner;
    }

    /// <summary>Closes a <see cref="ForRun"/> scope.</summary>
    public readonly struct RunScope : IDisposable
    {
        readonly bool _open;

        internal RunScope(bool open) => _open = open;

        public void Dispose()
        {
            if (_open) Interlocked.Decrement(ref RunScopesSlot.Value.Open);
        }
    }
}
