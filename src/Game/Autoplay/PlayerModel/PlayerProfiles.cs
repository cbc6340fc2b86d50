using System.Globalization;
using System.Text;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// The player model's profiles, one row each, the only place their numbers are written: the new player
/// (someone on their first evening with the game, who keeps to Easy), the regular (plays shooters now and
/// then, picks Medium) and the expert (plays them a lot, picks Hard). Each difficulty has the profile that
/// picks it (<see cref="For(RunChoices.Difficulty)"/>). docs/balance.md quotes <see cref="Markdown"/>, and a
/// test fails when the two disagree.
/// </summary>
public static class PlayerProfiles
{
    public static readonly PlayerProfile NewPlayer = new(
        Key: "new", Name: "new player",
        ReactionMin: 0.25f, ReactionMax: 0.6f,
        TurnSpeed: 200f, Overshoot: 0.15f, TurnPeakSeconds: 0.35f,
        AimErrorStart: 9f, AimErrorFloor: 2.5f, AimSettleSeconds: 0.7f,
        BurstMin: 0.2f, BurstMax: 0.45f, BurstGapMin: 0.3f, BurstGapMax: 0.7f,
        ReadMin: 4f, ReadMax: 9f,
        WrongTurn: 0.35f, LookAround: 2f, WalkSpell: 4f, Hesitate: 1f, RetreatSeconds: 1f,
        SightRange: 35f, HearingRange: 12f, GrenadeAtPack: 3);

    public static readonly PlayerProfile Regular = new(
        Key: "regular", Name: "regular",
        ReactionMin: 0.2f, ReactionMax: 0.4f,
        TurnSpeed: 320f, Overshoot: 0.08f, TurnPeakSeconds: 0.25f,
        AimErrorStart: 6f, AimErrorFloor: 1.5f, AimSettleSeconds: 0.45f,
        BurstMin: 0.3f, BurstMax: 0.6f, BurstGapMin: 0.2f, BurstGapMax: 0.45f,
        ReadMin: 2f, ReadMax: 5f,
        WrongTurn: 0.15f, LookAround: 1f, WalkSpell: 8f, Hesitate: 0.5f, RetreatSeconds: 0.7f,
        SightRange: 40f, HearingRange: 15f, GrenadeAtPack: 2);

    public static readonly PlayerProfile Expert = new(
        Key: "expert", Name: "expert",
        ReactionMin: 0.15f, ReactionMax: 0.28f,
        TurnSpeed: 480f, Overshoot: 0.03f, TurnPeakSeconds: 0.18f,
        AimErrorStart: 3.5f, AimErrorFloor: 0.8f, AimSettleSeconds: 0.3f,
        BurstMin: 0.4f, BurstMax: 0.8f, BurstGapMin: 0.12f, BurstGapMax: 0.25f,
        ReadMin: 1f, ReadMax: 2.5f,
        WrongTurn: 0f, LookAround: 0.4f, WalkSpell: 0f, Hesitate: 0f, RetreatSeconds: 0.5f,
        SightRange: 45f, HearingRange: 18f, GrenadeAtPack: 2);

    /// <summary>The rows, least practised first.</summary>
    public static IReadOnlyList<PlayerProfile> All { get; } = [NewPlayer, Regular, Expert];

    /// <summary>The profile of a command-line word (<c>new</c>, <c>regular</c>, <c>expert</c>), or null.</summary>
    public static PlayerProfile? Find(string key)
    {
        foreach (var p in All)
            if (p.Key == key) return p;
        return null;
    }

    /// <summary>The words <see cref="Find"/> knows, for a usage line.</summary>
    public static string Keys => string.Join(", ", All.Select(p => p.Key));

    /// <summary>The player who picks this difficulty: the new player Easy, the regular Medium, the expert Hard.</summary>
    public static PlayerProfile For(RunChoices.Difficulty difficulty) => difficulty switch
    {
        RunChoices.Difficulty.Medium => Regular,
        RunChoices.Difficulty.Hard => Expert,
        _ => NewPlayer,
    };

    /// <summary>The table as docs/balance.md quotes it: one column a profile, one line a number.</summary>
    public static string Markdown()
    {
        var text = new StringBuilder();
        text.Append("| | ").AppendJoin(" | ", All.Select(p => p.Name)).Append(" |\n");
        text.Append("|---|").AppendJoin("", All.Select(_ => "---:|")).Append('\n');
        Line(text, "reaction to a sighting (s)", p => F($"{p.ReactionMin:0.##}–{p.ReactionMax:0.##}"));
        Line(text, "fastest turn (°/s)", p => F($"{p.TurnSpeed:0}"));
        Line(text, "overshoot of a turn", p => F($"{p.Overshoot * 100:0} %"));
        Line(text, "a short turn's peak (s)", p => F($"{p.TurnPeakSeconds:0.##}"));
        Line(text, "aim spread on a new target → at best (°)", p => F($"{p.AimErrorStart:0.#} → {p.AimErrorFloor:0.#}"));
        Line(text, "holding that halves the spread (s)", p => F($"{p.AimSettleSeconds:0.##}"));
        Line(text, "burst, advanced mode (s)", p => F($"{p.BurstMin:0.##}–{p.BurstMax:0.##}"));
        Line(text, "pause between bursts (s)", p => F($"{p.BurstGapMin:0.##}–{p.BurstGapMax:0.##}"));
        Line(text, "reading a mission panel (s)", p => F($"{p.ReadMin:0.#}–{p.ReadMax:0.#}"));
        Line(text, "wrong turn at a fork", p => F($"{p.WrongTurn * 100:0} %"));
        Line(text, "looking round a new place or after a fight (s)", p => F($"{p.LookAround:0.#}"));
        Line(text, "stops to take in the screen", p => p.WalkSpell > 0f ? F($"{p.Hesitate:0.#} s every {p.WalkSpell:0} s") : "never");
        Line(text, "backing off after a hit (s)", p => F($"{p.RetreatSeconds:0.#}"));
        Line(text, "sight, hearing (m)", p => F($"{p.SightRange:0}, {p.HearingRange:0}"));
        Line(text, "grenade at a pack of", p => p.GrenadeAtPack > 0 ? F($"{p.GrenadeAtPack}") : "never");
        return text.ToString();
    }

    static void Line(StringBuilder text, string what, Func<PlayerProfile, string> cell) =>
        text.Append("| ").Append(what).Append(" | ").AppendJoin(" | ", All.Select(cell)).Append(" |\n");

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
