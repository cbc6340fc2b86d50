using Nestbreaker.Content.Audio;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Building;

/// <summary>
/// The interface click on every button: each button of a scene, in every panel, hidden or shown, plays
/// the registry's click when pressed; and a scene entered with no registry alive (a level started on
/// its own) gets one, so its buttons click too.
/// </summary>
internal static class InterfaceClicks
{
    /// <summary>Gives every button of <paramref name="scene"/> that has none a <see cref="PlaySoundOnClick"/> of the click.</summary>
    public static void GiveEveryButton(Scene scene)
    {
        var buttons = new List<Button>();
        foreach (var root in scene.Roots.ToArray()) root.GetComponentsInChildren(true, buttons);
        foreach (var b in buttons) Give(b);
    }

    /// <summary>The click on one button (of a template, which is not in a scene), unless it has one.</summary>
    public static Button Give(Button b)
    {
        if (b.SceneObject.GetComponent<PlaySoundOnClick>() == null)
            b.SceneObject.AddComponent<PlaySoundOnClick>().soundType = SoundManager.SoundType.Click;
        return b;
    }

    /// <summary>The interface sounds' registry when none is alive.</summary>
    public static void EnsureRegistry()
    {
        if (!SoundManager.Instance.IsAlive()) Registry();
    }

    /// <summary>The interface sounds' registry: the click in three pitches, played at random. The newest registry replaces an older one.</summary>
    public static void Registry()
    {
        var registry = new SceneObject("SoundManager");
        var variants = new SoundSource[3];
        float[] pitches = [0.94f, 1f, 1.07f];
        for (int i = 0; i < variants.Length; i++)
        {
            var source = new SceneObject($"Click {i}", registry.Transform).AddComponent<SoundSource>();
            source.Clip = InterfaceSounds.Click(pitches[i], 11 + i);
            source.Volume = 0.55f;
            source.PlayOnAwake = false;
            variants[i] = source;
        }
        var manager = registry.AddComponent<SoundManager>();
        manager.sounds = [new SoundManager.SoundItem { soundType = SoundManager.SoundType.Click, sounds = variants }];
    }
}
