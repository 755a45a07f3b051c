using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>The lit stage the mech's screenshots are taken on.</summary>
internal static class MechStage
{
    /// <summary>
    /// Trilight ambient, a blue sky, a camera at <paramref name="cameraPosition"/> looking at
    /// <paramref name="lookAt"/>, a warm sun turned <paramref name="sunYaw"/> degrees and a grey
    /// floor plane of <paramref name="floorScale"/> × 10 m.
    /// </summary>
    public static void Build(GameEngine engine, Vector3 cameraPosition, Vector3 lookAt, float sunYaw, float floorScale)
    {
        var settings = engine.RenderSettings;
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new Color(0.45f, 0.48f, 0.55f);
        settings.AmbientEquatorColor = new Color(0.3f, 0.32f, 0.34f);
        settings.AmbientGroundColor = new Color(0.12f, 0.11f, 0.1f);
        var sky = new Material(Shader.Find(Shader.SkyboxName));
        sky.SetColor("_SkyColor", new Color(0.3f, 0.55f, 0.85f));
        sky.SetColor("_HorizonColor", new Color(0.75f, 0.8f, 0.88f));
        settings.Skybox = sky;
        settings.RefreshEnvironment();

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = cameraPosition;
        cameraObject.Transform.LookAt(lookAt);
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;

        var sun = engine.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation.Euler(50f, sunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.1f;

        var floor = Primitives.CreateObject(engine, PrimitiveType.Plane, "Ground");
        floor.Transform.LocalScale = new Vector3(floorScale, 1f, floorScale);
        floor.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.55f, 0.56f, 0.55f);
    }
}
