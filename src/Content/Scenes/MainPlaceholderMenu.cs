using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The stand-in menu's one action: "Play" loads the active level through the loader, taking the
/// furthest unlocked level when none is active, as the level selection does.
/// </summary>
public sealed class MainPlaceholderMenu : Behaviour
{
    /// <summary>The level catalogue of the app run.</summary>
    public LevelsRegister? levelsRegister;

    /// <summary>The play button, bound on creation.</summary>
    public Button? playButton;

    protected override void Awake()
    {
        if (playButton.IsAlive()) playButton.OnClick.AddListener(OnPlayButtonPressed);
    }

    public void OnPlayButtonPressed()
    {
        var register = levelsRegister;
        if (register == null)
        {
            Log.Error("MainPlaceholderMenu: no level register is set; nothing to play.");
            return;
        }
        register.ActiveLevel ??= register.GetLastUnlockedLevel();
        if (register.ActiveLevel == null) return; // an empty catalogue has been reported by the register
        if (playButton.IsAlive()) playButton.Interactable = false;
        register.LoadActiveLevel(true, false);
    }
}
