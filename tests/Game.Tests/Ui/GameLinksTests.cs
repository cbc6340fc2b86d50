/*
 * Replaces the launcher with one that records each address instead of starting a browser, then
 * compares what GameLinks.Open returns with what reached the launcher.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The game opens links only to the hosts its own settings name.</summary>
public sealed class GameLinksTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly List<string> _opened = new();

    public GameLinksTests()
    {
        _host = HeadlessHost.ForTests();
        // Single throws unless the launch carries exactly one argument, and returning true reports
        // the launch as done.
        App.UrlLauncher = p => { _opened.Add(p.ArgumentList.Single()); return true; };
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Every_link_the_settings_name_opens_and_a_link_to_another_host_is_refused()
    {
        ServiceSettings.Current = new ServiceSettings { AdvertsPrivacyUrl = "https://adverts.example/privacy" };
        foreach (var link in GameLinks.Addresses()) Assert.True(GameLinks.Open(link), link);
        Assert.Equal(GameLinks.Addresses(), _opened);
        Assert.True(GameLinks.Open("https://adverts.example/privacy/partners")); // any page of a named host

        using var log = Log.Capture();
        // In both addresses the known name is only a decoy: first as leading labels of a longer
        // host, then as the user part before the @ sign.
        Assert.False(GameLinks.Open("https://nestbreaker.example.evil.example/privacy"));
        Assert.False(GameLinks.Open("https://nestbreaker.example@evil.example/privacy"));
        Assert.Equal(2, log.Count("Refused to open"));
        // Six settings links plus the partners page make seven; the two refused ones add nothing.
        Assert.Equal(7, _opened.Count);
    }
}
