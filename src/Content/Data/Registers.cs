using Nestbreaker.Content.Levels;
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

    /// <summary>
    /// The catalogue's level names in playing order, read without their pictures: the build list needs only
    /// the names, and the register (with its pictures to decode) is made on first use, once the run's log is
    /// open to hear of a broken one. A broken catalogue gives no names here; the register's load reports it.
    /// </summary>
    public static IReadOnlyList<string> PlayingOrder()
    {
        try { return LevelCatalogue.Read(LevelCatalogue.FilePath).Select(e => e.Name).ToArray(); }
        catch (SceneBuildException) { return []; }
    }

    /// <summary>A new level register with the catalogue's content (<c>levels/catalogue.yaml</c>), in playing order.</summary>
    public static LevelsRegister CreateLevels()
    {
        // The register is kept for the run, and so are its pictures, decoded side by side on the thread pool.
        using var forRun = Engine.AssetLifetime.ForRun();
        var entries = LevelCatalogue.Load();
        string folder = Path.GetDirectoryName(Path.GetFullPath(LevelCatalogue.FilePath))!;
        var pictures = new Engine.Texture?[entries.Count];
        Parallel.For(0, entries.Count, i => pictures[i] = LevelPicture(folder, entries[i].Name));
        return new LevelsRegister
        {
            Name = "LevelsRegister",
            levels = entries.Select((e, i) => Level(e, pictures[i])).ToArray(),
            defaultLevels = entries.Where(e => e.Unlocked).Select(e => e.Name).ToList(),
            customLevelSource = new CustomLevels(),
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

    static LevelInfo Level(CatalogueEntry entry, Engine.Texture? picture)
    {
        // Scene names are the level names.
        string scene = entry.Name;
        return new LevelInfo
        {
            Name = scene,
            levelName = entry.Name,
            sceneName = scene,
            // A level's intro video and picture are made from its level file by the video tool, under
            // names that follow the scene's; a level that has none yet plays without a video.
            videoName = File.Exists(Path.Combine(Engine.App.StreamingAssetsPath, LevelMedia.VideoName(scene))) ? LevelMedia.VideoName(scene) : "",
            levelScreenshot = picture ?? Painted(entry.Name),
            keepPostProcessing = entry.KeepPostProcessing,
        };
    }

    /// <summary>The level picture the video tool rendered from the level file, or null when it has none yet.</summary>
    static Engine.Texture? LevelPicture(string folder, string scene)
    {
        string path = Path.Combine(folder, LevelMedia.PictureName(scene));
        return File.Exists(path) ? Engine.Texture.Load(path) : null;
    }

    /// <summary>
    /// A campaign level's painted picture while it has no rendered one; any other level shows its card's
    /// plain placeholder, and says once how to make its picture.
    /// </summary>
    static Engine.Texture? Painted(string level)
    {
        if (Enum.TryParse<LevelInfo.Level>(level, ignoreCase: false, out var known) && Enum.IsDefined(known)) return LevelPictures.For(known);
        Engine.Log.Warning($"Level \"{level}\" has no picture ({LevelMedia.PictureName(level)} beside its level file); its card shows a plain placeholder. "
            + $"Make one with: dotnet run --project tools/VideoMaker -- --level {level} --picture-only");
        return null;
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
