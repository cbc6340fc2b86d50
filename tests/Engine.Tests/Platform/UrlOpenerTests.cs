using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    /// <summary>The addresses a game's settings might name; links go to their hosts only.</summary>
    internal static readonly string[] Named =
    [
        "https://nestbreaker.example/privacy",
        "http://example.org/",
        "https://example.org/",
        "market://details?id=com.nestbreaker.game",
        "amzn://apps/android?p=com.nestbreaker.game",
        "mailto:help@nestbreaker.example",
    ];

    [Theory]
    [InlineData("https://nestbreaker.example/privacy", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("market://details?id=com.nestbreaker.game", true)]
    [InlineData("amzn://apps/android?p=com.nestbreaker.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_allowed_schemes_pass(string url, bool allowed) => Assert.Equal(allowed, UrlOpener.IsAllowed(url, Named));

    [Theory]
    [InlineData("https://example.org/x?q=1&r=2")]
    [InlineData("https://example.org/a b;rm -rf ~")] // shell characters stay inert: no shell ever sees them
    public void The_launcher_gets_the_url_as_a_single_argument(string url)
    {
        System.Diagnostics.ProcessStartInfo? seen = null;
        Assert.True(UrlOpener.Open(url, Named, psi => { seen = psi; return true; }));
        Assert.NotNull(seen);
        Assert.Equal("xdg-open", seen!.FileName);
        Assert.False(seen.UseShellExecute);
        Assert.Equal(new[] { url }, seen.ArgumentList);
    }

    [Fact]
    public void A_refused_link_is_logged_and_never_launched()
    {
        bool launched = false;
        using var log = Log.Capture();
        Assert.False(UrlOpener.Open("file:///etc/passwd", Named, _ => launched = true));
        Assert.False(launched);
        Assert.True(log.Contains("Refused to open"));
    }
}
