namespace Bramlot.Game.UI;

/// <summary>The counting rule both battle timers follow every frame.</summary>
internal static class BattleClock
{
    /// <summary>
    /// Nothing happens without a live battle manager; once the battle has ended the clock stops
    /// for good; during the countdown and while paused it stands; otherwise it counts scaled time,
    /// starting from 0 when play begins. True when the elapsed time moved this frame.
    /// </summary>
    public static bool Advance(GameManager? manager, ref float elapsedTime, ref bool running, float deltaTime)
    {
        if (manager is null || !manager.IsAlive)
        {
            return false;
        }

        if (manager.gameEnded)
        {
            running = false;
            return false;
        }

        if (manager.isCountdown || manager.isPaused)
        {
            return false;
        }

        if (!running)
        {
            elapsedTime = 0f;
            running = true;
        }

        elapsedTime += deltaTime;
        return true;
    }
}
