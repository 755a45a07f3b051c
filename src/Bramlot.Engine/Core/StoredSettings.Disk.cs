using System.Globalization;
using System.Text.Json;

namespace Bramlot.Engine.Core;

// Reading, merging and writing the settings file.
public sealed partial class StoredSettings
{
    // A second copy of the game may be saving right now: wait this long for its lock, then go on.
    private const int LockPatienceMilliseconds = 1000;

    // Temporary files of a save that was killed half-way; one this young may be another copy's, in flight.
    private static readonly TimeSpan leftoverAge = TimeSpan.FromMinutes(1);

    private static readonly JsonDocumentOptions readOptions = new()
    {
        // A hand-edited file with a comment or a trailing comma is still the player's file.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Writes the store's changes to its file when there are any: under a lock shared with
    /// other copies of the game, the file is read again, the keys this store changed are
    /// applied to it (every other key stays as the file has it), and the result goes to a
    /// temporary file in the same folder, flushed to the disk and renamed over the old one, so
    /// the file is always either the old or the new version. The store then holds what was
    /// written. Never throws for a disk failure.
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
            Warn("Cannot save settings to " + FilePath + " (" + error + "); keeping them in memory.");
        }

        return false;
    }

    /// <summary>Called between writing the temporary file and renaming it; tests use it to fail a save there.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    // Paths, file contents and system messages come from outside: escaped, none can forge a log line.
    private void Warn(string message) => log.Warning(Source, LogText.Escape(message));

    // Where a save writes: the path itself, or what a link at it points to (links followed to the end).
    private static string WriteTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is null ? path : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links: nothing sensible to follow; the save reports the path's own failure.
            return path;
        }
    }

    private static bool IsReadOnly(string path, FileEntry entry)
    {
        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        }

        return (entry.Permissions & UnixFileMode.UserWrite) == 0;
    }

    // Returns false when the file on disk must be left alone (not a file, unreadable, or corrupt and stuck in place).
    private bool Load(string path)
    {
        var entry = FileEntry.Of(path);
        switch (entry.Kind)
        {
            case FileEntryKind.Missing:
                return true;
            case FileEntryKind.Directory:
            case FileEntryKind.Special:
                Warn("Settings path " + path + " is not a regular file (" + (entry.Kind == FileEntryKind.Directory ? "a folder" : "a FIFO, a device or a socket") + "); using defaults in memory and leaving it alone.");
                return false;
        }

        var problem = ReadInto(path, values, out var unreadable);
        if (unreadable is not null)
        {
            Warn("Cannot read settings from " + path + " (" + unreadable + "); using defaults in memory and leaving the file alone.");
            return false;
        }

        if (problem is null)
        {
            return true;
        }

        values.Clear();
        return SetAside(path, problem);
    }

    // Moves a damaged file out of the way, with one warning; false when it had to stay in place.
    private bool SetAside(string path, string problem)
    {
        var aside = MoveAside(WriteTarget(path), out var moveError);
        if (aside is null)
        {
            Warn("Settings file " + path + " is corrupt (" + problem + ") and could not be moved aside (" + moveError + "); using defaults in memory and leaving the file alone.");
            return false;
        }

        Warn("Settings file " + path + " is corrupt (" + problem + "); moved it to " + aside + " and starting with defaults.");
        return true;
    }

    // Reads the regular file at path into the dictionary. Returns null when it holds a JSON
    // object, else why it is damaged; unreadable says why it could not be read at all.
    private static string? ReadInto(string path, Dictionary<string, Value> into, out string? unreadable)
    {
        unreadable = null;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);

            // Read one byte past the cap, so that a file that grew after it was looked at is caught too.
            var buffer = new byte[(int)Math.Min(MaxFileBytes + 1, stream.Length + 1)];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > MaxFileBytes)
                    {
                        break;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(MaxFileBytes + 1, buffer.Length * 2L));
                }

                var read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            if (length > MaxFileBytes)
            {
                return "it is bigger than " + (MaxFileBytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB";
            }

            bytes = buffer.AsSpan(0, length).ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = e.Message;
            return null;
        }

        return Parse(bytes, into);
    }

    // Fills the dictionary from the file's bytes; returns null when they hold a JSON object, else the problem.
    private static string? Parse(byte[] bytes, Dictionary<string, Value> into)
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
                    into[property.Name] = new Value(Kind.Int, number, null, default);
                }
                else if (element.ValueKind == JsonValueKind.String)
                {
                    into[property.Name] = new Value(Kind.String, 0, element.GetString(), default);
                }
                else
                {
                    // Clone detaches the value from the document, which is disposed below.
                    into[property.Name] = new Value(Kind.Other, 0, null, element.Clone());
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            into.Clear();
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
        var target = WriteTarget(path);
        var folder = Path.GetDirectoryName(target)!;
        if (!string.Equals(target, path, StringComparison.Ordinal) && FileEntry.Of(folder).OthersMayWrite)
        {
            return "it is a link into " + folder + ", a folder other users can write to";
        }

        var existing = FileEntry.Of(target);
        if (existing.Kind is FileEntryKind.Directory or FileEntryKind.Special)
        {
            return "it is not a regular file";
        }

        string? temp = null;
        try
        {
            if (existing.Kind == FileEntryKind.RegularFile && IsReadOnly(target, existing))
            {
                return "the file is read-only; leaving it as it is";
            }

            Directory.CreateDirectory(folder);
            using var held = Lock(folder, Path.GetFileName(target));
            var merged = Merged(target);
            temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream, merged);
                stream.Flush(flushToDisk: true);
            }

            if (existing.Kind == FileEntryKind.RegularFile && !OperatingSystem.IsWindows())
            {
                // The player's own permissions (say, a file only they may read) survive the save.
                File.SetUnixFileMode(temp, existing.Permissions);
            }

            BeforeCommit?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
            temp = null;

            values.Clear();
            foreach (var (key, value) in merged)
            {
                values[key] = value;
            }

            changes.Clear();
            clearedAll = false;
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

    // The file as it is now with this store's changes applied. A missing or damaged file
    // leaves this store's own values as the whole truth.
    private Dictionary<string, Value> Merged(string target)
    {
        var merged = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (!clearedAll)
        {
            string? problem = null, unreadable = null;
            var onDisk = FileEntry.Of(target).Kind == FileEntryKind.RegularFile;
            if (onDisk)
            {
                problem = ReadInto(target, merged, out unreadable);
            }

            if (!onDisk || problem is not null || unreadable is not null)
            {
                if (problem is not null)
                {
                    SetAside(target, problem);
                }

                merged.Clear();
                foreach (var (key, value) in values)
                {
                    merged[key] = value;
                }

                return merged;
            }
        }

        foreach (var (key, change) in changes)
        {
            if (change is { } value)
            {
                merged[key] = value;
            }
            else
            {
                merged.Remove(key);
            }
        }

        return merged;
    }

    // Holds the lock file beside the settings while a save reads and replaces them. The lock
    // is advisory (an flock on Unix): it keeps two copies of the game from saving at once.
    private static FileStream? Lock(string folder, string name)
    {
        var path = Path.Combine(folder, "." + name + ".lock");
        var deadline = Environment.TickCount64 + LockPatienceMilliseconds;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No lock to be had: save anyway rather than lose the change.
                return null;
            }
        }
    }

    private void RemoveLeftoverTemporaryFiles()
    {
        var target = WriteTarget(FilePath!);
        var folder = Path.GetDirectoryName(target);
        if (string.IsNullOrEmpty(folder) || FileEntry.Of(folder).Kind != FileEntryKind.Directory)
        {
            return;
        }

        var prefix = "." + Path.GetFileName(target) + ".";
        var oldest = clock.GetUtcNow().UtcDateTime - leftoverAge;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var name = Path.GetFileName(file);
                if (IsTemporaryName(name.AsSpan(prefix.Length)) && FileEntry.Of(file, followLinks: false).Kind == FileEntryKind.RegularFile
                    && File.GetLastWriteTimeUtc(file) < oldest)
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its strays; they harm nothing.
        }
    }

    // "<32 hex digits>.tmp", as a save names its temporary file.
    private static bool IsTemporaryName(ReadOnlySpan<char> rest) =>
        rest.Length == 36 && rest.EndsWith(".tmp", StringComparison.Ordinal) && !rest[..32].ContainsAnyExcept("0123456789abcdef");

    private static void WriteJson(Stream stream, Dictionary<string, Value> values)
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
}
