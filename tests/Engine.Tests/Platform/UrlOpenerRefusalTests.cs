using System.Diagnostics;

namespace Nestbreaker.Engine.Tests.Platform;

/// <summary>Links that could mislead the player or the handler are refused; the handler keeps working output pipes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UrlOpenerRefusalTests : IDisposable
{
    static readonly string[] Named = UrlOpenerTests.Named;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-url-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        UrlOpener.Handler = "xdg-open";
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(" https://nestbreaker.example/privacy", "white space")]
    [InlineData("https://nestbreaker.example/privacy ", "white space")]
    [InlineData("\u00A0https://nestbreaker.example/privacy", "white space")]
    [InlineData("https://nestbreaker.example/privacy\t", "white space")]
    [InlineData("https://nestbreaker.example/pri\u0007vacy", "control character")]
    [InlineData("https://nestbreaker.example/\u0085x", "control character")]
    [InlineData("https://nestbreaker.example/\u202Egpj.exe", "reading direction")]
    [InlineData("https://nestbreaker.example/\u2066x\u2069", "reading direction")]
    [InlineData("https://nestbreaker.example/\u200Fx", "reading direction")]
    [InlineData("mailto:help@nestbreaker.example?attach=/home/player/.ssh/id_rsa", "attach a file")]
    [InlineData("mailto:help@nestbreaker.example?subject=hi&ATTACHMENT=~/.bashrc", "attach a file")]
    [InlineData("mailto:help@nestbreaker.example?%61ttach=/etc/passwd", "attach a file")]
    [InlineData("file:///etc/passwd", "only https")]
    [InlineData("https://nestbreaker.example/pri\u200Bvacy", "invisible character")] // zero-width space
    [InlineData("https://nestbreaker.example/\uFEFFprivacy", "invisible character")] // byte-order mark
    [InlineData("https://nestbreaker.example/pri\u00ADvacy", "invisible character")] // soft hyphen
    [InlineData("https://nestbreaker.example/\u2060privacy", "invisible character")] // word joiner
    [InlineData("https://nest\u200Dbreaker.example/privacy", "invisible character")] // in the host
    [InlineData("https://a.example@b.example/", "names a user")]
    [InlineData("https://nestbreaker.example@evil.example/privacy", "names a user")]
    [InlineData("https://user:pass@nestbreaker.example/privacy", "names a user")]
    [InlineData("mailto:help@nestbreaker.example?attach%3D/home/player/.ssh/id_rsa", "attach a file")]
    [InlineData("mailto:help@nestbreaker.example?subject=hi;attach=/etc/passwd", "attach a file")]
    [InlineData("mailto:help@nestbreaker.example?%2561ttach=/etc/passwd", "attach a file")]
    [InlineData("mailto:help@nestbreaker.example%3Fattachment=/etc/passwd", "attach a file")]
    [InlineData("https://evil.example/privacy", "not a host of the game's own links")]
    [InlineData("https://nestbreaker.example.evil.example/privacy", "not a host of the game's own links")]
    [InlineData("https://nestbreaker.example:8443/privacy", "not a host of the game's own links")]
    [InlineData("http://nestbreaker.example/privacy", "not a host of the game's own links")] // the named address is https
    [InlineData("market://search?q=pub:Nestbreaker", "not a host of the game's own links")] // only the named store pages
    [InlineData("mailto:someone@evil.example", "not a host of the game's own links")]
    public void A_misleading_link_is_refused_with_the_reason_and_never_launched(string url, string reason)
    {
        bool launched = false;
        using var log = Log.Capture();
        Assert.False(UrlOpener.Open(url, Named, _ => launched = true));
        Assert.False(launched);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Error: Refused to open", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("\u202E", line); // the log line itself shows invisible characters spelled out
        Assert.DoesNotContain("\u200B", line);
    }

    [Theory]
    [InlineData("mailto:help@nestbreaker.example?subject=Nestbreaker&body=Hello%20there")]
    [InlineData("https://nestbreaker.example/a b")]
    [InlineData("market://details?id=com.nestbreaker.game")]
    [InlineData("HTTPS://NESTBREAKER.EXAMPLE/privacy/adverts")]
    [InlineData("amzn://apps/android?p=com.nestbreaker.game&showAll=1")]
    public void Ordinary_links_to_the_named_hosts_still_open(string url)
    {
        bool launched = false;
        Assert.True(UrlOpener.Open(url, Named, _ => launched = true));
        Assert.True(launched);
    }

    [Fact]
    public void The_handler_can_write_all_it_wants_and_its_output_reaches_the_log()
    {
        Directory.CreateDirectory(_dir);
        string done = Path.Combine(_dir, "done");
        string handler = Path.Combine(_dir, "handler");
        // Far more than a pipe holds, on both outputs: a handler whose pipes were closed dies on its first write.
        File.WriteAllText(handler, "#!/bin/sh\n" +
            "i=0; while [ $i -lt 1500 ]; do echo \"line $i of the handler's chatter, long enough to fill a pipe quickly\"; echo \"err $i\" >&2; i=$((i+1)); done\n" +
            $"echo \"$1\" > '{done}'\n");
        File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        UrlOpener.Handler = handler;
        using var log = Log.Capture();
        bool oldConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Assert.True(UrlOpener.Open("https://nestbreaker.example/privacy", Named));
            var sw = Stopwatch.StartNew();
            while (!File.Exists(done) && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            Assert.True(File.Exists(done), "the handler ran to its end");
            Assert.Equal("https://nestbreaker.example/privacy", File.ReadAllText(done).Trim());
            while (!log.Contains("handler: err 1499") && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            Assert.True(log.Contains("handler: line 1499 of the handler's chatter"));
            Assert.True(log.Contains("handler: err 1499"));
        }
        finally { Log.ToConsole = oldConsole; }
    }
}
