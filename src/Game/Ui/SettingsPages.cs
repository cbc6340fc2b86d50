using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The settings pages past the first, and the way between them: the second page (sound, view and
/// display, <see cref="PanelSettingsMore"/>) and the controls page (<see cref="ControlsPage"/>). In a
/// level they open from the pause panel's first page, and back from the second page returns to it; in
/// the main menu the SETTINGS button opens the second page and back from it closes the pages. Back from
/// the controls page returns to the page it was opened from. Escape goes back as the back buttons do,
/// except while the controls page waits for a key.
/// </summary>
[RunsWhilePaused]
public class SettingsPages : Behaviour
{
    /// <summary>The level's first page (quality, look speeds, the ways out); none in the menu.</summary>
    public SceneObject? firstPage;

    public SceneObject? morePanel;
    public PanelSettingsMore? morePage;

    /// <summary>The second page's back buttons.</summary>
    public Button[]? moreBack;

    /// <summary>The second page's button to the controls page.</summary>
    public Button? moreControls;

    public SceneObject? controlsPanel;
    public ControlsPage? controlsPage;
    public Button[]? controlsBack;

    // The page the controls page was opened from, shown again by its back button.
    [NonSerialized] SceneObject? _controlsFrom;

    protected override void Awake()
    {
        foreach (var b in moreBack ?? []) if (b.IsAlive()) b.OnClick.AddListener(OnMoreBack);
        foreach (var b in controlsBack ?? []) if (b.IsAlive()) b.OnClick.AddListener(OnControlsBack);
        if (moreControls.IsAlive()) moreControls!.OnClick.AddListener(() => ShowControls(morePanel));
    }

    /// <summary>The second or the controls page is up.</summary>
    public bool Shown => IsShown(morePanel) || IsShown(controlsPanel);

    /// <summary>The controls page is waiting for the key of an action: Escape and the other keys are its.</summary>
    public bool Capturing => controlsPage.IsAlive() && controlsPage!.Capturing;

    /// <summary>A wait for a key ended in this frame (by that key, or by Escape), so the key means nothing else.</summary>
    public bool CaptureEndedThisFrame => controlsPage.IsAlive() && controlsPage!.LastCaptureFrame == Time.FrameCount;

    /// <summary>The second page in place of whatever page was up.</summary>
    public void ShowMore()
    {
        if (!morePanel.IsAlive()) return;
        if (morePage.IsAlive()) morePage!.Refresh();
        SetShown(controlsPanel, false);
        SetShown(firstPage, false);
        morePanel!.SetActive(true);
    }

    /// <summary>The controls page in place of <paramref name="from"/>, which its back button shows again.</summary>
    public void ShowControls(SceneObject? from)
    {
        if (!controlsPanel.IsAlive()) return;
        _controlsFrom = from;
        SetShown(from, false);
        SetShown(morePanel, false);
        SetShown(firstPage, false);
        if (controlsPage.IsAlive()) controlsPage!.Refresh();
        controlsPanel!.SetActive(true);
    }

    /// <summary>
    /// One step back, as Escape: from the controls page to where it was opened from, from the second page
    /// to the first (or, in the menu, out of the pages). False when none of these pages was up.
    /// </summary>
    public bool Back()
    {
        if (IsShown(controlsPanel))
        {
            OnControlsBack();
            return true;
        }
        if (IsShown(morePanel))
        {
            OnMoreBack();
            return true;
        }
        return false;
    }

    /// <summary>Hides these pages (the settings were closed).</summary>
    public void CloseAll()
    {
        if (controlsPage.IsAlive()) controlsPage!.CancelCapture();
        SetShown(morePanel, false);
        SetShown(controlsPanel, false);
    }

    void OnMoreBack()
    {
        SetShown(morePanel, false);
        SetShown(firstPage, true);
    }

    void OnControlsBack()
    {
        if (controlsPage.IsAlive()) controlsPage!.CancelCapture();
        SetShown(controlsPanel, false);
        if (_controlsFrom == morePanel && morePanel.IsAlive()) ShowMore();
        else SetShown(_controlsFrom ?? firstPage, true);
        _controlsFrom = null;
    }

    static bool IsShown(SceneObject? o) => o.IsAlive() && o!.ActiveSelf;

    static void SetShown(SceneObject? o, bool on)
    {
        if (o.IsAlive()) o!.SetActive(on);
    }
}
