using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>
/// One option the player can change, declared once: its preference key, the title its row shows, its
/// default and range or choices, and how it is put into effect. Rows of the settings pages are built
/// from the declarations (<see cref="SettingSliderRow"/>, <see cref="SettingChoiceRow"/>,
/// <see cref="SettingSwitchRow"/>); the catalogue of them all is <see cref="DesktopSettings.All"/>.
/// </summary>
public abstract class Setting
{
    /// <summary>The preference-store key the value is kept under.</summary>
    public required string Key { get; init; }

    /// <summary>What its row is called on the page.</summary>
    public required string Title { get; init; }

    /// <summary>Put into effect by the panel of a level when it is made, not at the start of the run (it needs the level's cameras or screen).</summary>
    public bool AppliedByPanel { get; init; }

    /// <summary>A value is stored under the key (good or not).</summary>
    public bool IsStored => Prefs.HasKey(Key);

    /// <summary>Puts the stored value, or the default, into effect.</summary>
    public abstract void ApplyStored();

    /// <summary>The current value as its row shows it.</summary>
    public abstract string Shown { get; }

    /// <summary>Counts every change of any setting, so a row shown on screen knows when to look again.</summary>
    public static int Version => VersionSlot.Value;
    static readonly StaticSlot<int> VersionSlot = new(0);

    /// <summary>Marks that some setting changed.</summary>
    protected static void NoteChange() => VersionSlot.Value++;

    public override string ToString() => Key;
}
