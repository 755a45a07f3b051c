using System.Numerics;
using Bramlot.Engine.Hosting;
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
}
