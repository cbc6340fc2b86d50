/*
 * Runs an AnalyticsController on a headless host and checks when events reach its service: after
 * the dependency check has succeeded, not before. A test builds the controller with Create, steps
 * frames through _host or Frames.Until, then compares the calls kept by the fake service or the
 * captured log. The fake's Check can be completed by hand, which lets a test look at the time
 * before the answer, or be complete from the start. Two tests use file-based analytics instead.
 * The host is started in the constructor, before a test creates scene objects, and ended in
 * Dispose.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Tests.Services;

public sealed class AnalyticsControllerTests : IDisposable
{
    readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case shares its host
    /// field with another.
    /// </summary>
    public AnalyticsControllerTests()
    {
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static AnalyticsController Create(IAnalyticsService? service, string name = "Analytics")
    {
        var controller = new SceneObject(name).AddComponent<AnalyticsController>();
        // The service is set after AddComponent but before a frame has run, so the tests depend on
        // the controller not reading this field while it is being added. Null leaves the choice of
        // service to the controller.
        controller.analyticsService = service;
        return controller;
    }

    [Fact]
    public void Events_before_the_check_completes_are_dropped_then_sent_after_initialising_on_the_main_thread()
    {
        // The test thread also steps the frames, so its id is the one the fake's recorded calls
        // must carry.
        int mainThread = Environment.CurrentManagedThreadId;
        var fake = new FakeAnalyticsService();
        var controller = Create(fake);
        using var log = Log.Capture();
        _host.Frames(3);

        Assert.Equal(1, fake.CheckCount);
        // UnavailableOther is also the status while the check is pending, so the status alone
        // cannot tell a running check from a failed one.
        Assert.Equal(DependencyStatus.UnavailableOther, controller.dependencyStatus);
        controller.CustomEvent("Early");
        Assert.Empty(fake.Calls);
        Assert.True(log.Contains("Cannot report the event \"Early\": the analytics service is not initialised."));

        // The check completes on a worker thread; nothing changes until the main thread's frame step.
        var worker = new Thread(() => fake.Check.SetResult(DependencyStatus.Available));
        worker.Start();
        // Join makes sure the result is set, and the sleep gives a continuation on another thread
        // time to run. Without them the next assertion could pass merely because nothing had
        // happened yet.
        worker.Join();
        Thread.Sleep(20);
        Assert.False(controller.analyticsInitialized);
        Frames.Until(_host, () => controller.analyticsInitialized);

        Assert.Equal(DependencyStatus.Available, controller.dependencyStatus);
        controller.CustomEvent("Won_Station");
        controller.CustomEvent("Stars", "count", 3);
        // The comparison is exact: "Early" is missing because a dropped event is not queued for
        // later, and the collection switch and user property come before the first event.
        Assert.Equal(["collection:True", "user:sign_up_method=Google", "event:Won_Station", "event:Stars(count=3)"], fake.Calls);
        Assert.All(fake.CallThreads, id => Assert.Equal(mainThread, id));
        Assert.Equal(1, fake.CheckCount); // the check runs once
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailablePermission)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void A_failed_check_is_logged_once_with_its_status_and_every_later_event_is_dropped(DependencyStatus status)
    {
        var fake = FakeAnalyticsService.Completed(status);
        var controller = Create(fake);
        using var log = Log.Capture();

        Frames.Until(_host, () => controller.dependencyStatus == status);
        // Ten further frames would bring out a message repeated per frame, which the count of 1
        // below would catch.
        _host.Frames(10);
        controller.CustomEvent("Lost_Station");

        Assert.False(controller.analyticsInitialized);
        Assert.Empty(fake.Calls);
        Assert.Equal(1, log.Count("Error: Could not resolve all analytics dependencies: " + status));
        Assert.True(log.Contains("Cannot report the event \"Lost_Station\""));
    }

    [Fact]
    public void A_check_that_throws_counts_as_unavailable_for_another_reason()
    {
        var fake = new FakeAnalyticsService();
        fake.Check.SetException(new IOException("disk gone"));
        var controller = Create(fake);
        using var log = Log.Capture();

        // The wait is on the log, because the status is UnavailableOther before the check has
        // ended and would satisfy a wait at once.
        Frames.Until(_host, () => log.Contains("Could not resolve all analytics dependencies"));

        Assert.Equal(DependencyStatus.UnavailableOther, controller.dependencyStatus);
        Assert.False(controller.analyticsInitialized);
        Assert.True(log.Contains("disk gone"));
    }

    [Fact]
    public void The_first_controller_survives_scene_loads_and_later_copies_destroy_themselves()
    {
        var fake = FakeAnalyticsService.Completed(DependencyStatus.Available);
        var first = Create(fake);
        Frames.Until(_host, () => first.analyticsInitialized);
        // A separate fake for the copy shows which of the two controllers made a call.
        var secondFake = FakeAnalyticsService.Completed(DependencyStatus.Available);
        AnalyticsController? second = null;
        // The callback runs when the scene loads and creates a second controller, as a scene with
        // its own copy would.
        SceneManager.Register("Menu", () => second = Create(secondFake, "Analytics (menu)"));

        SceneManager.LoadScene("Menu");
        _host.Frames(3);

        Assert.NotNull(second);
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        // The copy takes its whole scene object with it, not just the component.
        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(first, AnalyticsController.Instance);
        Assert.True(first.analyticsInitialized);
        Assert.Equal(0, secondFake.CheckCount); // the copy never started a check
        AnalyticsController.Instance!.CustomEvent("InfoPressed");
        Assert.Equal(["InfoPressed"], fake.Events);
    }

    [Fact]
    public void Without_a_service_set_it_writes_the_events_file_in_the_data_folder()
    {
        var controller = Create(null);
        Frames.Until(_host, () => controller.analyticsInitialized);

        controller.CustomEvent("SettingsPressed");

        var path = Path.Combine(App.DataPath, "analytics.jsonl");
        // Single also proves that initialising adds no line of its own; the user property travels
        // inside the event's line.
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Contains("\"event\":\"SettingsPressed\"", line);
        Assert.Contains("\"user\":{\"sign_up_method\":\"Google\"}", line);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_fails_the_check()
    {
        string blocked = Path.Combine(App.DataPath, "not-a-folder");
        // A file occupies the path the service needs as a folder, so the folder cannot be created
        // there.
        File.WriteAllText(blocked, "a file where the folder should be");
        var controller = Create(new LocalAnalyticsService(blocked));
        using var log = Log.Capture();

        Frames.Until(_host, () => log.Contains("Could not resolve all analytics dependencies"));
        controller.CustomEvent("GetAmmoGame");

        Assert.Equal(DependencyStatus.UnavailableMissing, controller.dependencyStatus);
        Assert.False(controller.analyticsInitialized);
        Assert.True(log.Contains("Could not resolve all analytics dependencies: UnavailableMissing"));
        // The unchanged text shows that the failed check neither replaced the file nor appended
        // the event to it.
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocked));
    }
}
