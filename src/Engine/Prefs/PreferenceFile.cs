using System.Globalization;
using System.Text.Json;

namespace Nestbreaker.Engine;

/// <summary>
/// Reads and writes the preference file: an object with "version" and the three sections "ints",
/// "floats" and "strings", each an object of key to value. Reading tells apart a file that is not of
/// this shape (the whole file is refused) from single values that do not fit their section, a word
/// where a number belongs included (only those keys are refused, the rest load). A byte-order mark
/// at the start is read past.
/// </summary>
internal sealed class PreferenceFile
{
    public const int FormatVersion = 1;

    public readonly Dictionary<string, int> Ints = new();
    public readonly Dictionary<string, float> Floats = new();
    public readonly Dictionary<string, string> Strings = new();

    /// <summary>One line per key that was refused, naming the key and why.</summary>
    public readonly List<string> RefusedKeys = new();

    /// <summary>Why the whole file was refused, or null when it has the expected shape.</summary>
    public string? ShapeError { get; private set; }

    public static PreferenceFile Read(byte[] bytes)
    {
        var f = new PreferenceFile();
        try
        {
            using var doc = JsonDocument.Parse(WithoutByteOrderMark(bytes));
            f.ShapeError = f.ReadRoot(doc.RootElement);
        }
        catch (JsonException e) { f.ShapeError = $"it is not valid JSON: {e.Message}"; }
        catch (InvalidOperationException e) { f.ShapeError = $"a key cannot be read: {e.Message}"; }
        catch (ArgumentException e) { f.ShapeError = $"it cannot be read: {e.Message}"; }
        if (f.ShapeError != null)
        {
            f.Ints.Clear();
            f.Floats.Clear();
            f.Strings.Clear();
            f.RefusedKeys.Clear();
        }
        return f;
    }

    /// <summary>The text as UTF-8 without a byte-order mark: an editor may have added one, or saved the file as UTF-16.</summary>
    static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) return bytes.AsMemory(3);
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE) return System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2));
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF) return System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2));
        return bytes;
    }

    string? ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {Describe(root)}, not an object";
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "version":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v != FormatVersion)
                        return $"\"version\" is {Shorten(p.Value.GetRawText())}, not {FormatVersion}";
                    break;
                case "ints":
                case "floats":
                case "strings":
                    if (p.Value.ValueKind != JsonValueKind.Object) return $"\"{p.Name}\" is {Describe(p.Value)}, not an object";
                    break;
                default:
                    return $"it has an unexpected entry \"{Shorten(p.Name)}\" at the top level";
            }
        }
        if (root.TryGetProperty("ints", out var ints))
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) Refuse(p, $"is {Describe(p.Value)}, not a whole number");
                else if (p.Value.TryGetInt32(out int i)) Ints[p.Name] = i;
                else Refuse(p, "is not a whole number within the range of an integer");
            }
        if (root.TryGetProperty("floats", out var floats))
            foreach (var p in floats.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) Refuse(p, $"is {Describe(p.Value)}, not a number");
                else if (p.Value.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) Floats[p.Name] = (float)d;
                else Refuse(p, "is beyond the range of a float");
            }
        if (root.TryGetProperty("strings", out var strings))
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Refuse(p, $"is {Describe(p.Value)}, not text");
                    continue;
                }
                string? s = null;
                try { s = p.Value.GetString(); }
                catch (InvalidOperationException) { }
                if (s != null && IsWritable(s)) Strings[p.Name] = s;
                else Refuse(p, "is not whole text (a broken character escape)");
            }
        return null;
    }

    void Refuse(JsonProperty p, string why) =>
        RefusedKeys.Add($"\"{Shorten(p.Name)}\" = {Shorten(p.Value.GetRawText())} {why}");

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "an unknown value",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>Whether text survives a write and a read: no lone halves of a surrogate pair.</summary>
    public static bool IsWritable(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    public static void Write(Stream to, IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings)
    {
        using var w = new Utf8JsonWriter(to, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var kv in ints) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var kv in floats) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var kv in strings) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>A name beside the file for a copy kept aside that no earlier copy has taken.</summary>
    public static string FreeAsideName(string filePath, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string first = filePath + ".corrupt-" + stamp;
        if (!File.Exists(first)) return first;
        for (int n = 2; ; n++)
        {
            string next = first + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(next)) return next;
        }
    }
}
