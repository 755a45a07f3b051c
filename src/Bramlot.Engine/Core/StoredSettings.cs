using System.Text.Json;

namespace Bramlot.Engine.Core;

/// <summary>
/// The game's persistent key-value store of ints and strings ("EnemyDifficulty",
/// "SelectedBGM", "BattleResult" ...), kept in a small JSON object on disk:
/// <c>{"EnemyDifficulty": 1, "SelectedGear": "Dromik Gear"}</c>.
/// </summary>
/// <remarks>
/// <para>The file is read once, at construction; reads are dictionary look-ups in memory
/// and writes touch the disk only on <see cref="Save"/>. Keys are case-sensitive.</para>
/// <para>Nothing here throws on a bad disk. Only a regular file is ever read, up to
/// <see cref="MaxFileBytes"/>: a folder, a FIFO or a device under the name is left alone with
/// one warning and the store lives in memory. A file that is too big or not a JSON object is
/// moved aside to "settings.json.corrupt-yyyyMMdd-HHmmss" (local time) and the game starts
/// on defaults. Values of other JSON kinds (a float, a bool, an object, a number too big for
/// an int) read as the default but are written back untouched, so a newer build's settings
/// survive an older one.</para>
/// <para>Two copies of the game may share the file: a save re-reads it under a lock and
/// writes back only the keys this store changed since its last save, so one copy's change
/// never undoes the other's. A link is written through to its target (never into a folder
/// other users can write to), a read-only file is left alone, and the file keeps its
/// permissions.</para>
/// <para>When a save fails (read-only folder, full disk, a folder that cannot be created),
/// the settings stay in memory, one warning is logged and <see cref="IsPersistent"/>
/// turns false; later saves keep trying quietly and a success turns it true again. When
/// the file exists but could not be read, or was corrupt and could not be moved aside,
/// the store never writes, so the file on disk is not overwritten with defaults.</para>
/// <para>Not thread-safe: the game reads and writes settings from its frame only.</para>
/// </remarks>
public sealed partial class StoredSettings
{
    /// <summary>The biggest settings file that is read; a bigger one counts as damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string Source = nameof(StoredSettings);

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    // What this store changed since its last save: a value set, or null for a key deleted.
    private readonly Dictionary<string, Value?> changes = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly TimeProvider clock;

    // True when the file on disk must not be replaced (unreadable, not a file, or corrupt and still in place).
    private readonly bool writeBlocked;

    // DeleteAll since the last save: the file's other keys go too.
    private bool clearedAll;
    private bool warnedSaveFailure;

    /// <summary>Opens the store and loads the file once.</summary>
    /// <param name="filePath">The settings file, or null for a store that lives in memory only and is never written.</param>
    /// <param name="log">Where the store reports a corrupt file or a failed save.</param>
    /// <param name="clock">Time for the name of a corrupt file moved aside; the system clock when null.</param>
    public StoredSettings(string? filePath, Log log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        if (filePath is null)
        {
            return;
        }

        FilePath = Path.GetFullPath(filePath);
        IsPersistent = true;
        RemoveLeftoverTemporaryFiles();
        writeBlocked = !Load(FilePath);
        if (writeBlocked)
        {
            IsPersistent = false;
        }
    }

    private enum Kind : byte
    {
        Int,
        String,
        Other,
    }

    /// <summary>The full path of the settings file, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// Whether values reach the disk: false for a store in memory only, after a failed
    /// save (until a later one succeeds), and when the file could not be loaded safely.
    /// </summary>
    public bool IsPersistent { get; private set; }

    /// <summary>
    /// Why <paramref name="path"/> cannot hold the settings, or null when it can: it names
    /// something other than a regular file (a folder, a FIFO, a device, a socket: found out
    /// without opening it), or its folder cannot be made. Used to refuse a path the player
    /// names; a link is judged by what it points to.
    /// </summary>
    /// <param name="path">The settings file the player asked for.</param>
    /// <returns>The problem in a few words, or null.</returns>
    public static string? ProblemWith(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable path (" + e.Message + ")";
        }

        var entry = FileEntry.Of(fullPath);
        if (entry.Kind is FileEntryKind.Directory or FileEntryKind.Special)
        {
            return entry.Kind == FileEntryKind.Directory ? "it is a folder, not a file" : "it is not a regular file (a FIFO, a device or a socket)";
        }

        if (entry.Kind == FileEntryKind.RegularFile)
        {
            return null;
        }

        var folder = Path.GetDirectoryName(WriteTarget(fullPath));
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "its folder cannot be made (" + e.Message + ")";
        }
    }

    /// <summary>Reads an int; a missing key or a value of another type gives the default.</summary>
    /// <param name="key">The key, e.g. "EnemyDifficulty".</param>
    /// <param name="defaultValue">What to return when there is no int under the key.</param>
    /// <returns>The stored int or the default.</returns>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Kind == Kind.Int ? value.Int : defaultValue;

    /// <summary>Stores an int, replacing any value of any type under the key.</summary>
    /// <param name="key">The key.</param>
    /// <param name="value">The value.</param>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Kind == Kind.Int && old.Int == value)
        {
            return;
        }

        Change(key, new Value(Kind.Int, value, null, default));
    }

    /// <summary>Reads a string; a missing key or a value of another type gives the default.</summary>
    /// <param name="key">The key, e.g. "SelectedGear".</param>
    /// <param name="defaultValue">What to return when there is no string under the key.</param>
    /// <returns>The stored string or the default.</returns>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Kind == Kind.String ? value.String! : defaultValue;

    /// <summary>Stores a string, replacing any value of any type under the key.</summary>
    /// <param name="key">The key.</param>
    /// <param name="value">The value.</param>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old.Kind == Kind.String && string.Equals(old.String, value, StringComparison.Ordinal))
        {
            return;
        }

        Change(key, new Value(Kind.String, 0, value, default));
    }

    /// <summary>Whether the key holds a value of any type.</summary>
    /// <param name="key">The key.</param>
    /// <returns>True when the key is present.</returns>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes the key and its value, whatever its type.</summary>
    /// <param name="key">The key, e.g. "BattleResult".</param>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            changes[key] = null;
            IsDirty = true;
        }
    }

    /// <summary>Removes every key, including values of kinds this store does not read.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            changes.Clear();
            clearedAll = true;
            IsDirty = true;
        }
    }

    private void Change(string key, Value value)
    {
        values[key] = value;
        changes[key] = value;
        IsDirty = true;
    }

    private readonly record struct Value(Kind Kind, int Int, string? String, JsonElement Other);
}
