using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui;

/// <summary>Frees the mouse cursor while its panel is shown, so a locked desktop mouse can press the panel's buttons.</summary>
[RunsWhilePaused]
public sealed class PanelCursorRelease : Behaviour
{
    protected override void OnEnable()
    {
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }
}
