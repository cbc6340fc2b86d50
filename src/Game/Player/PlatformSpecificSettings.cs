using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Adapts the level to the platform: on phones screen effects are switched off; on a desktop they are
/// switched on and the mouse cursor is locked for looking, freed while the free-cursor key (left Control unless rebound) is held.
/// </summary>
// Runs while the game is paused: it keeps the screen's settings, not the game's state.
[RunsWhilePaused]
public class PlatformSpecificSettings : Behaviour
{
    /// <summary>The scene's screen-effects object; may be unset.</summary>
    public SceneObject? postProcessingVolume;

    /// <summary>The camera whose screen effects are switched with the volume.</summary>
    public Camera? postProcessLayer;

    /// <summary>The look of the scene's body controller.</summary>
    internal MouseLook? _mouseLook;

    /// <summary>Phones have no mouse cursor to manage; the desktop and headless runs do.</summary>
    static bool IsMobilePlatform => false;

    protected override void Awake()
    {
        if (IsMobilePlatform)
        {
            if (postProcessingVolume.IsAlive())
            {
                postProcessingVolume!.SetActive(false);
                if (postProcessLayer.IsAlive()) postProcessLayer!.PostProcessing = false;
            }
            Enabled = false;
            return;
        }

        var own = GetComponent<RigidbodyFirstPersonController>();
        _mouseLook = (SceneObject.FindObjectOfType<RigidbodyFirstPersonController>() ?? own)?.mouseLook;
        if (own != null) own.mouseLook.lockCursor = true;
        // On the desktop the settings panel owns the screen effects (its quality level decides them);
        // without one in the scene, the volume is switched on here.
        if (postProcessingVolume.IsAlive() && !Ui.PanelSettings.Instance.IsAlive())
        {
            postProcessingVolume!.SetActive(true);
            if (postProcessLayer.IsAlive()) postProcessLayer!.PostProcessing = true;
        }
    }

    protected override void LateUpdate()
    {
        _mouseLook?.SetCursorLock(!Ui.Bindings.GameControls.FreeCursor.Held);
    }
}
