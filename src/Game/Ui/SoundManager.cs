using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The registry of interface sounds: named kinds, each with interchangeable variants of which one is
/// picked at random for each play. It survives scene changes; a newer registry replaces the older one.
/// </summary>
[RunsWhilePaused]
public class SoundManager : RunService<SoundManager>
{
    /// <summary>The kinds of interface sound.</summary>
    public enum SoundType
    {
        Click = 0,
    }

    /// <summary>One entry of the registry: a kind and its variants.</summary>
    public sealed class SoundItem
    {
        public SoundType soundType;

        /// <summary>Variants; must not be empty.</summary>
        public SoundSource?[] sounds = [];

        /// <summary>The variant played last, for stopping.</summary>
        [NonSerialized] public SoundSource? _activeSound;

        /// <summary>The run's random stream of the picks: seeded, so a run's picks repeat when it plays back.</summary>
        public const string PickSeedName = "interface sounds";

        static RandomStream Picker => Seeds.Stream(PickSeedName, cosmetic: true);

        /// <summary>Starts one variant picked uniformly (from its start if it was playing).</summary>
        public void Play()
        {
            var list = sounds;
            if (list == null || list.Length == 0)
            {
                Log.Error($"The interface sound entry for {soundType} has no sounds; nothing plays.");
                return;
            }
            var pick = list[Picker.Next(list.Length)];
            _activeSound = pick;
            if (pick.IsAlive())
            {
                pick.Stop();
                pick.Play();
            }
        }

        /// <summary>Stops the variant played last, when there is one.</summary>
        public void Stop()
        {
            if (_activeSound.IsAlive()) _activeSound.Stop();
        }
    }

    /// <summary>The registry; missing entries are skipped.</summary>
    public SoundItem?[] sounds = [];

    /// <summary>The live registry.</summary>
    public static SoundManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<SoundManager> InstanceSlot = new(ServiceLifetime.Run);

    // The menu's registry of each visit replaces the one before.
    protected override bool NewestWins => true;

    /// <summary>Plays the first entry of the kind in the live registry; nothing without one.</summary>
    public static void PlaySound(SoundType soundType)
    {
        var registry = Instance;
        if (!registry.IsAlive()) return;
        registry.Find(soundType)?.Play();
    }

    /// <summary>Stops what the first entry of the kind played last.</summary>
    public static void StopSound(SoundType soundType)
    {
        var registry = Instance;
        if (!registry.IsAlive()) return;
        registry.Find(soundType)?.Stop();
    }

    SoundItem? Find(SoundType soundType)
    {
        var list = sounds;
        if (list == null) return null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i]!.soundType == soundType) return list[i];
        return null;
    }
}
