using System.Text.RegularExpressions;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// GPU resources follow the scenes in a real window: what a scene uploads is released when it unloads,
/// what is kept for the run stays, and loading the same scene over and over ends where it began.
/// </summary>
public sealed partial class ResourceLifetimeWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public ResourceLifetimeWindowTests(XvfbFixture x) => _x = x;

    void RequireDisplay() => Assert.True(_x.SkipReason == null, _x.SkipReason);

    readonly record struct Counts(int Textures, int Meshes, int Parts, int Fonts);

    [GeneratedRegex(@"^(?<what>start|loaded \d+|unloaded \d+|menu|shown \d+|closed \d+): textures (?<t>\d+), meshes (?<m>\d+) \((?<p>\d+) parts\), fonts (?<f>\d+)\s*$", RegexOptions.Multiline)]
    private static partial Regex CountsLine();

    static Dictionary<string, Counts> Reload(XvfbFixture x, params string[] extra) => Counted(x, "reload", "start", extra);

    static Dictionary<string, Counts> Counted(XvfbFixture x, string mode, string first, params string[] extra)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-{mode}-{Guid.NewGuid():N}.png");
        try
        {
            var r = Probe.Run(Probe.ProbeDll, x.Display, [mode, png, .. extra]);
            Assert.True(r.ExitCode == 0, $"probe exited {r.ExitCode}: {r.Output}\n{r.Error}");
            var counts = new Dictionary<string, Counts>();
            foreach (Match m in CountsLine().Matches(r.Output))
                counts[m.Groups["what"].Value] = new Counts(int.Parse(m.Groups["t"].Value), int.Parse(m.Groups["m"].Value), int.Parse(m.Groups["p"].Value), int.Parse(m.Groups["f"].Value));
            Assert.True(counts.ContainsKey(first), $"no counts printed: {r.Output}");
            return counts;
        }
        finally { File.Delete(png); }
    }

    [WindowFact]
    public void A_scene_loaded_and_unloaded_again_and_again_releases_its_own_uploads_and_keeps_the_shared_ones()
    {
        RequireDisplay();
        const int cycles = 6;
        var c = Reload(_x, "--cycles", cycles.ToString());
        var start = c["start"];
        // The room has three boxes with a mesh and a picture of their own, a generated floor picture
        // shared for the run and a floor mesh kept for the run.
        Assert.Equal(new Counts(start.Textures + 4, start.Meshes + 4, start.Parts + 4, start.Fonts), c["loaded 0"]);
        Assert.Equal(new Counts(start.Textures + 1, start.Meshes + 1, start.Parts + 1, start.Fonts), c["unloaded 0"]);
        for (int i = 1; i < cycles; i++)
        {
            Assert.Equal(c["loaded 0"], c[$"loaded {i}"]);
            Assert.Equal(c["unloaded 0"], c[$"unloaded {i}"]);
        }
    }

    [WindowFact]
    public void A_level_loaded_over_and_over_holds_the_same_gpu_resources_each_time()
    {
        RequireDisplay();
        const int cycles = 4;
        var c = Reload(_x, "--cycles", cycles.ToString(), "--level", "Station");
        var loaded = c["loaded 0"];
        var unloaded = c["unloaded 0"];
        // The level's own geometry goes when it unloads; its generated pictures, templates and fonts stay for the run.
        Assert.True(loaded.Meshes > unloaded.Meshes + 20, $"the level's meshes were not released: loaded {loaded}, unloaded {unloaded}");
        Assert.True(unloaded.Textures > c["start"].Textures, "the pictures kept for the run were released");
        for (int i = 1; i < cycles; i++)
        {
            Assert.Equal(loaded, c[$"loaded {i}"]);
            Assert.Equal(unloaded, c[$"unloaded {i}"]);
        }
    }

    [WindowFact]
    public void Adverts_shown_in_the_menu_one_after_another_give_back_what_each_uploaded_when_it_closes()
    {
        RequireDisplay();
        // Rewarded videos and interstitials in turn; the interstitials take the house creatives in
        // order, a video and then the armoury picture, so both kinds of advert come and go.
        const int shows = 4;
        var c = Counted(_x, "adverts", "menu", "--shows", shows.ToString());
        var menu = c["menu"];
        for (int k = 0; k < shows; k++)
        {
            Assert.True(c[$"shown {k}"].Textures > menu.Textures, $"advert {k} drew nothing of its own: {c[$"shown {k}"]} against {menu}");
            // The advert's own plates stay for the next one; its picture or frames go with it.
            Assert.Equal(c["closed 0"], c[$"closed {k}"]);
        }
        Assert.InRange(c["closed 0"].Textures, menu.Textures, menu.Textures + 1);
    }
}
