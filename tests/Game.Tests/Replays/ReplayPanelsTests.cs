/*
 * Runs the game headless through LevelReplayRun and works its menus with simulated input, then
 * checks which replay path was opened, what the file holds or what the run list shows. Where a
 * replay is to be opened, WatchReplay.Viewer is replaced by a delegate that only notes the path in
 * _opened, so nothing is launched. Each test starts a recorded level or a plain scene, runs frames
 * until the panel is up, and only then presses a button, since Press aims at the button's current
 * place on the screen.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Replays;

/// <summary>
/// WATCH REPLAY on the mission panels opens the visit so far in the viewer, pressed as a player presses
/// it; and the main menu's information panel lists the best runs with their times, a time playing its run.
/// </summary>
public sealed class ReplayPanelsTests : IDisposable
{
    readonly LevelReplayRun _run = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so Assert.Single on this list counts the presses
    /// of one test alone.
    /// </summary>
    readonly List<string> _opened = new();

    public void Dispose() => _run.Dispose();

    // Presses a button where it is on the screen, with the free mouse (finger 0), as the window's input does.
    void Press(Button button)
    {
        // The centre is read at the moment of the press, so callers run frames after opening a
        // panel to have it in place first.
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        _run.Host.Input.Click(0, at);
        _run.Host.Input.Tap(0, at);
        // The press takes effect only as frames run; these three are also the slack in the frame
        // count that the first test allows.
        _run.Host.Frames(3);
    }

    [Fact]
    public void Watch_replay_on_the_mission_complete_panel_opens_the_whole_visit_so_far()
    {
        var host = _run.StartRecording("Station");
        WatchReplay.Viewer = path => { _opened.Add(path); return true; };
        host.Frames(200);
        var ui = GameUIManager.Instance!;
        Assert.False(ui.buttonMissionCompleteWatchReplay!.SceneObject.ActiveInHierarchy);

        // The panel is shown directly, without a win, so the visit is still being recorded when
        // its replay is asked for.
        ui.ShowMissionComplete();
        host.Frames(30);
        Assert.True(ui.buttonMissionCompleteWatchReplay.SceneObject.ActiveInHierarchy);
        // Counted before the press, whose own three frames may or may not reach the file: with 230
        // recorded, 230 to 233 whole frames pass.
        int recorded = VisitRecorder.Current!.Recording!.Frames;
        Press(ui.buttonMissionCompleteWatchReplay);

        string path = Assert.Single(_opened);
        Assert.Equal(VisitRecorder.Current.RecordingPath, path);
        var file = ReplayFile.Open(path, out _)!;
        Assert.InRange(file.WholeFrames, recorded, recorded + 3); // everything up to the press is in the file
        Assert.Equal("Station", file.Header.Property(VisitRecorder.LevelKey));
    }

    [Fact]
    public void A_visit_left_for_the_menu_plays_back_to_its_last_frame_in_its_own_scene()
    {
        // Into the storage room's crawlers, and down: a loss that comes from the input alone.
        var host = _run.StartRecording("Station");
        host.Frames(90);
        host.Input.TapKey(Key.Enter);
        host.Input.Click(0, new System.Numerics.Vector2(640, 360));
        host.Frames(30);
        host.Input.SetKey(Key.W, true);
        host.Frames(180);
        host.Input.SetKey(Key.W, false);
        var ui = GameUIManager.Instance!;
        // Ends as soon as the panel appears and gives up after 3600 frames; the assertion below
        // tells the two endings apart.
        for (int i = 0; i < 60 * 60 && !ui.panelMissionFailed!.ActiveSelf; i++) host.Frame();
        Assert.True(ui.panelMissionFailed!.ActiveSelf, "the crawlers did not bring the player down");
        host.Frames(60);
        // Taken while the visit is still the current one, because the press that follows leaves
        // the level.
        string path = VisitRecorder.Current!.RecordingPath!;
        Press(ui.buttonMissionFailedMainMenu!);
        for (int i = 0; i < 120 && SceneManager.ActiveSceneName != LevelsRegister.MenuScene; i++) host.Frame();
        Assert.Equal(LevelsRegister.MenuScene, SceneManager.ActiveSceneName);
        var file = ReplayFile.Open(path, out _)!;
        // Leaving for the menu must have finished the file; if it did not, the reason for the cut
        // becomes the failure message.
        Assert.True(file.IsComplete, file.CutReason);

        var playback = _run.Play(path);

        Assert.Equal("Station", SceneManager.ActiveSceneName); // where the recording's last frame left it
        Assert.True(GameUIManager.Instance!.panelMissionFailed!.ActiveSelf);
        Assert.Matches(@"^replay: Station lost at \d+\.\d s \(matches the recording\)$", playback.ResultLine);
    }

    [Fact]
    public void Without_a_viewer_or_a_recording_the_panels_offer_no_replay()
    {
        var host = _run.StartRecording("Station");
        host.Frames(10);
        // The visit is being recorded but the test sets no viewer, so the case run here is a
        // recording with nothing to open it.
        GameUIManager.Instance!.ShowMissionFailed(new System.Numerics.Vector3(0, 0, 1));
        host.Frames(5);
        Assert.False(GameUIManager.Instance.buttonMissionFailedWatchReplay!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_information_panel_lists_the_best_runs_and_a_time_plays_its_run()
    {
        var (_, line) = _run.RecordAutoplay("Station", RunChoices.Difficulty.Medium, RunChoices.ControlMode.Simple);
        // Cuts the bare number out of the line, so "autoplay: Station won in 42.5 s" gives "42.5",
        // and the list must show the very same digits.
        string seconds = line["autoplay: Station won in ".Length..^" s".Length];
        var host = _run.StartScene("Main");
        WatchReplay.Viewer = path => { _opened.Add(path); return true; };
        host.Frames(60);
        var menu = SceneObject.FindObjectOfType<MainMenu>()!;
        menu.ShowInfoButtonPressed();
        host.Frames(30);

        var list = menu.panelInfo!.GetComponent<BestRunsList>()!;
        Assert.Equal("Station", list.levelNames[0]!.TextValue);
        Assert.Equal("Planet Dunesa", list.levelNames[1]!.TextValue);
        // The cells lie in one flat array, three to a level; the Medium win belongs at index 1 of
        // Station's row, with no run on either side.
        string[] row = [.. list.cellTexts[..3].Select(t => t!.TextValue)];
        Assert.Equal([BestRunsList.NoRun, $"{seconds} s", BestRunsList.NoRun], row);
        Assert.All(list.cellTexts[3..], t => Assert.Equal(BestRunsList.NoRun, t!.TextValue));
        Assert.False(list.cells[0]!.Interactable);
        Assert.StartsWith("The fastest win", list.caption!.TextValue);

        // A cell and its text share an index, so this is the button under the time just checked.
        Press(list.cells[1]!);
        Assert.Equal(_run.Library.BestPath("Station", "Medium"), Assert.Single(_opened));
    }

    [Fact]
    public void With_no_best_run_kept_the_list_says_so()
    {
        // No win is recorded before the menu opens, so the library has nothing to list.
        var host = _run.StartScene("Main");
        host.Frames(60);
        var menu = SceneObject.FindObjectOfType<MainMenu>()!;
        menu.ShowInfoButtonPressed();
        host.Frames(5);
        var list = menu.panelInfo!.GetComponent<BestRunsList>()!;
        Assert.All(list.cellTexts, t => Assert.Equal(BestRunsList.NoRun, t!.TextValue));
        Assert.All(list.cells, c => Assert.False(c!.Interactable));
        Assert.StartsWith("No best runs yet", list.caption!.TextValue);
    }
}
