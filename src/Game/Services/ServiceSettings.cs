using System.Text.Json;
using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Services;

/// <summary>
/// Settings of the services that stand in for the phone's advertising, consent and device platforms:
/// whether the data-protection rules apply, the ad unit ids, the house-advert service's answer delay
/// and faults, and what the device reports about itself. Read from <c>services.json</c> in the data
/// folder when it exists; a run's options are layered over it.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>The settings of this app run; the defaults until the executable reads the file.</summary>
    public static ServiceSettings Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    static readonly StaticSlot<ServiceSettings> CurrentSlot = StaticSlot<ServiceSettings>.Fresh(() => new ServiceSettings());

    /// <summary>Whether the data-protection rules apply to the player; off by default.</summary>
    public bool ConsentRulesApply { get; set; }

    /// <summary>Seconds the house-advert service takes to answer a load or start-up, on its worker thread.</summary>
    public double AnswerDelaySeconds { get; set; } = 0.4;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseDelaySeconds { get; set; } = 5;

    /// <summary>Faults switched on, per format.</summary>
    public AdFaults Faults { get; set; } = new();

    /// <summary>The manufacturer the device reports; empty asks the machine itself.</summary>
    public string Manufacturer { get; set; } = "";

    /// <summary>Whether the device reports itself as a cloud test-lab device (adverts suppressed).</summary>
    public bool TestLab { get; set; }

    /// <summary>Ad unit ids of the Android store: interstitial, rewarded, banner, app-open.</summary>
    public string[] AndroidUnitIds { get; set; } = ["house-android-interstitial", "house-android-rewarded", "house-android-banner", "house-android-app-open"];

    /// <summary>Ad unit ids on Amazon devices, in the same order.</summary>
    public string[] AmazonUnitIds { get; set; } = ["house-amazon-interstitial", "house-amazon-rewarded", "house-amazon-banner", "house-amazon-app-open"];

    /// <summary>The house-advert service's own privacy page, the consent dialog's first link.</summary>
    public string AdvertsPrivacyUrl { get; set; } = "https://nestbreaker.example/privacy/adverts";

    /// <summary>
    /// Reads <c>services.json</c> from <paramref name="folder"/>. A missing file gives the defaults; a
    /// broken one gives the defaults with one log line naming the file and the fault.
    /// </summary>
    public static ServiceSettings Load(string folder)
    {
        var s = new ServiceSettings();
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            s.Read(doc.RootElement);
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.Error($"The services settings {path} could not be read, the defaults are used: {e.Message}");
            return new ServiceSettings();
        }
    }

    void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one JSON object");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "consentRulesApply": ConsentRulesApply = p.Value.GetBoolean(); break;
                case "answerDelaySeconds": AnswerDelaySeconds = Seconds(p); break;
                case "interstitialCloseDelaySeconds": InterstitialCloseDelaySeconds = Seconds(p); break;
                case "manufacturer": Manufacturer = p.Value.GetString() ?? ""; break;
                case "testLab": TestLab = p.Value.GetBoolean(); break;
                case "androidUnitIds": AndroidUnitIds = UnitIds(p); break;
                case "amazonUnitIds": AmazonUnitIds = UnitIds(p); break;
                case "advertsPrivacyUrl": AdvertsPrivacyUrl = p.Value.GetString() ?? ""; break;
                case "loadError": Faults.LoadError.UnionWith(Formats(p)); break;
                case "noFill": Faults.NoFill.UnionWith(Formats(p)); break;
                case "showError": Faults.ShowError.UnionWith(Formats(p)); break;
                case "faultCount":
                    int n = p.Value.GetInt32();
                    if (n < 0) throw new FormatException("\"faultCount\" must be 0 or more");
                    Faults.Count = n;
                    break;
                default: throw new FormatException($"unknown setting \"{p.Name}\"");
            }
        }
    }

    static double Seconds(JsonProperty p)
    {
        double v = p.Value.GetDouble();
        if (!(v >= 0 && v <= 60)) throw new FormatException($"\"{p.Name}\" must be between 0 and 60 seconds");
        return v;
    }

    static string[] UnitIds(JsonProperty p)
    {
        var ids = p.Value.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        if (ids.Length != 4) throw new FormatException($"\"{p.Name}\" needs four ids: interstitial, rewarded, banner, app-open");
        return ids;
    }

    static HashSet<AdFormat> Formats(JsonProperty p)
    {
        string text = p.Value.ValueKind == JsonValueKind.Array
            ? string.Join(',', p.Value.EnumerateArray().Select(e => e.GetString()))
            : p.Value.GetString() ?? "";
        return AdFaults.ParseFormats(text, out var error) ?? throw new FormatException($"\"{p.Name}\": {error}");
    }
}
