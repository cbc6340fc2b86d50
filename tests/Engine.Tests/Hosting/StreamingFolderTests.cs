namespace Nestbreaker.Engine.Tests.Hosting;

/// <summary>The streaming folder is the process's: a host made for another one gives it back when it ends.</summary>
public sealed class StreamingFolderTests
{
    [Fact]
    public void A_host_reads_videos_from_its_own_folder_and_gives_the_default_back_when_disposed()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nestbreaker-streaming-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new HostOptions { StreamingAssetsDir = folder, DataDir = Path.Combine(folder, "data"), LogToFile = false, FixedFrameSeconds = 1.0 / 60.0 });
        Assert.Equal(folder, App.StreamingAssetsPath);
        host.Dispose();
        Assert.Equal(App.DefaultStreamingAssetsPath, App.StreamingAssetsPath);
        using var next = HeadlessHost.ForTests();
        Assert.Equal(App.DefaultStreamingAssetsPath, App.StreamingAssetsPath);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
