using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Replays;

/// <summary>
/// Records every visit to a level of the catalogue, the player's and the autoplay's alike: as the level's
/// scene activates it picks the visit's seeds and starts a file in the <see cref="ReplayLibrary"/> with
/// the level, the difficulty, the control mode, the weapons and the settings; when the scene is left or
/// the game ends it writes how the visit ended, keeps a won visit as the best run when it is the
/// fastest, and lets the oldest visits go. Installed once a host runs (<see cref="Install"/>).
/// </summary>
public sealed class VisitRecorder
{
    public const string LevelKey = "level", DifficultyKey = "difficulty", ControlKey = "control";
    public const string PrimaryWeaponKey = "primaryWeapon", SecondaryWeaponKey = "secondaryWeapon";
    public const string PlayedByKey = "playedBy", CoinsKey = "coins", InterfaceSoundsKey = "interfaceSounds";

    /// <summary>The level file of a custom level (the player's own), which its playback builds the level from again.</summary>
    public const string LevelFileKey = "levelFile";
    public const string OutcomeKey = "outcome", OutcomeSecondsKey = "outcomeAt", OutcomeFrameKey = "outcomeFrame";
    public const string WonValue = "won", LostValue = "lost", UndecidedValue = "undecided";

    readonly ReplayLibrary _library;
    readonly LevelsRegister _levels;
    readonly WeaponsRegister? _weapons;
    readonly Action<Scene> _onActivating;
    readonly Action _onQuitting;
    ReplayRecorder? _recording;
    VisitSubject? _subject;
    string _level = "", _difficulty = "";

    VisitRecorder(ReplayLibrary library, LevelsRegister levels, WeaponsRegister? weapons)
    {
        _library = library;
        _levels = levels;
        _weapons = weapons;
        _onActivating = OnActivating;
        _onQuitting = OnQuitting;
    }

    /// <summary>The recorder of this run, or null when visits are not recorded.</summary>
    public static VisitRecorder? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }
    static readonly StaticSlot<VisitRecorder?> CurrentSlot = new(null);

    /// <summary>Records every level visit of this host's run from now on, into <paramref name="library"/>.</summary>
    public static VisitRecorder Install(ReplayLibrary library, LevelsRegister levels, WeaponsRegister? weapons)
    {
        Current?.Uninstall();
        var r = new VisitRecorder(library, levels, weapons);
        SceneManager.SceneActivating += r._onActivating;
        App.Quitting += r._onQuitting;
        return Current = r;
    }

    /// <summary>Stops recording: the visit under way is finished as it stands.</summary>
    public void Uninstall()
    {
        Finish();
        SceneManager.SceneActivating -= _onActivating;
        App.Quitting -= _onQuitting;
        if (Current == this) Current = null;
    }

    /// <summary>The file of the visit being recorded, or null.</summary>
    public string? RecordingPath => _recording is { Stopped: false } r ? r.Path : null;

    /// <summary>The recorder of the visit under way, or null.</summary>
    public ReplayRecorder? Recording => _recording is { Stopped: false } r ? r : null;

    /// <summary>The visit under way so far, as its subject sees it.</summary>
    public VisitSubject? Subject => _subject;

    /// <summary>Hands every frame recorded so far to the file, so that a playback started now sees them.</summary>
    public void Flush() => _recording?.Flush();

    void OnActivating(Scene scene)
    {
        Finish();
        var level = _levels.GetLoadedLevelUsingSceneName(scene.Name) ?? CustomLevel(_levels, scene.Name);
        if (level != null) Begin(scene, level);
    }

    /// <summary>The player's own level of that scene (the one being played, or one the register lists), or null.</summary>
    internal static LevelInfo? CustomLevel(LevelsRegister levels, string sceneName)
    {
        if (levels.ActiveLevel is { custom: true } active && string.Equals(active.sceneName, sceneName, StringComparison.Ordinal)) return active;
        foreach (var level in levels.customLevels)
            if (level != null && string.Equals(level.sceneName, sceneName, StringComparison.Ordinal)) return level;
        return null;
    }

    void OnQuitting() => Finish();

    void Begin(Scene scene, LevelInfo level)
    {
        _level = level.levelName;
        _difficulty = RunChoices.CurrentDifficulty.ToString();
        var header = ReplayHeader.Capture(scene.Name, Seeds.NewMaster());
        header.Properties[LevelKey] = _level;
        if (level.custom) header.Properties[LevelFileKey] = level.filePath;
        header.Properties[DifficultyKey] = _difficulty;
        header.Properties[ControlKey] = RunChoices.CurrentControlMode.ToString();
        if (_weapons != null)
        {
            header.Properties[PrimaryWeaponKey] = _weapons.GetEquippedPrimaryWeapon().ToString();
            header.Properties[SecondaryWeaponKey] = _weapons.GetEquippedSecondaryWeapon().ToString();
        }
        header.Properties[PlayedByKey] = AutoplayDirector.Instance.IsAlive() || CampaignDirector.Instance.IsAlive() ? "autoplay" : "player";
        header.Properties[CoinsKey] = CrystalCoins.Balance.ToString(CultureInfo.InvariantCulture);
        // The registry of the interface's sounds comes with the menu: a playback builds one when the visit had it.
        header.Properties[InterfaceSoundsKey] = SoundManager.Instance.IsAlive() ? "yes" : "no";
        WriteSettings(header.Settings);

        _library.Prune(ReplayLibrary.Kept - 1);
        string path = _library.NewVisitPath(ReplayLibrary.FileNamePart(_level), _difficulty, DateTime.Now);
        _subject = new VisitSubject();
        _recording = ReplayRecorder.Start(path, header, _subject);
        if (_recording == null)
        {
            _subject.Dispose();
            _subject = null;
        }
    }

    // The stored settings that change what happens in a level, for a reader of the file (the playback
    // takes them, with everything else, from the preferences the header carries).
    static void WriteSettings(Dictionary<string, string> s)
    {
        var inv = CultureInfo.InvariantCulture;
        s[PanelSettings.FreeLookSensitivityKey] = Prefs.GetFloat(PanelSettings.FreeLookSensitivityKey, PlayerController._freeLookSpeed).ToString("R", inv);
        s[PanelSettings.AimSensitivityKey] = Prefs.GetFloat(PanelSettings.AimSensitivityKey, PlayerController._aimSpeed).ToString("R", inv);
        s[DesktopSettings.InvertLookKey] = DesktopSettings.InvertLook.Value ? "1" : "0";
        s[DesktopSettings.FieldOfViewKey] = DesktopSettings.FieldOfView.Value.ToString("R", inv);
        s[DesktopSettings.TouchControlsKey] = DesktopSettings.TouchControls.Value.ToString(inv);
        s["mouseSensitivity"] = Input.MouseSensitivity.ToString("R", inv);
        s["padLookSpeed"] = DesktopControls.PadLookSpeed.ToString("R", inv);
    }

    void Finish()
    {
        var recording = _recording;
        var subject = _subject;
        _recording = null;
        _subject = null;
        if (recording == null || subject == null) return;
        var end = new Dictionary<string, string>
        {
            [OutcomeKey] = ValueOf(subject.Outcome),
            [OutcomeSecondsKey] = subject.OutcomeSeconds.ToString("R", CultureInfo.InvariantCulture),
            [OutcomeFrameKey] = subject.OutcomeFrame.ToString(CultureInfo.InvariantCulture),
        };
        bool written = recording.Finish(end);
        subject.Dispose();
        if (written && subject.Outcome == VisitOutcome.Won) _library.OfferBest(recording.Path, ReplayLibrary.FileNamePart(_level), _difficulty, subject.OutcomeSeconds);
    }

    /// <summary>The word a file's closing record uses for an outcome.</summary>
    public static string ValueOf(VisitOutcome outcome) => outcome switch
    {
        VisitOutcome.Won => WonValue,
        VisitOutcome.Lost => LostValue,
        _ => UndecidedValue,
    };
}
