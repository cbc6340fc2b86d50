using System.Text.Json;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// Reads the list of house adverts (<c>adverts.json</c> beside the advert files): one entry per
/// advert with its formats, file, title and line, and the scene of the level it advertises, if any. Entries whose file is missing are left out with a
/// log line; a broken list gives no adverts (every load then finds nothing to show).
/// </summary>
public static class HouseAdCatalogue
{
    public const string FileName = "adverts.json";

    public static IReadOnlyList<HouseCreative> Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        var list = new List<HouseCreative>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var e in doc.RootElement.GetProperty("adverts").EnumerateArray())
            {
                string id = e.GetProperty("id").GetString() ?? "";
                var formats = AdFaults.ParseFormats(e.GetProperty("format").GetString(), out var error)
                    ?? throw new FormatException($"advert \"{id}\": {error}");
                string file = e.GetProperty("file").GetString() ?? "";
                if (file.Length == 0 || Path.IsPathRooted(file) || file.Contains("..", StringComparison.Ordinal))
                    throw new FormatException($"advert \"{id}\": the file must be a name inside the adverts folder");
                string full = Path.Combine(folder, file);
                if (!File.Exists(full))
                {
                    Log.Warning($"House advert \"{id}\" is left out: {full} does not exist.");
                    continue;
                }
                string title = e.TryGetProperty("title", out var t) ? t.GetString() ?? "" : "";
                string line = e.TryGetProperty("line", out var l) ? l.GetString() ?? "" : "";
                double seconds = e.TryGetProperty("seconds", out var s) ? s.GetDouble() : 5;
                double reward = e.TryGetProperty("reward", out var r) ? r.GetDouble() : 1;
                string level = e.TryGetProperty("level", out var lv) ? lv.GetString() ?? "" : "";
                foreach (var format in formats) list.Add(new HouseCreative(id, format, full, title, line, seconds, reward, level));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"The house adverts list {path} could not be read; no house adverts are served: {e.Message}");
            return [];
        }
        return list;
    }
}
