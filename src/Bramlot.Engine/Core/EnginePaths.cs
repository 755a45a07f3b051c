namespace Bramlot.Engine.Core;

/// <summary>
/// Where the game keeps its files on Linux, following the XDG base directory rules: the log under
/// the state folder, the stored settings under the config folder, what it makes under the data
/// folder. <see cref="UserFolders"/> gathers each system's places; these are Linux's.
/// </summary>
/// <remarks>
/// <para>Every method takes an optional environment reader (name to value, null when unset) and
/// an optional reader of the account's home folder from the password database, so that tests
/// can check the fallbacks without touching the real environment. An XDG variable that is empty
/// or holds a relative path is ignored, as the XDG rules ask.</para>
/// <para>Without a usable home (HOME relative, or unset with an account home that is missing,
/// "/", relative or someone else's) and without the XDG variable, there is no folder: the
/// methods return null and the game keeps its settings in memory and writes no log file. It
/// never falls back to a folder other users can write to, such as the temp folder.</para>
/// </remarks>
public static class EnginePaths
{
    /// <summary>The folder name the game uses under each base folder.</summary>
    public const string FolderName = "bramlot";

    /// <summary>$XDG_STATE_HOME/bramlot, else ~/.local/state/bramlot.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The absolute folder path (it may not exist yet), or null without a usable home.</returns>
    public static string? StateDirectory(Func<string, string?>? environment = null, Func<string?>? accountHome = null) =>
        BaseFolder(environment, accountHome, "XDG_STATE_HOME", ".local", "state");

    /// <summary>$XDG_CONFIG_HOME/bramlot, else ~/.config/bramlot.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The absolute folder path (it may not exist yet), or null without a usable home.</returns>
    public static string? ConfigDirectory(Func<string, string?>? environment = null, Func<string?>? accountHome = null) =>
        BaseFolder(environment, accountHome, "XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_DATA_HOME/bramlot, else ~/.local/share/bramlot: what the game makes and keeps, such as replays.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The absolute folder path (it may not exist yet), or null without a usable home.</returns>
    public static string? DataDirectory(Func<string, string?>? environment = null, Func<string?>? accountHome = null) =>
        BaseFolder(environment, accountHome, "XDG_DATA_HOME", ".local", "share");

    /// <summary>The log file: <see cref="StateDirectory"/>/bramlot.log.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The absolute file path, or null without a usable home.</returns>
    public static string? LogFilePath(Func<string, string?>? environment = null, Func<string?>? accountHome = null) =>
        StateDirectory(environment, accountHome) is { } folder ? Path.Combine(folder, "bramlot.log") : null;

    /// <summary>The stored settings file: <see cref="ConfigDirectory"/>/settings.json.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The absolute file path, or null without a usable home.</returns>
    public static string? SettingsFilePath(Func<string, string?>? environment = null, Func<string?>? accountHome = null) =>
        ConfigDirectory(environment, accountHome) is { } folder ? Path.Combine(folder, "settings.json") : null;

    /// <summary>
    /// The player's home folder: HOME when it is an absolute path; with HOME unset, the account's
    /// home when it is absolute, not the root, exists and belongs to this user; else null.
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="accountHome">Reads the account's home folder; the system's when null.</param>
    /// <returns>The absolute folder path, or null.</returns>
    public static string? HomeFolder(Func<string, string?>? environment = null, Func<string?>? accountHome = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home))
        {
            // A relative HOME would put the files wherever the game happens to be started.
            return Path.IsPathFullyQualified(home) ? home : null;
        }

        var account = (accountHome ?? AccountHome)();
        if (string.IsNullOrEmpty(account) || !Path.IsPathFullyQualified(account) || Path.GetPathRoot(account) == account)
        {
            return null;
        }

        var entry = FileEntry.Of(account);
        if (entry.Kind != FileEntryKind.Directory)
        {
            return null;
        }

        return entry.OwnerId is { } owner && FileEntry.CurrentUserId is { } user && owner != user ? null : account;
    }

    /// <summary>Wraps a dictionary of variables as an environment reader; missing names read as unset.</summary>
    /// <param name="variables">Variable names and values.</param>
    /// <returns>A reader for the methods of this class.</returns>
    public static Func<string, string?> FromDictionary(IReadOnlyDictionary<string, string> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        return name => variables.TryGetValue(name, out var value) ? value : null;
    }

    private static string? BaseFolder(Func<string, string?>? environment, Func<string?>? accountHome, string variable, params string[] homeRelative)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        return HomeFolder(environment, accountHome) is { } home ? Path.Combine([home, .. homeRelative, FolderName]) : null;
    }

    // The runtime reads the password database when HOME is unset, which is the only time this is asked.
    private static string? AccountHome() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
