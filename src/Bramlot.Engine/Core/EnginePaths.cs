namespace Bramlot.Engine.Core;

/// <summary>
/// Where the game keeps its files on the desktop, following the XDG base directory rules:
/// the log under the state folder, the stored settings under the config folder.
/// </summary>
/// <remarks>
/// Every method takes an optional environment reader (name to value, null when unset) so
/// that tests can check the fallbacks without touching the real environment. An XDG
/// variable that is empty or holds a relative path is ignored, as the XDG rules ask.
/// </remarks>
public static class EnginePaths
{
    /// <summary>The folder name the game uses under each base folder.</summary>
    public const string FolderName = "bramlot";

    /// <summary>$XDG_STATE_HOME/bramlot, else ~/.local/state/bramlot.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <returns>The absolute folder path (it may not exist yet).</returns>
    public static string StateDirectory(Func<string, string?>? environment = null) =>
        BaseFolder(environment, "XDG_STATE_HOME", ".local", "state");

    /// <summary>$XDG_CONFIG_HOME/bramlot, else ~/.config/bramlot.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <returns>The absolute folder path (it may not exist yet).</returns>
    public static string ConfigDirectory(Func<string, string?>? environment = null) =>
        BaseFolder(environment, "XDG_CONFIG_HOME", ".config");

    /// <summary>The log file: <see cref="StateDirectory"/>/bramlot.log.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <returns>The absolute file path.</returns>
    public static string LogFilePath(Func<string, string?>? environment = null) =>
        Path.Combine(StateDirectory(environment), "bramlot.log");

    /// <summary>The stored settings file: <see cref="ConfigDirectory"/>/settings.json.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <returns>The absolute file path.</returns>
    public static string SettingsFilePath(Func<string, string?>? environment = null) =>
        Path.Combine(ConfigDirectory(environment), "settings.json");

    /// <summary>Wraps a dictionary of variables as an environment reader; missing names read as unset.</summary>
    /// <param name="variables">Variable names and values.</param>
    /// <returns>A reader for the methods of this class.</returns>
    public static Func<string, string?> FromDictionary(IReadOnlyDictionary<string, string> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        return name => variables.TryGetValue(name, out var value) ? value : null;
    }

    private static string BaseFolder(Func<string, string?>? environment, string variable, params string[] homeRelative)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        return Path.Combine([Home(environment), .. homeRelative, FolderName]);
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return home;
        }

        // No usable HOME: ask the runtime (it falls back to the password database).
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? Path.GetTempPath() : profile;
    }
}
