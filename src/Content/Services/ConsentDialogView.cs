/*
 * Shows a modal privacy dialog and reports the outcome through a callback. Present builds the
 * plate, one row with a switch for each section, the policy links and the answer buttons, then
 * returns at once; the buttons' listeners carry on from there. All the ways of closing pass
 * through the local function Finish, which removes the canvas and calls onClosed. The switches
 * hold the pending choices themselves, and they are read when SAVE CHOICE is pressed.
 */
using System.Numerics;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Services.Consent;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Services;

/// <summary>
/// Our consent dialog: a plate over the dimmed screen with a short explanation, each section's title,
/// text and switch (off until the player turns it on), the privacy-policy links, and three answers:
/// accept, refuse, or save the switches as set. The corner button closes it without an answer.
/// It stays up across scene loads (the loader moves on to the menu beneath it) until it is answered.
/// </summary>
public sealed class ConsentDialogView : IConsentDialogPresenter
{
    /// <summary>Over the game's panels, under a house advert.</summary>
    public const int SortingOrder = 900;

    public const string Heading = "YOUR PRIVACY";

    public const string Intro = "Nestbreaker is free to play because it shows adverts. Choose whether those adverts may be tailored to you. You can change this later in the settings.";

    /// <summary>
    /// The callback receives a map from section id to choice, or null when the dialog was closed
    /// without an answer. Refusal is therefore distinct from closing: it gives a map with false for
    /// each section.
    /// </summary>
    public void Present(ConsentDialog dialog, Action<IReadOnlyDictionary<string, bool>?> onClosed)
    {
        var kit = new InterfaceKit();
        var canvas = kit.Canvas("Consent dialog", null, SortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var root = canvas.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        var dim = kit.Fill(root, "Dimmer").SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0.01f, 0.02f, 0.8f);
        // The dimmer covers the screen and takes pointer hits, so the interface beneath cannot be
        // pressed while the dialog is up.
        dim.RaycastTarget = true;
        dim.SceneObject.AddComponent<PanelCursorRelease>();

        // The plate grows by 150 per section while the rows below step by 160, so a section takes
        // 10 from the space between links and answers. With two sections the height is 860 and
        // that space is 80.
        float height = 560 + 150 * dialog.Sections.Count;
        var plate = kit.Panel(root, "Plate", centre, Vector2.Zero, new Vector2(1300, height));
        var p = plate.Transform;
        float top = height / 2;
        kit.Text(p, "Heading", Heading, centre, new Vector2(0, top - 70), new Vector2(1200, 80), 60, InterfaceKit.Accent);
        kit.Text(p, "Intro", Intro, centre, new Vector2(0, top - 170), new Vector2(1180, 110), 30, new Color(0.85f, 0.9f, 0.95f));

        var toggles = new List<(string Id, Toggle Toggle)>();
        float y = top - 290;
        foreach (var section in dialog.Sections)
        {
            kit.Text(p, "Section title", section.Title, centre, new Vector2(-90, y), new Vector2(1000, 50), 38, Color.White, TextAnchor.MiddleLeft);
            kit.Text(p, "Section text", section.Text, centre, new Vector2(-90, y - 75), new Vector2(1000, 100), 26, new Color(0.75f, 0.82f, 0.9f), TextAnchor.UpperLeft);
            // The starting position is the section's InitiallyOn, not a fixed off. The switch
            // covers x 445 to 595, clear of the texts, which end at 410.
            toggles.Add((section.Id, Switch(kit, p, new Vector2(520, y - 30), section.InitiallyOn)));
            y -= 160;
        }

        var links = dialog.PrivacyPolicyLinks;
        for (int i = 0; i < links.Count; i++)
        {
            // Copied to a local because the listener runs after the loop has ended; reading
            // links[i] there would use the final i, which is past the end.
            string url = links[i];
            string label = i == 0 && links.Count > 1 ? "Advert privacy policy" : "Privacy policy";
            // Spreads the links evenly about the middle, 460 apart: two links land at -230 and
            // 230, with 40 between the 420-wide buttons.
            float x = links.Count == 1 ? 0 : (i - (links.Count - 1) / 2f) * 460;
            var link = kit.Button(p, "PrivacyLink", label, centre, new Vector2(x, y - 10), new Vector2(420, 64), new Color(0.5f, 0.6f, 0.7f));
            link.OnClick.AddListener(() => GameLinks.Open(url));
        }

        bool answered = false;
        // The flag is set before anything else happens, so onClosed runs at most once even if a
        // second button fires. The canvas is removed first, so the callback starts with this
        // dialog already dismissed.
        void Finish(IReadOnlyDictionary<string, bool>? answer)
        {
            if (answered) return;
            answered = true;
            SceneObject.Destroy(canvas.SceneObject);
            onClosed(answer);
        }
        // Section ids must be unique, since ToDictionary throws on a repeated key. With no
        // sections the map is empty, whether accepted or refused.
        Dictionary<string, bool> All(bool on) => toggles.ToDictionary(t => t.Id, _ => on);

        float buttons = -top + 80;
        kit.Button(p, "RefuseButton", "REFUSE", centre, new Vector2(-400, buttons), new Vector2(340, 96), InterfaceKit.Danger).OnClick.AddListener(() => Finish(All(false)));
        kit.Button(p, "SaveButton", "SAVE CHOICE", centre, new Vector2(0, buttons), new Vector2(340, 96), new Color(0.7f, 0.78f, 0.86f))
            .OnClick.AddListener(() => Finish(toggles.ToDictionary(t => t.Id, t => t.Toggle.IsOn)));
        kit.Button(p, "AcceptButton", "ACCEPT", centre, new Vector2(400, buttons), new Vector2(340, 96), InterfaceKit.Success).OnClick.AddListener(() => Finish(All(true)));
        kit.Button(p, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(64, 64), new Color(0.5f, 0.6f, 0.7f)).OnClick.AddListener(() => Finish(null));
    }

    /// <summary>A sliding switch: a track with a knob at the right and lit while on.</summary>
    static Toggle Switch(InterfaceKit kit, Transform parent, Vector2 at, bool on)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var track = kit.Image(parent, "Switch", centre, at, new Vector2(150, 64), new Color(0.25f, 0.3f, 0.36f));
        track.RaycastTarget = true;
        // Made after the track and before the knobs, so it covers the track and stays beneath the
        // knobs.
        var lit = kit.Image(track.Transform, "On", centre, Vector2.Zero, new Vector2(150, 64), InterfaceKit.Success);
        var onKnob = kit.Image(track.Transform, "On knob", centre, new Vector2(40, 0), new Vector2(56, 52), Color.White);
        var offKnob = kit.Image(track.Transform, "Off knob", centre, new Vector2(-40, 0), new Vector2(56, 52), new Color(0.7f, 0.74f, 0.8f));
        var state = kit.Text(parent, "Switch state", on ? "ON" : "OFF", centre, at + new Vector2(0, -55), new Vector2(150, 36), 24, new Color(0.8f, 0.85f, 0.9f));
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = lit;
        // Sets the starting value without raising OnValueChanged, so the knobs, the lit track and
        // the caption have to be given their first state by hand here.
        toggle.SetIsOnWithoutNotify(on);
        offKnob.Enabled = !on;
        onKnob.Enabled = on;
        lit.Enabled = on;
        toggle.OnValueChanged.AddListener(value =>
        {
            offKnob.Enabled = !value;
            onKnob.Enabled = value;
            state.TextValue = value ? "ON" : "OFF";
        });
        return toggle;
    }
}
