/*
 * Checks how a SkyboxController puts materials from its list into the engine's RenderSettings,
 * turns the current one with scaled time and switches by index or in a circle. xUnit builds a new
 * instance for each case, so each runs on its own headless engine and Dispose ends it. The
 * Controller helper fills the list, runs one frame and hands the controller over, and the tests
 * then read the shared RenderSettings.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Environment;

namespace Bramlot.Game.Tests.Environment;

public sealed class SkyboxControllerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    private GameEngine Engine => host.Engine;

    private static Material Sky(string name) => new(Shader.Find(Shader.SkyboxName)) { Name = name };

    private SkyboxController Controller(params Material[] skies)
    {
        var controller = Engine.CreateObject("Sky").AddComponent<SkyboxController>();
        controller.skyboxMaterials.AddRange(skies);
        // The list has to be filled before this frame, because the controller sets its first sky
        // during it.
        host.Step();
        return controller;
    }

    [Fact]
    public void The_first_sky_is_set_at_start_and_turns_with_the_scaled_clock()
    {
        var (day, dusk) = (Sky("Day"), Sky("Dusk"));
        var controller = Controller(day, dusk);
        controller.rotationSpeed = 3f;

        Assert.Same(day, Engine.RenderSettings.Skybox);
        // One frame in the helper and these nine make 1 s, so speed 3 gives a rotation of 3. The
        // speed was set after the first frame, so the rotation must come from the clock's total
        // and not from a sum over frames.
        host.Step(9);
        Assert.Equal(Engine.Time.Now * 3f, day.GetFloat("_Rotation"), 4);
        Assert.Equal(3f, day.GetFloat("_Rotation"), 3);

        Engine.Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(3f, day.GetFloat("_Rotation"), 3);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(2, 2)]
    public void Change_skybox_takes_only_an_index_inside_the_list(int index, int expected)
    {
        // With three skies, -1 and 3 lie just outside either end and leave index 0 standing, while
        // 2 is the last one allowed.
        Material[] skies = [Sky("A"), Sky("B"), Sky("C")];
        var controller = Controller(skies);

        controller.ChangeSkybox(index);

        Assert.Equal(expected, controller.currentSkyboxIndex);
        Assert.Same(skies[expected], Engine.RenderSettings.Skybox);
    }

    [Fact]
    public void Next_skybox_goes_round_the_list_and_an_empty_list_changes_nothing()
    {
        Material[] skies = [Sky("A"), Sky("B")];
        var controller = Controller(skies);
        controller.NextSkybox();
        Assert.Same(skies[1], Engine.RenderSettings.Skybox);
        controller.NextSkybox();
        Assert.Equal(0, controller.currentSkyboxIndex);
        Assert.Same(skies[0], Engine.RenderSettings.Skybox);

        var before = Engine.RenderSettings.Skybox;
        // This controller shares the engine with the first, so neither its start nor its calls may
        // replace the sky already set.
        var empty = Controller();
        empty.NextSkybox();
        empty.ChangeSkybox(0);
        Assert.Equal(0, empty.currentSkyboxIndex);
        Assert.Same(before, Engine.RenderSettings.Skybox);
    }
}
