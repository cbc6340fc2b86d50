/*
 * Exercises HouseAdService, which serves adverts from a list of creatives, and the loading of its
 * settings and advert list from files. A typical test starts a service, asks for an advert through
 * Load, shows it, and then plays the player through the viewer that RecordingPresenter kept.
 * Answers and events arrive on a worker thread, so callbacks are turned into tasks and awaited
 * with a time limit, and Drained is awaited before collected events are compared. Initialize comes
 * before the first load. The file tests write into a temporary folder made for each test.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Tests.Services;

public sealed class HouseAdServiceTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public HouseAdServiceTests()
    {
        Directory.CreateDirectory(_folder);
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Clean-up is best effort: an IOException, such as from a file still in use, does not fail
        // a test that has passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Keeps the viewer of each advert put on the screen, so the test plays the player.</summary>
    sealed class RecordingPresenter : IAdvertPresenter
    {
        public readonly List<(HouseCreative Creative, AdFormat Format, double CloseAfter, IAdvertViewer Viewer)> Shown = new();
        /// <summary>
        /// While this is set, Present returns it as the reason for refusal and records nothing;
        /// null lets the advert be shown.
        /// </summary>
        public string? Refuse;

        public AdvertRefusal? Present(HouseCreative creative, AdFormat format, double closeAfterSeconds, IAdvertViewer viewer)
        {
            if (Refuse != null) return new AdvertRefusal(Refuse);
            Shown.Add((creative, format, closeAfterSeconds, viewer));
            return null;
        }
    }

    /// <summary>
    /// Two interstitials make the turn order visible, while the rewarded and app-open formats have
    /// one creative each.
    /// </summary>
    static readonly HouseCreative[] Creatives =
    [
        new("dunesa", AdFormat.Interstitial, "dunesa.png", "Planet Dunesa", "Sand and stings", 4),
        new("dome", AdFormat.Interstitial, "dome.mkv", "Dome City", "The city under glass", 6),
        new("t1000", AdFormat.Rewarded, "t1000.mkv", "T1000", "Watch and get crystals", 8, RewardAmount: 1),
        new("nest", AdFormat.AppOpen, "nest.png", "The Nest", "Come back, commander"),
    ];

    readonly RecordingPresenter _presenter = new();

    /// <summary>Waits for work the service does on its worker thread.</summary>
    static void Settle(Task task) => Assert.True(task.Wait(5000), "the service did not answer");

    /// <summary>
    /// Waiting with a limit comes first, because reading Result on a task that never finishes would
    /// block the test run for good.
    /// </summary>
    static T Settle<T>(Task<T> task)
    {
        Assert.True(task.Wait(5000), "the service did not answer");
        return task.Result;
    }

    HouseAdService Service(AdFaults? faults = null)
    {
        // The delay is short but not zero, so answers really come later. The five seconds before
        // an interstitial can be closed must not show up on rewarded adverts.
        var settings = new ServiceSettings { AnswerDelaySeconds = 0.01, InterstitialCloseDelaySeconds = 5, Faults = faults ?? new AdFaults() };
        var service = new HouseAdService(Creatives, _presenter, settings);
        var init = new TaskCompletionSource<int>();
        service.Initialize(_ => init.SetResult(Environment.CurrentManagedThreadId));
        Assert.True(init.Task.Wait(5000));
        // The test thread is blocked in Wait while the callback runs, so a different id proves
        // that a worker made the call. Every test that uses this helper checks it again.
        Assert.NotEqual(Environment.CurrentManagedThreadId, init.Task.Result);
        return service;
    }

    /// <summary>
    /// Turns the callback into a return value, together with the thread it came on. Ad and Error
    /// both null is a valid answer, meaning there was nothing to serve.
    /// </summary>
    static (Advert? Ad, AdError? Error, int Thread) Load(HouseAdService service, AdFormat format, string unit = "unit")
    {
        // SetResult accepts a single result, so a second answer to the same load would throw
        // inside the callback.
        var answer = new TaskCompletionSource<(Advert?, AdError?, int)>();
        service.Load(format, unit, new AdRequest().AddExtra("npa", "1"), AdOrientation.Landscape,
            (ad, error) => answer.SetResult((ad, error, Environment.CurrentManagedThreadId)));
        Assert.True(answer.Task.Wait(5000), "no answer");
        return answer.Task.Result;
    }

    [Fact]
    public void Loads_are_answered_on_a_worker_thread_with_the_formats_adverts_in_turn()
    {
        var service = Service();
        var first = Load(service, AdFormat.Interstitial);
        var second = Load(service, AdFormat.Interstitial);
        var third = Load(service, AdFormat.Interstitial);
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.Thread);
        // With two interstitials in the list, the third load wraps round to the first.
        Assert.Equal(["dunesa", "dome", "dunesa"], new[] { first, second, third }.Select(a => ((HouseAdvert)a.Ad!).Creative.Id));
        Assert.Equal("rewarded unit", ((HouseAdvert)Load(service, AdFormat.Rewarded, "rewarded unit").Ad!).UnitId);
    }

    /// <summary>
    /// An entry without a Level, such as armoury or t1000, may be served anywhere; the others are
    /// left out while their own level is played. Order matters, since the expected sequences follow
    /// it and one test picks the last entry by its index.
    /// </summary>
    static readonly HouseCreative[] LevelAdverts =
    [
        new("station", AdFormat.Interstitial, "station.mkv", "The Station", "", Level: "Station"),
        new("dunesa", AdFormat.Interstitial, "dunesa.mkv", "Planet Dunesa", "", Level: "PlanetDunesa"),
        new("armoury", AdFormat.Interstitial, "armoury.png", "The armoury", ""),
        new("dome", AdFormat.Interstitial, "dome.mkv", "Dome City", "", Level: "DomeCity"),
        new("t1000", AdFormat.Rewarded, "t1000.mkv", "T1000", ""),
        new("dunesa", AdFormat.Rewarded, "dunesa.mkv", "Planet Dunesa", "", Level: "PlanetDunesa"),
    ];

    /// <summary>
    /// In PlanetDunesa the interstitial turn skips dunesa, giving station, armoury, dome and then
    /// station again. Of the two rewarded adverts t1000 alone remains there, so it is repeated.
    /// </summary>
    [Theory]
    [InlineData("Main", AdFormat.Interstitial, "station dunesa armoury dome station dunesa")]
    [InlineData("PlanetDunesa", AdFormat.Interstitial, "station armoury dome station armoury dome")]
    [InlineData("Station", AdFormat.Interstitial, "dunesa armoury dome dunesa armoury dome")]
    [InlineData("PlanetDunesa", AdFormat.Rewarded, "t1000 t1000 t1000")]
    [InlineData("Nest", AdFormat.Rewarded, "t1000 dunesa t1000")]
    public void The_adverts_of_a_format_come_in_turn_and_never_one_of_the_level_being_played(string playing, AdFormat format, string expected)
    {
        // The level is passed as a function, so the service can ask for it anew and need not keep
        // the one from its creation.
        var service = new HouseAdService(LevelAdverts, _presenter, new ServiceSettings { AnswerDelaySeconds = 0 }, () => playing);
        service.Initialize(_ => { });
        // Select is lazy: the loads happen inside string.Join, one for each expected word, so the
        // length of the expected text sets how many adverts are asked for.
        var served = expected.Split(' ').Select(_ => ((HouseAdvert)Load(service, format).Ad!).Creative.Id);
        Assert.Equal(expected, string.Join(' ', served));
    }

    [Fact]
    public void An_advert_loaded_elsewhere_is_shown_over_its_own_level_as_the_next_one_in_turn()
    {
        // The lambda captures this variable, so assigning to it later changes the level the
        // service sees.
        string playing = "Main";
        var service = new HouseAdService(LevelAdverts, _presenter, new ServiceSettings { AnswerDelaySeconds = 0 }, () => playing);
        service.Initialize(_ => { });
        var first = (HouseAdvert)Load(service, AdFormat.Interstitial).Ad!; // station, loaded in the menu
        var second = (HouseAdvert)Load(service, AdFormat.Interstitial).Ad!; // dunesa, loaded in the menu
        playing = "Station"; // the player picked the Station and lost there
        // Station may not be shown over the Station, so the advert takes the next creative in
        // turn. Station and dunesa were already served, which makes that armoury; the second
        // advert keeps dunesa because it fits the level.
        first.Show();
        second.Show();
        Assert.Equal(["armoury", "dunesa"], _presenter.Shown.Select(s => s.Creative.Id));
        // The swap is visible on the advert itself, not just in what the presenter received.
        Assert.Equal("armoury", first.Creative.Id);

        // With nothing else of its kind, an advert of the level being played is neither served nor shown there.
        playing = "Main";
        // Entry 5 is the rewarded dunesa advert. As the sole entry it leaves nothing to swap to
        // once its own level is being played.
        var only = new HouseAdService([LevelAdverts[5]], _presenter, new ServiceSettings { AnswerDelaySeconds = 0 }, () => playing);
        only.Initialize(_ => { });
        var video = Load(only, AdFormat.Rewarded).Ad!;
        playing = "PlanetDunesa";
        var failed = new TaskCompletionSource<string>();
        video.OnAdFullScreenContentFailed += e => failed.TrySetResult(e.GetMessage());
        video.Show(_ => { });
        Assert.Contains("advertises the level being played", Settle(failed.Task));
        // The two presentations are those of the interstitials above; the refused video never
        // reached the presenter.
        Assert.Equal(2, _presenter.Shown.Count);
        var there = Load(only, AdFormat.Rewarded);
        // A load in that level gets neither an advert nor an error, the same answer as an empty
        // list gives.
        Assert.Null(there.Ad);
        Assert.Null(there.Error);
    }

    [Fact]
    public void What_is_still_on_its_way_when_the_run_ends_is_never_answered()
    {
        // The delay is long enough for the host to be disposed while the answer is still pending.
        var service = new HouseAdService(Creatives, _presenter, new ServiceSettings { AnswerDelaySeconds = 0.3 });
        service.Initialize(_ => { });
        bool answered = false;
        service.Load(AdFormat.Interstitial, "unit", new AdRequest(), AdOrientation.Landscape, (_, _) => answered = true);
        // The class's own Dispose disposes the host again afterwards, so the host has to accept a
        // second call.
        _host.Dispose(); // the run ends before the answer is due
        // Drained completes even though the answer is discarded. Waiting for it gives a wrongly
        // delivered answer the time to set the flag before it is checked.
        Settle(service.Drained);
        Assert.False(answered);
    }

    [Theory]
    [InlineData("load", true, false)]
    [InlineData("nofill", false, false)]
    public void A_switched_load_fault_answers_an_error_or_nothing_for_its_formats_only(string kind, bool error, bool _)
    {
        // Both kinds leave the advert null. They differ in the error: a load fault supplies one,
        // while no fill leaves it null too.
        var faults = new AdFaults();
        (kind == "load" ? faults.LoadError : faults.NoFill).Add(AdFormat.Interstitial);
        var service = Service(faults);
        var answer = Load(service, AdFormat.Interstitial);
        Assert.Null(answer.Ad);
        Assert.Equal(error, answer.Error != null);
        // The fault was added for interstitials, so a rewarded load must still succeed.
        Assert.NotNull(Load(service, AdFormat.Rewarded).Ad);
    }

    [Fact]
    public void A_limited_fault_count_lets_the_format_recover()
    {
        // The first two rewarded loads use up the count and fail; the third gets its advert
        // although the format is still listed as faulty.
        var faults = new AdFaults { Count = 2 };
        faults.LoadError.Add(AdFormat.Rewarded);
        var service = Service(faults);
        Assert.NotNull(Load(service, AdFormat.Rewarded).Error);
        Assert.NotNull(Load(service, AdFormat.Rewarded).Error);
        Assert.NotNull(Load(service, AdFormat.Rewarded).Ad);
    }

    [Fact]
    public void Without_an_ad_unit_id_or_an_advert_of_the_format_nothing_is_served()
    {
        // An empty list with a valid unit id is the case of nothing to serve, which is not
        // reported as an error.
        var service = new HouseAdService([], _presenter, new ServiceSettings { AnswerDelaySeconds = 0 });
        service.Initialize(_ => { });
        var none = Load(service, AdFormat.Interstitial);
        Assert.Null(none.Ad);
        Assert.Null(none.Error);
        // This service does have interstitials, so the empty unit id is what causes the error.
        Assert.Equal("No ad unit id for this store.", Load(Service(), AdFormat.Interstitial, "").Error!.GetMessage());
    }

    [Fact]
    public void A_rewarded_advert_shows_once_pays_after_the_video_and_raises_its_events_in_order_on_the_worker()
    {
        var service = Service();
        var ad = Load(service, AdFormat.Rewarded).Ad!;
        // The handlers run on the service's worker while the test thread reads, hence a concurrent
        // queue, which also keeps the order.
        var events = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int main = Environment.CurrentManagedThreadId;
        bool offMain = true;
        // One handler call on the test thread turns offMain false for good, so a single check at
        // the end covers the whole sequence.
        void Note(string e) { events.Enqueue(e); if (Environment.CurrentManagedThreadId == main) offMain = false; }
        ad.OnAdFullScreenContentOpened += () => Note("opened");
        ad.OnAdImpressionRecorded += () => Note("impression");
        ad.OnAdPaid += v => Note("paid " + v.CurrencyCode);
        ad.OnAdClicked += () => Note("clicked");
        ad.OnAdFullScreenContentClosed += () => Note("closed");

        Assert.True(ad.CanShowAd());
        ad.Show(r => Note($"reward {r.Amount}"));
        // Show uses the advert up at once, before the viewer has reported anything.
        Assert.False(ad.CanShowAd());
        var (creative, format, closeAfter, viewer) = Assert.Single(_presenter.Shown);
        // A rewarded advert gets a close delay of 0, although the settings ask for five seconds on
        // interstitials.
        Assert.Equal(("t1000", AdFormat.Rewarded, 0.0), (creative.Id, format, closeAfter));
        viewer.Shown();
        viewer.Clicked();
        viewer.Watched();
        // The video is reported as watched twice on purpose: the expected list holds one reward,
        // so the second report must not pay again.
        viewer.Watched();
        viewer.Closed();
        // The viewer's calls can return before their events are raised, so the queue is compared
        // once the worker has finished.
        Settle(service.Drained);
        Assert.Equal(["opened", "impression", "paid USD", "clicked", "reward 1", "closed"], events);
        Assert.True(offMain);

        var failed = new TaskCompletionSource<string>();
        // The handler is attached after the first showing and before the second, so the message it
        // catches belongs to the repeat.
        ad.OnAdFullScreenContentFailed += e => failed.TrySetResult(e.GetMessage());
        ad.Show(_ => { });
        Assert.Equal("The advert has already been shown.", Settle(failed.Task));
        Assert.Single(_presenter.Shown);
    }

    [Fact]
    public void Show_failures_and_a_destroyed_advert_are_reported_as_failed_to_show()
    {
        var faults = new AdFaults();
        faults.ShowError.Add(AdFormat.Interstitial);
        var service = Service(faults);
        // Subscribes before showing so that an early failure is not missed. It returns null when
        // none arrives within five seconds, and the caller's comparison then fails.
        string? Failure(Advert ad)
        {
            var failed = new TaskCompletionSource<string>();
            ad.OnAdFullScreenContentFailed += e => failed.TrySetResult(e.GetMessage());
            ad.Show();
            return failed.Task.Wait(5000) ? failed.Task.Result : null;
        }
        Assert.Contains("show failures are switched on", Failure(Load(service, AdFormat.Interstitial).Ad!));
        // The show fault covers interstitials alone, so an app-open advert isolates the effect of
        // Destroy.
        var open = Load(service, AdFormat.AppOpen).Ad!;
        open.Destroy();
        Assert.False(open.CanShowAd());
        Assert.Equal("The advert was destroyed.", Failure(open));
        // The presenter's reason must come through unchanged as the message of the failure event.
        _presenter.Refuse = "the picture is missing";
        Assert.Equal("the picture is missing", Failure(Load(service, AdFormat.AppOpen).Ad!));
        Assert.Empty(_presenter.Shown);
    }

    [Fact]
    public void Minimising_and_restoring_the_window_is_reported_as_background_and_foreground_on_a_worker_and_alt_tab_is_neither()
    {
        var service = Service();
        var states = new System.Collections.Concurrent.ConcurrentQueue<(AppState, int)>();
        // The thread id is taken inside the handler, because it is the handler's thread that
        // matters and not the one reading the queue.
        service.AppStateChanged += s => states.Enqueue((s, Environment.CurrentManagedThreadId));
        // Alt-tab: the window loses the focus and gets it back, and stays on the screen.
        App.SetFocus(false);
        App.SetFocus(true);
        // Without this wait the queue could look empty merely because an event was still on its
        // way.
        Settle(service.Drained);
        Assert.Empty(states);

        // Minimised, then restored: the focus goes with it, and the app is in the background between.
        App.SetFocus(false);
        App.SetBackground(true);
        App.SetBackground(false);
        App.SetFocus(true);
        Settle(service.Drained);
        // Four calls give two states: the background changes are reported, and the focus changes
        // around them add nothing.
        Assert.Equal([AppState.Background, AppState.Foreground], states.Select(s => s.Item1));
        Assert.All(states, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.Item2));
        service.Shutdown();
    }

    [Fact]
    public void The_settings_file_switches_faults_and_the_rules_and_a_broken_one_gives_the_defaults()
    {
        // The file may contain comments, and a fault entry may be a list, one format name or
        // "all".
        File.WriteAllText(Path.Combine(_folder, ServiceSettings.FileName), """
            {
              // faults to watch the retries
              "consentRulesApply": true,
              "loadError": ["interstitial", "app-open"],
              "noFill": "rewarded",
              "showError": "all",
              "faultCount": 3,
              "answerDelaySeconds": 1.5,
              "manufacturer": "Amazon"
            }
            """);
        var s = ServiceSettings.Load(_folder);
        Assert.True(s.ConsentRulesApply);
        // Sorting makes the comparison independent of the order in which the collection hands out
        // its formats.
        Assert.Equal([AdFormat.Interstitial, AdFormat.AppOpen], s.Faults.LoadError.Order());
        Assert.Equal([AdFormat.Rewarded], s.Faults.NoFill);
        // "all" stands for the three formats: interstitial, rewarded and app-open.
        Assert.Equal(3, s.Faults.ShowError.Count);
        Assert.Equal(3, s.Faults.Count);
        Assert.Equal(1.5, s.AnswerDelaySeconds);
        Assert.Equal("Amazon", s.Manufacturer);

        using var log = Log.Capture();
        File.WriteAllText(Path.Combine(_folder, ServiceSettings.FileName), """{ "loadError": ["banner"] }""");
        var broken = ServiceSettings.Load(_folder);
        // An unknown format name does not throw; it is logged and leaves no fault switched on.
        Assert.False(broken.Faults.Any);
        Assert.True(log.Contains("\"banner\" is not an advert format"));
        // The key lacks an "s", so it must be reported as unknown and the real setting must keep
        // its default of false.
        File.WriteAllText(Path.Combine(_folder, ServiceSettings.FileName), """{ "consentRuleApply": true }""");
        Assert.False(ServiceSettings.Load(_folder).ConsentRulesApply);
        Assert.True(log.Contains("unknown setting \"consentRuleApply\""));
        // A folder that does not exist gives the defaults as well, without an exception.
        Assert.False(ServiceSettings.Load(Path.Combine(_folder, "missing")).ConsentRulesApply);
    }

    [Fact]
    public void The_advert_list_keeps_the_entries_whose_files_exist_and_refuses_paths_outside_its_folder()
    {
        // One byte is no valid picture, but it will do, since the list asks whether the file
        // exists and does not decode it.
        File.WriteAllBytes(Path.Combine(_folder, "a.png"), [1]);
        File.WriteAllText(Path.Combine(_folder, HouseAdCatalogue.FileName), """
            { "adverts": [
              { "id": "a", "format": "interstitial,app-open", "file": "a.png", "title": "A", "line": "line", "seconds": 3 },
              { "id": "gone", "format": "rewarded", "file": "gone.mkv" }
            ] }
            """);
        using var log = Log.Capture();
        var list = HouseAdCatalogue.Load(_folder);
        // The one entry "a" names two formats and so becomes two creatives that share its file and
        // seconds. "gone" is dropped because its file was never written.
        Assert.Equal([AdFormat.Interstitial, AdFormat.AppOpen], list.Select(c => c.Format));
        Assert.All(list, c => Assert.Equal(3, c.Seconds));
        Assert.True(log.Contains("House advert \"gone\" is left out"));

        File.WriteAllText(Path.Combine(_folder, HouseAdCatalogue.FileName), """{ "adverts": [ { "id": "x", "format": "rewarded", "file": "../secret.mkv" } ] }""");
        Assert.Empty(HouseAdCatalogue.Load(_folder));
        // The named file does not exist either, so the empty list alone would prove little; the
        // message shows that the path itself was the reason.
        Assert.True(log.Contains("the file must be a name inside the adverts folder"));
    }
}
