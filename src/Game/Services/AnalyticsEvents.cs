using System.Globalization;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Services;

/// <summary>
/// The names of the usage events the game reports, in one place. Variable parts (scene name,
/// weapon, quality level) are joined to a fixed prefix; the events carry no parameters.
/// </summary>
public static class AnalyticsEvents
{
    public const string GetAmmoGame = "GetAmmoGame";
    public const string GetAmmoShop = "GetAmmoShop";
    public const string GetCrystalsGame = "GetCrystalsGame";
    public const string GetCrystalsMenu = "GetCrystalsMenu";
    public const string RewardTryAgain = "RewardTryAgain";
    public const string RewardCancel = "RewardCancel";
    public const string InfoPressed = "InfoPressed";
    public const string AskToRateRate = "AskToRateRate";
    public const string AskToRateClosed = "AskToRateClosed";
    public const string SimplePressed = "SimplePressed";
    public const string AdvancedPressed = "AdvancedPressed";
    public const string EasyPressed = "EasyPressed";
    public const string MediumPressed = "MediumPressed";
    public const string HardPressed = "HardPressed";
    public const string SettingsPressed = "SettingsPressed";
    public const string RateUsPressed = "RateUsPressed";
    public const string RateUsWonGame = "RateUsWonGame";
    public const string MoreGamesPressed = "MoreGamesPressed";
    public const string OpenPrivacyPolicy = "OpenPrivacyPolicy";
    public const string OpenGdrp = "OpenGdrp";

    /// <summary>A level is loaded through the loader; the level's scene name is appended.</summary>
    public static string LoadLevel(string sceneName) => "LoadLevel_" + sceneName;

    public static string Won(string sceneName) => "Won_" + sceneName;

    public static string Lost(string sceneName) => "Lost_" + sceneName;

    public static string RestartMissionFailed(string sceneName) => "RestartMissionFailed_" + sceneName;

    public static string BackToMenuMissionFailed(string sceneName) => "BackToMenuMissionFailed_" + sceneName;

    public static string RestartLevel(string sceneName) => "RestartLevel_" + sceneName;

    public static string BackToMenu(string sceneName) => "BackToMenu_" + sceneName;

    /// <summary>A weapon is bought: "Bought_M400".</summary>
    public static string Bought(WeaponInfo.WeaponName weapon) => "Bought_" + weapon.ToString();

    /// <summary>Buy pressed without enough coins: "NoCrystal_M400".</summary>
    public static string NoCrystal(WeaponInfo.WeaponName weapon) => "NoCrystal_" + weapon.ToString();

    /// <summary>A quality button: "SetQuality3" for level 3.</summary>
    public static string SetQuality(int level) => "SetQuality" + level.ToString(CultureInfo.InvariantCulture);
}
