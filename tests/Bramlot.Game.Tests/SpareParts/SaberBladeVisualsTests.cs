/*
 * Checks how a saber blade is coloured and how its place in the model is logged, each on a
 * headless engine. The tests add a component to a blade object, step the host so that it runs,
 * then read the renderer's material or the log. The first uses the blade of a fully built mech
 * model, the second two bare objects with blade names, the third a rigged Gear next to an object
 * with nothing in it.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Assets;
using Bramlot.Game.SpareParts;
using Bramlot.Game.Tests.Gear;

namespace Bramlot.Game.Tests.SpareParts;

public sealed class SaberBladeVisualsTests : IDisposable
{
    private const string BladePath = "VarkelAnimated/Varkel_Sword(Dromik)/[Hardpoint]Sword/SaberBlade_Complete";
    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with an empty log and the counts
    /// of messages below cover that test alone.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_blade_gets_its_own_material_in_its_colour_and_finish_without_emission_and_the_model_keeps_its_own()
    {
        var gear = host.Engine.CreateObject("Player Gear");
        MechModel.Build(host.Engine, gear.Transform, MechScheme.Player);
        var blade = gear.Transform.Find(BladePath)!;
        var renderer = blade.SceneObject.GetComponent<MeshRenderer>()!;
        // Fetched before the step, because afterwards the renderer hands out the blade's own
        // material and the model's could no longer be reached through it.
        var shared = renderer.Material!;
        var sharedEmission = shared.GetColor("_EmissionColor");
        var colorizer = blade.SceneObject.AddComponent<SaberBladeColorizer>();
        colorizer.bladeColor = new Color(0.2f, 0.9f, 0.3f, 1f);
        host.Step();

        var own = renderer.Material!;
        Assert.NotSame(shared, own);
        Assert.Equal(colorizer.bladeColor, own.Color);
        Assert.Equal(colorizer.bladeColor, own.GetColor("_Color"));
        Assert.Equal(0.5f, own.GetFloat("_Metallic"));
        Assert.Equal(0.6f, own.GetFloat("_Glossiness"));
        Assert.Equal(Color.Black, own.GetColor("_EmissionColor"));
        Assert.Equal(sharedEmission, shared.GetColor("_EmissionColor"));
        Assert.Equal(MechScheme.Player.Blade, shared.Color);
        Assert.Contains(host.LogSink.Entries, e => e.Message.StartsWith("[SaberBladeColorizer] Color applied to SaberBlade_Complete: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plain_material_only_takes_the_colour_and_a_node_without_renderer_warns_once()
    {
        var plain = host.Engine.CreateObject("SaberBlade");
        plain.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.ParticlesAdditiveName));
        plain.AddComponent<SaberBladeColorizer>();
        var bare = host.Engine.CreateObject("SaberBlade_Complete");
        bare.AddComponent<SaberBladeColorizer>();
        host.Step(2);

        var material = plain.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), material.Color);
        Assert.False(material.HasProperty("_Metallic") || material.HasProperty("_Glossiness") || material.HasProperty("_EmissionColor"));
        // Counts the warnings of both objects over two frames, so it fails if the bare node warns
        // again in the second frame or the plain blade warns at all.
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(host.LogSink.Entries, e => e.Message == "[SaberBladeColorizer] No Renderer found on SaberBlade_Complete");
    }

    [Fact]
    public void The_blade_diagnostic_logs_where_the_blade_sits_and_warns_when_there_is_none()
    {
        var gear = RigFixture.Gear(host.Engine);
        gear.AddComponent<SaberBladeDebug>();
        host.Engine.CreateObject("Bare").AddComponent<SaberBladeDebug>();
        host.Step();

        Assert.Contains(host.LogSink.Entries, e => e.Message == "[SaberDebug] Blade path: Player Gear/" + BladePath);
        // The rigged Gear carries the component too, so a single match means that only the bare
        // object logged it.
        Assert.Single(host.LogSink.Entries, e => e.Message == "[SaberDebug] SaberBlade_Complete not found!");
    }
}
