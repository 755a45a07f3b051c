using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Tests.UI;

/// <summary>
/// The battle's HUD laid out headless at a table of window sizes: in the desktop layout no piece
/// covers another in the countdown, in play and paused, with the touch controls shown or hidden;
/// the target ring and its tag stay on screen and off the fixed HUD; the countdown leaves the
/// player's Gear in sight; the design layout keeps the builder's places.
/// </summary>
public sealed class HudLayoutTests
{
    // From the smallest window offered to a large one, 4:3, 5:4, 16:10, 16:9 and 21:9.
    private static readonly (int Width, int Height)[] sizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1280, 1024), (1366, 768),
        (1600, 900), (1920, 1080), (2560, 1440), (1920, 800), (2560, 1080), (3440, 1440),
    ];

    /// <summary>Who plays the battle built.</summary>
    public enum Battle
    {
        Person,
        Practice,
        Watched,
    }

    // Every piece of the fixed HUD and of the pause screen, by object name.
    private static readonly string[] pieces =
    [
        "PlayerName", "PlayerHPBar", "PlayerBoostGauge", "PlayerLives", "PlayerLivesText",
        "EnemyName", "EnemyHPBar", "EnemyLives", "EnemyLivesText", "BeamAmmoDisplay",
        "BattleTimer",
        "PracticeBanner", "ControlsHint", "CountdownPanel",
        "VirtualPad", "JumpDashButton", "BeamButton", "SaberButton", "PauseButton",
        "PauseTitle", "ResumeButton", "RestartButton", "SettingsButton", "MenuButton", "PauseHint",
    ];

    public static TheoryData<int, int, Battle, bool> Layouts()
    {
        var data = new TheoryData<int, int, Battle, bool>();
        foreach (var (width, height) in sizes)
        {
            foreach (var battle in Enum.GetValues<Battle>())
            {
                data.Add(width, height, battle, true);
                if (battle != Battle.Watched)
                {
                    data.Add(width, height, battle, false);
                }
            }
        }

        return data;
    }

    public static TheoryData<int, int> Sizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (width, height) in sizes)
        {
            data.Add(width, height);
        }

        return data;
    }

    public static TheoryData<int, int, CameraView> CountdownViews()
    {
        var data = new TheoryData<int, int, CameraView>();
        foreach (var (width, height) in sizes)
        {
            data.Add(width, height, CameraView.Framing);
            data.Add(width, height, CameraView.Follow);
        }

        return data;
    }

    // The follow view unless asked: the tests that place the camera by hand move the main one.
    private static BattleFixture Open(int width, int height, Battle battle, HudLayout layout = HudLayout.Desktop, CameraView view = CameraView.Follow)
    {
        var options = battle switch
        {
            Battle.Practice => BattleOptions.Default with { Practice = new PracticeOptions() },
            Battle.Watched => BattleOptions.Watch(),
            _ => BattleOptions.Default,
        };
        var fixture = new BattleFixture(battle: options);
        fixture.Host.Window.Width = width;
        fixture.Host.Window.Height = height;
        var settings = GameSettings.Of(fixture.Engine);
        settings.Apply(settings.Current with { Hud = layout, CameraView = view });
        fixture.Host.Step();
        return fixture;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void In_the_desktop_layout_no_piece_covers_another_or_leaves_the_window(int width, int height, Battle battle, bool touchShown)
    {
        using var fixture = Open(width, height, battle);
        var host = fixture.Host;
        if (!touchShown)
        {
            // A key played: the touch controls fade out until the next touch.
            host.Input.TapKey(Key.W);
            host.Step();
        }

        var failures = new List<string>();
        Check(fixture, "countdown", failures);

        fixture.PlayUntilCountdownEnds();
        host.Step();
        Check(fixture, "play", failures);

        fixture.Pause.OnPauseButtonClicked();
        host.Step();
        Assert.True(fixture.Pause.IsPanelShown);
        Check(fixture, "paused", failures);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(CountdownViews))]
    public void The_countdown_leaves_the_players_gear_in_sight_in_the_desktop_layout(int width, int height, CameraView view)
    {
        using var fixture = Open(width, height, Battle.Person, view: view);
        var panel = Shown(fixture.Engine, "CountdownPanel")!;
        Assert.NotNull(panel);
        var camera = fixture.Engine.RenderWorld.ViewCamera!;
        for (var frame = 0; frame < 200 && fixture.Manager.IsCountdownActive(); frame += 20)
        {
            var gear = GearOnScreen(camera, fixture.Player.Transform.Position);
            var band = panel.GetScreenRect();
            Assert.False(MarkerPlacement.Overlaps(gear, band), $"frame {frame}: the countdown {band} covers the player's Gear {gear}");
            fixture.Host.Step(20);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_design_layout_covers_the_players_gear_with_its_countdown_band_as_the_design_draws_it(int width, int height)
    {
        // The guard of the test above: the same measure finds the design's band over the Gear.
        using var fixture = Open(width, height, Battle.Person, HudLayout.Design);
        var band = Shown(fixture.Engine, "CountdownPanel")!.GetScreenRect();
        var gear = GearOnScreen(fixture.Engine.RenderWorld.MainCamera!, fixture.Player.Transform.Position);
        Assert.True(MarkerPlacement.Overlaps(gear, band), $"the band {band}, the Gear {gear}");
        Assert.True(band.XMin <= 0.5f && band.XMax >= width - 0.5f, $"the band {band} runs across the window");
    }

    // Where the target is put, as a point on the screen in fractions of its width and height
    // (beyond 0 and 1: off screen), or behind the camera; whether the arrow must show (null: as
    // far as the HUD nudges the ring, which the window's shape decides).
    public static TheoryData<int, int, float, float, bool, bool?> Targets()
    {
        var data = new TheoryData<int, int, float, float, bool, bool?>();
        var places = new (float X, float Y, bool Behind, bool? Pointing)[]
        {
            (0.5f, 0.5f, false, false), // the middle: the ring is on it
            (0.5f, 0.06f, false, null), // straight ahead under the timer (and the practice banner)
            (0.75f, 0.1f, false, null), // under the enemy's bar
            (0.98f, 0.45f, false, false), // at the right edge: the tag goes left
            (0.03f, 0.6f, false, null), // at the left edge (over the pad in a wide window)
            (0.5f, -0.6f, false, true), // far above (a jump close by)
            (-0.5f, 0.4f, false, true), // off to the left
            (1.6f, 0.8f, false, true), // off to the right, low
            (0.9f, 0.9f, false, null), // under the jump button
            (0.1f, 0.85f, false, null), // under the pad
            (0.3f, 0.5f, true, true), // behind the camera, to the left
            (0.5f, 0.5f, true, true), // straight behind
        };
        foreach (var (width, height) in sizes)
        {
            foreach (var (x, y, behind, pointing) in places)
            {
                data.Add(width, height, x, y, behind, pointing);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_ring_and_its_tag_stay_on_screen_and_off_the_fixed_hud_with_an_arrow_to_a_target_elsewhere(int width, int height, float x, float y, bool behind, bool? pointing)
    {
        using var fixture = Open(width, height, Battle.Practice);
        var host = fixture.Host;

        // The camera held high over the arena's middle, level, so that every target placed around
        // it floats clear of the floor and the walls.
        var camera = fixture.Engine.RenderWorld.MainCamera!;
        camera.GetComponent<CameraController>()!.Enabled = false;
        camera.Transform.Position = new Vector3(0f, 30f, 0f);
        camera.Transform.Rotation = Quaternion.Identity;
        var marker = fixture.Engine.FindObjectOfType<TargetMarker>()!;
        var ring = marker.markerRect!;
        var tag = RectTransform.Of(fixture.Engine.FindObjectOfType<LockOnIndicator>()!.SceneObject);
        var enemy = fixture.Enemy.Transform;

        foreach (var counting in new[] { true, false })
        {
            if (!counting)
            {
                fixture.PlayUntilCountdownEnds();
            }

            // The target's aim point (2 m over it) where the case puts it, 12 m from the camera.
            var ray = camera.ScreenPointToRay(new Vector2(x * width, y * height));
            var direction = behind ? -ray.Direction : ray.Direction;
            enemy.Position = ray.Origin + (direction * 12f) - new Vector3(0f, 2f, 0f);
            host.Step();

            var where = counting ? "countdown" : "play";
            Assert.True(ring.SceneObject.ActiveInHierarchy, $"{where}: the ring shows");
            var ringBox = ring.GetScreenRect();
            var tagBox = tag.GetScreenRect();
            var screen = new Rect(0f, 0f, width, height);
            Assert.True(Inside(ringBox, screen) && Inside(tagBox, screen), $"{where}: the ring {ringBox} and its tag {tagBox} stay on the screen {screen}");
            foreach (var name in pieces)
            {
                if (Shown(fixture.Engine, name) is { } piece)
                {
                    var box = piece.GetScreenRect();
                    Assert.False(MarkerPlacement.Overlaps(ringBox, box), $"{where}: the ring {ringBox} covers {name} {box}");
                    Assert.False(MarkerPlacement.Overlaps(tagBox, box), $"{where}: the tag {tagBox} covers {name} {box}");
                }
            }

            // The arrow shows for a target behind the camera or farther from the ring than its width.
            var aim = camera.WorldToScreenPoint(enemy.Position + new Vector3(0f, 2f, 0f));
            Assert.Equal(behind, aim.Z <= 0f);
            var centre = ringBox.Center;
            var away = new Vector2(aim.X, aim.Y) - centre;
            var far = behind || away.Length() > ringBox.Width;
            Assert.True(far == marker.IsPointing, $"{where}: the ring at {centre} {ringBox.Size} for a target at {aim}: {(marker.IsPointing ? "an arrow" : "none")}");
            Assert.Equal(pointing ?? far, marker.IsPointing);
            Assert.Equal(marker.IsPointing, marker.arrowImage!.SceneObject.ActiveInHierarchy);
            if (marker.IsPointing)
            {
                // The arrow is drawn inside the ring on the target's side, its picture's tip that way too.
                var arrow = RectTransform.Of(marker.arrowImage.SceneObject).GetScreenRect().Center - centre;
                Assert.True(Vector2.Dot(Vector2.Normalize(arrow), marker.PointingDirection) > 0.99f, $"{where}: the arrow at {arrow} in the ring, pointing {marker.PointingDirection}");
                var tip = TipOf(marker.arrowImage.Sprite!.Texture);
                Assert.True(Vector2.Dot(tip, marker.PointingDirection) > 0.96f, $"{where}: the arrow's picture points {tip}, the way is {marker.PointingDirection}");
            }

            if (marker.IsPointing && !behind)
            {
                Assert.True(Vector2.Dot(Vector2.Normalize(away), marker.PointingDirection) > 0.99f, $"{where}: toward {away}, the arrow {marker.PointingDirection}");
            }
            else if (behind)
            {
                // Turn toward the side the target lies on: a point seen left of the middle, taken
                // behind the camera, lies to its right; straight behind, down is as good as any.
                Assert.True(x < 0.5f ? marker.PointingDirection.X > 0.1f : marker.PointingDirection == Vector2.UnitY, $"the arrow {marker.PointingDirection}");
            }

            if ((x, y, behind) == (0.5f, 0.5f, false))
            {
                Assert.Equal(new Vector2(aim.X, aim.Y), centre, new Vector2Comparer(1f));
            }

            // The tag rides on the right unless the right edge is too near.
            var tagOnLeft = tagBox.Center.X < centre.X;
            if (x is > 0.95f or < 0.8f && !behind && x is >= 0f and <= 1f)
            {
                Assert.Equal(x > 0.95f, tagOnLeft);
            }
        }
    }

    [Fact]
    public void The_design_layout_keeps_the_builders_places_and_the_ring_hides_behind_the_camera()
    {
        using var fixture = Open(1280, 720, Battle.Person, HudLayout.Design);
        var engine = fixture.Engine;
        var design = new (string Name, Vector2 Position, Vector2 Size)[]
        {
            ("PlayerHUD", new(BattleScene.HudMargin, -36f), new(BattleScene.HpBarWidth, 200f)),
            ("EnemyHUD", new(-BattleScene.PauseButtonRoom, -36f), new(BattleScene.HpBarWidth, 200f)),
            ("PlayerHPBar", new(0f, -52f), new(BattleScene.HpBarWidth, BattleScene.HpBarHeight)),
            ("BattleTimer", new(0f, 470f), new(400f, 90f)),
            ("BeamAmmoDisplay", BattleScene.BeamButtonCentre + new Vector2(0f, (BattleScene.ActionButtonSize / 2f) + 34f), new(260f, 48f)),
            ("PauseHint", new(0f, -345f), new(1300f, 80f)),
            ("PauseButton", new(-BattleScene.HudMargin - (BattleScene.PauseButtonSize / 2f), -36f - (BattleScene.PauseButtonSize / 2f)), new(BattleScene.PauseButtonSize)),
        };

        void AssertDesign(string when)
        {
            foreach (var (name, position, size) in design)
            {
                var rect = RectTransform.Of(engine.Objects.Single(o => o.Name == name));
                Assert.True((position, size) == (rect.AnchoredPosition, rect.SizeDelta), $"{when}: {name} at {rect.AnchoredPosition} {rect.SizeDelta}, the design's {position} {size}");
            }

            var band = RectTransform.Of(engine.Objects.Single(o => o.Name == "CountdownPanel"));
            Assert.Equal((new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 180f)), (band.AnchorMin, band.AnchorMax, band.SizeDelta));
        }

        AssertDesign("at the start");

        // Switched on the settings screen and back: every piece returns to the design's place.
        var settings = GameSettings.Of(engine);
        settings.Apply(settings.Current with { Hud = HudLayout.Desktop });
        fixture.Host.Step();
        Assert.NotEqual(new Vector2(0f, 470f), RectTransform.Of(engine.Objects.Single(o => o.Name == "BattleTimer")).AnchoredPosition);
        settings.Apply(settings.Current with { Hud = HudLayout.Design });
        fixture.Host.Step();
        AssertDesign("switched back");

        var camera = engine.RenderWorld.MainCamera!;
        camera.GetComponent<CameraController>()!.Enabled = false;
        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));
        fixture.Enemy.Transform.Position = ray.Origin - (ray.Direction * 25f);
        fixture.Host.Step();
        var marker = engine.FindObjectOfType<TargetMarker>()!;
        Assert.False(marker.markerRect!.SceneObject.ActiveInHierarchy, "the design's ring hides behind the camera");
        Assert.False(marker.IsPointing);
    }

    // Every shown piece against every other, and against the window's edges.
    private static void Check(BattleFixture fixture, string moment, List<string> failures)
    {
        var engine = fixture.Engine;
        var (width, height) = (fixture.Host.Window.Width, fixture.Host.Window.Height);
        var screen = new Rect(0f, 0f, width, height);
        var shown = new List<(string Name, Rect Box)>();
        foreach (var name in pieces)
        {
            if (Shown(engine, name) is { } piece)
            {
                shown.Add((name, piece.GetScreenRect()));
            }
        }

        Assert.Contains(shown, p => p.Name == "PlayerHPBar");
        for (var i = 0; i < shown.Count; i++)
        {
            if (!Inside(shown[i].Box, screen))
            {
                failures.Add($"{width} × {height} {moment}: {shown[i].Name} {shown[i].Box} leaves the window");
            }

            for (var j = i + 1; j < shown.Count; j++)
            {
                if (MarkerPlacement.Overlaps(shown[i].Box, shown[j].Box))
                {
                    failures.Add($"{width} × {height} {moment}: {shown[i].Name} {shown[i].Box} overlaps {shown[j].Name} {shown[j].Box}");
                }
            }
        }
    }

    // The piece named, when it shows: active, and not faded out by a group above it.
    private static RectTransform? Shown(GameEngine engine, string name)
    {
        var found = engine.Objects.Where(o => o.IsAlive && o.Name == name).ToList();
        Assert.True(found.Count <= 1, $"one {name}");
        if (found.Count == 0 || !found[0].ActiveInHierarchy)
        {
            return null;
        }

        for (var t = found[0].Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
            {
                return null;
            }
        }

        return RectTransform.Of(found[0]);
    }

    // Which way a picture's arrow points on the screen (x right, y down): from the weight of its
    // wide base toward the square's middle and on to its tip.
    private static Vector2 TipOf(Texture2D texture)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                if (texture.GetPixel(x, y).A > 0f)
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        }

        var up = Vector2.Normalize(new Vector2((texture.Width - 1) / 2f, (texture.Height - 1) / 2f) - (sum / count));
        return new Vector2(up.X, -up.Y);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }

    private static bool Inside(Rect box, Rect screen) =>
        box.XMin >= screen.XMin - 0.5f && box.YMin >= screen.YMin - 0.5f && box.XMax <= screen.XMax + 0.5f && box.YMax <= screen.YMax + 0.5f;

    // The screen box of a Gear standing at its feet: 1.8 m wide across its shoulders, 2.4 m tall.
    private static Rect GearOnScreen(Camera camera, Vector3 feet)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var dx in new[] { -0.9f, 0.9f })
        {
            foreach (var dy in new[] { 0f, 2.4f })
            {
                foreach (var dz in new[] { -0.9f, 0.9f })
                {
                    var p = camera.WorldToScreenPoint(feet + new Vector3(dx, dy, dz));
                    Assert.True(p.Z > 0f, "the Gear is in front of the camera");
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
            }
        }

        return Rect.FromMinMax(min, max);
    }
}
