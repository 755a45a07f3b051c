namespace Bramlot.Desktop.Tests;

// The real game under Xvfb, played from the keyboard: the player stands and fires beams with
// J until the enemy has lost its three lives and the battle hands over to the result screen.
[Collection(RealInputCollection.Name)]
public sealed class PlayThroughTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-play-" + Guid.NewGuid().ToString("N"));

    public PlayThroughTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact(needsXdotool: true)]
    public void Firing_beams_with_J_destroys_the_enemy_and_ends_the_battle()
    {
        // --verbose: the info lines read below reach the terminal only with it.
        using var game = new GameProcess(folder, null, "--scene", "BattleScene", "--log-presses", "--seed", "1", "--verbose");
        var window = game.FindWindow();
        Assert.Equal(0, GameProcess.Run("xdotool", "mousemove", "--window", window, "640", "200").Code);
        Assert.Equal(0, GameProcess.Run("xdotool", "windowfocus", "--sync", window).Code);

        // Through the countdown and three lives of six hits of 100 on 600 points, with the beam's
        // 1.5 s cooldown, its recharge, the respawns far away and their invulnerability: J every
        // 0.5 s, at most three minutes. The battle's end loads
        // the result screen, which reports the outcome it read.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(180);
        while (!game.Errors.Contains("[ResultSceneManager] Battle time display updated", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "the battle did not end; the game said: " + game.Errors);
            Assert.Equal(0, GameProcess.Run("xdotool", "key", "j").Code);
            Thread.Sleep(500);
        }

        Assert.Contains("[DesktopHost] Pressed key J", game.Errors, StringComparison.Ordinal);
        Assert.Contains("[SceneTransitionManager] Scene transition: BattleScene → ResultScene", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("is not registered", game.Errors, StringComparison.Ordinal);
        Assert.Null(game.WaitForExit(TimeSpan.Zero));
    }
}
