/*
 * Guards the table of player profiles from three sides: the order of skill between neighbouring
 * entries, the choice of a profile from the difficulty, and the copy of the table in the balance
 * guide. The first test reads only the table, the second goes through BotChoice and the static
 * difficulty, and the third compares generated Markdown with the guide.
 */
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay.PlayerModel;

/// <summary>The profiles' table: a practised player is never slower or less sure than a new one, each difficulty has its player, the guide quotes it.</summary>
public sealed class PlayerProfilesTests : IDisposable
{
    /// <summary>
    /// These two markers are passed to the guide check as the bounds of the quoted table, so they
    /// must match the guide's text exactly.
    /// </summary>
    const string Begin = "<!-- player profiles: written from PlayerProfiles.Markdown() -->";
    const string End = "<!-- end of player profiles -->";

    /// <summary>
    /// The difficulty set below is static and would otherwise outlive the test.
    /// </summary>
    public void Dispose() => Engine.StaticSlots.ResetAll();

    [Fact]
    public void Each_profile_reacts_turns_and_aims_at_least_as_well_as_the_one_before_it()
    {
        var all = PlayerProfiles.All;
        Assert.Equal(["new", "regular", "expert"], all.Select(p => p.Key));
        Assert.Equal((0.25f, 0.6f), (PlayerProfiles.NewPlayer.ReactionMin, PlayerProfiles.NewPlayer.ReactionMax));
        // Comparing neighbours is enough, since the order carries over from new to expert. Equal
        // values pass, so a profile need not improve in everything.
        for (int i = 1; i < all.Count; i++)
        {
            PlayerProfile before = all[i - 1], p = all[i];
            Assert.True(p.ReactionMax <= before.ReactionMax && p.ReactionMin <= before.ReactionMin, p.Name);
            Assert.True(p.TurnSpeed >= before.TurnSpeed && p.Overshoot <= before.Overshoot, p.Name);
            Assert.True(p.AimErrorStart <= before.AimErrorStart && p.AimErrorFloor <= before.AimErrorFloor, p.Name);
            Assert.True(p.WrongTurn <= before.WrongTurn && p.ReadMax <= before.ReadMax, p.Name);
        }
        foreach (var p in all)
        {
            Assert.True(p.ReactionMin > 0f && p.ReactionMin <= p.ReactionMax, p.Name);
            Assert.True(p.AimErrorFloor <= p.AimErrorStart && p.BurstMin <= p.BurstMax && p.BurstGapMin <= p.BurstGapMax, p.Name);
            // Looking a profile up by its key must give back an equal one, while an unknown key
            // gives null.
            Assert.Equal(p, PlayerProfiles.Find(p.Key));
        }
        Assert.Null(PlayerProfiles.Find("pro"));
    }

    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, "new")]
    [InlineData(RunChoices.Difficulty.Medium, "regular")]
    [InlineData(RunChoices.Difficulty.Hard, "expert")]
    public void The_model_plays_as_whoever_picks_the_difficulty_unless_a_profile_is_named(RunChoices.Difficulty difficulty, string key)
    {
        RunChoices.CurrentDifficulty = difficulty;
        Assert.Equal(key, new BotChoice(Human: true).ProfileNow.Key);
        // A named profile outranks the difficulty. The Easy and Medium rows show it, as Hard would
        // give expert anyway.
        Assert.Equal("expert", new BotChoice(Human: true, PlayerProfiles.Expert).ProfileNow.Key);
        Assert.False(BotChoice.Current.Human); // the perfect bot, unless the run says otherwise
    }

    [Fact]
    public void The_balance_guide_quotes_the_profiles_as_the_code_has_them() =>
        BalanceGuide.AssertQuotes(Begin, End, PlayerProfiles.Markdown(), "profile table");
}
