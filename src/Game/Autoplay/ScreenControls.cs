using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// What a player sees over the game and how to get past it: the consent dialog and a full-screen
/// house advert, found on the screen by their canvases, with the control a player would press (the
/// dialog's corner close, which answers nothing; the advert's close button once it has appeared).
/// Also whether a button can be pressed where it is drawn.
/// </summary>
public static class ScreenControls
{
    /// <summary>The consent dialog's canvas and its corner close control (closes it without an answer).</summary>
    public const string ConsentCanvas = "Consent dialog", ConsentClose = "Plate/CloseButton";

    /// <summary>A house advert's canvas and its close button (there once the advert's wait is over).</summary>
    public const string AdvertCanvas = "House advert", AdvertClose = "CloseButton";

    /// <summary>The consent dialog is on the screen.</summary>
    public static bool ConsentShown
    {
        get
        {
            var consent = ConsentController.Instance;
            if (consent.IsAlive() && consent!.consentPackage is { IsDialogVisible: true }) return true;
            return SceneObject.Find(ConsentCanvas) != null;
        }
    }

    /// <summary>A full-screen advert is on the screen.</summary>
    public static bool AdvertShown
    {
        get
        {
            var ads = AdsManagerMediation.Instance;
            if (ads.IsAlive() && ads!.AdvertOnShow) return true;
            return SceneObject.Find(AdvertCanvas) != null;
        }
    }

    /// <summary>The control that takes the consent dialog away without answering for the player, or null.</summary>
    public static Button? ConsentCloseButton() => ShownButton(ConsentCanvas, ConsentClose);

    /// <summary>The advert's close button once it is shown, or null while the advert's wait runs.</summary>
    public static Button? AdvertCloseButton() => ShownButton(AdvertCanvas, AdvertClose);

    /// <summary>
    /// What stands over the game and has to be dealt with first: true with the control to press, or
    /// true with null while it cannot be passed yet (an advert counting down); false when nothing is there.
    /// </summary>
    public static bool Overlay(out Button? press, out string what)
    {
        if (AdvertShown)
        {
            press = AdvertCloseButton();
            what = "an advert";
            return true;
        }
        if (ConsentShown)
        {
            press = ConsentCloseButton();
            what = "the consent dialog";
            return true;
        }
        press = null;
        what = "";
        return false;
    }

    static Button? ShownButton(string canvas, string path)
    {
        var root = SceneObject.Find(canvas);
        var button = root?.Transform.Find(path)?.SceneObject.GetComponent<Button>();
        return button.IsAlive() && button!.SceneObject.ActiveInHierarchy ? button : null;
    }

    /// <summary>The centre of a button on the screen.</summary>
    public static Vector2 Centre(Button button) => button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>The button takes a press at the point: it is interactable and nothing else that takes presses lies over it.</summary>
    public static bool Reachable(Button button, Vector2 point)
    {
        var ui = InterfaceSystem.Current;
        if (ui == null || !button.IsAlive() || !button.IsInteractable || !button.SceneObject.ActiveInHierarchy) return false;
        var hit = ui.Raycast(point);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == button.SceneObject) return true;
            if (t.SceneObject.GetComponent<Button>() != null) return false; // another button is on top
        }
        return false;
    }

    /// <summary>What lies over a point, by its path, for a report.</summary>
    public static string Over(Vector2 point)
    {
        var over = InterfaceSystem.Current?.Raycast(point);
        return over != null ? over.SceneObject.Path : "nothing that takes presses";
    }
}
