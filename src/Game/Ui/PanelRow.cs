using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// A row of a list that is rebuilt whole from a template (a weapon of the shop, a level of the level
/// selection): it shows the buttons that fit its entry now, and brings the rows beside it up to date
/// after a choice, inactive ones included. Rows are interface: they go on while the game is paused
/// (the shop over a level pauses it).
/// </summary>
[RunsWhilePaused]
public abstract class PanelRow : Behaviour
{
    /// <summary>Brings every row of this row's list up to date, inactive ones included.</summary>
    public void UpdateButtonsState()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            UpdateButtonState();
            return;
        }
        for (int i = 0; i < parent.ChildCount; i++)
            parent.GetChild(i).SceneObject.GetComponent<PanelRow>()?.UpdateButtonState();
    }

    /// <summary>Shows the buttons that fit this row's entry now.</summary>
    public abstract void UpdateButtonState();

    protected static void Show(Button? button, bool shown)
    {
        if (button.IsAlive()) button.SceneObject.SetActive(shown);
    }
}
