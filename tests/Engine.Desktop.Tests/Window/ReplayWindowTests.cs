using System.Globalization;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// A Station visit played in the window with real X input (walking, looking, a pause) and its screenshots
/// (F12), then the same visit's file played in the window: it reaches the same end, says it matches, and
/// takes its pictures at the frames the recording took them, alike to the recording's own.
/// </summary>
public sealed class ReplayWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public ReplayWindowTests(XvfbFixture x) => _x = x;

    static int FrameOf(string replayShot) =>
        int.Parse(Path.GetFileNameWithoutExtension(replayShot).Split('-')[^1], CultureInfo.InvariantCulture);

    [RealInputFact]
    public void A_visit_played_in_the_window_plays_back_in_the_window_to_the_same_pictures_and_end()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        using var rec = new RunningGame(_x.Display!, "--scene", "Station");
        rec.WaitFor("Scene \"Station\" ready");
        rec.CloseMissionPanel();
        rec.X("mousemove", "640", "360");
        rec.X("click", "1"); // the first click takes the cursor for looking
        Thread.Sleep(500);
        rec.X("keydown", "w");
        Thread.Sleep(1500);
        rec.X("mousemove_relative", "--", "160", "0");
        Thread.Sleep(1500);
        rec.X("keyup", "w");
        Thread.Sleep(4000); // past the few seconds the playback shows its line over the picture
        rec.X("key", "F12");
        rec.WaitFor("Screenshot saved", 1);
        rec.X("keydown", "d");
        rec.X("mousemove_relative", "--", "-90", "20");
        Thread.Sleep(900);
        rec.X("keyup", "d");
        rec.X("key", "F12");
        rec.WaitFor("Screenshot saved", 2);
        rec.X("key", "Escape");
        Thread.Sleep(800);
        rec.X("key", "F12");
        rec.WaitFor("Screenshot saved", 3);
        Thread.Sleep(500);
        rec.Stop();
        string[] recorded = rec.Screenshots();
        Assert.Equal(3, recorded.Length);
        string visit = Assert.Single(Directory.GetFiles(Path.Combine(rec.Data, "replays"), "*.nbreplay"));

        using var play = RunningGame.InFolder(_x.Display!, rec.Data, "--replay", visit);
        play.WaitFor("Replay over:", 1, 300);
        play.WaitFor("Screenshot saved", 3);
        Assert.Contains("Replay over: replay: Station undecided after ", play.Output);
        Assert.Contains("(matches the recording); Escape leaves.", play.Output);
        Thread.Sleep(500);
        play.X("key", "Escape");
        Assert.Equal(0, play.WaitForExit());
        Assert.Matches(@"replay: Station undecided after \d+\.\d s \(matches the recording\)\s*$", play.Output);

        var replayed = rec.Screenshots().Where(f => Path.GetFileName(f).StartsWith("replay-", StringComparison.Ordinal))
            .OrderBy(FrameOf).ToArray();
        Assert.Equal(3, replayed.Length);
        var theirs = recorded.Select(Picture.Load).ToArray();
        for (int i = 0; i < 3; i++)
        {
            var mine = Picture.Load(replayed[i]);
            Assert.True(mine.DistinctColours() > 200, $"{replayed[i]} looks blank");
            double diff = mine.DifferenceFrom(theirs[i]);
            Assert.True(diff < 0.5, $"{replayed[i]} differs from {recorded[i]} by {diff:0.00} a channel");
        }
    }
}
