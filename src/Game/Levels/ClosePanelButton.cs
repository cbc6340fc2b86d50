using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The close control of a level's mission panel: pressing its button (or Enter on the desktop) hides
/// the panel, and the level goes on.
/// </summary>
// Runs while the game is paused: the panel it closes is what holds the pause.
[RunsWhilePaused]
public class ClosePanelButton : Behaviour
{
    /// <summary>The panel this control closes.</summary>
    public SceneObject? panel;

    [NonSerialized] Button? _button;

    /// <summary>The button pressed to close the panel.</summary>
    public Button? Button => _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick.AddListener(Close);
        else Log.Warning($"ClosePanelButton on '{SceneObject.Path}' has no button to press.");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter)) Close();
    }

    public void Close()
    {
        if (!panel.IsAlive() || !panel.ActiveSelf) return;
        panel.SetActive(false);
        Log.Info($"Mission panel \"{panel.Name}\" closed.");
    }
}
