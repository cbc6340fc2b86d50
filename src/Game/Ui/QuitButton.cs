using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui;

/// <summary>The desktop menu's Quit: saves the preferences and ends the game.</summary>
[RunsWhilePaused]
public class QuitButton : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(Quit);
        else Log.Warning($"QuitButton on '{SceneObject.Path}' has no button beside it.");
    }

    public void Quit() => QuitGame();

    /// <summary>Saves the preferences and asks the host to end the game after this frame.</summary>
    public static void QuitGame()
    {
        Log.Info("Quit pressed: saving and ending the game.");
        Prefs.Save();
        App.Quit();
    }
}
