using System.Globalization;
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
/// <para>Nothing here throws on a bad disk. A file that is not a JSON object is moved aside
/// to "settings.json.corrupt-yyyyMMdd-HHmmss" (local time) and the game starts on
/// defaults. Values of other JSON kinds (a float, a bool, an object, a number too big for
/// an int) read as the default but are written back untouched, so a newer build's
/// settings survive an older one.</para>
/// <para>When a save fails (read-only folder, full disk, a folder that cannot be created),
/// the settings stay in memory, one warning is logged and <see cref="IsPersistent"/>
/// turns false; later saves keep trying quietly and a success turns it true again. When
/// the file exists but could not be read, or was corrupt and could not be moved aside,
/// the store never writes, so the file on disk is not overwritten with defaults.</para>
/// <para>Not thread-safe: the game reads and writes settings from its frame only.</para>
/// </remarks>
public sealed class StoredSettings
{
    private const string Source = nameof(StoredSettings);

    private static readonly JsonDocumentOptions readOptions = new()
    {
        // A hand-edited file with a comment or a trailing comma is still the player's file.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly TimeProvider clock;

    // True when the file on disk must not be replaced (unreadable, or corrupt and still in place).
    private readonly bool writeBlocked;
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

        values[key] = new Value(Kind.Int, value, null, default);
        IsDirty = true;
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

        values[key] = new Value(Kind.String, 0, value, default);
        IsDirty = true;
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
            IsDirty = true;
        }
    }

    /// <summary>Removes every key, including values of kinds this store does not read.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the store to its file when there are unsaved changes: the whole file goes to a
    /// temporary file in the same folder, is flushed to the disk and then renamed over the
    /// old one, so the file is always either the old or the new version. Never throws for
    /// a disk failure.
    /// </summary>
    /// <returns>True when the file was written, or there was nothing to write (no changes,
    /// or a store in memory only); false when the values could not be written.</returns>
    public bool Save()
    {
        if (!IsDirty || FilePath is null)
        {
            return true;
        }

        if (writeBlocked)
        {
            return false;
        }

        var error = TryWrite(FilePath);
        if (error is null)
        {
            IsDirty = false;
            IsPersistent = true;
            warnedSaveFailure = false;
            return true;
        }

        IsPersistent = false;
        if (!warnedSaveFailure)
        {
            warnedSaveFailure = true;
            log.Warning(Source, "Cannot save settings to " + FilePath + " (" + error + "); keeping them in memory.");
        }

        return false;
    }

    /// <summary>Called between writing the temporary file and renaming it; tests use it to fail a save there.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    // Returns false when the file on disk must be left alone (it could not be read, or is corrupt and stuck in place).
    private bool Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                // A parent that is a regular file: nothing to read, and saving will report its own failure.
                return true;
            }

            log.Warning(Source, "Cannot read settings from " + path + " (" + e.Message + "); using defaults in memory and leaving the file alone.");
            return false;
        }

        var problem = Parse(bytes);
        if (problem is null)
        {
            return true;
        }

        values.Clear();
        var aside = MoveAside(path, out var moveError);
        if (aside is null)
        {
            log.Warning(Source, "Settings file " + path + " is corrupt (" + problem + ") and could not be moved aside (" + moveError + "); using defaults in memory and leaving the file alone.");
            return false;
        }

        log.Warning(Source, "Settings file " + path + " is corrupt (" + problem + "); moved it to " + aside + " and starting with defaults.");
        return true;
    }

    // Fills the dictionary from the file's bytes; returns null when they hold a JSON object, else the problem.
    private string? Parse(byte[] bytes)
    {
        try
        {
            // A file saved by a text editor may start with a byte order mark, which the parser refuses.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom))
            {
                json = json[Utf8Bom.Length..];
            }

            using var document = JsonDocument.Parse(json, readOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is " + root.ValueKind.ToString().ToLowerInvariant() + ", not an object";
            }

            foreach (var property in root.EnumerateObject())
            {
                var element = property.Value;
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number))
                {
                    values[property.Name] = new Value(Kind.Int, number, null, default);
                }
                else if (element.ValueKind == JsonValueKind.String)
                {
                    values[property.Name] = new Value(Kind.String, 0, element.GetString(), default);
                }
                else
                {
                    // Clone detaches the value from the document, which is disposed below.
                    values[property.Name] = new Value(Kind.Other, 0, null, element.Clone());
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private string? MoveAside(string path, out string? error)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = path + ".corrupt-" + stamp;
        error = null;
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var candidate = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                // No overwrite: an earlier corrupt copy is never replaced.
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException e) when (File.Exists(candidate))
            {
                // Another copy of the game took the same name between the check and the move.
                error = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }

        error ??= "every name was taken";
        return null;
    }

    // Returns null on success, else the reason the file could not be written.
    private string? TryWrite(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            BeforeCommit?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            temp = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    private void WriteJson(Stream stream)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var key in keys)
        {
            var value = values[key];
            writer.WritePropertyName(key);
            switch (value.Kind)
            {
                case Kind.Int:
                    writer.WriteNumberValue(value.Int);
                    break;
                case Kind.String:
                    writer.WriteStringValue(value.String);
                    break;
                default:
                    value.Other.WriteTo(writer);
                    break;
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        stream.WriteByte((byte)'\n');
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder has gone read-only under us; a stray temp file is harmless.
        }
    }

    private readonly record struct Value(Kind Kind, int Int, string? String, JsonElement Other);
}
