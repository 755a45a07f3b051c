namespace Bramlot.Engine.Core;

/// <summary>
/// Where the game keeps the player's files on one system: the stored settings, the log, the
/// replays and the screenshots F12 saves. Each system has its own rules (<see cref="Linux"/>,
/// <see cref="Windows"/>, <see cref="MacOS"/>); the desktop picks the one it runs on.
/// </summary>
/// <remarks>
/// Every rule reads the environment through a reader (name to value, null when unset) that tests
/// can replace, so that each system's answers are checked on any machine. A place the rule cannot
/// find (no usable home folder, say) is null: the game then keeps its settings in memory or writes
/// no log, and never falls back to a folder other users can write to.
/// </remarks>
public sealed record UserFolders
{
    /// <summary>The folder name the game uses under the Windows and macOS base folders.</summary>
    public const string FolderName = "Bramlot";

    /// <summary>The stored settings file, or null.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The log file, or null.</summary>
    public string? LogFile { get; init; }

    /// <summary>The folder replays are kept in, or null.</summary>
    public string? ReplaysFolder { get; init; }

    /// <summary>The folder F12 saves screenshots into, or null.</summary>
    public string? ScreenshotsFolder { get; init; }

    /// <summary>
    /// Why a place is missing and what the player can set to give one, for the game's warning
    /// (empty when nothing is missing).
    /// </summary>
    public string MissingReason { get; init; } = string.Empty;

    /// <summary>
    /// The XDG base directory rules: settings in <c>$XDG_CONFIG_HOME/bramlot</c> (else
    /// <c>~/.config/bramlot</c>), the log in <c>$XDG_STATE_HOME/bramlot</c> (else
    /// <c>~/.local/state/bramlot</c>), replays in <c>$XDG_DATA_HOME/bramlot/replays</c> (else
    /// <c>~/.local/share/bramlot/replays</c>), screenshots in <c>$XDG_PICTURES_DIR</c> when it is
    /// absolute, else <c>~/Pictures/Bramlot</c> (see <see cref="EnginePaths"/>).
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The folders; a place without a usable home or XDG variable is null.</returns>
    public static UserFolders Linux(Func<string, string?>? environment = null, Func<string?>? accountHome = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = EnginePaths.HomeFolder(environment, accountHome);
        var pictures = environment("XDG_PICTURES_DIR");
        var settings = EnginePaths.SettingsFilePath(environment, accountHome);
        var log = EnginePaths.LogFilePath(environment, accountHome);
        var why = string.IsNullOrEmpty(environment("HOME"))
            ? "HOME is not set and this account has no home folder of its own"
            : "HOME is not an absolute path";
        return new UserFolders
        {
            SettingsFile = settings,
            LogFile = log,
            ReplaysFolder = EnginePaths.DataDirectory(environment, accountHome) is { } data ? Path.Combine(data, "replays") : null,
            ScreenshotsFolder = !string.IsNullOrEmpty(pictures) && Path.IsPathFullyQualified(pictures) ? pictures
                : home is not null ? Path.Combine(home, "Pictures", FolderName) : null,
            MissingReason = settings is null || log is null ? why + "; set HOME, XDG_CONFIG_HOME or XDG_STATE_HOME" : string.Empty,
        };
    }

    /// <summary>
    /// Windows' own places: settings and replays under <c>%APPDATA%\Bramlot</c> (the roaming
    /// profile), the log under <c>%LOCALAPPDATA%\Bramlot</c> (it stays on this machine),
    /// screenshots in <c>Bramlot</c> in the player's Pictures folder. A variable that is unset or
    /// not an absolute Windows path gives way to the folder the system names.
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="knownFolder">Gives the system's folder of a kind (empty or null when it has none); <see cref="Environment.GetFolderPath(Environment.SpecialFolder)"/> when null.</param>
    /// <returns>The folders, written with Windows' separators; a place neither names is null.</returns>
    public static UserFolders Windows(Func<string, string?>? environment = null, Func<Environment.SpecialFolder, string?>? knownFolder = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        knownFolder ??= Environment.GetFolderPath;
        var roaming = WindowsFolder(environment("APPDATA")) ?? WindowsFolder(knownFolder(Environment.SpecialFolder.ApplicationData));
        var local = WindowsFolder(environment("LOCALAPPDATA")) ?? WindowsFolder(knownFolder(Environment.SpecialFolder.LocalApplicationData));

        // Pictures can be moved elsewhere by the player (its Location tab): the system knows
        // where; the profile's own Pictures is the last resort.
        var pictures = WindowsFolder(knownFolder(Environment.SpecialFolder.MyPictures))
            ?? (WindowsFolder(environment("USERPROFILE")) is { } profile ? WindowsJoin(profile, "Pictures") : null);
        var app = roaming is null ? null : WindowsJoin(roaming, FolderName);
        var missing = (roaming, local) switch
        {
            (null, null) => "APPDATA and LOCALAPPDATA are not absolute paths and Windows names no such folders; set APPDATA and LOCALAPPDATA",
            (null, _) => "APPDATA is not an absolute path and Windows names no such folder; set APPDATA",
            (_, null) => "LOCALAPPDATA is not an absolute path and Windows names no such folder; set LOCALAPPDATA",
            _ => string.Empty,
        };
        return new UserFolders
        {
            SettingsFile = app is null ? null : WindowsJoin(app, "settings.json"),
            LogFile = local is null ? null : WindowsJoin(WindowsJoin(local, FolderName), "bramlot.log"),
            ReplaysFolder = app is null ? null : WindowsJoin(app, "Replays"),
            ScreenshotsFolder = pictures is null ? null : WindowsJoin(pictures, FolderName),
            MissingReason = missing,
        };
    }

    /// <summary>
    /// macOS's own places: settings and replays under <c>~/Library/Application Support/Bramlot</c>,
    /// the log under <c>~/Library/Logs/Bramlot</c> (where Console finds it), screenshots in
    /// <c>~/Pictures/Bramlot</c>. The home folder is found as on Linux (<see cref="EnginePaths.HomeFolder"/>).
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The folders; every place is null without a usable home.</returns>
    public static UserFolders MacOS(Func<string, string?>? environment = null, Func<string?>? accountHome = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (EnginePaths.HomeFolder(environment, accountHome) is not { } home)
        {
            return new UserFolders
            {
                MissingReason = (string.IsNullOrEmpty(environment("HOME"))
                    ? "HOME is not set and this account has no home folder of its own"
                    : "HOME is not an absolute path") + "; set HOME",
            };
        }

        var support = Path.Combine(home, "Library", "Application Support", FolderName);
        return new UserFolders
        {
            SettingsFile = Path.Combine(support, "settings.json"),
            LogFile = Path.Combine(home, "Library", "Logs", FolderName, "bramlot.log"),
            ReplaysFolder = Path.Combine(support, "Replays"),
            ScreenshotsFolder = Path.Combine(home, "Pictures", FolderName),
        };
    }

    // Windows paths are read and joined by Windows' rules whatever system runs this, so that
    // the answers can be checked anywhere: a drive and a separator, or a UNC share.
    private static string? WindowsFolder(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        var share = path.Length >= 3 && path[0] is '\\' && path[1] is '\\' && path[2] is not ('\\' or '?' or '.');
        return drive || share ? path : null;
    }

    private static string WindowsJoin(string folder, string name) => folder.TrimEnd('\\', '/') + "\\" + name;
}
