using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Tests.Core;

/// <summary>The log file on the player's disk: what it refuses to open, a full disk, and its rotation.</summary>
public sealed partial class LogFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink memory = new();
    private readonly Log log;
    private Socket? socket;

    public LogFileTests() => log = new Log(memory);

    private string LogPath => Path.Combine(folder.Path, "bramlot.log");

    public void Dispose()
    {
        socket?.Dispose();
        folder.Dispose();
    }

    [LinuxTheory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("socket", "a socket")]
    [InlineData("folder", "a folder")]
    [InlineData("link to a file", "a symbolic link")]
    [InlineData("link to /dev/full", "a symbolic link")]
    [InlineData("link to nothing", "a symbolic link")]
    [InlineData("/dev/full", "a character device")]
    [InlineData("/dev/zero", "a character device")]
    public void A_path_that_is_not_a_regular_file_is_refused_at_once_with_one_warning(string what, string kind)
    {
        var path = Plant(what);
        var elsewhere = Path.Combine(folder.Path, "elsewhere");

        // A FIFO with no reader blocks an ordinary open for ever: the opening runs aside, watched.
        var opening = Task.Run(() => FileLogSink.AttachTo(log, path));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the log blocked on " + what);

        Assert.Null(opening.Result);
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[FileLogSink] Cannot open log file " + path + " (it is " + kind, warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("the game runs without a log file.", warning.Message, StringComparison.Ordinal);

        // Nothing at the far end of a link was written, nor made.
        Assert.Equal(what == "link to a file" ? ["someone else's"] : [], File.Exists(elsewhere) ? File.ReadAllLines(elsewhere) : []);
    }

    [LinuxFact]
    [SupportedOSPlatform("linux")]
    public void A_new_log_file_is_readable_and_writable_by_its_owner_only()
    {
        using var sink = FileLogSink.AttachTo(log, LogPath);

        Assert.NotNull(sink);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
    }

    [FullDiskFact]
    public void A_full_disk_loses_lines_with_one_warning_and_never_ends_the_game()
    {
        using var disk = new TinyDisk(Path.Combine(folder.Path, "disk"));
        var path = Path.Combine(disk.Path, "bramlot.log");
        var sink = FileLogSink.AttachTo(log, path);
        Assert.NotNull(sink);
        disk.Fill();

        for (var i = 0; i < 100; i++)
        {
            log.Info("GameManager", "battle line " + i.ToString(CultureInfo.InvariantCulture));
        }

        Assert.Null(Record.Exception(sink.Dispose));
        Assert.Null(Record.Exception(() => log.Error("GameManager", "after the file closed")));
        var warning = Assert.Single(memory.Entries, e => e.Message.StartsWith("[FileLogSink]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[FileLogSink] Cannot write log file " + path + " (", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_is_rotated_at_1_MB_and_three_files_are_kept_with_the_newest_lines_whole_and_in_order()
    {
        var sink = FileLogSink.AttachTo(log, LogPath);
        Assert.NotNull(sink);
        var line = new string('x', 60);
        var count = 0;
        using (sink)
        {
            // About 3.5 MB: the file is rotated three times and the first of them dropped.
            for (; count < 36_000; count++)
            {
                log.Info("Battle", line + " " + count.ToString("D6", CultureInfo.InvariantCulture));
            }
        }

        var kept = new[] { ".2", ".1", "" }.Select(suffix => LogPath + suffix).ToArray();
        Assert.All(kept, file => Assert.InRange(new FileInfo(file).Length, 1, FileLogSink.DefaultRotateAtBytes));
        Assert.All(kept[..2], file => Assert.InRange(new FileInfo(file).Length, FileLogSink.DefaultRotateAtBytes - 200, FileLogSink.DefaultRotateAtBytes));
        Assert.False(File.Exists(LogPath + ".3"));

        var numbers = kept.SelectMany(File.ReadAllLines).Select(l => WholeLine().Match(l)).Select(m =>
        {
            Assert.True(m.Success, "a broken line: " + m.Value);
            return int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }).ToArray();
        Assert.Equal(Enumerable.Range(count - numbers.Length, numbers.Length), numbers);
        Assert.True(numbers.Length < count, "nothing was dropped");
    }

    [LinuxTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_copies_sharing_the_file_rotate_it_without_losing_or_breaking_a_line(bool atTheSameTime)
    {
        const long rotateAt = 16 * 1024;
        const int lines = 3000;
        var copies = new[] { "A", "B" }.Select(name =>
        {
            Assert.True(FileLogSink.TryOpen(LogPath, out var sink, out var error, rotateAtBytes: rotateAt), error);
            return (Name: name, Log: new Log(sink!), Sink: sink!);
        }).ToArray();

        void Write(int copy, int i) => copies[copy].Log.Info("Copy" + copies[copy].Name, "line " + i.ToString("D6", CultureInfo.InvariantCulture));
        if (atTheSameTime)
        {
            // Two threads, each with its own open file: they contend for the rotation lock.
            using var start = new Barrier(copies.Length);
            var writers = Enumerable.Range(0, copies.Length).Select(copy => new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < lines; i++)
                {
                    Write(copy, i);
                }
            })).ToArray();
            Array.ForEach(writers, w => w.Start());
            Array.ForEach(writers, w => w.Join());
        }
        else
        {
            // In turn: each copy in its turn finds the file the other rotated away.
            for (var i = 0; i < lines; i++)
            {
                Write(0, i);
                Write(1, i);
            }
        }

        foreach (var copy in copies)
        {
            copy.Sink.Dispose();
        }

        var kept = new[] { ".2", ".1", "" }.Select(suffix => LogPath + suffix).ToArray();
        Assert.False(File.Exists(LogPath + ".3"));
        // At the same time, a copy goes on writing the file it has open while the other rotates
        // it away (or holds the lock), until its next line finds out: a file may pass the size by
        // that many lines, never without bound.
        Assert.All(kept, file => Assert.InRange(new FileInfo(file).Length, 1, (atTheSameTime ? 4 : 2) * rotateAt));
        if (!atTheSameTime)
        {
            Assert.All(kept[..2], file => Assert.InRange(new FileInfo(file).Length, rotateAt - 200, rotateAt));
        }

        var all = kept.SelectMany(File.ReadAllLines).ToArray();
        Assert.All(all, l => Assert.Matches(WholeLine(), l));
        foreach (var copy in copies)
        {
            // Each copy's lines that are kept are its newest, in order, none missing in between:
            // only the dropped oldest file loses any. (At the same time, one copy may have
            // written all of its lines before the other began, and lost them all to rotation.)
            var numbers = all.Select(l => WholeLine().Match(l)).Where(m => m.Groups[1].Value == "Copy" + copy.Name)
                .Select(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(Enumerable.Range(lines - numbers.Length, numbers.Length), numbers);
            if (!atTheSameTime)
            {
                // Both rotated files are full (a second rotation of a file just rotated would
                // leave one nearly empty): each copy keeps its half of them at least.
                Assert.True(numbers.Length >= rotateAt / 80, $"copy {copy.Name} kept {numbers.Length} lines");
            }
        }
    }

    [LinuxFact]
    public void A_rotation_that_cannot_be_done_warns_once_and_keeps_every_line_in_the_file()
    {
        // A folder where the first rotated file goes: the file cannot be moved there.
        Directory.CreateDirectory(LogPath + ".1");
        File.WriteAllText(Path.Combine(LogPath + ".1", "keep"), "");
        var sink = FileLogSink.AttachTo(log, LogPath, rotateAtBytes: 2048);
        Assert.NotNull(sink);

        using (sink)
        {
            for (var i = 0; i < 200; i++)
            {
                log.Info("Battle", "line " + i.ToString("D6", CultureInfo.InvariantCulture));
            }
        }

        var warning = Assert.Single(memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("[FileLogSink] Cannot rotate log file " + LogPath + " (", warning.Message, StringComparison.Ordinal);
        var numbers = File.ReadAllLines(LogPath).Select(l => WholeLine().Match(l)).Where(m => m.Groups[1].Value == "Battle")
            .Select(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(Enumerable.Range(0, 200), numbers);
    }

    // A stamped line as the sink writes it: "2026-12-23T07:15:00.123+01:00 INFO  [Source] ... 000123".
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d (?:INFO |WARN |ERROR|DEBUG) \[(\w+)\] .*?(\d{6})$")]
    private static partial Regex WholeLine();

    // Puts the thing named by what at the log's path (or names a device), and returns the path.
    private string Plant(string what)
    {
        var elsewhere = Path.Combine(folder.Path, "elsewhere");
        switch (what)
        {
            case "fifo":
                Assert.Equal(0, Run("mkfifo", LogPath));
                break;
            case "socket":
                // Kept open for the test: .NET removes the socket's file when it is closed.
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(LogPath));
                break;
            case "folder":
                Directory.CreateDirectory(LogPath);
                break;
            case "link to a file":
                File.WriteAllText(elsewhere, "someone else's\n");
                File.CreateSymbolicLink(LogPath, elsewhere);
                break;
            case "link to /dev/full":
                File.CreateSymbolicLink(LogPath, "/dev/full");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(LogPath, elsewhere);
                break;
            default:
                return what;
        }

        return LogPath;
    }

    internal static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>A 64 KB file system of its own (tmpfs), mounted for the test and unmounted after it.</summary>
    private sealed class TinyDisk : IDisposable
    {
        public TinyDisk(string path)
        {
            Path = path;
            Directory.CreateDirectory(path);
            Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path));
        }

        public string Path { get; }

        /// <summary>Fills what is left with a file of its own.</summary>
        public void Fill()
        {
            using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
            var block = new byte[1024];
            try
            {
                for (var i = 0; i < 1024; i++)
                {
                    filler.Write(block);
                }
            }
            catch (IOException)
            {
                // Full: what the test wants.
                return;
            }

            Assert.Fail("the 64 KB disk took 1 MB");
        }

        public void Dispose() => Run("umount", Path);
    }
}
