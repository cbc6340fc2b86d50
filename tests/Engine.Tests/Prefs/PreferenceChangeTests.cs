using System.Text.Json;
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests;

/// <summary>
/// What each kind of change to the preference store does to the file: every change of one type alone
/// is written after the save delay, a key holds one type, deleting a key or everything reaches the file,
/// and a save replaces the file whole (a reader of the old file never sees a half-written one).
/// </summary>
public sealed class PreferenceChangeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-prefchange-" + Guid.NewGuid().ToString("N"));

    public PreferenceChangeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public enum Kind { Int, Float, String }

    static void Set(PreferenceStore s, Kind kind, string key, int n)
    {
        switch (kind)
        {
            case Kind.Int: s.SetInt(key, n); break;
            case Kind.Float: s.SetFloat(key, n + 0.5f); break;
            default: s.SetString(key, "v" + n); break;
        }
    }

    /// <summary>The value under the key read as <paramref name="kind"/>, or null when that type gives its default.</summary>
    static object? Read(PreferenceStore s, Kind kind, string key) => kind switch
    {
        Kind.Int => s.GetInt(key, int.MinValue) is var i && i != int.MinValue ? i : null,
        Kind.Float => s.GetFloat(key, float.NaN) is var f && !float.IsNaN(f) ? f : null,
        _ => s.GetString(key, "\0none") is var t && t != "\0none" ? t : null,
    };

    static object Expected(Kind kind, int n) => kind switch
    {
        Kind.Int => n,
        Kind.Float => n + 0.5f,
        _ => "v" + n,
    };

    /// <summary>A store whose file already holds one saved value of each type, and whose clock reads 100 s.</summary>
    PreferenceStore Saved()
    {
        var s = new PreferenceStore(_dir);
        s.SetInt("coins", 10);
        s.SetFloat("volume", 0.25f);
        s.SetString("name", "Ripley");
        Assert.True(s.Save());
        s.Tick(100.0);
        Assert.False(s.IsDirty);
        return s;
    }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.String)]
    public void A_new_value_for_a_key_that_already_holds_one_of_its_type_replaces_it(Kind kind)
    {
        var s = Saved();
        string key = kind switch { Kind.Int => "coins", Kind.Float => "volume", _ => "name" };
        Set(s, kind, key, 3);
        Assert.Equal(Expected(kind, 3), Read(s, kind, key));
        Assert.True(s.IsDirty);
        s.Tick(100.6);
        Assert.Equal(Expected(kind, 3), Read(new PreferenceStore(_dir), kind, key));
    }

    [Fact]
    public void The_first_save_makes_the_folder_when_it_is_not_there_yet()
    {
        string folder = Path.Combine(_dir, "first", "run");
        var s = new PreferenceStore(folder);
        Assert.True(s.Save()); // nothing to write is no failure
        Assert.False(Directory.Exists(folder));

        s.SetInt("coins", 4);
        Assert.True(s.Save());
        Assert.Equal(4, new PreferenceStore(folder).GetInt("coins", 0));
    }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.String)]
    public void A_change_of_one_type_alone_is_written_after_the_delay(Kind kind)
    {
        var s = Saved();
        Set(s, kind, "changed", 7);
        Assert.True(s.IsDirty);
        s.Tick(100.2);
        Assert.Null(Read(new PreferenceStore(_dir), kind, "changed"));
        s.Tick(100.6);
        Assert.False(s.IsDirty);
        Assert.Equal(Expected(kind, 7), Read(new PreferenceStore(_dir), kind, "changed"));
    }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.String)]
    public void Setting_the_value_a_key_already_holds_changes_nothing(Kind kind)
    {
        var s = new PreferenceStore(_dir);
        Set(s, kind, "k", 3);
        Assert.True(s.Save());
        Set(s, kind, "k", 3);
        Assert.False(s.IsDirty);
    }

    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void A_key_holds_one_type_the_last_one_set_in_memory_and_in_the_file(Kind first, Kind then)
    {
        var s = new PreferenceStore(_dir);
        Set(s, first, "k", 1);
        Assert.True(s.Save());
        Set(s, then, "k", 2);
        Assert.True(s.IsDirty);
        Assert.Null(Read(s, first, "k"));
        Assert.Equal(Expected(then, 2), Read(s, then, "k"));
        Assert.True(s.Save());

        var reread = new PreferenceStore(_dir);
        Assert.Null(Read(reread, first, "k"));
        Assert.Equal(Expected(then, 2), Read(reread, then, "k"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        int sections = 0;
        foreach (var name in new[] { "ints", "floats", "strings" })
            if (doc.RootElement.GetProperty(name).TryGetProperty("k", out _)) sections++;
        Assert.Equal(1, sections);
    }

    [Theory]
    [InlineData(Kind.Int, "coins")]
    [InlineData(Kind.Float, "volume")]
    [InlineData(Kind.String, "name")]
    public void Deleting_a_key_removes_it_from_the_file_and_leaves_the_others(Kind kind, string key)
    {
        var s = Saved();
        s.DeleteKey(key);
        Assert.False(s.HasKey(key));
        Assert.True(s.IsDirty);
        s.Tick(100.6);
        Assert.False(s.IsDirty);

        var reread = new PreferenceStore(_dir);
        Assert.False(reread.HasKey(key));
        Assert.Null(Read(reread, kind, key));
        foreach (var other in new[] { "coins", "volume", "name" })
            if (other != key) Assert.True(reread.HasKey(other), other);
    }

    [Fact]
    public void Deleting_a_key_that_is_not_there_changes_nothing()
    {
        var s = Saved();
        s.DeleteKey("Station");
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void Deleting_everything_empties_the_file()
    {
        var s = Saved();
        s.DeleteAll();
        Assert.False(s.HasKey("coins") || s.HasKey("volume") || s.HasKey("name"));
        Assert.True(s.IsDirty);
        s.Tick(100.6);

        var reread = new PreferenceStore(_dir);
        Assert.False(reread.HasKey("coins") || reread.HasKey("volume") || reread.HasKey("name"));
        Assert.Equal(500, reread.GetInt("coins", 500));
    }

    [Fact]
    public void Deleting_through_the_game_s_store_reaches_the_file_at_exit()
    {
        using (new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.1, LogToFile = false }))
        {
            Prefs.SetInt("Station", 1);
            Prefs.SetInt("PlanetDunesa", 1);
            Prefs.SetString("consent", "yes");
            Assert.True(Prefs.Save());
            Prefs.DeleteKey("Station");
            Assert.False(Prefs.HasKey("Station"));
        }
        var reread = new PreferenceStore(_dir);
        Assert.False(reread.HasKey("Station"));
        Assert.Equal(1, reread.GetInt("PlanetDunesa"));

        using (new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.1, LogToFile = false }))
        {
            Assert.Equal("yes", Prefs.GetString("consent"));
            Prefs.DeleteAll();
        }
        Assert.False(new PreferenceStore(_dir).HasKey("PlanetDunesa"));
    }

    [Fact]
    public void A_save_replaces_the_file_so_a_reader_of_the_old_one_still_reads_it_whole()
    {
        var s = Saved();
        string before = File.ReadAllText(FilePath);
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        s.SetInt("coins", 99999);
        s.SetString("padding", new string('x', 5000));
        Assert.True(s.Save());

        using (var old = new StreamReader(reader)) Assert.Equal(before, old.ReadToEnd());
        Assert.Equal(99999, new PreferenceStore(_dir).GetInt("coins"));
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_and_is_tried_again_after_the_delay_not_every_frame()
    {
        var s = Saved();
        string before = File.ReadAllText(FilePath);
        // A folder where the temporary file would go makes the write fail.
        string tmp = FilePath + ".tmp";
        Directory.CreateDirectory(tmp);
        using var log = Log.Capture();

        s.SetInt("coins", 11);
        s.Tick(100.6); // due: fails
        int Failures() => log.Lines.Count(l => l.Contains("Could not save preferences"));
        Assert.Equal(1, Failures());
        s.Tick(100.7);
        s.Tick(100.8);
        Assert.Equal(1, Failures());
        Assert.True(s.IsDirty);
        Assert.Equal(before, File.ReadAllText(FilePath));

        Directory.Delete(tmp);
        s.Tick(101.2); // half a second after the failure
        Assert.False(s.IsDirty);
        Assert.Equal(11, new PreferenceStore(_dir).GetInt("coins"));
    }
}
