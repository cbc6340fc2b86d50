using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Difficulty = Nestbreaker.Game.Progression.RunChoices.Difficulty;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>The difficulty table: one row a difficulty, an unknown one reported, and docs/balance.md in step with it.</summary>
public sealed class DifficultyTableTests : IDisposable
{
    const string Begin = "<!-- difficulty table: written from DifficultyTable.Markdown() -->";
    const string End = "<!-- end of difficulty table -->";

    // The host starts and ends each test from the defaults: an unknown difficulty is reported once a run.
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_difficulty_has_exactly_one_row_easiest_first_and_harder_is_never_kinder()
    {
        Assert.Equal(Enum.GetValues<Difficulty>(), DifficultyTable.Rows.Select(r => r.Difficulty));
        foreach (var d in Enum.GetValues<Difficulty>())
        {
            Assert.True(DifficultyTable.TryGet(d, out var row));
            Assert.Equal(d, row.Difficulty);
        }
        for (int i = 1; i < DifficultyTable.Rows.Count; i++)
        {
            Assert.True(DifficultyTable.Rows[i].AlienHealthFactor >= DifficultyTable.Rows[i - 1].AlienHealthFactor);
            Assert.True(DifficultyTable.Rows[i].AlienDamage >= DifficultyTable.Rows[i - 1].AlienDamage);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_difficulty_with_no_row_is_an_error_logged_once_and_gives_the_first_row_never_the_hardest(int value)
    {
        using var log = Log.Capture();
        var unknown = (Difficulty)value;
        Assert.False(DifficultyTable.TryGet(unknown, out _));
        var row = DifficultyTable.For(unknown);
        DifficultyTable.For(unknown);
        Assert.Equal(DifficultyTable.Rows[0], row);
        Assert.NotEqual(Difficulty.Hard, row.Difficulty);
        Assert.Equal(1, log.Count($"Error: Difficulty {value} has no row in the difficulty table (Easy, Medium, Hard); the aliens take the Easy row."));

        // Another unknown value is a fault of its own and is reported too.
        DifficultyTable.For((Difficulty)99);
        Assert.Equal(1, log.Count("Error: Difficulty 99 has no row"));
    }

    [Fact]
    public void The_balance_guide_quotes_the_table_as_the_code_has_it() =>
        BalanceGuide.AssertQuotes(Begin, End, DifficultyTable.Markdown(), "difficulty table");
}
