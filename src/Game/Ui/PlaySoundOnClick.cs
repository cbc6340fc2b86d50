using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui;

/// <summary>Plays an interface sound from the registry whenever the button on the same object is pressed.</summary>
[RunsWhilePaused]
public class PlaySoundOnClick : Behaviour
{
    public SoundManager.SoundType soundType;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Log.Warning($"PlaySoundOnClick on '{SceneObject.Path}' has no button beside it; it plays nothing.");
            return;
        }
        button.OnClick.AddListener(Play);
    }

    public void Play()
    {
        if (SoundManager.Instance.IsAlive()) SoundManager.PlaySound(soundType);
    }
}
