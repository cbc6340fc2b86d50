using Nestbreaker.Content.Services;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Consent;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The consent dialog in a real window: it asks on a first run with the rules on, its switch off.</summary>
public sealed class ConsentWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public ConsentWindowTests(XvfbFixture x) => _x = x;

    /// <summary>Screen rectangles (pixels, origin bottom-left) of the dialog's parts at 1280x720, laid out headless.</summary>
    static Dictionary<string, Rect> Layout()
    {
        using var host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        var consent = new SceneObject("Consent").AddComponent<ConsentController>();
        consent.consentPackage = new LocalConsentPackage(new ConsentDialogView(), () => new ServiceSettings());
        consent.ShowDialog();
        host.Frame();
        Rect Of(string name) => (SceneObject.Find(name) ?? throw new InvalidOperationException($"no {name}")).GetComponent<RectTransform>()!.ScreenRect;
        return new() { ["accept"] = Of("AcceptButton"), ["refuse"] = Of("RefuseButton"), ["switch"] = Of("Switch") };
    }

    static (int R, int G, int B) At(Picture p, float x, float y) => p.At((int)MathF.Round(x), p.Height - 1 - (int)MathF.Round(y));

    static Picture Run(XvfbFixture x, string data, params string[] extra)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-consent-{Guid.NewGuid():N}.png");
        var run = Probe.Run(Probe.AppDll, x.Display, ["--scene", "Widgets", "--frames", "40", "--fixed-step", "--data-dir", data, "--screenshot", png, .. extra]);
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        try { return Picture.Load(png); }
        finally { File.Delete(png); }
    }

    static bool Green((int R, int G, int B) c) => c.G > 200 && c.R < 170 && c.B < 180;

    [WindowFact]
    public void A_first_run_with_the_rules_on_asks_with_the_switch_off_and_asks_again_while_unanswered()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var r = Layout();
        var accept = r["accept"];
        var refuse = r["refuse"];
        var toggle = r["switch"];
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        string plain = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        try
        {
            // Without the rules no dialog covers the scene.
            var none = Run(_x, plain);
            Assert.False(Green(At(none, accept.XMin + 20, accept.Center.Y)), "no accept button without the rules");

            var first = Run(_x, data, "--consent-rules");
            var a = At(first, accept.XMin + 20, accept.Center.Y);
            Assert.True(Green(a), $"the accept button: {a}");
            var f = At(first, refuse.XMin + 20, refuse.Center.Y);
            Assert.True(f.R > 200 && f.G < 120 && f.B < 110, $"the refuse button: {f}");
            // The switch's right half, where the lit track and knob would be when on, is grey.
            var s = At(first, toggle.XMin + toggle.Width * 0.8f, toggle.Center.Y);
            Assert.False(Green(s), $"the switch must start off: {s}");
            Assert.True(Math.Abs(s.R - s.G) < 40 && s.G < 140, $"the switch's off track: {s}");

            // Left unanswered: the rules are stored as applying, so the next run asks again without the option.
            var again = Run(_x, data);
            Assert.True(Green(At(again, accept.XMin + 20, accept.Center.Y)), "the dialog asks again");
        }
        finally
        {
            foreach (var dir in new[] { data, plain })
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
