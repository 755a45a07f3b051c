/*
 * Checks StoredSettings against real files on a Unix file system: special files, oversized files,
 * links, read-only modes, leftover temporary files and hostile names. A typical test plants
 * something at or beside the settings path, builds a store on it, changes a value and saves. It
 * then judges the outcome from three sides: what Save returns, what is left on disk, and which
 * entries the in-memory log sink collected. Two tests open several stores on one path to check
 * that their saves merge. Results are often read back through a fresh store, because the one that
 * saved would also answer from memory.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Tests.Core;

// What the store does with the odd files a player's machine can hold under the settings' name,
// and with a second copy of the game saving into the same file. Unix file modes and FIFOs:
// these run where the game's Linux build does.
[UnsupportedOSPlatform("windows")]
public sealed class StoredSettingsSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log
    /// entries belong to one case. That is why the tests can demand exactly one warning or none at
    /// all.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink memory = new();
    private readonly Log log;

    /// <summary>
    /// The config folder has to exist before a test body runs, because the tests plant files, links
    /// and FIFOs in it before any store could create it.
    /// </summary>
    public StoredSettingsSafetyTests()
    {
        log = new Log(memory);
        Directory.CreateDirectory(Config);
    }

    private string Config => Path.Combine(folder.Path, "config");

    private string SettingsPath => Path.Combine(Config, "settings.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The two bare device paths are handed to the store as they are. The other three names are
    /// recipes for something the test creates at the settings path.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => ["folder", "fifo", "/dev/zero", "/dev/urandom", "link to /dev/zero"];

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_path_that_is_not_a_regular_file_is_never_read_moved_or_replaced(string what)
    {
        var path = what switch
        {
            "folder" => Directory.CreateDirectory(SettingsPath).FullName,
            "fifo" => MakeFifo(SettingsPath),
            "link to /dev/zero" => File.CreateSymbolicLink(SettingsPath, "/dev/zero").FullName,
            _ => what,
        };

        // The static check must report the problem from the path alone. It runs before a store is
        // built, so a kind of file it fails to recognise shows up here first.
        Assert.NotNull(StoredSettings.ProblemWith(path));

        // Reading a FIFO would block for good, and a device would never end: done in a task so
        // that the fault fails the test instead of hanging it.
        var opened = Task.Run(() =>
        {
            var settings = new StoredSettings(path, log);
            settings.SetInt("EnemyDifficulty", 2);
            return (Saved: settings.Save(), settings.IsPersistent, Value: settings.GetInt("EnemyDifficulty"));
        });
        // After twenty seconds WaitAsync throws a TimeoutException, which fails the test even if
        // the task itself is still blocked.
        var result = await opened.WaitAsync(TimeSpan.FromSeconds(20));

        // The save is refused and the store calls itself not persistent, yet the value 2 set a
        // moment earlier still reads back from memory.
        Assert.Equal((false, false, 2), result);
        var warning = Assert.Single(memory.Entries);
        Assert.Contains("is not a regular file", warning.Message, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // For the paths made inside the config folder, a single entry means that the odd file is
        // still there and that no moved-aside copy, temporary file or lock was put beside it.
        if (!path.StartsWith("/dev/", StringComparison.Ordinal))
        {
            Assert.Single(Directory.GetFileSystemEntries(Config));
        }
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: a file of exactly MaxFileBytes is still
    /// read, and one byte more is refused. The last row is far beyond it.
    /// </summary>
    public static TheoryData<long, bool> Sizes => new()
    {
        { StoredSettings.MaxFileBytes, true },
        { StoredSettings.MaxFileBytes + 1, false },
        { 1_500_000_000, false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_file_is_read_up_to_one_megabyte_and_a_bigger_one_is_moved_aside_as_damaged(long size, bool read)
    {
        // A valid object padded with spaces to the size, or a sparse file of that size.
        using (var file = new FileStream(SettingsPath, FileMode.CreateNew))
        {
            var json = "{\"EnemyDifficulty\": 2}"u8;
            file.Write(json);
            // JSON allows white space after the root value, so the padded file at the limit stays
            // valid. The cast to int is in range because this branch only sees sizes below ten
            // million.
            if (size < 10_000_000)
            {
                file.Write(Enumerable.Repeat((byte)' ', (int)size - json.Length).ToArray());
            }
            else
            {
                // Extending the length avoids writing 1.5 GB of data; the part after the JSON
                // reads as zero bytes.
                file.SetLength(size);
            }
        }

        var settings = new StoredSettings(SettingsPath, log);

        // The stored value is 2 and the default is 1, so the result tells a file that was read
        // from one that was ignored.
        Assert.Equal(read ? 2 : 1, settings.GetInt("EnemyDifficulty", 1));
        if (read)
        {
            Assert.Empty(memory.Entries);
        }
        else
        {
            // Only the first megabyte was looked at: the file is too big, not broken JSON.
            Assert.False(File.Exists(SettingsPath));
            // An equal length shows that the file was moved whole and not cut down to the part
            // that was looked at.
            Assert.Equal(size, new FileInfo(Assert.Single(Directory.GetFiles(Config, "settings.json.corrupt-*"))).Length);
            Assert.Contains("bigger than 1024 KB", Assert.Single(memory.Entries).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Two_copies_on_one_file_write_back_only_what_each_changed()
    {
        File.WriteAllText(SettingsPath, """{"MasterVolume": 50, "WindowWidth": 1280, "BattleResult": 1, "Kept": 7}""");
        // Both stores load before either saves, so each starts with the same four values and
        // learns of the other's changes only through the file.
        var first = new StoredSettings(SettingsPath, log);
        var second = new StoredSettings(SettingsPath, log);

        first.SetInt("MasterVolume", 30);
        Assert.True(first.Save());
        // The second store loaded MasterVolume as 50 and never touched it. Writing out everything
        // it holds would undo the first store's 30, so a save may apply only its own changes to
        // what the file holds by then.
        second.SetInt("WindowWidth", 1000);
        second.DeleteKey("BattleResult");
        Assert.True(second.Save());

        var file = new StoredSettings(SettingsPath, log);
        Assert.Equal((30, 1000, false, 7), (file.GetInt("MasterVolume"), file.GetInt("WindowWidth"), file.HasKey("BattleResult"), file.GetInt("Kept")));

        // Each copy now holds what was written, and the first's next save keeps the second's deletion.
        Assert.Equal(30, second.GetInt("MasterVolume"));
        // The first store loaded BattleResult as 1 and has not saved since the second deleted it.
        // Saving an unrelated key must not bring it back, and the same save picks up the second's
        // WindowWidth of 1000.
        first.SetInt("MusicVolume", 10);
        Assert.True(first.Save());
        Assert.False(new StoredSettings(SettingsPath, log).HasKey("BattleResult"));
        Assert.Equal(1000, first.GetInt("WindowWidth"));

        // Deleting everything deletes the other copy's keys too.
        second.DeleteAll();
        // MusicVolume reached the file after the second store's last save, so that store has not
        // seen the key. Its deletion therefore has to clear what is in the file, not just the keys
        // it knows.
        second.SetInt("EnemyDifficulty", 0);
        Assert.True(second.Save());
        Assert.False(new StoredSettings(SettingsPath, log).HasKey("MusicVolume"));
        Assert.Empty(memory.Entries);
    }

    [Fact]
    public async Task Two_copies_saving_at_the_same_time_lose_none_of_each_others_keys()
    {
        // Each copy saves a hundred keys of its own, one save each, on a thread of its own: a
        // read and a rename of one copy between the other's would lose keys without the lock.
        var copies = new[] { "A", "B" }.Select(name => Task.Run(() =>
        {
            var settings = new StoredSettings(SettingsPath, log);
            for (var i = 0; i < 100; i++)
            {
                settings.SetInt(name + i, i);
                Assert.True(settings.Save());
            }
        })).ToArray();
        // A failed assertion inside either task is rethrown here, so a refused save fails the test
        // too.
        await Task.WhenAll(copies);

        var file = new StoredSettings(SettingsPath, log);
        for (var i = 0; i < 100; i++)
        {
            // The default of -1 tells a lost key from the stored value 0 that A0 and B0 hold.
            Assert.Equal((i, i), (file.GetInt("A" + i, -1), file.GetInt("B" + i, -1)));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_is_written_through_to_its_target_unless_other_users_can_write_its_folder(bool sharedFolder)
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(folder.Path, "dotfiles")).FullName;
        var target = Path.Combine(elsewhere, "bramlot.json");
        File.WriteAllText(target, """{"EnemyDifficulty": 0}""");
        if (sharedFolder)
        {
            // Octal 777 gives read, write and execute to owner, group and others. It is the write
            // bit for other users that makes the store refuse to save through the link.
            File.SetUnixFileMode(elsewhere, (UnixFileMode)Convert.ToInt32("777", 8));
        }

        File.CreateSymbolicLink(SettingsPath, target);

        var settings = new StoredSettings(SettingsPath, log);
        // Reading through the link works in both cases; only the save depends on who can write to
        // the target's folder.
        Assert.Equal(0, settings.GetInt("EnemyDifficulty", 1));
        settings.SetInt("EnemyDifficulty", 2);

        Assert.Equal(!sharedFolder, settings.Save());
        // A rename onto the link's own path would replace the link with a regular file. The
        // unchanged target shows that the link survived.
        Assert.Equal(target, new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(sharedFolder ? 0 : 2, new StoredSettings(target, log).GetInt("EnemyDifficulty", 1));
        // The link is the only entry in its folder, so a save leaves no lock or temporary file
        // beside it.
        Assert.Single(Directory.GetFileSystemEntries(Config));
        if (sharedFolder)
        {
            Assert.Contains("a folder other users can write to", Assert.Single(memory.Entries).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(memory.Entries);
        }
    }

    /// <summary>
    /// The modes are octal text. In 444 nobody has the write bit, while 600 and 640 give it to the
    /// owner and differ in group access, which a save must carry over.
    /// </summary>
    [Theory]
    [InlineData("444", false)]
    [InlineData("600", true)]
    [InlineData("640", true)]
    public void A_read_only_file_is_left_alone_with_one_warning_and_a_writable_one_keeps_its_permissions(string mode, bool written)
    {
        const string original = """{"EnemyDifficulty": 0}""";
        File.WriteAllText(SettingsPath, original);
        var permissions = (UnixFileMode)Convert.ToInt32(mode, 8);
        File.SetUnixFileMode(SettingsPath, permissions);

        var settings = new StoredSettings(SettingsPath, log);
        settings.SetInt("EnemyDifficulty", 2);
        // Saving twice shows that a second refusal adds no second warning, and that a writable
        // file keeps its mode over repeated saves.
        Assert.Equal(written, settings.Save());
        settings.SetInt("EnemyDifficulty", 1);
        Assert.Equal(written, settings.Save());

        Assert.Equal(permissions, File.GetUnixFileMode(SettingsPath));
        Assert.Equal(written ? 1 : 0, new StoredSettings(SettingsPath, log).GetInt("EnemyDifficulty", -1));
        if (written)
        {
            Assert.Empty(memory.Entries);
        }
        else
        {
            Assert.Equal(original, File.ReadAllText(SettingsPath));
            Assert.Contains("read-only", Assert.Single(memory.Entries).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_start_unless_they_may_still_be_in_flight()
    {
        // Ages are counted back from one moment, so the files' write times do not depend on how
        // long it takes to create them.
        var now = DateTime.UtcNow;
        string Stray(string name, TimeSpan age)
        {
            var path = Path.Combine(Config, name);
            File.WriteAllText(path, "{");
            File.SetLastWriteTimeUtc(path, now - age);
            return path;
        }

        // A leftover is removed only if its name and its age both fit. Two minutes is old enough,
        // while ten seconds could belong to a save that another copy is still making.
        var old = Stray(".settings.json.0123456789abcdef0123456789abcdef.tmp", TimeSpan.FromMinutes(2));
        var young = Stray(".settings.json.fedcba9876543210fedcba9876543210.tmp", TimeSpan.FromSeconds(10));
        // These two are an hour old, so only their names can spare them: one has no 32-digit hex
        // part, the other belongs to a different settings file.
        var notOurs = Stray(".settings.json.notaguid.tmp", TimeSpan.FromHours(1));
        var otherFile = Stray(".other.json.0123456789abcdef0123456789abcdef.tmp", TimeSpan.FromHours(1));

        _ = new StoredSettings(SettingsPath, log);

        Assert.False(File.Exists(old));
        Assert.All(new[] { young, notOurs, otherFile }, path => Assert.True(File.Exists(path), path));
    }

    [Fact]
    public void A_settings_path_with_control_characters_cannot_forge_a_log_line()
    {
        // Unix file names may hold a newline and an escape character. The contents are not JSON,
        // which forces a warning that quotes the path.
        var odd = Path.Combine(Config, "x\nERROR [GameManager] forged\u001b[2J");
        File.WriteAllText(odd, "not json");

        _ = new StoredSettings(odd, log);

        var warning = Assert.Single(memory.Entries).Message;
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\u001b', warning);
        // The control characters must appear as visible escapes, a backslash followed by u000a or
        // u001b, so the warning stays on one line and still shows the odd name.
        Assert.Contains("\\u000aERROR [GameManager] forged\\u001b[2J", warning, StringComparison.Ordinal);
    }

    private static string MakeFifo(string path)
    {
        // The FIFO is made with the mkfifo command. ExitCode may be read only after the process
        // has ended, hence the wait, and a non-zero code fails the test before a store is opened
        // on a missing path.
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }
}
