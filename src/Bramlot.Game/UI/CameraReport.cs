using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Game.AI;
using Bramlot.Game.Environment;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>How well one camera showed the opponent over a number of frames.</summary>
public readonly record struct CameraFigures(long Frames, long OnScreen, long Clear, long InsideWalls)
{
    /// <summary>The sum of two sets of figures.</summary>
    public static CameraFigures operator +(CameraFigures a, CameraFigures b) =>
        new(a.Frames + b.Frames, a.OnScreen + b.OnScreen, a.Clear + b.Clear, a.InsideWalls + b.InsideWalls);

    /// <summary>Percent of the frames with the opponent on screen.</summary>
    public double OnScreenPercent => Percent(OnScreen);

    /// <summary>Percent of the frames with the opponent on screen and clear of the HUD.</summary>
    public double ClearPercent => Percent(Clear);

    /// <summary>Percent of the frames with the camera inside the arena's walls.</summary>
    public double InsideWallsPercent => Percent(InsideWalls);

    private double Percent(long count) => Frames == 0 ? 0 : 100.0 * count / Frames;
}

/// <summary>What the two views showed of one watched battle at one screen size.</summary>
public sealed record CameraBattleFigures(int Seed, int Width, int Height, CameraFigures Follow, CameraFigures Framing, ulong Track);

/// <summary>
/// Measures what the player would see of the opponent in watched battles: each frame, the
/// opponent's centre and the point two metres over it are projected through the main camera
/// (the follow view) and through the framing camera, and tested against the screen and the
/// HUD's rectangles as the HUD objects lie on screen; the camera's place is tested against the
/// inside of the arena's walls. Frames in which the opponent is a wreck or waits to come back
/// are left out. Both cameras place themselves every frame of the same battle (the main one
/// always does, as the axes the controls read), so one battle gives both views' figures.
/// </summary>
public static class CameraReport
{
    /// <summary>The screen sizes the report is made at: the default window, a small 4:3 one and an ultra-wide one.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = [(1280, 720), (800, 600), (2560, 1080)];

    /// <summary>Metres over a Gear's centre of the second point tested.</summary>
    public const float TopAboveCentre = 2f;

    /// <summary>
    /// Runs the watched battle <paramref name="battle"/> (its seed and both pilots) on a screen
    /// of <paramref name="width"/> × <paramref name="height"/> to its end, or to
    /// <paramref name="maxSeconds"/> of battle, with <paramref name="shown"/> drawn, and reports
    /// both views (the framing camera's figures mean something only when it is the one shown).
    /// </summary>
    public static CameraBattleFigures Run(BattleOptions battle, int width, int height, float maxSeconds = BattleSimulator.DefaultMaxSeconds, CameraView shown = CameraView.Framing)
    {
        ArgumentNullException.ThrowIfNull(battle);
        var seed = battle.Seed ?? BattleSetup.DefaultSeed;
        using var host = new HeadlessHost(1f / 60f, seed, e => GameScenes.Register(e, battle), neverDrawn: false, settingsInMemory: true, neverHeard: true);
        host.Window.Width = host.Window.WindowedWidth = width;
        host.Window.Height = host.Window.WindowedHeight = height;
        var engine = host.Engine;
        var settings = GameSettings.Of(engine);
        settings.Apply(settings.Current with { CameraView = shown });
        host.LoadScene(SceneNames.BattleScene);

        var enemy = engine.Find(BattleScene.EnemyGearName)?.GetComponent<GearController>();
        var player = engine.Find(BattleScene.PlayerGearName)?.GetComponent<GearController>();
        var main = engine.Find(BattleCamera.ObjectName)?.GetComponent<Camera>();
        var framing = engine.Find(FramingCamera.ObjectName)?.GetComponent<Camera>();
        if (enemy is null || player is null || main is null || framing is null)
        {
            throw new InvalidOperationException("The battle scene lacks its Gears or its two cameras.");
        }

        var lives = enemy.GetComponent<LivesController>();

        // As in the simulator, the fight is over once a side's last life is gone (a player's
        // continue dialog would then cover the screen, waiting for an answer nobody gives).
        var over = false;
        foreach (var side in new[] { player, enemy })
        {
            if (side.GetComponent<LivesController>() is { } l)
            {
                l.OnAllLivesLost += () => over = true;
            }
        }

        var walls = engine.FindObjectOfType<BoundaryWall>();
        var inside = walls is null ? (Arena.MapSize - 1f) / 2f : (walls.mapSize - walls.wallThickness) / 2f;
        var hud = new HudArea(engine);
        var follow = default(Tally);
        var framed = default(Tally);
        var track = new Track();
        while (engine.Time.Now < maxSeconds)
        {
            host.Step();
            var manager = engine.Singletons.Get<GameManager>();
            if (manager is null || manager.gameEnded || over)
            {
                break;
            }

            track.Add(player.Transform.Position);
            track.Add(enemy.Transform.Position);
            if (enemy.CurrentHP <= 0f || lives is { IsAlive: true } && lives.IsRespawning())
            {
                continue;
            }

            // The HUD as it is drawn over this frame's picture: the game lays the UI out again
            // before drawing, after the frame's components have moved it.
            engine.UI.ForceUpdateCanvases();
            hud.Refresh();
            var centre = enemy.Transform.Position + BattleScene.MoverCenter;
            follow.Add(main, centre, hud, inside);
            framed.Add(framing, centre, hud, inside);
        }

        return new CameraBattleFigures(seed, width, height, follow.Figures, framed.Figures, track.Value);
    }

    private struct Tally
    {
        private long frames, onScreen, clear, insideWalls;

        public readonly CameraFigures Figures => new(frames, onScreen, clear, insideWalls);

        public void Add(Camera camera, Vector3 centre, HudArea hud, float inside)
        {
            frames++;
            var p = camera.Transform.Position;
            if (MathF.Abs(p.X) < inside && MathF.Abs(p.Z) < inside)
            {
                insideWalls++;
            }

            var a = camera.WorldToScreenPoint(centre);
            var b = camera.WorldToScreenPoint(centre + new Vector3(0f, TopAboveCentre, 0f));
            if (!OnScreen(camera, a) || !OnScreen(camera, b))
            {
                return;
            }

            onScreen++;
            if (!hud.Covers(new Vector2(a.X, a.Y)) && !hud.Covers(new Vector2(b.X, b.Y)))
            {
                clear++;
            }
        }

        private static bool OnScreen(Camera camera, Vector3 s) =>
            s.Z > camera.NearClipPlane && s.X >= 0f && s.X <= camera.PixelWidth && s.Y >= 0f && s.Y <= camera.PixelHeight;
    }

    // FNV-1a over both Gears' places every frame: the same battle frame for frame gives the same value.
    private struct Track
    {
        private ulong value;
        private bool started;

        public readonly ulong Value => value;

        public void Add(Vector3 v)
        {
            Add(BitConverter.SingleToInt32Bits(v.X));
            Add(BitConverter.SingleToInt32Bits(v.Y));
            Add(BitConverter.SingleToInt32Bits(v.Z));
        }

        private void Add(int bits)
        {
            if (!started)
            {
                value = 14695981039346656037UL;
                started = true;
            }

            for (var i = 0; i < 4; i++)
            {
                value ^= (ulong)((bits >> (i * 8)) & 0xFF);
                value *= 1099511628211UL;
            }
        }
    }
}
