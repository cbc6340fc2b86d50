namespace Nestbreaker.App.Tests;

public sealed class AutoplayRunTests
{
    [Fact]
    public void An_autoplay_run_that_reaches_its_time_limit_ends_undecided_with_that_as_its_last_line_and_code_1()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Program.Main(new[] { "--headless", "--fixed-step", "--scene", "Arena", "--autoplay", "--seconds", "5", "--data-dir", dir }); }
        finally { Console.SetOut(old); }
        Assert.Equal(1, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("autoplay: Arena undecided after 5.0 s", lines[^1]);
    }
}
