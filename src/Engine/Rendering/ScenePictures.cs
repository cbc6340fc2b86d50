namespace Nestbreaker.Engine;

/// <summary>
/// Pictures of the scene as its cameras see it, without the interface over it: a level's picture for
/// its card, made from a view in the level. Only a host that draws can make them; the desktop host
/// plugs in <see cref="Maker"/>, and headless there are none.
/// </summary>
public static class ScenePictures
{
    /// <summary>Draws the scene once, without the interface, and writes it as a PNG of the given size; false when it could not.</summary>
    public static Func<string, int, int, bool>? Maker { get => MakerSlot.Value; set => MakerSlot.Value = value; }
    static readonly StaticSlot<Func<string, int, int, bool>?> MakerSlot = new(null);

    /// <summary>True when this run can make pictures (a window is open).</summary>
    public static bool Available => Maker != null;

    /// <summary>Draws the scene now as its enabled cameras see it and writes <paramref name="path"/>; false, with a log line, when it cannot.</summary>
    public static bool Save(string path, int width, int height)
    {
        var maker = Maker;
        if (maker == null)
        {
            Log.Warning($"No picture of the scene can be made in this run (it draws nothing): {path} is not written.");
            return false;
        }
        return maker(path, width, height);
    }
}
