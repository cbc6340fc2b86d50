/*
 * Checks the command line at two levels: `AppOptions.Parse` called directly, and `Program.Main`
 * run inside the test process with its exit code read. Parsing gives either an options object and
 * a null error, or null and a reason; `Main` turns a refused option into exit code 2 and prints
 * the usage text. The last test starts the engine headless for ten frames and looks for its log in
 * a fresh temporary directory.
 */
using Nestbreaker.App;

namespace Nestbreaker.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_documented_option_is_understood()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--scene", "Arena", "--frames", "60", "--seconds", "2.5", "--fixed-step", "--data-dir", "/tmp/x", "--screenshot", "out.png" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal("Arena", o.Scene);
        Assert.Equal(60, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.True(o.FixedStep);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.EndsWith("out.png", o.Screenshot);
        // A bare file name goes in and a rooted path comes out, which is why the line above
        // compares only the ending.
        Assert.True(Path.IsPathRooted(o.Screenshot));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--scene")]
    [InlineData("--data-dir")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Unknown_options_exit_with_code_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when the assertion throws.
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--nope" })); }
        finally { Console.SetError(old); }
        Assert.Contains("unknown option \"--nope\"", err.ToString());
        Assert.Contains("Usage:", err.ToString());
    }

    [Fact]
    public void A_headless_run_for_some_frames_exits_0_and_an_unknown_scene_exits_2()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(0, Program.Main(new[] { "--headless", "--fixed-step", "--frames", "10", "--data-dir", dir }));
        Assert.True(File.Exists(Path.Combine(dir, "nestbreaker.log")));
        Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene", "--data-dir", dir }));
    }
}
