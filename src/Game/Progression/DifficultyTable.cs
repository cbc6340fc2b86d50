using System.Globalization;
using System.Text;
using Nestbreaker.Engine;
using Difficulty = Nestbreaker.Game.Progression.RunChoices.Difficulty;

namespace Nestbreaker.Game.Progression;

/// <summary>What one difficulty does to the aliens.</summary>
/// <param name="Difficulty">The difficulty this row is for.</param>
/// <param name="AlienHealthFactor">An alien's full health is its kind's <c>defaultHealth</c> times this.</param>
/// <param name="AlienDamage">Health an alien's blow takes from the player, before its kind's damage scale.</param>
public readonly record struct DifficultyRow(Difficulty Difficulty, float AlienHealthFactor, float AlienDamage);

/// <summary>
/// The difficulty table: one row a difficulty, the only place its numbers are written. A difficulty
/// with no row is an error (logged once, naming the known ones), and the aliens take the first row,
/// the difficulty a run starts on; it is never taken for the hardest. docs/balance.md quotes
/// <see cref="Markdown"/>, and a test fails when the two disagree.
/// </summary>
public static class DifficultyTable
{
    static readonly DifficultyRow[] All =
    [
        new(Difficulty.Easy, AlienHealthFactor: 0.5f, AlienDamage: 10f),
        new(Difficulty.Medium, AlienHealthFactor: 0.8f, AlienDamage: 26f),
        new(Difficulty.Hard, AlienHealthFactor: 1.4f, AlienDamage: 26f),
    ];

    // The last unknown difficulty reported, so a level full of aliens logs it once.
    static readonly StaticSlot<Difficulty?> ReportedSlot = new(null);

    /// <summary>The rows, easiest first.</summary>
    public static IReadOnlyList<DifficultyRow> Rows => All;

    /// <summary>The row of <paramref name="difficulty"/>, or false when the table has none.</summary>
    public static bool TryGet(Difficulty difficulty, out DifficultyRow row)
    {
        foreach (var r in All)
        {
            if (r.Difficulty != difficulty) continue;
            row = r;
            return true;
        }
        row = default;
        return false;
    }

    /// <summary>The row of <paramref name="difficulty"/>; a difficulty with no row logs an error and gives the first row.</summary>
    public static DifficultyRow For(Difficulty difficulty)
    {
        if (TryGet(difficulty, out var row)) return row;
        var first = All[0];
        if (ReportedSlot.Value != difficulty)
        {
            ReportedSlot.Value = difficulty;
            Log.Error($"Difficulty {(int)difficulty} has no row in the difficulty table ({string.Join(", ", All.Select(r => r.Difficulty))}); the aliens take the {first.Difficulty} row.");
        }
        return first;
    }

    /// <summary>The table as docs/balance.md quotes it.</summary>
    public static string Markdown()
    {
        var text = new StringBuilder();
        text.Append("| difficulty | alien health (× the kind's full health) | alien damage a blow (× the kind's damage scale) |\n");
        text.Append("|---|---:|---:|\n");
        foreach (var r in All)
            text.Append(CultureInfo.InvariantCulture, $"| {r.Difficulty} | {r.AlienHealthFactor:0.##} | {r.AlienDamage:0.##} |\n");
        return text.ToString();
    }
}
