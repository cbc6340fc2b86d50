/*
 * Puts a small lit room behind a canvas with a title, a subtitle and one button. Build works from
 * back to front: materials, room, lights, camera, then the interface, and last the Menu object.
 * That object's MainPlaceholderMenu needs both the level register and the button made here; its
 * press handler picks a level if none is active and asks the register to load it. The scene itself
 * keeps no state.
 */
using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using static Nestbreaker.Content.Building.SceneKit;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// A plain stand-in for the main menu "Main": a dim hangar bay with the game's title and a "Play"
/// button that loads the active level through the loader.
/// </summary>
public static class MainPlaceholderScene
{
    /// <summary>
    /// Shares the register's constant, so the scene's name cannot drift from the one used to load
    /// the menu.
    /// </summary>
    public const string Name = Game.Progression.LevelsRegister.MenuScene;

    public static void Build()
    {
        Atmosphere(new Color(0.14f, 0.16f, 0.22f), new Color(0.03f, 0.05f, 0.08f), 8f, 30f);

        var panels = TextureGenerator.Panels(512, new Color(0.36f, 0.4f, 0.46f), new Color(0.06f, 0.07f, 0.09f), 2, 11, "Bay panels");
        var floor = new Material(Color.White, panels, "Bay floor") { TextureScale = new Vector2(5, 5), Specular = 0.5f, Shininess = 40 };
        var wall = new Material(new Color(0.75f, 0.8f, 0.9f), panels, "Bay wall") { TextureScale = new Vector2(4, 2), Specular = 0.2f };
        var strip = new Material(new Color(0.3f, 0.9f, 1f), null, "Bay strip") { EmissiveColor = new Color(0.25f, 0.85f, 1.1f), Unlit = true };
        var warm = new Material(new Color(1f, 0.5f, 0.15f), null, "Bay warning") { EmissiveColor = new Color(1f, 0.45f, 0.1f), Unlit = true };

        var room = new SceneObject("Bay");
        Box(room, "Floor", new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 14), floor);
        Box(room, "Back wall", new Vector3(0, 3, 7), new Vector3(14, 6, 0.2f), wall);
        Box(room, "Left wall", new Vector3(-7, 3, 0), new Vector3(0.2f, 6, 14), wall);
        Box(room, "Right wall", new Vector3(7, 3, 0), new Vector3(0.2f, 6, 14), wall);
        // Four strips at x -4.5, -1.5, 1.5 and 4.5. Each is 2.2 wide, which leaves gaps of 0.8,
        // and they sit just in front of the back wall's face at z 6.9.
        for (int i = 0; i < 4; i++)
            Box(room, $"Strip {i}", new Vector3(-4.5f + i * 3f, 0.6f, 6.85f), new Vector3(2.2f, 0.08f, 0.05f), strip);
        Box(room, "Warning left", new Vector3(-6.85f, 0.15f, 0), new Vector3(0.05f, 0.1f, 13), warm);
        Box(room, "Warning right", new Vector3(6.85f, 0.15f, 0), new Vector3(0.05f, 0.1f, 13), warm);

        KeyLight(new Vector3(55, -25, 0), new Color(0.6f, 0.65f, 0.8f), 0.5f);
        PointLight("Strip light", new Vector3(0, 4, 5.5f), new Color(0.3f, 0.85f, 1f), 2.4f, 12f);

        MainCamera(new Vector3(0, 1.8f, -5f), new Vector3(0, 2.4f, 7f), 60f, 0.7f, 0.8f); // 60 degrees: the camera's default view

        var kit = new InterfaceKit();
        var canvas = kit.Canvas("Menu canvas");
        // Holds the middle (0.5, 0.5) in spite of its name. Title, subtitle and button share it,
        // so only their y offsets of 230, 130 and -120 keep them apart.
        var top = new Vector2(0.5f, 0.5f);
        kit.Text(canvas.Transform, "Title", "NESTBREAKER", top, new Vector2(0, 230), new Vector2(1400, 150), 128, InterfaceKit.Accent);
        kit.Text(canvas.Transform, "Subtitle", "Clear the nests. Bring the crew home.", top, new Vector2(0, 130), new Vector2(1400, 50), 34, new Color(0.75f, 0.82f, 0.9f));
        var play = kit.Button(canvas.Transform, "Play", "PLAY", top, new Vector2(0, -120), new Vector2(420, 110), InterfaceKit.Accent);

        var menu = new SceneObject("Menu").AddComponent<MainPlaceholderMenu>();
        // Without a register the press handler logs an error and loads nothing.
        menu.levelsRegister = Registers.Levels;
        menu.playButton = play;
    }

    static void Box(SceneObject parent, string name, Vector3 pos, Vector3 size, Material mat) =>
        MeshPart(parent, name, Primitives.Box(size), pos, mat);
}
