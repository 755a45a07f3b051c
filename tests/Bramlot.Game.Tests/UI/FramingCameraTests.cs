/*
 * Checks where the framing camera stands and what it shows, and which of the battle's two cameras
 * is drawn. Most tests build a Scene with the arena's walls, two bare objects for the Gears, both
 * cameras and a HUD strip, then step the host until the view has settled and project points of the
 * Gears onto the screen. Nothing but the test moves the Gears, so a change in the view comes from
 * the camera alone. The last test uses a host that is never drawn and has no need of the arena.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Environment;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

public sealed class FramingCameraTests
{
    // The inside of the battle arena's walls (100 m across, walls 1 m thick).
    private const float Inside = 49.5f;

    // The HUD's strip along the top of the 1920 × 1080 canvas, as deep as the battle's HUD blocks.
    private const float HudDepth = 200f;

    /// <summary>
    /// Three shapes of screen: 16:9, the narrow 4:3, which leaves least room at the sides, and an
    /// ultrawide of about 2.4:1.
    /// </summary>
    private static readonly (int Width, int Height)[] sizes = [(1280, 720), (800, 600), (2560, 1080)];

    // Where the two Gears stand (their feet): the fights the view must frame.
    private static readonly (string Name, Vector3 Player, Vector3 Enemy)[] fights =
    [
        ("far apart", new(0f, 0f, -10f), new(0f, 0f, 20f)),
        ("saber range", new(0f, 0f, 0f), new(0.5f, 0f, 1.8f)),
        ("opponent flying high", new(0f, 0f, 0f), new(3f, 10f, 6f)),
        ("opponent straight overhead", new(0f, 0f, 0f), new(0.2f, 7f, 0.1f)),
        ("player pinned at the south wall", new(0f, 0f, -48.5f), new(0f, 0f, -40f)),
        ("player in the north-east corner", new(48f, 0f, 48f), new(40f, 0f, 40f)),
        ("opponent across the arena", new(-44f, 0f, -44f), new(44f, 0f, 44f)),
        ("opponent flying at the player at a wall", new(0f, 0f, -48f), new(1f, 8f, -45f)),
    ];

    /// <summary>
    /// Pairs each fight with each screen size: 8 fights on 3 sizes make 24 cases.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, int> Fights()
    {
        var data = new TheoryData<string, Vector3, Vector3, int, int>();
        foreach (var (name, player, enemy) in fights)
        {
            foreach (var (width, height) in sizes)
            {
                data.Add(name, player, enemy, width, height);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void Both_gears_are_on_screen_the_opponent_below_the_hud_and_the_camera_inside_the_walls(string fight, Vector3 playerFeet, Vector3 enemyFeet, int width, int height)
    {
        using var scene = new Scene(width, height, playerFeet, enemyFeet);
        // Gives the view ninety frames to glide into place, as only the settled picture is judged
        // here.
        scene.Host.Step(90);

        var camera = scene.View;
        Assert.Same(scene.FramingCamera, camera);
        var at = camera.Transform.Position;
        Assert.True(MathF.Abs(at.X) < Inside && MathF.Abs(at.Z) < Inside, $"{fight}: the camera at {at} is outside the walls");

        var hud = scene.HudRect;
        var centre = enemyFeet + new Vector3(0f, 1f, 0f);
        // Tests the opponent's centre, 1 m above its feet, and a point near its top, so a Gear
        // whose head slips under the HUD fails even with its middle in view.
        foreach (var point in new[] { centre, centre + new Vector3(0f, CameraReport.TopAboveCentre, 0f) })
        {
            // A point behind the camera can still project to coordinates within the screen, which
            // is why the depth has to be positive too.
            var s = camera.WorldToScreenPoint(point);
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height, $"{fight}: the opponent's {point} shows at {s}, off the {width} × {height} screen");
            Assert.False(hud.Contains(new Vector2(s.X, s.Y)), $"{fight}: the opponent's {point} shows at {s}, under the HUD {hud}");
        }

        var player = camera.WorldToScreenPoint(playerFeet + new Vector3(0f, 1f, 0f));
        // The player's Gear only has to be on screen; unlike the opponent, it is not tested
        // against the HUD.
        Assert.True(player.Z > 0f && player.X >= 0f && player.X <= width && player.Y >= 0f && player.Y <= height, $"{fight}: the player's centre shows at {player}, off screen");
    }

    /// <summary>
    /// Both players stand 0.7 m from the wall's inner face (49.5 - 48.8), which leaves no room for
    /// a camera behind them.
    /// </summary>
    public static TheoryData<Vector3, Vector3> AtAWall => new()
    {
        // The player's back to the south wall and to the east wall, the opponent in front.
        { new Vector3(3f, 0f, -48.8f), new Vector3(3.5f, 0f, -44f) },
        { new Vector3(48.8f, 0f, 10f), new Vector3(42f, 0f, 10.5f) },
    };

    [Theory]
    [MemberData(nameof(AtAWall))]
    public void With_the_players_back_to_a_wall_the_view_swings_round_to_look_along_it_instead_of_down_from_over_the_player(Vector3 playerFeet, Vector3 enemyFeet)
    {
        using var scene = new Scene(1280, 720, playerFeet, enemyFeet);
        scene.Host.Step(90);
        var camera = scene.FramingCamera.Transform;
        Assert.True(camera.Position.Y < playerFeet.Y + 4f, $"the camera rose to {camera.Position}");
        // The forward vector has length 1, so -0.5 is a view 30° below the horizon; anything
        // steeper fails.
        Assert.True(camera.Forward.Y > -0.5f, $"the camera looks down steeply ({camera.Forward})");
        Assert.True(Engine.Mathematics.Vec.HorizontalDistance(camera.Position, playerFeet) > 3f, $"the camera at {camera.Position} stands over the player");
    }

    [Fact]
    public void The_view_moves_with_the_player_at_once_and_swings_round_gliding_when_the_opponent_leaps_aside()
    {
        using var scene = new Scene(1280, 720, new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 5f));
        // Lets the view settle first; a camera still gliding into place would change its offset
        // from the player and fail the run below.
        scene.Host.Step(60);
        var camera = scene.FramingCamera.Transform;

        // Both Gears run the same way: the camera keeps its place beside the player frame for frame.
        var run = new Vector3(6f, 0f, 3f) * scene.Host.FrameDelta;
        // Both Gears move by the same step before each frame, so the line between them stays as it
        // was and the camera's offset from the player must stay too, to within 1 mm.
        for (var frame = 0; frame < 30; frame++)
        {
            var before = camera.Position - scene.Player.Position;
            scene.Player.Position += run;
            scene.Enemy.Position += run;
            scene.Host.Step();
            var after = camera.Position - scene.Player.Position;
            Assert.True(Vector3.Distance(before, after) < 1e-3f, $"frame {frame}: the camera lags the player's run by {Vector3.Distance(before, after)} m");
        }

        // The opponent leaps 7 m to the side in one frame: the view glides round, never jumping,
        // and the opponent stays on screen every frame of the swing.
        scene.Enemy.Position += new Vector3(7f, 0f, 0f);
        // Taken after the leap but before the next step, so a jump in the very first frame is
        // measured as well.
        var last = camera.Position;
        var travelled = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Host.Step();
            var step = Vector3.Distance(last, camera.Position);
            Assert.True(step < 0.5f, $"frame {frame}: the camera jumped {step} m");
            travelled += step;
            last = camera.Position;
            var s = scene.View.WorldToScreenPoint(scene.Enemy.Position + new Vector3(0f, 1f, 0f));
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= 1280f && s.Y >= 0f && s.Y <= 720f, $"frame {frame}: the opponent shows at {s}");
        }

        // A camera that never moved would pass the limit on each step, so the steps must also add
        // up to a real swing.
        Assert.True(travelled > 1f, $"the camera swung round only {travelled} m");
    }

    [Fact]
    public void The_setting_picks_the_camera_that_is_drawn_and_the_main_camera_places_itself_either_way()
    {
        using var scene = new Scene(1280, 720, new Vector3(0f, 0f, -10f), new Vector3(4f, 0f, 10f));
        var settings = GameSettings.Of(scene.Host.Engine);
        var world = scene.Host.Engine.RenderWorld;
        scene.Host.Step();
        // The engine keeps two roles apart: MainCamera stays the same under either setting, while
        // ViewCamera is the one drawn and follows the setting.
        Assert.Same(scene.MainCamera, world.MainCamera);
        Assert.Same(scene.FramingCamera, world.ViewCamera);
        Assert.False(scene.MainCamera.IsDrawn);

        // Noted while the framing view is drawn. The Gears stand still throughout, so the main
        // camera has to be at exactly this place after the switch.
        var mainBefore = scene.MainCamera.Transform.Position;
        settings.Apply(settings.Current with { CameraView = CameraView.Follow });
        // The choice is also stored as a number, 1 for the follow view; the fallback of -1 shows
        // up a setting that was not written.
        Assert.Equal(1, scene.Host.Engine.Settings.GetInt(SettingKeys.CameraView, -1));
        scene.Host.Step();
        Assert.Same(scene.MainCamera, world.ViewCamera);
        Assert.False(scene.FramingCamera.IsDrawn);
        Assert.Same(scene.MainCamera, world.MainCamera);

        // The follow view's camera placed itself all along: it stands where it stood.
        Assert.Equal(mainBefore, scene.MainCamera.Transform.Position);

        // Switching back must work within the same scene, without building the cameras again.
        settings.Apply(settings.Current with { CameraView = CameraView.Framing });
        scene.Host.Step();
        Assert.Same(scene.FramingCamera, world.ViewCamera);
        Assert.Same(scene.MainCamera, world.MainCamera);
    }

    [Fact]
    public void An_engine_that_is_never_drawn_keeps_the_main_camera_as_the_view_and_places_no_framing_camera()
    {
        using var host = new HeadlessHost(neverDrawn: true);
        var player = host.Engine.CreateObject("Player Gear").Transform;
        var enemy = host.Engine.CreateObject("Enemy Gear").Transform;
        enemy.Position = new Vector3(0f, 0f, 20f);
        var main = BattleCamera.Build(host.Engine, player, enemy).GetComponent<Camera>()!;
        var framing = host.Engine.Find(FramingCamera.ObjectName)!;
        // Noted straight after the build and compared exactly ten frames later, so any attempt of
        // the framing camera to place itself shows.
        var start = framing.Transform.Position;
        host.Step(10);
        Assert.Same(main, host.Engine.RenderWorld.ViewCamera);
        Assert.Equal(start, framing.Transform.Position);
    }

    // The arena's walls, the two Gears, the battle's two cameras and a HUD strip along the top of
    // the screen, on a window of the given size.
    private sealed class Scene : IDisposable
    {
        private readonly RectTransform strip;

        /// <summary>
        /// Sets the window's size before the canvas and the cameras are built, and places the Gears
        /// before the cameras that look at them.
        /// </summary>
        public Scene(int width, int height, Vector3 playerFeet, Vector3 enemyFeet)
        {
            Host = new HeadlessHost();
            Host.Window.Width = width;
            Host.Window.Height = height;
            var engine = Host.Engine;
            Arena.Build(engine);

            var canvas = RectTransform.Create(engine, "Canvas");
            canvas.SceneObject.AddComponent<Canvas>();
            var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1920f, 1080f);
            scaler.MatchWidthOrHeight = 0.5f;
            strip = canvas.CreateChild("HudStrip");
            // Anchored to both top corners with its pivot on the top edge, the strip spans the
            // full width and hangs down by HudDepth. On a 1280 × 720 window the canvas scales by
            // 2/3, so 200 units become about 133 pixels.
            strip.AnchorMin = new Vector2(0f, 1f);
            strip.AnchorMax = Vector2.One;
            strip.Pivot = new Vector2(0.5f, 1f);
            strip.SizeDelta = new Vector2(0f, HudDepth);
            strip.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);

            Player = engine.CreateObject("Player Gear").Transform;
            Player.Position = playerFeet;
            Enemy = engine.CreateObject("Enemy Gear").Transform;
            Enemy.Position = enemyFeet;
            MainCamera = BattleCamera.Build(engine, Player, Enemy).GetComponent<Camera>()!;
            // The build returns the main camera's object only; the framing camera it also creates
            // is found by name.
            FramingCamera = engine.Find(Game.UI.FramingCamera.ObjectName)!.GetComponent<Camera>()!;
        }

        public HeadlessHost Host { get; }

        public Transform Player { get; }

        public Transform Enemy { get; }

        public Camera MainCamera { get; }

        public Camera FramingCamera { get; }

        /// <summary>
        /// Read afresh on each call, as the drawn camera changes with the setting.
        /// </summary>
        public Camera View => Host.Engine.RenderWorld.ViewCamera!;

        /// <summary>
        /// In screen pixels, like the projected points it is compared with; the test steps the host
        /// before reading it, so the canvas has been laid out.
        /// </summary>
        public Engine.UI.Rect HudRect => strip.GetScreenRect();

        public void Dispose() => Host.Dispose();
    }
}
