/*
 * Checks CampaignPlan through direct calls, with no level loaded and no frame played. The shopping
 * tests ask the static WeaponToBuy, which reads ownership from the weapon register they fill
 * beforehand. The other tests build a plan from the level names and move it on with LevelWon and
 * LevelLost, then read its state, its reasons to stop and its closing lines. The plan carries its
 * state from call to call, so the order of calls within a test is part of what is tested.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>The campaign's decisions on their own: what it buys, what follows a loss, which level comes next, and its last lines.</summary>
public sealed class CampaignPlanTests : IDisposable
{
    /// <summary>
    /// The order matters: the tests expect Station first, PlanetDunesa second and Nest last, and
    /// the closing lines count to five.
    /// </summary>
    static readonly string[] Levels = ["Station", "PlanetDunesa", "DomeCity", "Astro", "Nest"];
    readonly HeadlessHost _host;

    public CampaignPlanTests()
    {
        // xUnit builds a new instance for each case, so every row of the theory gets its own host
        // before it touches the register.
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Together the rows bracket the prices: M400 and FragGranate become affordable at 1000, S35
    /// costs more than 1000 and at most 2500, and T1000 more than 2500 and at most 3000. A changed
    /// price can therefore move several expectations at once.
    /// </summary>
    [Theory]
    [InlineData(500, "", null)] // the start: the defaults are owned, nothing else is that cheap
    [InlineData(999, "", null)]
    [InlineData(1000, "", WeaponInfo.WeaponName.M400)] // a gun before a grenade at the same price
    [InlineData(1000, "M400", WeaponInfo.WeaponName.FragGranate)]
    [InlineData(1000, "M400,FragGranate", null)]
    [InlineData(2500, "", WeaponInfo.WeaponName.S35)] // the dearest that the coins pay for
    [InlineData(2500, "S35", WeaponInfo.WeaponName.M400)]
    [InlineData(3000, "", WeaponInfo.WeaponName.T1000)]
    [InlineData(100000, "M400,S35,T1000", WeaponInfo.WeaponName.FragGranate)]
    [InlineData(100000, "M400,S35,T1000,FragGranate", null)]
    public void It_buys_the_dearest_weapon_not_owned_that_the_coins_pay_for(int balance, string owned, WeaponInfo.WeaponName? expected)
    {
        var weapons = Registers.Weapons;
        // Dropping empty entries lets an empty list mean no extra purchases; otherwise the split
        // would yield one empty name and Enum.Parse would throw.
        foreach (var name in owned.Split(',', StringSplitOptions.RemoveEmptyEntries)) weapons.OnWeaponPurchased(Enum.Parse<WeaponInfo.WeaponName>(name));
        Assert.Equal(expected, CampaignPlan.WeaponToBuy(weapons, balance)?.weapon);
    }

    [Fact]
    public void Nothing_is_bought_without_a_catalogue()
    {
        Assert.Null(CampaignPlan.WeaponToBuy(null, 100000));
    }

    [Fact]
    public void A_lost_level_is_restarted_until_its_tries_are_used_up_and_a_win_gives_the_next_level_fresh_tries()
    {
        var plan = new CampaignPlan(Levels, attemptsPerLevel: 3);
        Assert.Equal("Station", plan.NextLevel);
        Assert.Equal(AfterLoss.Restart, plan.LevelLost());
        Assert.Equal(AfterLoss.Restart, plan.LevelLost());
        Assert.Null(plan.CheckEntered("Station")); // the restart enters the same level again
        plan.LevelWon("Station");
        // The win clears the two losses. Were they kept, the first loss on PlanetDunesa would be
        // the third and give Stop instead of Restart.
        Assert.Equal(0, plan.Losses);
        Assert.Equal("PlanetDunesa", plan.NextLevel);

        Assert.Equal(AfterLoss.Restart, plan.LevelLost());
        Assert.Equal(AfterLoss.Restart, plan.LevelLost());
        Assert.Equal(AfterLoss.Stop, plan.LevelLost());
        // The reason counts the losses in a row and rounds the time to one decimal, so 61.27 reads
        // 61.3.
        Assert.Equal("the mission was lost 3 times in a row (the last at 61.3 s)", plan.LossReason(61.27f));
        Assert.Equal(["Station"], plan.Won);
    }

    [Fact]
    public void With_one_try_the_first_loss_stops_it()
    {
        var plan = new CampaignPlan(Levels, attemptsPerLevel: 1);
        Assert.Equal(AfterLoss.Stop, plan.LevelLost());
        // A single loss has its own wording, without a count.
        Assert.Equal("the mission was lost at 12.0 s", plan.LossReason(12f));
        Assert.Equal(1, new CampaignPlan(Levels, attemptsPerLevel: 0).AttemptsPerLevel); // never fewer than one try
    }

    [Fact]
    public void Levels_go_in_catalogue_order_and_a_level_out_of_turn_is_a_reason_to_stop()
    {
        var plan = new CampaignPlan(Levels);
        Assert.Equal("DomeCity started where Station was expected", plan.CheckEntered("DomeCity"));
        plan.LevelWon("DomeCity"); // out of turn: not counted
        Assert.Empty(plan.Won);
        plan.LevelWon("Station");
        Assert.Equal("Station started again after it was won; PlanetDunesa was expected", plan.CheckEntered("Station"));
        // Station is already won, so the loop starts at the second level. Complete is read before
        // each win, which shows that it stays false even with only Nest left.
        foreach (var level in Levels.Skip(1))
        {
            Assert.Null(plan.CheckEntered(level));
            Assert.False(plan.Complete);
            plan.LevelWon(level);
        }
        Assert.True(plan.Complete);
        Assert.Null(plan.NextLevel);
        Assert.Equal("Nest started after the last level was won", plan.CheckEntered("Nest"));
        // IsLevel asks about membership, not turn: Astro still counts although it has been won.
        Assert.True(plan.IsLevel("Astro"));
        Assert.False(plan.IsLevel("Main"));
        Assert.False(new CampaignPlan([]).Complete); // nothing to play is not a win
    }

    [Fact]
    public void The_last_lines_say_how_it_ended()
    {
        var plan = new CampaignPlan(Levels);
        foreach (var level in Levels) plan.LevelWon(level);
        Assert.Equal("autoplay: campaign won in 282.4 s (5 of 5 levels, 1000 coins)", plan.WonLine(282.36, 1000));
        Assert.Equal("autoplay: campaign stopped at the shop in Astro: 'X' is covered by 'Y'", CampaignPlan.StopLine("the shop in Astro", "'X' is covered by 'Y'"));
        var early = new CampaignPlan(Levels);
        early.LevelWon("Station");
        // The place and the cause come from the caller; the plan adds only its own count, here one
        // win of five.
        Assert.Equal("autoplay: campaign stopped at the loader before PlanetDunesa: undecided after 61.0 s, when the game was closed (1 of 5 levels won)",
            early.UndecidedLine("the loader before PlanetDunesa", 61.02, "the game was closed"));
    }
}
