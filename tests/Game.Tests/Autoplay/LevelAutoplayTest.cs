using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// A level played by the bot from its level file, headless with fixed 1/60 s frames and a data folder of
/// its own: enter the level with a difficulty and a control mode, play until the mission is decided, and
/// read what was stored on disk.
/// </summary>
public abstract class LevelAutoplayTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "autoplay-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost Host;

    protected LevelAutoplayTest()
    {
        Host = HeadlessHost.ForTests(DataDir);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Sets the game options as the level selection does and enters <paramref name="scene"/> with the bot playing.</summary>
    protected void Enter(string scene, RunChoices.Difficulty difficulty, RunChoices.ControlMode control)
    {
        PanelLevels.CurrentDifficulty = difficulty;
        PanelLevels.CurrentControlMode = control;
        AutoplayDirector.Create();
        SceneManager.LoadScene(scene);
        Host.Frame();
    }

    /// <summary>Plays frames until the mission is won or lost, or <paramref name="maxSeconds"/> of game time pass.</summary>
    protected void PlayUntilDecided(int maxSeconds = 900, Action? eachFrame = null)
    {
        int frames = 0;
        while (AutoplayDirector.Outcome == AutoplayOutcome.Undecided && frames++ < maxSeconds * 60)
        {
            Host.Frame();
            eachFrame?.Invoke();
        }
    }

    /// <summary>A whole number the preference file on disk holds under <paramref name="key"/>.</summary>
    protected int StoredInt(string key)
    {
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        return prefs.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }
}
