/*
 * Assembles the menu backdrop in a single call to Build, which sets the atmosphere, makes the
 * materials, then places room, weapons, lights and camera through the SceneKit helpers. The box
 * parts hang under one Bay object, while the weapons on the rack are copies of the prefabs in
 * Registers.Weapons, so that catalogue has to be filled before Build runs. Build returns nothing
 * and keeps no fields; the later sway of the view is left to the MenuCameraDrift component on the
 * camera.
 */
using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Ui;
using static Nestbreaker.Content.Building.SceneKit;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The 3D picture behind the main menu: the station's weapons bay, panelled walls with cyan light
/// strips and warning lines, the catalogue's weapons on a lit rack, crates, and a camera that sways
/// slowly across the bay.
/// </summary>
internal static class MenuBay
{
    public static void Build()
    {
        Atmosphere(new Color(0.16f, 0.18f, 0.24f), new Color(0.03f, 0.05f, 0.08f), 8f, 30f);

        var panels = TextureGenerator.Panels(512, new Color(0.36f, 0.4f, 0.46f), new Color(0.06f, 0.07f, 0.09f), 2, 11, "Bay panels");
        // Floor and walls share the one panel texture and are told apart by tint, gloss and
        // tiling, so a change to the texture shows on both.
        var floor = new Material(Color.White, panels, "Bay floor") { TextureScale = new Vector2(5, 5), Specular = 0.5f, Shininess = 40 };
        var wall = new Material(new Color(0.75f, 0.8f, 0.9f), panels, "Bay wall") { TextureScale = new Vector2(4, 2), Specular = 0.2f };
        var strip = new Material(new Color(0.3f, 0.9f, 1f), null, "Bay strip") { EmissiveColor = new Color(0.25f, 0.85f, 1.1f), Unlit = true };
        var warm = new Material(new Color(1f, 0.5f, 0.15f), null, "Bay warning") { EmissiveColor = new Color(1f, 0.45f, 0.1f), Unlit = true };
        var rack = new Material(new Color(0.12f, 0.13f, 0.15f), null, "Rack") { Specular = 0.6f, Shininess = 48f };
        var crate = new Material(new Color(0.32f, 0.36f, 0.3f), TextureGenerator.Panels(256, new Color(0.5f, 0.55f, 0.45f), new Color(0.1f, 0.11f, 0.09f), 1, 3, "Crate panels"), "Crate") { Specular = 0.25f };

        var room = new SceneObject("Bay");
        Box(room, "Floor", new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 16), floor);
        Box(room, "Ceiling", new Vector3(0, 6.1f, 0), new Vector3(14, 0.2f, 16), wall);
        Box(room, "Back wall", new Vector3(0, 3, 7), new Vector3(14, 6, 0.2f), wall);
        Box(room, "Left wall", new Vector3(-7, 3, 0), new Vector3(0.2f, 6, 16), wall);
        Box(room, "Right wall", new Vector3(7, 3, 0), new Vector3(0.2f, 6, 16), wall);
        // The strips are 2.2 wide at a pitch of 3, so they centre on x = -4.5, -1.5, 1.5 and 4.5
        // with gaps of 0.8. Their backs end at z 6.875, just clear of the wall face at 6.9, which
        // keeps the two surfaces from coinciding and flickering.
        for (int i = 0; i < 4; i++)
            Box(room, $"Strip {i}", new Vector3(-4.5f + i * 3f, 0.6f, 6.85f), new Vector3(2.2f, 0.08f, 0.05f), strip);
        Box(room, "Strip high", new Vector3(0, 5.2f, 6.85f), new Vector3(12f, 0.08f, 0.05f), strip);
        Box(room, "Warning left", new Vector3(-6.85f, 0.15f, 0), new Vector3(0.05f, 0.1f, 15), warm);
        Box(room, "Warning right", new Vector3(6.85f, 0.15f, 0), new Vector3(0.05f, 0.1f, 15), warm);

        // The rack on the back wall with every weapon of the catalogue: guns above, grenades below.
        Box(room, "Rack", new Vector3(0, 2.4f, 6.8f), new Vector3(6.4f, 2.6f, 0.12f), rack);
        Box(room, "Rack strip top", new Vector3(0, 3.72f, 6.72f), new Vector3(6.4f, 0.05f, 0.05f), strip);
        Box(room, "Rack strip low", new Vector3(0, 1.08f, 6.72f), new Vector3(6.4f, 0.05f, 0.05f), strip);
        // Guns and grenades are counted apart, so both kinds fill their own slots in sequence
        // however the catalogue mixes them.
        int gun = 0, grenade = 0;
        foreach (var entry in Registers.Weapons.Weapons)
        {
            // The skip comes before either counter moves, so an entry without a prefab leaves no
            // gap on the rack.
            if (entry?.prefab == null) continue;
            var shown = SceneObject.Instantiate(entry.prefab);
            bool primary = entry.weaponType == Game.Economy.WeaponInfo.WeaponType.Primary;
            // Guns fill two columns row by row. gun / 2 is an integer division done before the
            // multiplication, so guns 0 and 1 hang at y 3.2 and guns 2 and 3 at 2.45. Whatever is
            // not Primary goes in the single lower row, 1.2 apart from x -0.6.
            shown.Transform.Position = primary
                ? new Vector3(-1.6f + (gun % 2) * 3.2f, 3.2f - gun / 2 * 0.75f, 6.6f)
                : new Vector3(-0.6f + grenade * 1.2f, 1.5f, 6.6f);
            if (primary) gun++; else grenade++;
            shown.Transform.Rotation = Mathf.Euler(0, primary ? 90 : 0, 0);
            shown.Transform.LocalScale = new Vector3(primary ? 3f : 3.6f);
            SceneObject.Destroy(shown.GetComponent<Game.Combat.Weapon>()); // on display, not in hand
        }

        Box(room, "Crate", new Vector3(-4.6f, 0.6f, 4.2f), new Vector3(1.2f, 1.2f, 1.2f), crate);
        // Rests on the large crate: 1.55 less half its height of 0.7 gives 1.2, the top of the
        // crate below.
        Box(room, "Crate small", new Vector3(-4.4f, 1.55f, 4.3f), new Vector3(0.7f, 0.7f, 0.7f), crate);
        Box(room, "Crate right", new Vector3(4.8f, 0.5f, 3.6f), new Vector3(1f, 1f, 1.4f), crate);

        KeyLight(new Vector3(55, -25, 0), new Color(0.6f, 0.65f, 0.8f), 0.5f);
        PointLight("Strip light", new Vector3(0, 4.5f, 5.5f), new Color(0.3f, 0.85f, 1f), 2.6f, 12f);
        PointLight("Rack light", new Vector3(0, 2.4f, 5.2f), new Color(0.9f, 0.95f, 1f), 1.8f, 6f);
        PointLight("Warm light", new Vector3(-5f, 2.5f, 2f), new Color(1f, 0.6f, 0.3f), 1.2f, 8f);

        var eye = new Vector3(0, 2.2f, -4.5f);
        var target = new Vector3(0, 2.6f, 7f);
        var cam = MainCamera(eye, target, 60f, 0.7f, 0.8f);
        var drift = cam.SceneObject.AddComponent<MenuCameraDrift>();
        // Centre and aim reuse the points the camera was created with, so moving eye or target
        // moves the sway with it.
        drift.centre = eye;
        drift.lookAt = target;
        cam.SceneObject.AddComponent<CameraFitsLayout>().target = cam; // the title stays over its light strip on a 4:3 screen
    }

    static void Box(SceneObject parent, string name, Vector3 pos, Vector3 size, Material mat) =>
        MeshPart(parent, name, Primitives.Box(size), pos, mat);
}
