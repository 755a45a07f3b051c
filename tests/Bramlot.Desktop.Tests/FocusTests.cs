namespace Bramlot.Desktop.Tests;

// Two screenshot runs on one display: the second window takes the focus from the first, which
// must not pause the battle it is taking a picture of (nobody is playing it).
[Collection(RealInputCollection.Name)]
public sealed class FocusTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bramlot-focus-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_screenshot_run_that_loses_the_focus_to_another_window_is_not_paused()
    {
        using var first = new GameProcess(folder, null, "--scene", "BattleScene", "--screenshot", "first.png", "--frames", "420", "--fps-cap", "60", "--verbose");
        Assert.True(first.WaitForErrors("First frame presented", TimeSpan.FromSeconds(30)), "the first run showed no frame: " + first.Errors);
        using var second = new GameProcess(folder, null, "--scene", "BattleScene", "--screenshot", "second.png", "--frames", "60", "--fps-cap", "60");

        Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain("Paused: the window lost the focus", first.Errors, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "first.png")), first.Errors);
    }
}
