namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// The desktop's answers: the manufacturer given in the services settings, else the machine's own
/// vendor as the firmware reports it; the test-lab setting from the services settings.
/// </summary>
public sealed class DesktopDeviceBridge(Func<ServiceSettings> settings) : IDeviceBridge
{
    /// <summary>The system setting a cloud test lab sets to "true" on its devices.</summary>
    public const string TestLabKey = "test.lab";

    const string VendorFile = "/sys/class/dmi/id/sys_vendor";

    public DesktopDeviceBridge() : this(() => ServiceSettings.Current) { }

    public string? BuildManufacturer()
    {
        string given = settings().Manufacturer;
        if (given.Length > 0) return given;
        try { return File.Exists(VendorFile) ? File.ReadAllText(VendorFile).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public string? SystemSetting(string key) => key == TestLabKey ? (settings().TestLab ? "true" : "false") : null;
}
