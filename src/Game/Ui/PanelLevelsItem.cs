using System.Text;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// One row of the level selection: the level's title and picture, the lock mark and dimming while the
/// level is locked, and a pick button that turns into the picked mark (pressing that unpicks).
/// </summary>
public class PanelLevelsItem : PanelRow
{
    /// <summary>Alpha of a locked row's picture and title.</summary>
    public const float LockedAlpha = 0.5f;

    public Button? selectLevelButton;

    /// <summary>Shown on the picked row; pressing it unpicks the level.</summary>
    public Button? levelSelectedButton;

    public Text? levelName;
    public Image? levelScreenshot;

    /// <summary>The lock mark.</summary>
    public SceneObject? levelLockedImage;

    public LevelsRegister? levelsRegister;

    [NonSerialized] public PanelLevels? _panelLevels;
    [NonSerialized] public LevelInfo? _levelInfo;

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
        bool unlocked = register != null && register.LevelUnlocked(levelInfo.levelName);
        if (selectLevelButton.IsAlive()) selectLevelButton.Interactable = unlocked;
        if (levelLockedImage.IsAlive()) levelLockedImage.SetActive(!unlocked);
        float alpha = unlocked ? 1f : LockedAlpha;
        if (levelScreenshot.IsAlive()) levelScreenshot.SetAlpha(alpha);
        if (levelName.IsAlive()) levelName.SetAlpha(alpha);
        var last = register?.GetLastUnlockedLevel();
        Show(levelSelectedButton, last != null && last.levelName == levelInfo.levelName);
        if (levelName.IsAlive()) levelName.TextValue = FormatName(levelInfo.levelName.ToString());
        // A level without its picture yet keeps the row template's own plate.
        if (levelScreenshot.IsAlive() && levelInfo.levelScreenshot != null)
        {
            levelScreenshot.Texture = levelInfo.levelScreenshot;
            levelScreenshot.Sprite = null;
        }
    }

    public void OnSelectLevelButtonPressed()
    {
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
        if (selectLevelButton.IsAlive()) selectLevelButton.Interactable = register.LevelUnlocked(_levelInfo.levelName);
        Show(levelSelectedButton, picked);
    }
}
