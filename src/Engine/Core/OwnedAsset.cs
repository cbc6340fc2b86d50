namespace Nestbreaker.Engine;

/// <summary>
/// An asset with a copy on a device (a texture or mesh on the GPU, a sound on the sound device) that
/// belongs to a scene: the copy is released when that scene unloads, unless it is kept for the run
/// (see <see cref="AssetLifetime"/>).
/// </summary>
public abstract class OwnedAsset : SharedAsset
{
    /// <summary>The scene whose unloading releases the device's copy; null keeps it for the run.</summary>
    [field: NonSerialized] public Scene? Owner { get; internal set; } = AssetLifetime.OwnerForNew();

    /// <summary>True when the device's copy is kept for the whole run rather than released with a scene.</summary>
    public bool KeptForRun => Owner == null;

    /// <summary>From now on the device's copy stays for the run.</summary>
    protected void KeepOwnedForRun() => Owner = null;
}
