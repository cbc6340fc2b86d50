using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests;

/// <summary>
/// Clears the game's class-wide slots between tests. A new host resets the engine but does not tear
/// down the objects of the previous run, so a slot filled by an earlier test would still look alive.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        AnalyticsController.Instance = null;
        AdsManagerMediation.Instance = null;
        AdsManagerMediation.testAds = false;
        AdsManagerMediation.OnRewardedVideoFinish = null;
        AdsManagerMediation.OnInterstitialFinish = null;
        AdsManagerMediation.Device = new Nestbreaker.Game.Services.Adverts.DesktopDeviceBridge();
        AdsManagerMediation.consentStatus = AdsManagerMediation.ConsentStatus.Undefined;
        ConsentController.Instance = null;
        ServiceSettings.Current = new ServiceSettings();
        Nestbreaker.Content.GameContent.WithServices = false;
        Nestbreaker.Game.Services.Adverts.HouseAdOverlay.Current = null;
        PanelSettings.Instance = null;
        PanelShop.Instance = null;
        PanelInventory.Instance = null;
        GameUIManager.Instance = null;
        SoundManager.Instance = null;
        MainMenu.gameStarted = true;
        CrystalCoins.ResetReports();
        Intro.VideoName = "0001-1429 Intro v2.mkv";
        Intro.TargetSceneName = "SciFiScene";
        PanelLevels.CurrentDifficulty = PanelLevels.Difficulty.Easy;
        PanelLevels.CurrentControlMode = PanelLevels.ControlMode.Simple;
        PlayerController._aimSpeed = 0.03f;
        PlayerController._freeLookSpeed = 0.045f;
        MouseLook.InvertVertical = false;
        TouchControlsVisibility.Mode = DesktopSettings.TouchControlsMode.Auto;
        DesktopSettings.ResetReports();
        Nestbreaker.Content.Levels.LevelLoader.Folder = Nestbreaker.Content.Levels.LevelLoader.DefaultFolder;
        // The shared catalogue remembers the level being played; a level entered straight away takes its own.
        Nestbreaker.Content.Data.Registers.Levels.ActiveLevel = null;
    }
}
