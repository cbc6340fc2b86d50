using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The in-level interface of the player template: the message line near the top of the screen, the
/// mission-complete panel (title, the coin prize, continue, watch replay) and the mission-failed panel
/// (title, restart, main menu, watch replay), each over a dimmed screen that swallows presses, with their sounds.
/// </summary>
public static class OutcomePanels
{
    /// <summary>Above the in-level display, so the panels cover the fire button and the joystick.</summary>
    public const int SortingOrder = 20;

    public static GameUIManager Build(Transform parent)
    {
        var kit = new InterfaceKit();
        var canvas = kit.Canvas("GameUI", parent, SortingOrder);
        var ui = canvas.SceneObject.AddComponent<GameUIManager>();
        ui.levelsRegister = Registers.Levels;
        var centre = new Vector2(0.5f, 0.5f);

        // The message line.
        var info = kit.Text(canvas.Transform, "InteractionInfoText", "", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(1400, 70),
            46, new Color(0.85f, 0.97f, 1f), TextAnchor.MiddleCenter);
        ui.interactionInfoText = info;

        // Mission complete.
        var complete = Dimmer(kit, canvas.Transform, "PanelMissionComplete", new Color(0.01f, 0.04f, 0.03f, 0.72f));
        kit.Panel(complete.Transform, "Plate", centre, Vector2.Zero, new Vector2(900, 520));
        kit.Text(complete.Transform, "Title", "MISSION COMPLETE", centre, new Vector2(0, 150), new Vector2(860, 110), 84, InterfaceKit.Success);
        ui.missionRewardText = kit.Text(complete.Transform, "Reward", "+500 CRYSTALS", centre, new Vector2(0, 40), new Vector2(860, 60), 44, new Color(0.6f, 0.95f, 1f));
        ui.buttonMissionCompleteContinue = kit.Button(complete.Transform, "ButtonContinue", "CONTINUE", centre, new Vector2(-200, -130), new Vector2(380, 110), InterfaceKit.Success);
        ui.buttonMissionCompleteWatchReplay = kit.Button(complete.Transform, "ButtonWatchReplay", "WATCH REPLAY", centre, new Vector2(200, -130), new Vector2(380, 110), InterfaceKit.Accent);
        ui.panelMissionComplete = complete;

        // Mission failed.
        var failed = Dimmer(kit, canvas.Transform, "PanelMissionFailed", new Color(0.12f, 0.0f, 0.0f, 0.6f));
        kit.Panel(failed.Transform, "Plate", centre, Vector2.Zero, new Vector2(1000, 520));
        kit.Text(failed.Transform, "Title", "MISSION FAILED", centre, new Vector2(0, 150), new Vector2(960, 110), 88, InterfaceKit.Danger);
        // What brought the player down, on a line of its own (the interface fills it in).
        ui.missionFailedCauseText = kit.Text(failed.Transform, "Cause", DeathCause.Unknown, centre, new Vector2(0, 45), new Vector2(960, 50), 36, new Color(0.95f, 0.8f, 0.76f));
        ui.buttonMissionFailedRestart = kit.Button(failed.Transform, "ButtonRestart", "RESTART", centre, new Vector2(-320, -130), new Vector2(300, 110), InterfaceKit.Danger);
        ui.buttonMissionFailedMainMenu = kit.Button(failed.Transform, "ButtonMainMenu", "MAIN MENU", centre, new Vector2(0, -130), new Vector2(300, 110), InterfaceKit.Accent);
        ui.buttonMissionFailedWatchReplay = kit.Button(failed.Transform, "ButtonWatchReplay", "WATCH REPLAY", centre, new Vector2(320, -130), new Vector2(300, 110), InterfaceKit.Accent);
        ui.panelMissionFailed = failed;

        ui.soundMissionComplete = Sound(canvas.Transform, "SoundMissionComplete", MissionSounds.Complete(), 0.8f);
        ui.soundMissionFailed = Sound(canvas.Transform, "SoundMissionFailed", MissionSounds.FailedVoice(), 1f);
        return ui;
    }

    static SceneObject Dimmer(InterfaceKit kit, Transform parent, string name, Color color)
    {
        var rt = kit.Fill(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        // Needed for the dimmer to catch presses itself; without it they could reach the controls
        // beneath the panel.
        image.RaycastTarget = true;
        rt.SceneObject.AddComponent<PanelCursorRelease>();
        // Contents are added by Build after this point, under an inactive parent, so they stay
        // hidden until the panel is activated.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    static SoundSource Sound(Transform parent, string name, SoundClip clip, float volume)
    {
        var source = new SceneObject(name, parent).AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        // Keeps the clip from starting when the level's interface is created; it has to be played
        // explicitly.
        source.PlayOnAwake = false;
        return source;
    }
}
