/*
 * Follows movies through a headless host from start to end: a scene change, a key press, a second
 * movie and a file that cannot be opened. The tests start a movie with MoviePlayer.Play and then
 * step the host frame by frame. The Finished event, IsAlive and the count of live decoder workers
 * show whether the player, its video and its worker are gone.
 */
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

public class MoviePlayerTests
{
    [Fact]
    public void A_movie_covers_the_screen_on_black_survives_a_scene_load_and_removes_itself_at_the_end()
    {
        using var host = HeadlessHost.ForTests();
        SceneManager.Register("Other", () => new SceneObject("thing"));
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30));
        var finished = new List<int>();
        // The alpha of 0.2 is there to be overridden: the comparison with Color.Black below holds
        // only if Play makes the colour opaque.
        var movie = MoviePlayer.Play(path, new Color(0, 0, 0, 0.2f));
        movie.Finished += _ => finished.Add(Time.FrameCount);
        Assert.Same(movie, MoviePlayer.Current);
        var video = movie.Video!;
        Assert.Equal(VideoRenderMode.ScreenOverlay, video.RenderMode);
        Assert.Equal(VideoAspectMode.FitInside, video.AspectMode);
        Assert.Equal(Color.Black, video.BackgroundColor); // made opaque
        host.Frame();
        Assert.True(video.IsPlaying);

        SceneManager.LoadScene("Other");
        host.Frames(10);
        Assert.Equal("Other", SceneManager.ActiveSceneName);
        Assert.True(video.IsPlaying);
        Assert.True(movie.IsPlaying);

        // 30 pictures at 30 a second last one second, or 60 host frames, and 71 have run by now. A
        // list holding just 60 shows that Finished came once and on time.
        host.Frames(60);
        Assert.Equal(new[] { 60 }, finished);
        Assert.False(movie.IsAlive());
        Assert.False(video.IsAlive());
        Assert.Null(MoviePlayer.Current);
        Assert.Equal(0, VideoStream.LiveWorkers);
    }

    [Fact]
    public void A_missing_movie_logs_one_line_and_finishes_at_once()
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        int finished = 0;
        var movie = MoviePlayer.Play("no-such-movie.mkv", Color.Black);
        // The handler is added after Play returns and must still be called, so a failed open has
        // to be reported in a later frame and not inside Play.
        movie.Finished += _ => finished++;
        host.Frame();
        Assert.Equal(1, finished);
        Assert.Equal(1, log.Count("no-such-movie.mkv"));
        // Removal may take one frame more than the event, so the check waits for it.
        host.Frame();
        Assert.False(movie.IsAlive());
    }

    [Theory]
    [InlineData(MovieControlMode.Hidden, false)]
    [InlineData(MovieControlMode.CancelOnInput, true)]
    public void Only_a_cancellable_movie_ends_on_a_key_press(MovieControlMode controls, bool ends)
    {
        using var host = HeadlessHost.ForTests();
        // Ten seconds of film against five frames of running, so only the key press can end it.
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 300, fps: 30));
        var movie = MoviePlayer.Play(path, Color.Black, controls);
        host.Frames(3);
        host.Input.SetKey(Key.Space, true);
        host.Frames(2);
        Assert.Equal(!ends, movie.IsPlaying);
        Assert.Equal(!ends, movie.IsAlive());
    }

    [Fact]
    public void A_second_movie_ends_the_first()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 300, fps: 30));
        var first = MoviePlayer.Play(path, Color.Black);
        int firstFinished = 0;
        first.Finished += _ => firstFinished++;
        host.Frames(2);
        var second = MoviePlayer.Play(path, Color.Black);
        host.Frames(2);
        // The first movie has almost ten seconds left, so its end can only come from the second
        // one starting.
        Assert.Equal(1, firstFinished);
        Assert.False(first.IsAlive());
        Assert.True(second.IsPlaying);
        // One worker means the first movie's decoder was shut down and not just hidden.
        Assert.Equal(1, VideoStream.LiveWorkers);
    }
}
