/*
 * Builds a display room in one pass: atmosphere and materials first, then the room's boxes, a copy
 * of each catalogue weapon that has a prefab, the lights, and last the camera with its weapon
 * mount. Nothing is returned; the objects stay in the scene, where ArmouryDriver is given the
 * controller that WeaponsInHand attached under the camera. The rack and the driver both read
 * Registers.Weapons, so a change to the catalogue reaches both.
 */
using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Weapons;
using Nestbreaker.Engine;
using Nestbreaker.Game.Demos;
using static Nestbreaker.Content.Building.SceneKit;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The armoury: a lit weapons bay with every catalogue weapon on a lit rack, seen from the player's
/// eyes with the equipped gun and grenade in hand; the gun fires and the hand cycles through the guns.
/// </summary>
public static class ArmouryScene
{
    public const string Name = "Armoury";

    public static void Build()
    {
        Atmosphere(new Color(0.2f, 0.22f, 0.28f), new Color(0.03f, 0.05f, 0.08f), 5f, 26f);

        var wallTex = TextureGenerator.Panels(512, new Color(0.3f, 0.33f, 0.38f), new Color(0.05f, 0.06f, 0.08f), 3, 5, "Armoury panels");
        var floorTex = TextureGenerator.Grid(256, new Color(0.16f, 0.17f, 0.19f), new Color(0.3f, 0.32f, 0.36f), 4, 3, "Armoury floor");
        var wall = new Material(Color.White, wallTex, "Armoury wall") { TextureScale = new Vector2(4, 2), Specular = 0.3f };
        var floor = new Material(Color.White, floorTex, "Armoury floor") { TextureScale = new Vector2(8, 8), Specular = 0.4f };
        var rack = new Material(new Color(0.12f, 0.13f, 0.15f), null, "Rack") { Specular = 0.6f, Shininess = 48f };
        // Unlit, so the strips keep their colour whatever the lamps do.
        var strip = new Material(new Color(0.3f, 0.8f, 1f), null, "Rack light") { EmissiveColor = new Color(0.3f, 0.8f, 1.1f), Unlit = true };

        // Boxes are placed by their centres: the floor is 0.2 thick at y -0.1, so its top is at 0,
        // where the walls (3.6 high, centred at 1.8) begin.
        var room = new SceneObject("Room");
        MeshPart(room, "Floor", Primitives.Box(new Vector3(10, 0.2f, 12)), new Vector3(0, -0.1f, 2), floor);
        MeshPart(room, "Ceiling", Primitives.Box(new Vector3(10, 0.2f, 12)), new Vector3(0, 3.6f, 2), wall);
        MeshPart(room, "Back wall", Primitives.Box(new Vector3(10, 3.6f, 0.2f)), new Vector3(0, 1.8f, 4.6f), wall);
        MeshPart(room, "Left wall", Primitives.Box(new Vector3(0.2f, 3.6f, 12)), new Vector3(-5, 1.8f, 2), wall);
        MeshPart(room, "Right wall", Primitives.Box(new Vector3(0.2f, 3.6f, 12)), new Vector3(5, 1.8f, 2), wall);
        // Its front face is at z 4.4 (4.45 less half of 0.1); the weapons hang at 4.3, just clear
        // of it.
        MeshPart(room, "Rack", Primitives.Box(new Vector3(5.6f, 2.2f, 0.1f)), new Vector3(0, 1.5f, 4.45f), rack);
        MeshPart(room, "Rack strip top", Primitives.Box(new Vector3(5.6f, 0.04f, 0.04f)), new Vector3(0, 2.62f, 4.38f), strip);
        MeshPart(room, "Rack strip low", Primitives.Box(new Vector3(5.6f, 0.04f, 0.04f)), new Vector3(0, 0.38f, 4.38f), strip);

        // Every weapon of the catalogue on the rack, guns above, grenades below, muzzles to the right.
        var weapons = Registers.Weapons.Weapons;
        int gun = 0, grenade = 0;
        foreach (var entry in weapons)
        {
            // Skipped before either counter moves, so an entry without a prefab leaves no gap on
            // the rack.
            if (entry.prefab == null) continue;
            var shown = SceneObject.Instantiate(entry.prefab);
            bool primary = entry.weaponType == Game.Economy.WeaponInfo.WeaponType.Primary;
            // Guns fill two columns, row by row. gun++ runs first, so gun - 1 is this gun's own
            // index, and the integer division gives its row: index 0 is at (-1.9, 2.1), 1 at (0.7,
            // 2.1), 2 at (-1.9, 1.55). Swapping the x and y terms would break this. Grenades form
            // a single row from x -0.5, one unit apart.
            shown.Transform.Position = primary
                ? new Vector3(-1.9f + (gun++ % 2) * 2.6f, 2.1f - (gun - 1) / 2 * 0.55f, 4.3f)
                : new Vector3(-0.5f + grenade++ * 1f, 0.8f, 4.3f);
            shown.Transform.Rotation = Mathf.Euler(0, primary ? 90 : 0, 0);
            shown.Transform.LocalScale = new Vector3(primary ? 2.4f : 3f);
            SceneObject.Destroy(shown.GetComponent<Game.Combat.Weapon>()); // on display, not in hand
        }

        PointLight("Lamp", new Vector3(0, 3.1f, 3.2f), new Color(0.85f, 0.9f, 1f), 2.2f, 7f);
        PointLight("Lamp", new Vector3(-3.5f, 2.8f, 0.5f), new Color(0.3f, 0.75f, 1f), 1.4f, 7f);
        PointLight("Lamp", new Vector3(3.5f, 2.8f, 0.5f), new Color(1f, 0.6f, 0.3f), 1.2f, 7f);
        KeyLight(new Vector3(55, 20, 0), new Color(0.6f, 0.65f, 0.8f), 0.5f);

        // The player's eyes: a camera with the weapon mount and the equipped weapons in hand.
        var cam = MainCamera(new Vector3(0, 1.65f, -1.2f), new Vector3(0, 1.45f, 4.4f), 62f, 0.75f, 0.8f);
        // Held weapons are very close to the eye; a farther near plane could slice into them.
        cam.NearClip = 0.03f;
        var eyes = cam.SceneObject;
        // A child of the camera's object, so whatever is in hand follows the view.
        var mount = new SceneObject("WeaponMount", eyes.Transform);
        var controller = WeaponsInHand.Attach(mount.Transform);
        var driver = eyes.AddComponent<ArmouryDriver>();
        driver.controller = controller;
        driver.register = Registers.Weapons;
    }
}
