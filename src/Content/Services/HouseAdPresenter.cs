using System.Numerics;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Content.Services;

/// <summary>
/// Builds the screen of a house advert: a black backdrop that takes every press, the advert's
/// picture or video in the middle, its title and line below, a small "ADVERT" tag, the countdown and
/// the close button at the top right. The screen survives scene loads (an interstitial comes up as
/// the next level loads) and removes itself when closed. An advert whose picture or video does not
/// open is refused before anything is on the screen.
/// </summary>
public sealed class HouseAdPresenter : IAdvertPresenter
{
    /// <summary>Above every panel of the game.</summary>
    public const int SortingOrder = 1000;

    // One kit for every showing: its plates are made once, not again for each advert.
    readonly InterfaceKit _kit = new();

    public AdvertRefusal? Present(HouseCreative creative, AdFormat format, double closeAfterSeconds, IAdvertViewer viewer)
    {
        if (HouseAdOverlay.Current.IsAlive()) return new AdvertRefusal("Another advert is on the screen.");
        string file = Path.GetFileName(creative.File);
        Texture? still = null;
        if (!creative.IsVideo)
        {
            still = Texture.Load(creative.File);
            if (still == null) return new AdvertRefusal($"its picture {file} could not be read", CreativeBroken: true);
            still.Mipmaps = false;
            still.Wrap = TextureWrap.Clamp;
        }
        // A video that does not open would be a black screen with a close button: it is refused
        // before anything is built.
        else if (VideoCheck.WhyItDoesNotOpen(creative.File) is string why)
            return new AdvertRefusal($"its video {file} does not open ({why})", CreativeBroken: true);

        var kit = _kit;
        var canvas = kit.Canvas("House advert", null, SortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var root = canvas.Transform;
        var centre = new Vector2(0.5f, 0.5f);

        var backdrop = kit.Fill(root, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 1f);
        backdrop.RaycastTarget = true;

        // The advert itself, 16:9 in the middle; pressing it counts as a click on the advert.
        var frame = kit.Image(root, "Frame", centre, new Vector2(0, 50), new Vector2(1488, 837), InterfaceKit.Accent);
        frame.Color = new Color(0.35f, 0.9f, 1f, 0.35f);
        var picture = kit.Image(root, "Picture", centre, new Vector2(0, 50), new Vector2(1472, 828), Color.White);
        picture.Texture = still;
        picture.PreserveAspect = true;
        picture.RaycastTarget = true;
        var advertButton = picture.SceneObject.AddComponent<Button>();

        kit.Text(root, "Tag", "ADVERT", new Vector2(0f, 1f), new Vector2(130, -45), new Vector2(200, 44), 28, new Color(1f, 0.8f, 0.3f));
        kit.Text(root, "Title", creative.Title, centre, new Vector2(0, -420), new Vector2(1600, 70), 54, Color.White);
        kit.Text(root, "Line", creative.Line, centre, new Vector2(0, -480), new Vector2(1600, 50), 32, new Color(0.7f, 0.85f, 0.95f));

        var topRight = new Vector2(1f, 1f);
        string waitText = format == AdFormat.Rewarded ? "REWARD IN" : "CLOSE IN";
        var countdownLabel = kit.Text(root, "CountdownLabel", waitText, topRight, new Vector2(-250, -50), new Vector2(260, 50), 30, new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleRight);
        var countdown = kit.Text(root, "Countdown", "", topRight, new Vector2(-75, -50), new Vector2(80, 60), 44, Color.White);
        var close = kit.Button(root, "CloseButton", "CLOSE  X", topRight, new Vector2(-150, -55), new Vector2(240, 80), InterfaceKit.Accent);

        var overlay = canvas.SceneObject.AddComponent<HouseAdOverlay>();
        overlay.picture = picture;
        overlay.countdownLabel = countdownLabel;
        overlay.countdown = countdown;
        overlay.closeButton = close;
        overlay.advertButton = advertButton;
        if (creative.IsVideo)
        {
            var video = canvas.SceneObject.AddComponent<VideoPlayer>();
            video.RenderMode = VideoRenderMode.ApiOnly;
            video.AspectMode = VideoAspectMode.FitInside;
            video.TimeSource = VideoTimeSource.UnscaledTime;
            video.Url = creative.File;
            overlay.video = video;
        }
        overlay.Begin(viewer, format, format == AdFormat.AppOpen ? 0 : closeAfterSeconds, creative.Seconds);
        return null;
    }
}
