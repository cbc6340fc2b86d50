using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// The glowing pad every door of a level file gets on the floor in front of it (<see cref="DoorPad"/>): a
/// half disc of radius 1 pointing along +z, brightest at its rim, that the door pad sizes and lays down on
/// the player's side of the door before the first frame. It lies beside the door (not under it), so it
/// stays when the door slides open.
/// </summary>
internal static class LevelDoorPad
{
    const int Segments = 32;

    public static DoorPad Add(Doors door, SceneObject parent)
    {
        var o = new SceneObject(door.SceneObject.Name + " pad", parent.Transform);
        o.Transform.Position = door.Transform.Position;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = HalfDisc();
        renderer.Material = new Material(Color.White, RimTexture(), door.SceneObject.Name + " pad")
        {
            Unlit = true,
            Transparent = true,
            TwoSided = true,
        };
        var pad = o.AddComponent<DoorPad>();
        pad.door = door;
        pad.pad = renderer;
        return pad;
    }

    /// <summary>A flat half disc in the x-z plane, facing up, its straight edge along x and its round edge towards +z; u runs from the middle (0) to the rim (1).</summary>
    static Mesh HalfDisc()
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0f, 0.5f));
        int first = -1, last = -1;
        for (int i = 0; i <= Segments; i++)
        {
            float a = MathF.PI * i / Segments; // from +x round through +z to -x
            int v = b.AddVertex(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), Vector3.UnitY, new Vector2(1f, 0.5f));
            if (first < 0) first = v;
            if (last >= 0) b.AddTriangle(centre, v, last);
            last = v;
        }
        return b.ToMesh("Door pad");
    }

    /// <summary>Faint in the middle, stronger outwards, with a bright rim: the reach of the door reads at a glance.</summary>
    static Texture RimTexture()
    {
        const int w = 64;
        var t = new Texture(w, 2, "Door pad rim") { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w;
            float a = u > 0.88f ? 1f : 0.3f + 0.35f * u * u;
            for (int y = 0; y < 2; y++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        t.Apply();
        return t;
    }
}
