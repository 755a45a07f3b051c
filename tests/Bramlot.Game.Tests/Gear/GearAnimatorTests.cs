/*
 * Checks that GearAnimator stores floats, bools and triggers under their names, gives defaults for
 * names it does not know and leaves a trigger set until it is reset.
 */
using Bramlot.Engine.Hosting;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Gear;

public sealed class GearAnimatorTests
{
    [Fact]
    public void Parameters_are_kept_by_name_and_kind_and_triggers_stay_set_until_reset()
    {
        using var host = new HeadlessHost();
        var animator = host.Engine.CreateObject("Model").AddComponent<GearAnimator>();
        Assert.False(animator.HasParameter("Speed"));
        Assert.Equal(0f, animator.GetFloat("Speed"));

        animator.SetFloat("Speed", 0.5f);
        animator.SetBool("IsWalking", true);
        animator.DeclareTrigger("SaberAttackTrigger");
        Assert.True(animator.HasParameter("SaberAttackTrigger"));
        Assert.False(animator.GetTrigger("SaberAttackTrigger"));
        animator.SetTrigger("SaberAttackTrigger");
        animator.SetTrigger("SaberAttackTrigger");
        // Frames pass here to show that they do not use up a trigger; the two calls above count as
        // 2.
        host.Step(3);

        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("IsWalking"));
        // The name exists as a float, so reading it as a bool gives false rather than its value.
        Assert.False(animator.GetBool("Speed"));
        Assert.Equal(2, animator.GetTriggerCount("SaberAttackTrigger"));
        animator.ResetTrigger("SaberAttackTrigger");
        Assert.False(animator.GetTrigger("SaberAttackTrigger"));
        // A reset clears the trigger but keeps its declaration.
        Assert.True(animator.HasParameter("SaberAttackTrigger"));
    }
}
