using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public static TheoryData<Vector3, float, float> Points => new()
    {
        // Straight ahead: the centre of the 1280 × 720 screen.
        { new Vector3(0f, 0f, 10f), 640f, 360f },
        // +X is right, +Y is up (screen y grows downward); at 60° vertical field of view a
        // point tan(30°) × depth above the axis is on the top edge.
        { new Vector3(0f, 10f * 0.57735f, 10f), 640f, 0f },
        { new Vector3(10f * 0.57735f * 16f / 9f, 0f, 10f), 1280f, 360f },
        { new Vector3(-10f * 0.57735f * 16f / 9f, -10f * 0.57735f, 10f), 0f, 720f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_maps_the_view_onto_the_window(Vector3 world, float x, float y)
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.CreateObject("Camera").AddComponent<Camera>();
        var p = camera.WorldToScreenPoint(world);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
        // Depth is measured along the view axis, not as distance to the point: the corner case
        // lies about 15.4 away but still gives 10.
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth_and_a_screen_ray_comes_back_to_its_point()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Camera");
        o.Transform.Position = new Vector3(3f, 4f, -8f);
        o.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var camera = o.AddComponent<Camera>();
        Assert.True(camera.WorldToScreenPoint(new Vector3(3f, 4f, -20f)).Z < 0f);

        var target = new Vector3(1f, 0.5f, 2f);
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the target onto the ray, which gives the distance along it when the direction
        // has unit length.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        Assert.Same(camera, Camera.Main);
    }

    // Cameras in the order they are enabled: (may be main, drawn, depth). The main camera is
    // the first that may be main, drawn or not; the view is the drawn one of the greatest depth,
    // the later of equal depths (drawn last, it is the picture on top).
    public static TheoryData<(bool Main, bool Drawn, float Depth)[], int, int> Cameras => new()
    {
        { [(true, true, 0f)], 0, 0 },
        { [(true, false, 0f), (false, true, 1f)], 0, 1 },
        { [(false, true, 1f), (true, false, 0f)], 1, 0 },
        { [(true, true, 0f), (false, true, 1f)], 0, 1 },
        { [(true, true, 2f), (false, true, 1f)], 0, 0 },
        { [(true, true, 1f), (true, true, 1f)], 0, 1 },
        { [(true, false, 0f), (false, false, 1f)], 0, -1 },
        { [(false, true, 0f)], -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_main_camera_is_the_first_that_may_be_main_and_the_view_is_the_drawn_one_on_top((bool Main, bool Drawn, float Depth)[] cameras, int main, int view)
    {
        using var host = new HeadlessHost();
        var made = new Camera[cameras.Length];
        for (var i = 0; i < cameras.Length; i++)
        {
            made[i] = host.Engine.CreateObject("Camera " + i).AddComponent<Camera>();
            made[i].IsMainCandidate = cameras[i].Main;
            made[i].IsDrawn = cameras[i].Drawn;
            made[i].Depth = cameras[i].Depth;
        }

        Assert.Same(main < 0 ? null : made[main], host.Engine.RenderWorld.MainCamera);
        Assert.Same(view < 0 ? null : made[view], host.Engine.RenderWorld.ViewCamera);

        // A disabled camera is neither.
        made[0].Enabled = false;
        Assert.NotSame(made[0], host.Engine.RenderWorld.MainCamera);
        Assert.NotSame(made[0], host.Engine.RenderWorld.ViewCamera);
    }

    public static TheoryData<Vector3, float, Vector3> Offsets => new()
    {
        // Looking along +Z: the camera's axes are the world's.
        { new Vector3(0.2f, -0.1f, 0f), 0f, new Vector3(0.2f, -0.1f, 0f) },
        // Turned to look along +X: its right is -Z and its forward +X.
        { new Vector3(0.3f, 0f, 0.5f), 90f, new Vector3(0.5f, 0f, -0.3f) },
        // Turned around: right is -X.
        { new Vector3(0.25f, 0.05f, 0f), 180f, new Vector3(-0.25f, 0.05f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_view_offset_moves_only_the_drawn_view_along_the_cameras_axes(Vector3 offset, float yaw, Vector3 worldShift)
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Camera");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var camera = o.AddComponent<Camera>();
        var point = new Vector3(2f, 1.5f, 9f);
        var before = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(300f, 200f));

        camera.ViewOffset = offset;

        var moved = camera.ViewPosition - o.Transform.Position;
        Assert.True(Vector3.Distance(worldShift, moved) < 1e-4f, $"the view moved by {moved}, not {worldShift}");

        // What the game reads of the camera stays where it was: its transform, its projection, its rays.
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
        Assert.Equal(before, camera.WorldToScreenPoint(point));
        Assert.Equal(ray.Origin, camera.ScreenPointToRay(new Vector2(300f, 200f)).Origin);
    }
}
