using System.Globalization;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Autoplay;

/// <summary>What the campaign does after a lost level.</summary>
public enum AfterLoss
{
    /// <summary>Press restart on the mission-failed panel and play the level again.</summary>
    Restart,

    /// <summary>Give up: the campaign stops at this level.</summary>
    Stop,
}

/// <summary>
/// The campaign's decisions and bookkeeping, apart from the screens: the levels to win in catalogue
/// order, which have been won, how often the current one was lost, what to buy for a balance, and the
/// lines that end the run. <see cref="CampaignDirector"/> reads the screens and presses the buttons.
/// </summary>
public sealed class CampaignPlan
{
    /// <summary>Tries at one level before the campaign gives up on it.</summary>
    public const int DefaultAttemptsPerLevel = 3;

    readonly List<string> _levels;
    readonly List<string> _won = new();
    int _losses;

    public CampaignPlan(IEnumerable<string> levelScenes, int attemptsPerLevel = DefaultAttemptsPerLevel)
    {
        _levels = levelScenes.Where(s => !string.IsNullOrEmpty(s)).ToList();
        AttemptsPerLevel = Math.Max(1, attemptsPerLevel);
    }

    /// <summary>The levels' scenes in the order they are played.</summary>
    public IReadOnlyList<string> Levels => _levels;

    public int AttemptsPerLevel { get; }

    /// <summary>Levels won so far, in the order won.</summary>
    public IReadOnlyList<string> Won => _won;

    /// <summary>The level to play next, or null once every level is won.</summary>
    public string? NextLevel => _won.Count < _levels.Count ? _levels[_won.Count] : null;

    /// <summary>Every level is won.</summary>
    public bool Complete => _levels.Count > 0 && _won.Count == _levels.Count;

    /// <summary>Losses at the current level since it was last entered through the menu or a win.</summary>
    public int Losses => _losses;

    /// <summary>Whether the scene is one of the campaign's levels.</summary>
    public bool IsLevel(string scene) => _levels.Contains(scene);

    /// <summary>A level scene started: null when it is the one expected, else why the campaign cannot go on.</summary>
    public string? CheckEntered(string scene)
    {
        var next = NextLevel;
        if (next == null) return $"{scene} started after the last level was won";
        if (scene == next) return null;
        return _won.Contains(scene)
            ? $"{scene} started again after it was won; {next} was expected"
            : $"{scene} started where {next} was expected";
    }

    /// <summary>The current level was won.</summary>
    public void LevelWon(string scene)
    {
        if (scene != NextLevel) return;
        _won.Add(scene);
        _losses = 0;
    }

    /// <summary>The current level was lost: restart it while tries are left, else stop.</summary>
    public AfterLoss LevelLost()
    {
        _losses++;
        return _losses < AttemptsPerLevel ? AfterLoss.Restart : AfterLoss.Stop;
    }

    /// <summary>Why the campaign stopped after the last loss.</summary>
    public string LossReason(float atSeconds) => _losses == 1
        ? Invariant($"the mission was lost at {atSeconds:0.0} s")
        : Invariant($"the mission was lost {_losses} times in a row (the last at {atSeconds:0.0} s)");

    /// <summary>The weapon to buy before a level: the dearest one not owned that the balance pays for, or null.</summary>
    public static WeaponInfo? WeaponToBuy(WeaponsRegister? register, int balance) => MenuAutoplay.BestAffordable(register, balance);

    /// <summary>The last line of a won campaign.</summary>
    public string WonLine(double seconds, int coins) =>
        Invariant($"autoplay: campaign won in {seconds:0.0} s ({_won.Count} of {_levels.Count} levels, {coins} coins)");

    /// <summary>The last line of a campaign the run ended before it was decided; <paramref name="cause"/> says what ended the run.</summary>
    public string UndecidedLine(string where, double seconds, string cause) =>
        StopLine(where, Invariant($"undecided after {seconds:0.0} s, when {cause} ({_won.Count} of {_levels.Count} levels won)"));

    /// <summary>The last line of a campaign that did not get through: where it was and why it stopped.</summary>
    public static string StopLine(string where, string why) => $"autoplay: campaign stopped at {where}: {why}";

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
