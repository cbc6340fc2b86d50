/*
 * Builds the small scene that the touch tests share and offers short ways to feed touches and read
 * the look axes. The constructor creates the host first, then the canvas and its widgets, then the
 * player with its references to them, and runs one frame. After that a test queues touches with
 * Touch, runs Host.Frame and reads the results from the public fields. Disposing the rig disposes
 * the host.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// A level's display on a 1920x1080 screen: the movement joystick over the lower left quarter
/// (base resting at (300, 300)), the fire button at (1600, 300), the health and ammunition widgets
/// and the free-ammunition panel, and a <see cref="PlayerController"/> wired to all of them.
/// </summary>
internal sealed class TouchRig : IDisposable
{
    public static readonly Vector2 FirePos = new(1600, 300);
    public static readonly Vector2 StickPos = new(300, 300);
    /// <summary>
    /// Outside the joystick's area, which ends at x 960 and y 540, and outside the fire button,
    /// which spans 1500 to 1700 by 200 to 400, so a touch here is free to look.
    /// </summary>
    public static readonly Vector2 Elsewhere = new(1200, 800);

    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly OnScreenJoystick Stick;
    public readonly ShootButton? Fire;
    public readonly PlayerController Player;
    public readonly Animator FreeAmmoPanel;
    public readonly Animator FireAnimator;

    public TouchRig(bool withFireButton = true, int width = 1920, int height = 1080, bool desktop = false)
    {
        Host = HeadlessHost.ForTests();
        Screen.SetSize(width, height);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();

        var area = Rect("Joystick", Canvas.Transform, new Vector2(480, 270), new Vector2(960, 540));
        // The clear image gives the whole area something for touches to hit without drawing it.
        // The base below is no raycast target, so a press on it reaches the area that carries the
        // joystick.
        area.SceneObject.AddComponent<Image>().Color = Color.Clear;
        Stick = area.SceneObject.AddComponent<OnScreenJoystick>();
        var stickBase = Rect("Base", area.Transform, StickPos, new Vector2(200, 200));
        stickBase.SceneObject.AddComponent<Image>().RaycastTarget = false;
        Stick.Background = stickBase;
        // Keeps keys out of the stick, so its value comes from the touches alone.
        Stick.KeyboardInput = false;

        var fireRect = Rect("Fire", Canvas.Transform, FirePos, new Vector2(200, 200));
        fireRect.SceneObject.AddComponent<Image>();
        FireAnimator = fireRect.SceneObject.AddComponent<Animator>();
        FireAnimator.Controller = new AnimatorController("Fire button").AddState("Idle", null).AddState("Pulsate", null);
        // Without the button the rectangle, image and animator still exist; only the ShootButton
        // component is missing and Fire stays null.
        if (withFireButton)
        {
            Fire = fireRect.SceneObject.AddComponent<ShootButton>();
            Fire.buttonAnimator = FireAnimator;
        }

        var playerObj = new SceneObject("Player") { Tag = Tags.Player };
        if (desktop) playerObj.AddComponent<DesktopControls>();
        Player = playerObj.AddComponent<PlayerController>();
        Player.joystick = Stick;
        Player.healthBar = Rect("HealthBar", Canvas.Transform, new Vector2(300, 1000), new Vector2(400, 30)).SceneObject.AddComponent<Image>();
        Player.healthPercentText = TextAt("Health", new Vector2(300, 960));
        Player.healthPercentText2 = TextAt("Health 2", new Vector2(300, 930));
        Player.ammoPacksText = TextAt("Packs", new Vector2(1700, 960));
        Player.ammoFill = Rect("AmmoFill", Canvas.Transform, new Vector2(1700, 1000), new Vector2(300, 30)).SceneObject.AddComponent<Image>();
        Player.noAmmoText = TextAt("NoAmmo", new Vector2(960, 700)).SceneObject;
        // Starts hidden, so a test that finds it active knows the player switched it on.
        Player.noAmmoText.SetActive(false);
        var panel = Rect("FreeAmmoPanel", Canvas.Transform, new Vector2(960, 540), new Vector2(600, 300));
        FreeAmmoPanel = panel.SceneObject.AddComponent<Animator>();
        FreeAmmoPanel.Controller = new AnimatorController("Free ammo panel") { DefaultState = "Hidden" }
            .AddState("Hidden", null).AddState("Show", null).AddState("Hide", null);
        Player.freeAmmoPanel = FreeAmmoPanel;
        // Lets the wired scene run once, so tests can check things such as the registered axes
        // right after construction.
        Host.Frame();
    }

    Text TextAt(string name, Vector2 pos) => Rect(name, Canvas.Transform, pos, new Vector2(200, 40)).SceneObject.AddComponent<Text>();

    public static RectTransform Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        // AnchoredPosition is measured from the parent's centre, while callers pass screen points.
        // On the 1920x1080 canvas (300, 300) becomes (-660, -240). For a nested parent this holds
        // only if its lower left corner is at the screen's origin, as with the joystick area:
        // (300, 300) becomes (-180, 30). A parent without a RectTransform counts as size zero.
        rt.AnchoredPosition = center - (parent.SceneObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero) * 0.5f;
        return rt;
    }

    /// <summary>
    /// The delta isn't worked out from earlier positions, so the caller must pass one that matches
    /// the move; left out, it is zero.
    /// </summary>
    public void Touch(int finger, TouchPhase phase, Vector2 pos, Vector2 delta = default) => Host.Input.AddTouch(finger, phase, pos, delta);

    public float MouseX => Input.GetAxis("Mouse X");

    public float MouseY => Input.GetAxis("Mouse Y");

    /// <summary>
    /// Tests hold the rig in a using declaration, so the host is disposed even when an assertion
    /// throws.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
    }
}
