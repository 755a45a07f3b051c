/*
 * Checks the ring that TargetMarker draws around a target: its canvas and texture, its place on
 * the screen, its colour by distance, its pulse and when it hides. Each test places a camera, a
 * player and an enemy, adds the marker to the enemy through Marker, and steps the host so that the
 * marker can set itself up and follow. The ring lives on a canvas and not under the enemy, so the
 * tests find it by name through Ring.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

public sealed class TargetMarkerTests : IDisposable
{
    /// <summary>
    /// A fixed 0.05 s per frame makes the pulse repeatable: 80 frames are exactly 4 s.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.05f);
    private readonly Camera camera;
    private readonly Transform player;
    private readonly Transform enemy;

    public TargetMarkerTests()
    {
        // A camera at the origin looking along +Z; the player beside it, the enemy ahead.
        camera = Engine.CreateObject("Main Camera").AddComponent<Camera>();
        player = Engine.CreateObject("Player Gear").Transform;
        enemy = Engine.CreateObject("Enemy Gear").Transform;
        enemy.Position = new Vector3(0, 0, 30);
    }

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    /// <summary>
    /// Searched anew on each use and also finds an inactive ring. Single throws when there is no
    /// living ring or more than one, so each use also checks that the marker made just one.
    /// </summary>
    private SceneObject Ring => Engine.Objects.Single(o => o.Name == TargetMarker.MarkerName && o.IsAlive);

    /// <summary>
    /// Without a target the ring has nothing to follow, which lets a test see the state right after
    /// set-up.
    /// </summary>
    private TargetMarker Marker(bool withTarget = true)
    {
        var marker = enemy.SceneObject.AddComponent<TargetMarker>();
        if (withTarget)
        {
            marker.SetTarget(enemy, player);
        }

        return marker;
    }

    [Fact]
    public void Set_up_makes_a_screen_canvas_and_a_hidden_ring_of_the_marker_size_at_its_centre()
    {
        var marker = Marker(withTarget: false);
        host.Step();

        var canvas = Engine.Find(TargetMarker.CanvasName)!.GetComponent<Canvas>()!;
        Assert.Equal(100, canvas.SortingOrder);
        Assert.True(canvas.ReceivesPointers);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler.UIScaleMode);
        Assert.Equal(new Vector2(1920, 1080), scaler.ReferenceResolution);

        var ring = Ring;
        Assert.False(ring.ActiveSelf);
        Assert.Same(canvas.Transform, ring.Transform.Parent);
        var rect = ring.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
        Assert.Equal(new Vector2(100, 100), rect.SizeDelta);
        var image = ring.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.Equal(new Vector2(0.5f, 0.5f), image.Sprite!.Pivot);
        Assert.Equal(128, image.Sprite.Texture.Width);
        // The test assigns no camera; the marker has to find it.
        Assert.Same(camera, marker.mainCamera);
    }

    [Fact]
    public void An_existing_screen_canvas_is_used()
    {
        // This canvas exists before the marker's first frame, so the marker must adopt it and not
        // create its own.
        var hud = RectTransform.Create(Engine, "HUD").SceneObject.AddComponent<Canvas>();
        Marker();
        host.Step();

        Assert.Same(hud.Transform, Ring.Transform.Parent);
        Assert.Null(Engine.Find(TargetMarker.CanvasName));
    }

    /// <summary>
    /// The centre is pixel 64 and the band begins at 0.4 × 128 = 51.2. Alpha rises from there by 1
    /// / 3.2 a pixel: at distance 53 it is 1.8 / 3.2 = 0.5625, at 54 it is 2.8 / 3.2 = 0.875. At 51
    /// and 58 the pixel is clear.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 0f)]
    [InlineData(64 + 54, 64, 0.875f)]
    [InlineData(64, 64 + 53, 0.5625f)]
    [InlineData(64 + 51, 64, 0f)]
    [InlineData(64 + 58, 64, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_ring_texture_is_a_soft_white_band_at_four_tenths_of_the_width(int x, int y, float alpha)
    {
        var texture = TargetMarker.CreateRingTexture();
        var pixel = texture.GetPixel(x, y);
        // Allows one step of an 8-bit channel for rounding.
        Assert.InRange(pixel.A, alpha - (1f / 255f), alpha + (1f / 255f));
        if (alpha > 0)
        {
            Assert.Equal((1f, 1f, 1f), (pixel.R, pixel.G, pixel.B));
        }
    }

    [Fact]
    public void The_ring_follows_its_target_two_metres_above_it_on_the_canvas()
    {
        Marker();
        host.Step();
        Assert.True(Ring.ActiveSelf);

        foreach (var position in new[] { new Vector3(0, 0, 30), new Vector3(-6, 1, 20), new Vector3(10, -3, 40) })
        {
            enemy.Position = position;
            host.Step();
            var rect = Ring.GetComponent<RectTransform>()!;
            var screen = camera.WorldToScreenPoint(position + new Vector3(0, 2, 0));
            // Converts the projected point into the parent's local space, the same space as the
            // ring's LocalPosition.
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rect.ParentRect!, new Vector2(screen.X, screen.Y), out var expected);
            Assert.True(Vector2.Distance(expected, rect.LocalPosition) < 1e-3f, $"{position}: expected {expected}, got {rect.LocalPosition}");

            // Back to pixels: the ring's centre is where the point projects.
            var screenRect = rect.GetScreenRect();
            Assert.InRange(screenRect.Center.X, screen.X - 0.5f, screen.X + 0.5f);
        }
    }

    /// <summary>
    /// The limit of 90 belongs to the close range, so exactly 90 is still red.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(90.5f, 0f, 1f)]
    [InlineData(10f, 1f, 0f)]
    public void The_ring_is_red_within_close_range_and_green_beyond(float distance, float red, float green)
    {
        // The player stands at the origin, so the enemy's Z is the distance between them.
        enemy.Position = new Vector3(0, 0, distance);
        Marker();
        host.Step(2);

        var color = Ring.GetComponent<Image>()!.Color;
        Assert.Equal((red, green), (color.R, color.G));
    }

    /// <summary>
    /// The scale is 1 + 0.1 × sin(2t), whose period of pi seconds fits into the 4 s sampled.
    /// Samples lie 0.1 rad apart, so one falls within 0.05 rad of each extreme, where the scale is
    /// at least 1 + 0.1 × cos 0.05, about 1.0999. That is why the narrow ranges below hold.
    /// </summary>
    [Fact]
    public void The_ring_pulses_between_nine_and_eleven_tenths_with_a_period_of_pi_seconds()
    {
        Marker();
        var scales = new List<(float Now, float Scale)>();
        for (var i = 0; i < 80; i++)
        {
            host.Step();
            scales.Add((Engine.Time.Now, Ring.Transform.LocalScale.X));
        }

        foreach (var (now, scale) in scales)
        {
            Assert.Equal(1f + (0.1f * MathF.Sin(now * 2f)), scale, 4);
        }

        Assert.InRange(scales.Max(s => s.Scale), 1.099f, 1.1f);
        Assert.InRange(scales.Min(s => s.Scale), 0.9f, 0.901f);
    }

    [Fact]
    public void The_ring_hides_behind_the_camera_and_without_a_target_and_shows_again_when_it_can()
    {
        var marker = Marker();
        host.Step();
        Assert.True(Ring.ActiveSelf);

        enemy.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.False(Ring.ActiveSelf);
        enemy.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.True(Ring.ActiveSelf);

        // Hide works at once but lasts just until the next frame, which shows the ring again while
        // the target is valid.
        marker.Hide();
        Assert.False(Ring.ActiveSelf);
        host.Step();
        Assert.True(Ring.ActiveSelf);

        // Clearing the target hides the ring without a frame and keeps it hidden; setting one
        // again shows it, also without a frame.
        marker.SetTarget(null, player);
        Assert.False(Ring.ActiveSelf);
        host.Step();
        Assert.False(Ring.ActiveSelf);
        marker.SetTarget(enemy, player);
        Assert.True(Ring.ActiveSelf);

        // The enemy is still there, but the distance needs both ends, so a destroyed player hides
        // the ring too.
        Engine.Destroy(player.SceneObject);
        host.Step();
        Assert.False(Ring.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_marker_removes_its_ring()
    {
        var marker = Marker();
        host.Step();
        // Kept in a variable because Ring finds living objects and would throw once this one is
        // destroyed.
        var ring = Ring;

        // Destroys the component and not the enemy. The ring hangs under the canvas, so the marker
        // has to remove it itself, and within the call, as no frame follows.
        Engine.Destroy(marker);
        Assert.True(ring.IsDestroyed);
    }
}
