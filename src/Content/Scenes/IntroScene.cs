/*
 * Lays out the loading screen and hands its moving parts to an Intro component. The camera comes
 * first, then a canvas with one full-size panel that holds the backdrop, ring, arcs and texts.
 * Intro is added last because it needs the finished panel and both arcs.
 */
using System.Numerics;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The loader scene every level is entered through: a camera that shows the intro video on its near
/// plane over black, and a loading panel with a spinning two-part indicator for the rest of the load.
/// </summary>
public static class IntroScene
{
    /// <summary>
    /// Taken from the register, so the scene and the code that loads it share one name.
    /// </summary>
    public const string Name = LevelsRegister.LoaderScene;

    public static void Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.Color;
        cam.BackgroundColor = Color.Black;
        cam.PostProcessing = false;
        camObj.AddComponent<AudioListener>();

        var kit = new InterfaceKit();
        var canvas = kit.Canvas("Loader canvas");
        // Parent of all the loading visuals, so Intro needs just this reference to reach them
        // together.
        var panel = kit.Fill(canvas.Transform, "Loading panel").SceneObject;
        var backdrop = panel.AddComponent<Engine.Interface.Image>();
        // Alpha 1 makes the panel opaque, covering the camera's picture behind it.
        backdrop.Color = new Color(0.01f, 0.02f, 0.04f, 1f);

        var centre = new Vector2(0.5f, 0.5f);
        kit.Image(panel.Transform, "Indicator track", centre, new Vector2(0, 40), new Vector2(220, 220), new Color(0.35f, 0.9f, 1f, 0.25f), kit.RingSprite());
        // Same centre and size as the track, so this arc runs along the ring; the second is
        // smaller (160 against 220) and sits inside it.
        var bar1 = kit.Image(panel.Transform, "loadingBar1", centre, new Vector2(0, 40), new Vector2(220, 220), InterfaceKit.Accent, kit.ArcSprite());
        var bar2 = kit.Image(panel.Transform, "loadingBar2", centre, new Vector2(0, 40), new Vector2(160, 160), new Color(1f, 0.55f, 0.2f), kit.ArcSprite());
        // Half a turn, so the two arcs start on opposite sides.
        bar2.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        kit.Text(panel.Transform, "Loading text", "LOADING", centre, new Vector2(0, -120), new Vector2(600, 60), 44, InterfaceKit.Accent);
        kit.Text(panel.Transform, "Hint", "Preparing the drop zone...", centre, new Vector2(0, -175), new Vector2(900, 40), 26, new Color(0.6f, 0.7f, 0.8f));

        var loader = new SceneObject("Intro");
        var intro = loader.AddComponent<Intro>();
        intro.loadingBarPanel = panel;
        intro.loadingBar1 = bar1.SceneObject;
        intro.loadingBar2 = bar2.SceneObject;
    }
}
