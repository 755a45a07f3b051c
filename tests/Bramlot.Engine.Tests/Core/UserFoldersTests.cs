/*
 * Checks which folders UserFolders picks for settings, log, replays and screenshots on Windows,
 * macOS and Linux. Each platform's method takes its environment as a lookup function, and Windows
 * also takes a lookup for the system's known folders. The tests therefore pass in made-up machines
 * and compare the resulting paths as plain strings, without touching the real environment. They
 * also fix what happens when a folder cannot be determined: its path is null, and on Windows and
 * macOS MissingReason says why.
 */
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Tests.Core;

public sealed class UserFoldersTests
{
    /// <summary>
    /// The expected paths are built from these constants, so a row shows at a glance whether a file
    /// goes to the roaming or the local folder.
    /// </summary>
    private const string Roaming = @"C:\Users\ana\AppData\Roaming";
    private const string Local = @"C:\Users\ana\AppData\Local";

    // Environment variables, the folders Windows itself names, and where each file goes.
    public static TheoryData<string, string?, string?, string?, string?, string?, string?, string?, string?> WindowsCases => new()
    {
        // name: APPDATA, LOCALAPPDATA, USERPROFILE, known Pictures | settings, log, replays, screenshots
        {
            "the profile's variables", Roaming, Local, @"C:\Users\ana", @"C:\Users\ana\Pictures",
            Roaming + @"\Bramlot\settings.json", Local + @"\Bramlot\bramlot.log", Roaming + @"\Bramlot\Replays", @"C:\Users\ana\Pictures\Bramlot"
        },
        {
            "Pictures moved to another drive", Roaming, Local, @"C:\Users\ana", @"D:\Photos",
            Roaming + @"\Bramlot\settings.json", Local + @"\Bramlot\bramlot.log", Roaming + @"\Bramlot\Replays", @"D:\Photos\Bramlot"
        },
        {
            "trailing separators", Roaming + @"\", Local + @"\", @"C:\Users\ana", @"D:\Photos\",
            Roaming + @"\Bramlot\settings.json", Local + @"\Bramlot\bramlot.log", Roaming + @"\Bramlot\Replays", @"D:\Photos\Bramlot"
        },
        {
            "a roaming profile on a share", @"\\files\profiles\ana\Roaming", Local, @"C:\Users\ana", @"C:\Users\ana\Pictures",
            @"\\files\profiles\ana\Roaming\Bramlot\settings.json", Local + @"\Bramlot\bramlot.log", @"\\files\profiles\ana\Roaming\Bramlot\Replays", @"C:\Users\ana\Pictures\Bramlot"
        },
        {
            "no Pictures known: the profile's", Roaming, Local, @"C:\Users\ana", null,
            Roaming + @"\Bramlot\settings.json", Local + @"\Bramlot\bramlot.log", Roaming + @"\Bramlot\Replays", @"C:\Users\ana\Pictures\Bramlot"
        },
        {
            "no Pictures and no profile", Roaming, Local, null, null,
            Roaming + @"\Bramlot\settings.json", Local + @"\Bramlot\bramlot.log", Roaming + @"\Bramlot\Replays", null
        },
        {
            "relative variables give way to the known folders", @"AppData\Roaming", "Local", @"C:\Users\ana", @"C:\Users\ana\Pictures",
            @"E:\Known\Roaming\Bramlot\settings.json", @"E:\Known\Local\Bramlot\bramlot.log", @"E:\Known\Roaming\Bramlot\Replays", @"C:\Users\ana\Pictures\Bramlot"
        },
        {
            "a drive without a separator is relative", "C:Roaming", "C:Local", @"C:\Users\ana", @"C:\Users\ana\Pictures",
            @"E:\Known\Roaming\Bramlot\settings.json", @"E:\Known\Local\Bramlot\bramlot.log", @"E:\Known\Roaming\Bramlot\Replays", @"C:\Users\ana\Pictures\Bramlot"
        },
        {
            "unset variables", null, null, @"C:\Users\ana", @"C:\Users\ana\Pictures",
            @"E:\Known\Roaming\Bramlot\settings.json", @"E:\Known\Local\Bramlot\bramlot.log", @"E:\Known\Roaming\Bramlot\Replays", @"C:\Users\ana\Pictures\Bramlot"
        },
    };

    [Theory]
    [MemberData(nameof(WindowsCases))]
    public void Windows_keeps_settings_and_replays_roaming_the_log_local_and_screenshots_in_pictures(
        string name, string? appData, string? localAppData, string? profile, string? knownPictures,
        string? settings, string? log, string? replays, string? screenshots)
    {
        // The name only labels the row in the test report; the discard marks it as used on
        // purpose.
        _ = name;
        // The known folders sit on drive E and the variables point elsewhere, so the drive in a
        // result shows which source won. An absolute variable comes first; one that is unset or
        // relative, such as "C:Roaming", gives way to the known folder.
        var folders = UserFolders.Windows(Variables(("APPDATA", appData), ("LOCALAPPDATA", localAppData), ("USERPROFILE", profile)), kind => kind switch
        {
            Environment.SpecialFolder.ApplicationData => @"E:\Known\Roaming",
            Environment.SpecialFolder.LocalApplicationData => @"E:\Known\Local",
            Environment.SpecialFolder.MyPictures => knownPictures,
            _ => null,
        });

        Assert.Equal(settings, folders.SettingsFile);
        Assert.Equal(log, folders.LogFile);
        Assert.Equal(replays, folders.ReplaysFolder);
        Assert.Equal(screenshots, folders.ScreenshotsFolder);
        // The reason stays empty even in the row without a screenshots folder, so a missing
        // Pictures folder alone is not reported.
        Assert.Empty(folders.MissingReason);
    }

    // Without its folders (a service account, a broken profile) the game keeps its settings in
    // memory rather than write next to itself or into the temp folder.
    [Theory]
    [InlineData(null, Local, "APPDATA", true, false)]
    [InlineData(Roaming, null, "LOCALAPPDATA", false, true)]
    [InlineData("relative", "", "APPDATA and LOCALAPPDATA", true, true)]
    public void Windows_without_a_folder_names_the_variable_to_set(string? appData, string? localAppData, string named, bool noSettings, bool noLog)
    {
        // The known-folder lookup answers with an empty string, which is also what
        // Environment.GetFolderPath returns for a folder that does not exist. It must count as
        // missing, or the paths would become relative ones.
        var folders = UserFolders.Windows(Variables(("APPDATA", appData), ("LOCALAPPDATA", localAppData)), _ => string.Empty);

        // Settings and replays share the roaming folder, so one flag covers both; the log depends
        // on the local folder alone. With only APPDATA missing, the log still has its place.
        Assert.Equal(noSettings, folders.SettingsFile is null);
        Assert.Equal(noSettings, folders.ReplaysFolder is null);
        Assert.Equal(noLog, folders.LogFile is null);
        // The message must name just the variables that would help, joined by "and" when both are
        // missing.
        Assert.Contains("set " + named, folders.MissingReason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both rows must give the same paths. The second also sets XDG variables to places that would
    /// show up in the results if they were followed.
    /// </summary>
    public static TheoryData<string, IReadOnlyDictionary<string, string>> MacEnvironments => new()
    {
        { "HOME alone", new Dictionary<string, string> { ["HOME"] = "/Users/ana" } },

        // A shell profile shared with Linux sets these; macOS programs keep to ~/Library.
        { "XDG variables ignored", new Dictionary<string, string> { ["HOME"] = "/Users/ana", ["XDG_CONFIG_HOME"] = "/Users/ana/.config", ["XDG_STATE_HOME"] = "/tmp/state", ["XDG_PICTURES_DIR"] = "/Volumes/Pics" } },
    };

    [Theory]
    [MemberData(nameof(MacEnvironments))]
    public void MacOS_keeps_files_under_the_library_and_screenshots_in_pictures(string name, IReadOnlyDictionary<string, string> variables)
    {
        _ = name;
        var folders = UserFolders.MacOS(EnginePaths.FromDictionary(variables), () => null);

        Assert.Equal("/Users/ana/Library/Application Support/Bramlot/settings.json", folders.SettingsFile);
        Assert.Equal("/Users/ana/Library/Logs/Bramlot/bramlot.log", folders.LogFile);
        Assert.Equal("/Users/ana/Library/Application Support/Bramlot/Replays", folders.ReplaysFolder);
        Assert.Equal("/Users/ana/Pictures/Bramlot", folders.ScreenshotsFolder);
        Assert.Empty(folders.MissingReason);
    }

    /// <summary>
    /// An unset HOME and a relative one have the same effect but different messages. "Users/ana"
    /// has no leading slash, so it would depend on the current directory.
    /// </summary>
    [Theory]
    [InlineData("Users/ana", "HOME is not an absolute path")]
    [InlineData(null, "HOME is not set")]
    public void MacOS_without_a_home_keeps_nothing_on_disk(string? home, string reason)
    {
        var folders = UserFolders.MacOS(Variables(("HOME", home)), () => null);

        // On macOS all four places are built from HOME, so without it none of them can be given.
        Assert.Null(folders.SettingsFile);
        Assert.Null(folders.LogFile);
        Assert.Null(folders.ReplaysFolder);
        Assert.Null(folders.ScreenshotsFolder);
        Assert.StartsWith(reason, folders.MissingReason, StringComparison.Ordinal);
    }

    // The settings and log rules are EnginePaths' (LogTests); replays follow XDG_DATA_HOME.
    [Theory]
    [InlineData("/data", "/home/ana", "/data/bramlot/replays")]
    [InlineData("data", "/home/ana", "/home/ana/.local/share/bramlot/replays")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/bramlot/replays")]
    [InlineData(null, "ana", null)]
    public void Linux_keeps_replays_in_the_data_folder(string? dataHome, string? home, string? replays)
    {
        // A relative XDG_DATA_HOME such as "data" is treated as unset, and the path falls back to
        // .local/share under HOME. When HOME is relative too, nothing is left to build on and the
        // replays path is null.
        var environment = Variables(("XDG_DATA_HOME", dataHome), ("HOME", home));
        var folders = UserFolders.Linux(environment, () => null);

        Assert.Equal(replays, folders.ReplaysFolder);
        // Settings and log are compared with what EnginePaths returns for the same environment, so
        // this test holds the two classes together without repeating the rules.
        Assert.Equal(EnginePaths.SettingsFilePath(environment, () => null), folders.SettingsFile);
        Assert.Equal(EnginePaths.LogFilePath(environment, () => null), folders.LogFile);
    }

    /// <summary>
    /// When no name matches, Array.Find returns a default tuple whose Value is null. A variable
    /// that a test does not list therefore reads as unset, just like one listed with null.
    /// </summary>
    private static Func<string, string?> Variables(params (string Name, string? Value)[] variables) =>
        name => Array.Find(variables, v => v.Name == name).Value;
}
