using System.Diagnostics;
using Bramlot.Desktop.UI;

namespace Bramlot.Desktop.Tests.UI;

/// <summary>The font look-up against stand-ins for fc-match: shell scripts that answer, fail or hang.</summary>
public sealed class FontFileLookupTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-fc-" + Guid.NewGuid().ToString("N"));

    public FontFileLookupTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Face.ttf"), "a font file");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // $DIR is the test's folder; a script that does not hang gets all the time it could need on a
    // busy machine, one that hangs a second.
    public static TheoryData<string, string, bool> Commands => new()
    {
        { "answers", "printf '%s' \"$DIR/Face.ttf\"", true },
        { "names a file that is not there", "printf '%s' \"$DIR/Missing.ttf\"", false },
        { "fails", "echo 'no fonts' >&2; exit 1", false },
        { "sleeps before answering", "sleep 30 & echo $! > \"$DIR/child\"; wait; printf '%s' \"$DIR/Face.ttf\"", false },
        { "answers, then never ends", "printf '%s' \"$DIR/Face.ttf\"; sleep 30 & echo $! > \"$DIR/child\"; wait", false },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void The_look_up_gives_an_existing_file_or_nothing_and_never_outlasts_its_limit(string what, string script, bool finds)
    {
        var command = Path.Combine(folder, "fc-match");
        ShellScript.Write(command, $"DIR='{folder}'\n{script}");
        var limit = finds ? TimeSpan.FromSeconds(30) : TimeSpan.FromSeconds(1);

        var clock = Stopwatch.StartNew();
        var found = FontFileLookup.Find(command, "sans-serif", limit);
        var took = clock.Elapsed;

        Assert.Equal(finds ? Path.Combine(folder, "Face.ttf") : null, found);

        // Far less than the 30 s the stand-in would hang for, and nothing of it left running.
        Assert.True(took < TimeSpan.FromSeconds(15), $"the look-up of a command that {what} took {took.TotalSeconds:F1} s");
        var child = Path.Combine(folder, "child");
        if (File.Exists(child))
        {
            Assert.False(IsRunning(int.Parse(File.ReadAllText(child).Trim())), $"the command that {what} left its child running");
        }
    }

    [Fact]
    public void A_missing_command_finds_nothing() =>
        Assert.Null(FontFileLookup.Find(Path.Combine(folder, "no-such-fc-match"), "sans-serif", TimeSpan.FromSeconds(30)));

    // A killed process stays a zombie until its parent (here the init process) reaps it: that counts as ended.
    private static bool IsRunning(int pid)
    {
        var stat = $"/proc/{pid}/stat";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (File.Exists(stat) && DateTime.UtcNow < deadline)
        {
            try
            {
                var fields = File.ReadAllText(stat);
                if (fields[(fields.LastIndexOf(')') + 2)..].StartsWith('Z'))
                {
                    return false;
                }
            }
            catch (IOException)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return File.Exists(stat);
    }
}
