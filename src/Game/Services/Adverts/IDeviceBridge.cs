namespace Nestbreaker.Game.Services.Adverts;

/// <summary>What the ad manager asks the device about itself: its manufacturer and one system setting.</summary>
public interface IDeviceBridge
{
    /// <summary>The manufacturer the device's build reports, or null when it cannot be read.</summary>
    string? BuildManufacturer();

    /// <summary>A system setting by key, or null when it is not set or cannot be read.</summary>
    string? SystemSetting(string key);
}
