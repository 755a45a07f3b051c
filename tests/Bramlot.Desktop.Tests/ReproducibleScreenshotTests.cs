using System.Security.Cryptography;

namespace Bramlot.Desktop.Tests;

// These start the real game in a window: they need a display, which ./test provides with Xvfb. They
// take turns with the tests that move the pointer, which would light up a button under it.
[Collection(RealInputCollection.Name)]
public sealed class ReproducibleScreenshotTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-repro-" + Guid.NewGuid().ToString("N"));

    public ReproducibleScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string[], string, string> Runs => new()
    {
        // what the picture shows, the command, and two frame rates to pace the two runs at: on
        // the wall clock the frame would fall at another moment of the game at each rate.
        { "the battle at the end of its countdown", ["--scene", "BattleScene", "--frames", "240"], "30", "240" },
        { "a watched fight, seeded though no seed is given", ["--watch", "--frames", "420"], "60", "1000" },
        { "the title", ["--frames", "45"], "15", "1000" },
    };

    [DisplayTheory]
    [MemberData(nameof(Runs))]
    public void The_same_screenshot_command_gives_the_same_picture_however_fast_the_frames_are_drawn(string what, string[] command, string slowCap, string fastCap)
    {
        var slow = Shoot("slow", command, slowCap);
        var fast = Shoot("fast", command, fastCap);

        Assert.True(File.ReadAllBytes(slow).AsSpan().SequenceEqual(File.ReadAllBytes(fast)), $"{what}: the two runs saved different pictures ({Describe(slow)} at {slowCap} frames a second, {Describe(fast)} at {fastCap})");
    }

    private string Shoot(string name, string[] command, string fpsCap)
    {
        // Each run from nothing, with settings and a log of its own.
        var runFolder = Path.Combine(folder, name);
        Directory.CreateDirectory(runFolder);
        using var game = new GameProcess(runFolder, null, [.. command, "--fps-cap", fpsCap, "--size", "640x360", "--screenshot", "shot.png"]);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)) == 0, "the game did not save its picture: " + game.Errors);
        return Path.Combine(runFolder, "shot.png");
    }

    private static string Describe(string png) =>
        $"{new FileInfo(png).Length} bytes, SHA-256 {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(png)))[..12]}";
}
