/*
 * Covers the everyday contract of StoredSettings: typed reads with defaults, change tracking,
 * saving and reloading, and recovery from damaged files and failing disks. Most tests set values,
 * call Save and then open a second store on the same path, since only a reload proves that a value
 * reached the disk. The log sink counts warnings, because a problem should be reported once and
 * normal use not at all. Failures are provoked with ordinary means: a file where the folder
 * belongs, broken JSON, or a hook that throws just before the commit.
 */
using System.Text.Json;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink memory = new();
    private readonly Log log;

    public StoredSettingsTests()
    {
        log = new Log(memory);
    }

    /// <summary>
    /// The config folder does not exist at first. A test that plants a file has to create it, and
    /// the others rely on Save to do so.
    /// </summary>
    private string SettingsPath => Path.Combine(folder.Path, "config", "settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_a_second_instance_and_the_folder_is_created()
    {
        var first = new StoredSettings(SettingsPath, log);
        first.SetInt("EnemyDifficulty", 2);
        // These values strain the format: the lowest int, a string with quotes, non-ASCII
        // characters and a newline that must survive JSON escaping, and two keys that differ only
        // in case and must stay apart.
        first.SetInt("BattleTime", int.MinValue);
        first.SetString("SelectedGear", "Dromik \"Gear\" \u00e9\u2603\n");
        first.SetString("selectedgear", "another key");
        Assert.True(first.IsDirty);
        Assert.True(first.Save());
        Assert.False(first.IsDirty);

        var second = new StoredSettings(SettingsPath, log);

        Assert.Equal(2, second.GetInt("EnemyDifficulty", 1));
        Assert.Equal(int.MinValue, second.GetInt("BattleTime"));
        Assert.Equal("Dromik \"Gear\" \u00e9\u2603\n", second.GetString("SelectedGear"));
        Assert.Equal("another key", second.GetString("selectedgear"));
        Assert.True(second.IsPersistent);
        Assert.Empty(memory.Entries);
    }

    [Fact]
    public void Wrong_type_and_missing_keys_read_as_the_default_and_a_set_replaces_the_type()
    {
        var settings = new StoredSettings(SettingsPath, log);
        settings.SetInt("BattleResult", 1);
        settings.SetString("SelectedGear", "Dromik Gear");

        // A value of the other type is not converted: the int 1 is not read as the text "1", and
        // the caller's default comes back instead.
        Assert.Equal("none", settings.GetString("BattleResult", "none"));
        Assert.Equal(-1, settings.GetInt("SelectedGear", -1));
        Assert.Equal(1, settings.GetInt("EnemyDifficulty", 1));

        settings.SetString("BattleResult", "won");
        Assert.True(settings.Save());
        var reloaded = new StoredSettings(SettingsPath, log);

        // After the replacement the key holds only the string, so the int read falls back to its
        // default of 7.
        Assert.Equal(7, reloaded.GetInt("BattleResult", 7));
        Assert.Equal("won", reloaded.GetString("BattleResult"));
    }

    [Fact]
    public void Deletions_are_saved()
    {
        var settings = new StoredSettings(SettingsPath, log);
        settings.SetInt("BattleResult", 1);
        settings.SetInt("BattleTime", 95);
        settings.SetInt("EnemyDifficulty", 2);
        settings.Save();

        settings.DeleteKey("BattleResult");
        settings.DeleteKey("BattleTime");
        Assert.True(settings.Save());
        var reloaded = new StoredSettings(SettingsPath, log);

        Assert.False(reloaded.HasKey("BattleResult"));
        // Without an explicit default GetInt gives 0, so a deleted key reads like one that was
        // never set. Only HasKey can tell a missing key from a stored 0.
        Assert.Equal(0, reloaded.GetInt("BattleTime"));
        Assert.Equal(2, reloaded.GetInt("EnemyDifficulty"));

        reloaded.DeleteAll();
        Assert.True(reloaded.Save());
        Assert.False(new StoredSettings(SettingsPath, log).HasKey("EnemyDifficulty"));
    }

    [Fact]
    public void Values_of_other_kinds_read_as_default_and_survive_a_save()
    {
        // Big exceeds int.MaxValue (2,147,483,647), and Exact exceeds the range of a double. A
        // store that parsed numbers and wrote them back could not preserve Exact, so untouched
        // values must keep their JSON form.
        const string others = """
            {
              "Volume": 0.75,
              "Big": 3000000000,
              "Exact": 1.0e400,
              "Fullscreen": true,
              "Window": {"w": 1280, "h": [720]},
              "Nothing": null,
              "EnemyDifficulty": 2
            }
            """;
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, others);

        var settings = new StoredSettings(SettingsPath, log);
        Assert.Equal(-1, settings.GetInt("Volume", -1));
        Assert.Equal(-1, settings.GetInt("Big", -1));
        Assert.Equal("d", settings.GetString("Fullscreen", "d"));
        // A JSON null still counts as a present key.
        Assert.True(settings.HasKey("Nothing"));
        settings.SetInt("EnemyDifficulty", 0);
        Assert.True(settings.Save());

        using var saved = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        using var original = JsonDocument.Parse(others);
        // EnemyDifficulty is left out of this list because the test changed it; it is checked on
        // its own below.
        foreach (var key in new[] { "Volume", "Big", "Exact", "Fullscreen", "Window", "Nothing" })
        {
            Assert.Equal(Compact(original.RootElement.GetProperty(key)), Compact(saved.RootElement.GetProperty(key)));
        }

        Assert.Equal(0, saved.RootElement.GetProperty("EnemyDifficulty").GetInt32());
        Assert.Empty(memory.Entries);
    }

    /// <summary>
    /// The cases fall into four groups: an object cut off midway, valid JSON whose root is not an
    /// object, text that is empty or not JSON, and a complete object with more content after it.
    /// All of them count as damage.
    /// </summary>
    [Theory]
    [InlineData("{\"EnemyDifficulty\": 2")]
    [InlineData("{\"EnemyDifficulty\": 2,\"Sel")]
    [InlineData("[1, 2]")]
    [InlineData("\"just a string\"")]
    [InlineData("42")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{} {}")]
    public void A_corrupt_file_is_moved_aside_with_one_warning_and_defaults(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, contents);
        // A fixed clock makes the name of the moved file predictable: its suffix is the time as
        // year, month and day, a hyphen, then hours, minutes and seconds.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 7, 15, 0, TimeSpan.Zero));

        var settings = new StoredSettings(SettingsPath, log, clock);

        var aside = SettingsPath + ".corrupt-20261223-071500";
        Assert.Equal(1, settings.GetInt("EnemyDifficulty", 1));
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(contents, File.ReadAllText(aside));
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[StoredSettings] ", warning.Message, StringComparison.Ordinal);
        // The space after the path matters. The moved file's name starts with the same path but
        // continues with ".corrupt", so without the space that name alone would satisfy the check.
        Assert.Contains(SettingsPath + " ", warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        // The game then saves a fresh file as usual.
        settings.SetInt("EnemyDifficulty", 0);
        Assert.True(settings.Save());
        Assert.True(settings.IsPersistent);
        Assert.Equal(0, new StoredSettings(SettingsPath, log).GetInt("EnemyDifficulty", 1));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_a_counter_and_keeps_the_first()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 7, 15, 0, TimeSpan.Zero));
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);

        File.WriteAllText(SettingsPath, "first");
        _ = new StoredSettings(SettingsPath, log, clock);
        // The clock has not moved, so the second file would get the same name as the first. The
        // store must add "-1" rather than overwrite the earlier copy.
        File.WriteAllText(SettingsPath, "second");
        _ = new StoredSettings(SettingsPath, log, clock);

        Assert.Equal("first", File.ReadAllText(SettingsPath + ".corrupt-20261223-071500"));
        Assert.Equal("second", File.ReadAllText(SettingsPath + ".corrupt-20261223-071500-1"));
        Assert.Equal(2, memory.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_written_until_a_change()
    {
        var settings = new StoredSettings(SettingsPath, log);

        Assert.False(settings.HasKey("EnemyDifficulty"));
        // With nothing to write, Save reports success and does not even create the folder.
        Assert.True(settings.Save());
        Assert.False(Directory.Exists(Path.GetDirectoryName(SettingsPath)));

        // Writing the value already stored is not a change either.
        settings.SetInt("EnemyDifficulty", 1);
        Assert.True(settings.Save());
        // After the save, setting the same 1 again and deleting a key that was never there must
        // both leave the store unchanged, so IsDirty stays false.
        settings.SetInt("EnemyDifficulty", 1);
        settings.DeleteKey("BattleResult");
        Assert.False(settings.IsDirty);
        Assert.Empty(memory.Entries);
    }

    [Fact]
    public void A_save_leaves_only_the_settings_file_and_its_lock_in_the_folder()
    {
        var settings = new StoredSettings(SettingsPath, log);
        for (var i = 0; i < 3; i++)
        {
            settings.SetInt("BattleTime", i);
            Assert.True(settings.Save());
        }

        var config = Path.GetDirectoryName(SettingsPath)!;
        // The lock file stays behind after a save while temporary files do not. In ordinal order
        // the dot sorts before the letter s, which puts the lock first.
        Assert.Equal([Path.Combine(config, ".settings.json.lock"), SettingsPath], Directory.GetFileSystemEntries(config).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_save_that_fails_before_the_rename_keeps_the_previous_file_whole()
    {
        var settings = new StoredSettings(SettingsPath, log);
        settings.SetString("SelectedGear", "Dromik Gear");
        settings.Save();
        var previous = File.ReadAllBytes(SettingsPath);

        string? temp = null;
        // The hook receives the temporary file's path once that file exists and before it replaces
        // the settings. Throwing here stands for a disk that fills up during the save.
        settings.BeforeCommit = path =>
        {
            temp = path;
            Assert.True(File.Exists(path));
            throw new IOException("No space left on device");
        };
        settings.SetString("SelectedGear", new string('x', 100_000));

        Assert.False(settings.Save());
        // Comparing bytes shows that the old file was not touched at all, not merely that it still
        // parses.
        Assert.Equal(previous, File.ReadAllBytes(SettingsPath));
        Assert.NotNull(temp);
        Assert.False(File.Exists(temp));
        // The new value stays in memory and the store stays dirty, so a later Save can try again.
        Assert.Equal(100_000, settings.GetString("SelectedGear").Length);
        Assert.True(settings.IsDirty);
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_with_one_warning()
    {
        // A regular file takes the folder's name, so the folder cannot be created and each save
        // fails until the file is deleted.
        var blocker = Path.Combine(folder.Path, "config");
        File.WriteAllText(blocker, "a regular file where the folder should be");

        var settings = new StoredSettings(SettingsPath, log);
        settings.SetInt("EnemyDifficulty", 2);

        Assert.False(settings.Save());
        // A further change followed by another failed save checks that the warning is not repeated
        // and that both values remain readable.
        settings.SetInt("SelectedBGM", 3);
        Assert.False(settings.Save());

        Assert.False(settings.IsPersistent);
        Assert.Equal(2, settings.GetInt("EnemyDifficulty"));
        Assert.Equal(3, settings.GetInt("SelectedBGM"));
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(SettingsPath, warning.Message, StringComparison.Ordinal);

        // Once the folder can be made, the next save gets through on its own.
        File.Delete(blocker);
        // No value is set before this save: the changes kept from the failed attempts are enough,
        // and IsPersistent turns true again.
        Assert.True(settings.Save());
        Assert.True(settings.IsPersistent);
        Assert.Equal(3, new StoredSettings(SettingsPath, log).GetInt("SelectedBGM"));
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_left_alone()
    {
        Directory.CreateDirectory(SettingsPath);

        var settings = new StoredSettings(SettingsPath, log);
        settings.SetInt("EnemyDifficulty", 2);

        Assert.False(settings.Save());
        Assert.False(settings.IsPersistent);
        Assert.Equal(2, settings.GetInt("EnemyDifficulty"));
        Assert.True(Directory.Exists(SettingsPath));
        Assert.Equal(1, memory.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_store_without_a_path_lives_in_memory_only()
    {
        var settings = new StoredSettings(null, log);
        settings.SetInt("EnemyDifficulty", 2);

        // Save succeeds because there is nothing to write to, so its result alone does not mean
        // that values will outlast the process. IsPersistent is what tells the two apart.
        Assert.True(settings.Save());
        Assert.Null(settings.FilePath);
        Assert.False(settings.IsPersistent);
        Assert.Equal(2, settings.GetInt("EnemyDifficulty"));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        Assert.Empty(memory.Entries);
    }

    /// <summary>
    /// Serializing again drops the indentation, so values compare equal whatever the layout, while
    /// a number keeps the digits it was written with.
    /// </summary>
    private static string Compact(JsonElement element) => JsonSerializer.Serialize(element);
}
