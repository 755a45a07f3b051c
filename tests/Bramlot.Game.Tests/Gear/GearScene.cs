using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Audio;
using Bramlot.Game.Gear;

namespace Bramlot.Game.Tests.Gear;

/// <summary>
/// A small headless arena for Gear rules: a flat 1 km floor at y = 0, a sound manager with short
/// silent clips, and Gears made as the battle scene makes them (a 2 m mover and a controller).
/// </summary>
internal sealed class GearScene : IDisposable
{
    /// <summary>Where a Gear's origin rests on the floor: one skin width above it.</summary>
    public const float StandingHeight = 0.08f;

    public GearScene(float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(frameDelta);
        var ground = Engine.CreateObject("GroundPlane");
        ground.Layer = Layers.Environment;
        ground.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        ground.AddComponent<PlaneCollider>();

        var o = Engine.CreateObject("SoundManager");
        o.SetActive(false);
        Sounds = o.AddComponent<SoundManager>();
        Sounds.stepSound = Clip("Step");
        Sounds.jumpSound = Clip("Jump");
        Sounds.landingSound = Clip("Landing");
        Sounds.dashLoopSound = Clip("DashLoop");
        Sounds.knockdownSound = Clip("Knockdown");
        Sounds.beamFireSound = Clip("BeamFire");
        Sounds.saberSwing1Sound = Clip("SaberSwing1");
        Sounds.saberSwing2Sound = Clip("SaberSwing2");
        Sounds.saberHitSound = Clip("SaberHit");
        Sounds.saberHit2Sound = Clip("SaberHit2");
        Sounds.defeatSound = Clip("Defeat");
        o.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public SoundManager Sounds { get; }

    public float Dt => Host.FrameDelta;

    public static GearController Gear(GameEngine engine, string name, Vector3 position)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = 0.5f;
        mover.Height = 2f;
        mover.Center = new Vector3(0f, 1f, 0f);
        o.AddComponent<GearAnimator>();
        var gear = o.AddComponent<GearController>();
        gear.gearName = name;
        return gear;
    }

    /// <summary>A Gear standing on the floor, set up (one frame run).</summary>
    public GearController Gear(string name = "Player Gear", Vector3? position = null, float height = StandingHeight)
    {
        var p = position ?? Vector3.Zero;
        var gear = Gear(Engine, name, new Vector3(p.X, height, p.Z));
        gear.isPlayer = name.Contains("Player", StringComparison.Ordinal);
        Host.Step();
        return gear;
    }

    public Camera Camera(Vector3 position, Quaternion rotation)
    {
        var o = Engine.CreateObject("Main Camera");
        o.Transform.SetPositionAndRotation(position, rotation);
        return o.AddComponent<Camera>();
    }

    /// <summary>The volume scales at which the named effect is playing right now (0.8 is the effects volume).</summary>
    public List<float> Playing(string clipName) =>
        Sounds.AudioSourcePool.Where(s => s.IsPlaying && s.Clip?.Name == clipName).Select(s => s.Volume / 0.8f).ToList();

    public void Dispose() => Host.Dispose();

    private static AudioClip Clip(string name) => new(name, new float[AudioMixer.SampleRate / 10]);
}
