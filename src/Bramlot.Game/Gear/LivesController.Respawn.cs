using Bramlot.Engine.Core;
using Bramlot.Game.Effects;

namespace Bramlot.Game.Gear;

/// <summary>The wait from a lost life to the respawn, and the blinking protection after it.</summary>
public sealed partial class LivesController
{
    private RoutinePool<LifeStep>? lifeSteps;
    private WaitForSeconds? restOfDelay;
    private string? invulnerabilityEndedName;
    private string? invulnerabilityEndedLine;

    // A respawn and the protection after it never overlap for one Gear; a spare covers practice's quick deaths.
    private RoutinePool<LifeStep> NewLifeSteps() => new(() => new LifeStep(this), 2);

    private LifeStep LifeRoutine(LifeStep.Kind kind) => (lifeSteps ??= NewLifeSteps()).Take().Begin(kind);

    // The line names the Gear; it is built again only when the name changes.
    private string InvulnerabilityEndedLine()
    {
        var name = GearName;
        if (invulnerabilityEndedLine is null || !string.Equals(invulnerabilityEndedName, name, StringComparison.Ordinal))
        {
            invulnerabilityEndedName = name;
            invulnerabilityEndedLine = name + " invulnerability ended";
        }

        return invulnerabilityEndedLine;
    }

    /// <summary>
    /// One of a life's routines, as a reusable body. Respawn: the Gear is taken out of play, its
    /// wreck is hidden half a second in (when it explodes), and at the end of the respawn delay
    /// it is put back and its protection starts. Invulnerability: the Gear cannot be hurt and
    /// flashes every tenth of a second for the protection time.
    /// </summary>
    private sealed class LifeStep(LivesController lives) : ReusableRoutine
    {
        private Kind kind;
        private int stage;
        private float elapsed;
        private IHitFlashEffect? flash;
        private IGearExplosion? explosion;

        public enum Kind
        {
            Respawn,
            Invulnerability,
        }

        public LifeStep Begin(Kind step)
        {
            kind = step;
            stage = 0;
            return this;
        }

        protected override bool Pass() => kind == Kind.Respawn ? RespawnPass() : InvulnerabilityPass();

        protected override void OnReleased()
        {
            flash = null;
            explosion = null;
        }

        private bool RespawnPass()
        {
            var l = lives;
            switch (stage++)
            {
                case 0:
                    l.isRespawning = true;

                    // The wreck neither flies on nor keeps its boost roaring while it waits.
                    l.StopManoeuvres();
                    if (l.gearController is not null)
                    {
                        l.gearController.Enabled = false;
                    }

                    explosion = l.GetComponent<IGearExplosion>();
                    if (explosion is not null)
                    {
                        return Wait(hideWait);
                    }

                    stage++;
                    return Wait(RestOfDelay());
                case 1:
                    explosion?.SetGearInvisible();
                    return Wait(RestOfDelay());
                default:
                    l.Respawn();
                    if (l.invulnerabilityTime > 0f)
                    {
                        l.RunRoutine(l.LifeRoutine(Kind.Invulnerability));
                    }

                    l.isRespawning = false;
                    l.OnRespawned?.Invoke();
                    return false;
            }
        }

        private WaitForSeconds RestOfDelay() => WaitForSeconds.Cached(ref lives.restOfDelay, lives.respawnDelay - HideAfter);

        private bool InvulnerabilityPass()
        {
            var l = lives;
            if (stage++ == 0)
            {
                l.gearController?.SetInvulnerable(true);
                flash = l.GetComponent<IHitFlashEffect>();
                elapsed = 0f;
            }
            else
            {
                elapsed += FlashInterval;
            }

            if (elapsed < l.invulnerabilityTime)
            {
                flash?.TriggerFlash();
                return Wait(flashWait);
            }

            l.gearController?.SetInvulnerable(false);
            l.Log.Info(nameof(LivesController), l.InvulnerabilityEndedLine());
            return false;
        }
    }
}
