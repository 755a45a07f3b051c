using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Audio;

namespace Bramlot.Game.Tests.Audio;

/// <summary>
/// The fight's effects are heard where they happen on the screen: a manager with clips of a
/// steady tone, the main camera at the origin looking along +Z (1280 × 720, 60°: 10 m ahead the
/// screen's edges are 10.26 m to either side), and the mix read back side by side.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SoundPlacementTests : IDisposable
{
    private const float EdgeAt10 = 10.264f;

    private readonly HeadlessHost host = new();

    public SoundPlacementTests()
    {
        Engine.CreateObject("Main Camera").AddComponent<Camera>();
        var o = Engine.CreateObject("SoundManager");
        o.SetActive(false);
        var manager = o.AddComponent<SoundManager>();
        manager.beamHitSound = Tone("beam hit");
        manager.beamFireSound = Tone("beam fire");
        manager.dashSound = Tone("dash");
        manager.dashLoopSound = Tone("dash loop");
        manager.knockdownSound = Tone("knockdown");
        manager.saberHitSound = Tone("saber hit");
        o.SetActive(true);
        Manager = manager;
    }

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    private SoundManager Manager { get; }

    private static AudioClip Tone(string name) => new(name, Enumerable.Repeat(0.5f, AudioMixer.SampleRate).ToArray());

    /// <summary>Loudness of each side over a buffer after one to settle the gains.</summary>
    private (double Left, double Right) Sides()
    {
        var buffer = new float[2048];
        Engine.Mixer.Mix(buffer);
        Engine.Mixer.Mix(buffer);
        double left = 0, right = 0;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            left += Math.Abs(buffer[i]);
            right += Math.Abs(buffer[i + 1]);
        }

        return (left, right);
    }

    public static TheoryData<string, Vector3, float> Places => new()
    {
        // how it is played, where, the far side's share of the near side's loudness (negative: the left is the far side)
        { "beam hit", new Vector3(0, 0, 10), 1f },
        { "beam hit", new Vector3(EdgeAt10, 0, 10), -(1f - SoundManager.EffectScreenPan) },
        { "beam hit", new Vector3(-EdgeAt10 / 2, 2, 10), 1f - (SoundManager.EffectScreenPan / 2) },
        { "by name", new Vector3(-EdgeAt10, 0, 10), 1f - SoundManager.EffectScreenPan },
        { "knockdown", new Vector3(EdgeAt10 / 2, 0, 10), -(1f - (SoundManager.EffectScreenPan / 2)) },
        { "saber hit", new Vector3(-EdgeAt10, 0, 10), 1f - SoundManager.EffectScreenPan },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void An_effect_of_the_fight_is_heard_where_it_happens_on_the_screen(string how, Vector3 where, float farShare)
    {
        switch (how)
        {
            case "beam hit":
                Manager.PlayBeamHitSound(where, 1f);
                break;
            case "knockdown":
                Manager.PlayKnockdownSound(where, 1f);
                break;
            case "saber hit":
                Manager.PlaySaberHitSound(1, where, 1f);
                break;
            default:
                Manager.PlaySound("BeamFire", where, 1f);
                break;
        }

        var (left, right) = Sides();

        // The near side plays at the volume the effect has centred: 0.5 · 0.8 (effects) · 1 (master).
        var near = Math.Max(left, right);
        Assert.Equal(0.5 * 0.8 * 1024, near, 1);
        Assert.Equal(Math.Abs(farShare), Math.Min(left, right) / near, 3);
        Assert.True(farShare >= 0 ? left >= right : right > left, $"{how} at {where}: left {left:0.0}, right {right:0.0}");
    }

    [Fact]
    public void A_sound_played_without_a_place_on_a_source_that_had_one_is_centred()
    {
        Manager.PlayBeamHitSound(new Vector3(EdgeAt10, 0, 10), 1f);
        Sides();
        Engine.Mixer.Skip(AudioMixer.SampleRate);

        // Every source of the pool has finished: the next sound takes the one that was placed.
        Manager.PlaySound("BeamFire", 1f);
        var (left, right) = Sides();

        Assert.Equal(left, right, 3);
    }

    [Fact]
    public void A_dash_is_heard_following_its_Gear_across_the_screen()
    {
        var gear = Engine.CreateObject("Gear");
        gear.Transform.Position = new Vector3(-EdgeAt10, 0, 10);
        Manager.StartDashLoopSound("Gear", gear.Transform, 1f);
        var (leftBefore, rightBefore) = Sides();

        gear.Transform.Position = new Vector3(EdgeAt10, 0, 10);
        host.Step();
        var (leftAfter, rightAfter) = Sides();

        Assert.True(leftBefore > rightBefore * 2, $"at the left: {leftBefore:0.0} | {rightBefore:0.0}");
        Assert.True(rightAfter > leftAfter * 2, $"moved to the right: {leftAfter:0.0} | {rightAfter:0.0}");
    }

    [Fact]
    public void Placed_and_following_sounds_are_mixed_frame_after_frame_without_allocating_once_warm()
    {
        var gear = Engine.CreateObject("Gear");
        var buffer = new float[2048];
        long bytes = 0;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Manager.StartDashLoopSound("Gear", gear.Transform, 1f);
            for (var frame = 0; frame < 60; frame++)
            {
                gear.Transform.Position = new Vector3(frame - 30, 0, 10);
                if (frame % 10 == 0)
                {
                    Manager.PlayBeamHitSound(gear.Transform.Position, 0.3f);
                }

                host.Step();
                Engine.Mixer.Mix(buffer);
            }

            Manager.StopDashLoopSound("Gear");
            host.StepSeconds(1.2f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
    }
}
