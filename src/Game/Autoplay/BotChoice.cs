using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Which bot autoplay puts on the player of a level: the perfect bot (the default; it proves that every level
/// can be won) or the player model (<see cref="HumanBot"/>) of a profile, with its seed. With no profile
/// named, the model plays as the player who picks the run's difficulty (<see cref="PlayerProfiles.For"/>).
/// </summary>
public readonly record struct BotChoice(bool Human, PlayerProfile? Profile = null, int Seed = 1)
{
    /// <summary>The choice of this app run (the perfect bot unless the command line says otherwise).</summary>
    public static BotChoice Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    static readonly StaticSlot<BotChoice> CurrentSlot = new(new BotChoice(Human: false));

    /// <summary>The perfect bot.</summary>
    public static BotChoice Perfect => new(Human: false);

    /// <summary>The profile the model plays with this run's difficulty.</summary>
    public PlayerProfile ProfileNow => Profile ?? PlayerProfiles.For(RunChoices.CurrentDifficulty);

    /// <summary>
    /// The seed this process's hashing should take so that a run of the model repeats exactly in another
    /// process too: the physics orders its pairs of shapes by hash (see <see cref="Engine.Replays.ProcessHashSeed"/>).
    /// Taken before anything hashes, first thing in a program that runs the model.
    /// </summary>
    public static uint ProcessHashSeedFor(int seed) => 0x9E3779B9u ^ (uint)seed;

    /// <summary>Puts the chosen bot on the player's object.</summary>
    public AutoplayBot AddTo(SceneObject player)
    {
        if (!Human) return player.AddComponent<AutoplayBot>();
        var bot = player.AddComponent<HumanBot>();
        bot.profile = ProfileNow;
        bot.seed = Seed;
        return bot;
    }
}
