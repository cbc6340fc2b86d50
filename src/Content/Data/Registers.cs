using Nestbreaker.Content.Templates.Weapons;
using Nestbreaker.Engine;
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
    // Made on first use; a reset of the class-wide state makes them anew.
    static readonly StaticSlot<LevelsRegister?> LevelsSlot = new(null);
    static readonly StaticSlot<WeaponsRegister?> WeaponsSlot = new(null);

    /// <summary>The level register of this app run; its active level carries the chosen level between scenes.</summary>
    public static LevelsRegister Levels => LevelsSlot.Value ??= CreateLevels();

    /// <summary>The weapon register of this app run.</summary>
    public static WeaponsRegister Weapons => WeaponsSlot.Value ??= CreateWeapons();

    /// <summary>The catalogue's levels in playing order.</summary>
    public static IReadOnlyList<LevelInfo.Level> PlayingOrder { get; } =
        [LevelInfo.Level.Station, LevelInfo.Level.PlanetDunesa, LevelInfo.Level.DomeCity, LevelInfo.Level.Astro, LevelInfo.Level.Nest];

    /// <summary>The scene a catalogue level is played in: scene names are the level names.</summary>
    public static string SceneNameOf(LevelInfo.Level level) => level.ToString();

    /// <summary>A new level register with the catalogue's content, in playing order.</summary>
    public static LevelsRegister CreateLevels()
    {
        // The register is kept for the run, and so are its pictures, decoded side by side on the thread pool.
        using var forRun = Engine.AssetLifetime.ForRun();
        var order = PlayingOrder;
        var pictures = new Engine.Texture?[order.Count];
        Parallel.For(0, order.Count, i => pictures[i] = LevelPicture(SceneNameOf(order[i])));
        return new LevelsRegister
        {
            Name = "LevelsRegister",
            levels =
            [
                Level(LevelInfo.Level.Station, pictures[0], keepPostProcessing: false),
                Level(LevelInfo.Level.PlanetDunesa, pictures[1], keepPostProcessing: true),
                Level(LevelInfo.Level.DomeCity, pictures[2], keepPostProcessing: true),
                Level(LevelInfo.Level.Astro, pictures[3], keepPostProcessing: false),
                Level(LevelInfo.Level.Nest, pictures[4], keepPostProcessing: true),
            ],
            defaultLevels = [LevelInfo.Level.Station],
        };
    }

    /// <summary>A new weapon register with the catalogue's content: four guns, then two grenades.</summary>
    public static WeaponsRegister CreateWeapons()
    {
        // Each entry carries its model template and pictures rendered from it; prices are in crystal coins.
        // The register is kept for the run, so its models and pictures are too, whichever scene asks first.
        using var forRun = Engine.AssetLifetime.ForRun();
        WeaponInfo[] weapons =
        [
            Weapon(WeaponInfo.WeaponName.L250, WeaponInfo.WeaponType.Primary, price: 500),
            Weapon(WeaponInfo.WeaponName.M400, WeaponInfo.WeaponType.Primary, price: 1000),
            Weapon(WeaponInfo.WeaponName.S35, WeaponInfo.WeaponType.Primary, price: 2000),
            Weapon(WeaponInfo.WeaponName.T1000, WeaponInfo.WeaponType.Primary, price: 3000),
            Weapon(WeaponInfo.WeaponName.StuntGranate, WeaponInfo.WeaponType.Secondary, price: 500),
            Weapon(WeaponInfo.WeaponName.FragGranate, WeaponInfo.WeaponType.Secondary, price: 1000),
        ];
        var withModels = weapons.Where(w => w.prefab != null).ToArray();
        var pictures = WeaponIcons.RenderAll(withModels.Select(w => w.prefab!).ToArray());
        for (int i = 0; i < withModels.Length; i++) (withModels[i].Icon, withModels[i].PlainIcon) = pictures[i];
        return new WeaponsRegister
        {
            Name = "WeaponsRegister",
            Weapons = weapons,
            defaultWeapons = [WeaponInfo.WeaponName.L250, WeaponInfo.WeaponName.StuntGranate],
            defaultPrimaryWeapon = WeaponInfo.WeaponName.L250,
            defaultSecondaryWeapon = WeaponInfo.WeaponName.StuntGranate,
        };
    }

    static LevelInfo Level(LevelInfo.Level level, Engine.Texture? picture, bool keepPostProcessing)
    {
        string scene = SceneNameOf(level);
        return new LevelInfo
        {
            Name = scene,
            levelName = level,
            sceneName = scene,
            // A level's intro video and picture are made from its level file by the video tool, under
            // names that follow the scene's; a level that has none yet plays without a video.
            videoName = File.Exists(Path.Combine(Engine.App.StreamingAssetsPath, Content.Levels.LevelMedia.VideoName(scene))) ? Content.Levels.LevelMedia.VideoName(scene) : "",
            levelScreenshot = picture ?? LevelPictures.For(level),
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
        return info;
    }
}
