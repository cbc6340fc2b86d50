using Nestbreaker.Content.Templates.Weapons;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Data;

/// <summary>
/// The game's two registers: the level catalogue and the weapon catalogue, with the designer's
/// defaults. <see cref="Levels"/> and <see cref="Weapons"/> are the one shared object of each for
/// the app run; every scene and template refers to these.
/// </summary>
public static class Registers
{
    static LevelsRegister? _levels;
    static WeaponsRegister? _weapons;

    /// <summary>The level register of this app run; its active level carries the chosen level between scenes.</summary>
    public static LevelsRegister Levels => _levels ??= CreateLevels();

    /// <summary>The weapon register of this app run.</summary>
    public static WeaponsRegister Weapons => _weapons ??= CreateWeapons();

    /// <summary>A new level register with the catalogue's content, in playing order.</summary>
    public static LevelsRegister CreateLevels()
    {
        // Scene names are the level names.
        return new LevelsRegister
        {
            Name = "LevelsRegister",
            levels =
            [
                Level(LevelInfo.Level.Station, keepPostProcessing: false),
                Level(LevelInfo.Level.PlanetDunesa, keepPostProcessing: true),
                Level(LevelInfo.Level.DomeCity, keepPostProcessing: true),
                Level(LevelInfo.Level.Astro, keepPostProcessing: false),
                Level(LevelInfo.Level.Nest, keepPostProcessing: true),
            ],
            defaultLevels = [LevelInfo.Level.Station],
        };
    }

    /// <summary>A new weapon register with the catalogue's content: four guns, then two grenades.</summary>
    public static WeaponsRegister CreateWeapons()
    {
        // Each entry carries its model template and pictures rendered from it; prices are in crystal coins.
        return new WeaponsRegister
        {
            Name = "WeaponsRegister",
            Weapons =
            [
                Weapon(WeaponInfo.WeaponName.L250, WeaponInfo.WeaponType.Primary, price: 500),
                Weapon(WeaponInfo.WeaponName.M400, WeaponInfo.WeaponType.Primary, price: 1000),
                Weapon(WeaponInfo.WeaponName.S35, WeaponInfo.WeaponType.Primary, price: 2000),
                Weapon(WeaponInfo.WeaponName.T1000, WeaponInfo.WeaponType.Primary, price: 3000),
                Weapon(WeaponInfo.WeaponName.StuntGranate, WeaponInfo.WeaponType.Secondary, price: 500),
                Weapon(WeaponInfo.WeaponName.FragGranate, WeaponInfo.WeaponType.Secondary, price: 1000),
            ],
            defaultWeapons = [WeaponInfo.WeaponName.L250, WeaponInfo.WeaponName.StuntGranate],
            defaultPrimaryWeapon = WeaponInfo.WeaponName.L250,
            defaultSecondaryWeapon = WeaponInfo.WeaponName.StuntGranate,
        };
    }

    static LevelInfo Level(LevelInfo.Level level, bool keepPostProcessing)
    {
        string scene = level.ToString();
        return new LevelInfo
        {
            Name = scene,
            levelName = level,
            sceneName = scene,
            // A level's intro video and picture are made from its level file by the video tool, under
            // names that follow the scene's; a level that has none yet plays without a video.
            videoName = File.Exists(Path.Combine(Engine.App.StreamingAssetsPath, Content.Levels.LevelMedia.VideoName(scene))) ? Content.Levels.LevelMedia.VideoName(scene) : "",
            levelScreenshot = LevelPicture(scene) ?? LevelPictures.For(level),
            keepPostProcessing = keepPostProcessing,
        };
    }

    /// <summary>The level picture the video tool rendered from the level file, or null when it has none yet.</summary>
    static Engine.Texture? LevelPicture(string scene)
    {
        string path = Path.Combine(Content.Levels.LevelLoader.Folder, Content.Levels.LevelMedia.PictureName(scene));
        return File.Exists(path) ? Engine.Texture.Load(path) : null;
    }

    static WeaponInfo Weapon(WeaponInfo.WeaponName weapon, WeaponInfo.WeaponType type, int price)
    {
        var prefab = WeaponTemplates.Create(weapon);
        var info = new WeaponInfo
        {
            Name = weapon.ToString(),
            weapon = weapon,
            weaponType = type,
            prefab = prefab,
            price = price,
        };
        if (prefab != null) (info.Icon, info.PlainIcon) = WeaponIcons.Render(prefab);
        return info;
    }
}
