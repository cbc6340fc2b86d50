using System.Text;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// One row of the level selection: the level's title and picture, the lock mark and dimming while the
/// level is locked, and a pick button that turns into the picked mark (pressing that unpicks). A press
/// on a locked row shakes it and says which win opens it ("Win Planet Dunesa to unlock").
/// </summary>
public class PanelLevelsItem : PanelRow
{
    /// <summary>Alpha of a locked row's picture and title.</summary>
    public const float LockedAlpha = 0.5f;

    /// <summary>How long a pressed locked row shakes, and how far it swings each way (reference pixels).</summary>
    public const float ShakeSeconds = 0.4f, ShakeDistance = 14f;

    /// <summary>How long the line that says how to unlock the row stays.</summary>
    public const float HintSeconds = 2.5f;

    public Button? selectLevelButton;

    /// <summary>Shown on the picked row; pressing it unpicks the level.</summary>
    public Button? levelSelectedButton;

    public Text? levelName;
    public Image? levelScreenshot;

    /// <summary>The lock mark.</summary>
    public SceneObject? levelLockedImage;

    /// <summary>Over the whole row while it is locked: a press on it shakes the row and shows <see cref="lockedHint"/>.</summary>
    public Button? lockedButton;

    /// <summary>The line that says which win unlocks the row (<see cref="lockedHintText"/> on its plate); hidden until a locked row is pressed.</summary>
    public SceneObject? lockedHint;
    public Text? lockedHintText;

    /// <summary>A custom level's line on its card (<see cref="detailText"/> on its plate): its best time, or its mistakes.</summary>
    public SceneObject? detail;
    public Text? detailText;

    public LevelsRegister? levelsRegister;

    [NonSerialized] public PanelLevels? _panelLevels;
    [NonSerialized] public LevelInfo? _levelInfo;
    [NonSerialized] float _shakeLeft, _hintLeft;
    [NonSerialized] RectTransform[]? _shaken;
    [NonSerialized] System.Numerics.Vector2[]? _rest;

    protected override void Awake()
    {
        if (selectLevelButton.IsAlive())
        {
            selectLevelButton.OnClick.AddListener(OnSelectLevelButtonPressed);
            selectLevelButton.SceneObject.SetActive(true);
        }
        if (levelSelectedButton.IsAlive())
        {
            levelSelectedButton.OnClick.AddListener(OnLevelSelectedButtonPressed);
            levelSelectedButton.SceneObject.SetActive(false);
        }
        if (lockedButton.IsAlive()) lockedButton.OnClick.AddListener(OnLockedLevelPressed);
        if (lockedHint.IsAlive()) lockedHint.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_hintLeft > 0f && (_hintLeft -= dt) <= 0f && lockedHint.IsAlive()) lockedHint.SetActive(false);
        if (_shakeLeft <= 0f) return;
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        // Four swings, fading out; every part of the row moves together (the grid places the row itself).
        float t = ShakeSeconds - _shakeLeft;
        float dx = ShakeDistance * MathF.Sin(t / ShakeSeconds * MathF.PI * 8f) * (_shakeLeft / ShakeSeconds);
        Offset(_shakeLeft > 0f ? dx : 0f);
    }

    /// <summary>The row is locked and was pressed: it shakes, and the line says which level's win opens it.</summary>
    public void OnLockedLevelPressed()
    {
        if (_levelInfo == null || levelsRegister == null || levelsRegister.IsUnlocked(_levelInfo)) return;
        if (lockedHintText.IsAlive()) lockedHintText.TextValue = UnlockHint(levelsRegister, _levelInfo);
        if (lockedHint.IsAlive()) lockedHint.SetActive(true);
        _hintLeft = HintSeconds;
        if (_shakeLeft <= 0f) RememberRest();
        _shakeLeft = ShakeSeconds;
    }

    /// <summary>What opens a locked level: the win of the level before it in the catalogue ("Win Planet Dunesa to unlock").</summary>
    public static string UnlockHint(LevelsRegister register, LevelInfo level)
    {
        int i = Array.IndexOf(register.levels, level);
        return i > 0 && register.levels[i - 1] != null ? $"Win {FormatName(register.levels[i - 1].levelName)} to unlock" : "Locked";
    }

    void RememberRest()
    {
        var parts = new List<RectTransform>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } rt) parts.Add(rt);
        _shaken = parts.ToArray();
        _rest = parts.Select(p => p.AnchoredPosition).ToArray();
    }

    void Offset(float dx)
    {
        if (_shaken == null || _rest == null) return;
        for (int i = 0; i < _shaken.Length; i++)
            if (_shaken[i].IsAlive()) _shaken[i].AnchoredPosition = _rest[i] + new System.Numerics.Vector2(dx, 0f);
    }

    /// <summary>A time of play as minutes and seconds: "1:05", "12:30".</summary>
    public static string FormatTime(float seconds)
    {
        int s = (int)MathF.Round(MathF.Max(0f, seconds));
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>A level's title: a space before each capital, then trimmed ("PlanetDunesa" reads "Planet Dunesa").</summary>
    public static string FormatName(string input)
    {
        var b = new StringBuilder(input.Length + 4);
        foreach (char c in input)
        {
            if (char.IsUpper(c)) b.Append(' ');
            b.Append(c);
        }
        return b.ToString().Trim();
    }

    public void Setup(PanelLevels panelLevels, LevelInfo levelInfo)
    {
        _panelLevels = panelLevels;
        _levelInfo = levelInfo;
        var register = levelsRegister;
        bool unlocked = register != null && register.IsUnlocked(levelInfo);
        if (selectLevelButton.IsAlive()) selectLevelButton.Interactable = unlocked;
        if (levelLockedImage.IsAlive()) levelLockedImage.SetActive(!unlocked);
        if (lockedButton.IsAlive()) lockedButton.SceneObject.SetActive(!unlocked);
        float alpha = unlocked ? 1f : LockedAlpha;
        if (levelScreenshot.IsAlive()) levelScreenshot.SetAlpha(alpha);
        if (levelName.IsAlive()) levelName.SetAlpha(alpha);
        var last = levelInfo.custom ? register?.ActiveLevel : register?.GetLastUnlockedLevel();
        Show(levelSelectedButton, last != null && last.levelName == levelInfo.levelName);
        if (levelName.IsAlive()) levelName.TextValue = levelInfo.DisplayTitle;
        ShowDetail(levelInfo);
        // A level without its picture yet keeps the row template's own plate.
        if (levelScreenshot.IsAlive() && levelInfo.levelScreenshot != null)
        {
            levelScreenshot.Texture = levelInfo.levelScreenshot;
            levelScreenshot.Sprite = null;
        }
    }

    /// <summary>A custom level's card says how it went: its best time, not won yet, or how many mistakes its file has.</summary>
    void ShowDetail(LevelInfo level)
    {
        if (detail.IsAlive()) detail.SetActive(level.custom);
        if (!level.custom || !detailText.IsAlive()) return;
        var best = LevelsRegister.BestTime(level);
        detailText.TextValue = level.IsBroken ? (level.errors.Count == 1 ? "1 MISTAKE: TAP TO SEE" : $"{level.errors.Count} MISTAKES: TAP TO SEE")
            : best is float b ? $"BEST {FormatTime(b)}" : "NOT WON YET";
        detailText.Color = level.IsBroken ? new Color(1f, 0.45f, 0.35f) : new Color(0.6f, 0.95f, 1f);
    }

    public void OnSelectLevelButtonPressed()
    {
        if (_levelInfo is { IsBroken: true })
        {
            // A broken level is not picked: its mistakes are shown, and the list stays as it was.
            if (_panelLevels.IsAlive()) _panelLevels.ShowErrors(_levelInfo);
            return;
        }
        if (levelsRegister != null) levelsRegister.ActiveLevel = _levelInfo;
        UpdateButtonsState();
        if (_panelLevels.IsAlive()) _panelLevels.UpdateStartButtonState();
    }

    public void OnLevelSelectedButtonPressed()
    {
        Show(selectLevelButton, true);
        Show(levelSelectedButton, false);
        if (levelsRegister != null) levelsRegister.ActiveLevel = null;
        if (_panelLevels.IsAlive()) _panelLevels.UpdateStartButtonState();
    }

    /// <summary>The picked row shows the picked mark, the others the pick button (usable when unlocked).</summary>
    public override void UpdateButtonState()
    {
        var register = levelsRegister;
        if (register == null || _levelInfo == null) return;
        bool picked = register.ActiveLevel != null && register.ActiveLevel.levelName == _levelInfo.levelName;
        Show(selectLevelButton, !picked);
        if (selectLevelButton.IsAlive()) selectLevelButton.Interactable = register.IsUnlocked(_levelInfo);
        Show(lockedButton, !register.IsUnlocked(_levelInfo));
        Show(levelSelectedButton, picked);
    }
}
