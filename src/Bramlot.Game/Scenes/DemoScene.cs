/*
 * Fills the current scene from code: Build sets fog, ambient light and sky first, then adds the
 * camera, the light and the primitives, and last the sparks and the orb. Register hands Build to
 * the engine under SceneName, while BuildCrowded runs Build and adds its grid and cloud to the
 * same scene. Afterwards three private components move the cube, the orb and the sky: Spinner adds
 * a little turn per frame, Orbiter and SkyTurner work from Time.Now. The floor grid and the clouds
 * are painted pixel by pixel here, and the clouds must repeat sideways because the sky turns.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Scenes;

/// <summary>
/// "Demo": the arena floor under the battle's fog and a turning sky, a lit cube, a sphere,
/// a fountain of sparks and an orb trailing light around the cube, seen by one camera. It
/// shows the desktop backend at work before the battle exists. <see cref="BuildCrowded"/>
/// adds a grid of lit meshes and a dense particle cloud for the frame benchmark.
/// </summary>
public static class DemoScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "Demo";

    /// <summary>Where the camera stands and what it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 3.2f, -7.5f);

    /// <summary>The point the camera looks at.</summary>
    public static readonly Vector3 CameraTarget = new(0f, 1f, 0f);

    /// <summary>Centre of the lit cube.</summary>
    public static readonly Vector3 CubePosition = new(0f, 1f, 0f);

    /// <summary>The cube's colour.</summary>
    public static readonly Color CubeColor = new(0.92f, 0.42f, 0.12f);

    /// <summary>Registers the scene.</summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, static e => Build(e));

    /// <summary>Builds the demo into the current scene.</summary>
    public static void Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SetEnvironment(engine);

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1000f;

        var sun = engine.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotation.Euler(45f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;

        var floor = Primitives.CreateObject(engine, PrimitiveType.Plane, "Ground");
        floor.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        var floorMaterial = floor.GetComponent<MeshRenderer>()!.Material!;
        floorMaterial.Color = new Color(0.8f, 0.8f, 0.8f);
        floorMaterial.SetFloat("_Metallic", 0f);
        floorMaterial.SetFloat("_Glossiness", 0.2f);
        floorMaterial.MainTexture = GridTexture();
        // Tiling and floor scale belong together. If the plane mesh is 10 units wide, scale 20
        // makes 200 units and 50 repeats give squares of 4; changing one number alone changes the
        // size of the squares.
        floorMaterial.MainTextureScale = new Vector2(50f, 50f);

        var cube = Primitives.CreateObject(engine, PrimitiveType.Cube, "Cube");
        cube.Transform.Position = CubePosition;
        cube.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        cube.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        var cubeMaterial = cube.GetComponent<MeshRenderer>()!.Material!;
        cubeMaterial.Color = CubeColor;
        cubeMaterial.SetFloat("_Glossiness", 0.55f);
        cube.AddComponent<Spinner>().degreesPerSecond = 20f;

        var sphere = Primitives.CreateObject(engine, PrimitiveType.Sphere, "Sphere");
        sphere.Transform.Position = new Vector3(2.8f, 0.8f, 1.2f);
        sphere.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        var sphereMaterial = sphere.GetComponent<MeshRenderer>()!.Material!;
        sphereMaterial.Color = new Color(0.18f, 0.42f, 0.9f);
        sphereMaterial.SetFloat("_Glossiness", 0.85f);
        sphereMaterial.SetFloat("_Metallic", 0.3f);

        AddSparks(engine, new Vector3(-2.8f, 0.1f, 1.2f));
        AddOrb(engine);
    }

    /// <summary>
    /// The demo plus <paramref name="meshCount"/> lit cubes and spheres on a grid behind it and
    /// a cloud held at <paramref name="particleCount"/> live particles.
    /// </summary>
    public static void BuildCrowded(GameEngine engine, int meshCount, int particleCount)
    {
        Build(engine);
        var colors = new[] { new Color(0.85f, 0.3f, 0.25f), new Color(0.3f, 0.75f, 0.4f), new Color(0.3f, 0.45f, 0.9f), new Color(0.9f, 0.8f, 0.3f) };
        var materials = new Material[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            materials[i] = new Material(Shader.Standard) { Color = colors[i] };
        }

        const int columns = 20;
        for (var i = 0; i < meshCount; i++)
        {
            var type = i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere;
            var o = Primitives.CreateObject(engine, type, "Crowd " + i);
            // Integer division gives the row and the remainder the column, so rows are added away
            // from the camera; a count of zero or less adds none. For i = 47 the column is 7 and
            // the row 2: x = (7 − 10) × 1.6 = −4.8, height 0.5 + 0.2 = 0.7, z = 6 + 3.6 = 9.6.
            o.Transform.Position = new Vector3(((i % columns) - (columns / 2f)) * 1.6f, 0.5f + (i / columns % 3 * 0.1f), 6f + (i / columns * 1.8f));
            o.Transform.Rotation = Rotation.Euler(0f, i * 17f, 0f);
            o.GetComponent<MeshRenderer>()!.Material = materials[i % materials.Length];
        }

        var cloud = engine.CreateObject("Particle Cloud");
        cloud.Transform.Position = new Vector3(0f, 2f, 10f);
        var ps = cloud.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = particleCount;
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSpeed = new MinMaxCurve(0.5f, 2f);
        ps.Main.StartSize = new MinMaxCurve(0.1f, 0.3f);
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.8f, 0.4f), new Color(0.5f, 0.8f, 1f));
        ps.Main.SimulationSpace = ParticleSystem.Space.World;
        ps.Shape.ShapeType = ParticleSystem.ShapeType.Sphere;
        ps.Shape.Radius = 6f;
        // With a lifetime of 2 seconds this rate would keep twice particleCount alive, so
        // MaxParticles is what holds the number steady. For 5000, emission asks for 10000 and the
        // cap is reached after about one second.
        ps.Emission.RateOverTime = particleCount;
        ps.Material = new Material(Shader.Find(Shader.ParticlesAdditiveName));
    }

    private static void SetEnvironment(GameEngine engine)
    {
        // The battle's lighting: three-colour ambient and grey linear fog from 50 to 300 m.
        var settings = engine.RenderSettings;
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new Color(0.212f, 0.227f, 0.259f);
        settings.AmbientEquatorColor = new Color(0.114f, 0.125f, 0.133f);
        settings.AmbientGroundColor = new Color(0.047f, 0.043f, 0.035f);
        settings.AmbientIntensity = 1f;
        settings.Fog = true;
        settings.FogColor = new Color(0.5f, 0.5f, 0.5f);
        settings.FogStartDistance = 50f;
        settings.FogEndDistance = 300f;

        var skyMaterial = new Material(Shader.Find(Shader.SkyboxName));
        skyMaterial.SetColor("_SkyColor", new Color(0.24f, 0.45f, 0.78f));
        skyMaterial.SetColor("_HorizonColor", new Color(0.72f, 0.78f, 0.86f));
        skyMaterial.SetColor("_GroundColor", new Color(0.4f, 0.4f, 0.42f));
        skyMaterial.MainTexture = CloudTexture(256, 128);
        settings.Skybox = skyMaterial;
        settings.RefreshEnvironment();
        engine.CreateObject("Sky").AddComponent<SkyTurner>();
    }

    private static void AddSparks(GameEngine engine, Vector3 position)
    {
        var o = engine.CreateObject("Sparks");
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.9f, 1.4f);
        ps.Main.StartSpeed = new MinMaxCurve(3.5f, 5.5f);
        ps.Main.StartSize = new MinMaxCurve(0.12f, 0.3f);
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.45f, 0.1f));
        ps.Main.GravityModifier = 0.6f;
        ps.Main.SimulationSpace = ParticleSystem.Space.World;
        // 90 sparks a second living at most 1.4 seconds make about 126 at once, well under this
        // cap; raise it if rate or lifetime grows more than threefold.
        ps.Main.MaxParticles = 400;
        ps.Emission.RateOverTime = 90f;
        ps.Shape.ShapeType = ParticleSystem.ShapeType.Cone;
        ps.Shape.Angle = 18f;
        ps.Shape.Radius = 0.15f;
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient([(0f, Color.White), (0.6f, new Color(1f, 0.6f, 0.2f)), (1f, new Color(0.8f, 0.2f, 0.1f))], [(0f, 1f), (0.7f, 0.8f), (1f, 0f)]);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(Curve.Linear(0f, 1f, 1f, 0.3f));
        ps.Material = new Material(Shader.Find(Shader.ParticlesAdditiveName));
    }

    private static void AddOrb(GameEngine engine)
    {
        var orb = Primitives.CreateObject(engine, PrimitiveType.Sphere, "Orb");
        orb.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        var core = new Material(Shader.Find(Shader.UnlitColorName)) { Color = new Color(0.55f, 1f, 1f) };
        orb.GetComponent<MeshRenderer>()!.Material = core;
        var orbiter = orb.AddComponent<Orbiter>();
        orbiter.centre = CubePosition + new Vector3(0f, 0.6f, 0f);
        orbiter.radius = 2.3f;
        orbiter.degreesPerSecond = 120f;
        // Puts the orb on its circle, at (2.3, 1.6, 0), before the trail is attached. Left at its
        // creation point, the orb would first jump to the circle, and the trail could draw that
        // jump as a streak.
        orbiter.Place(0f);

        var trailObject = engine.CreateObject("Orb Trail", orb.Transform);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Material = new Material(Shader.Find(Shader.ParticlesAdditiveName)) { Color = new Color(0f, 1f, 1f) };
        // At 120° per second, 0.6 seconds of points cover 72°, a fifth of the circle; a faster orb
        // gets a longer trail.
        trail.PointLifetime = 0.6f;
        trail.StartWidth = 0.28f;
        trail.EndWidth = 0.02f;
        trail.MinVertexDistance = 0.05f;
        trail.ColorGradient = new Gradient([(0f, Color.White), (1f, new Color(0f, 0.5f, 1f))], [(0f, 1f), (1f, 0f)]);
    }

    private static Texture2D GridTexture()
    {
        // A light tile with a darker seam on two edges: 4 m squares once tiled over the floor.
        var t = new Texture2D(64, 64, "Arena Grid") { FilterMode = FilterMode.Trilinear, WrapMode = WrapMode.Repeat };
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // Two edges are enough: when tiled, the neighbour's seam closes the other two
                // sides. The line is 2 of 64 pixels, about 3% of a tile.
                var seam = x < 2 || y < 2;
                t.SetPixel(x, y, seam ? new Color(0.55f, 0.57f, 0.6f) : new Color(0.93f, 0.93f, 0.94f));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D CloudTexture(int width, int height)
    {
        // Soft clouds near the horizon from a few octaves of smoothed value noise; they tile
        // around so the sky can turn without a seam. A seed of its own keeps the game's draws apart.
        var random = new RandomSource(20240611);
        const int cells = 16;
        var lattice = new float[cells * cells];
        for (var i = 0; i < lattice.Length; i++)
        {
            lattice[i] = random.Value;
        }

        // Blends the four lattice values around a point, so the result stays within their range.
        // It repeats after 1 in u and in v, which the seamless edge of the texture rests on.
        float Noise(float u, float v)
        {
            var x = u * cells;
            var y = v * cells;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            // Easing the fractions flattens the slope at the cell borders, where plain linear
            // blending would show creases.
            float fx = MathUtil.Smoothstep(x - x0), fy = MathUtil.Smoothstep(y - y0);
            // The second modulo brings negative indices back into range, as % keeps the sign in
            // C#: −1 gives (−1 + 16) % 16 = 15, and 16 gives 0.
            float At(int i, int j) => lattice[(((j % cells) + cells) % cells * cells) + (((i % cells) + cells) % cells)];
            return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(At(x0, y0), At(x0 + 1, y0), fx), MathUtil.LerpUnclamped(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx), fy);
        }

        var t = new Texture2D(width, height, "Sky Clouds") { WrapMode = WrapMode.Repeat };
        for (var y = 0; y < height; y++)
        {
            var v = (float)y / height;
            // Opacity by height: zero up to v = 0.5, full from 0.56 to 0.72, half at 0.81 and gone
            // by 0.9. The clear rows at both ends also hide that the first octave doesn't repeat
            // vertically.
            var band = MathUtil.Smoothstep(0.5f, 0.56f, v) * (1f - MathUtil.Smoothstep(0.72f, 0.9f, v));
            for (var x = 0; x < width; x++)
            {
                var u = (float)x / width;
                // u is multiplied by whole numbers (1, 2, 4), so the left and right edges meet; a
                // factor such as 1.5 would leave a seam. The weights add up to 1, so n keeps the
                // lattice's range.
                var n = (Noise(u, v * 0.5f) * 0.55f) + (Noise(u * 2f, v) * 0.3f) + (Noise(u * 4f, v * 2f) * 0.15f);
                // Noise up to 0.45 is clear sky and from 0.85 on full cloud. Where the band is
                // full, n = 0.65 gives (0.65 − 0.45) × 2.5 = 0.5, stored as alpha 0.425.
                var a = MathUtil.Clamp01((n - 0.45f) * 2.5f) * band;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * 0.85f));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Turns its object about the world's up axis.</summary>
    private sealed class Spinner : Component
    {
        public float degreesPerSecond = 20f;

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: 20° per second
        /// is a full turn in 18 seconds. The turn is added to the rotation the object already has.
        /// </summary>
        protected override void Tick() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f), relativeToSelf: false);
    }

    /// <summary>Flies its object in a horizontal circle.</summary>
    private sealed class Orbiter : Component
    {
        public Vector3 centre;
        public float radius = 2f;
        public float degreesPerSecond = 90f;

        /// <summary>
        /// Works out the position from the given time, with no stored angle, so uneven frames can't
        /// make it drift. AddOrb calls it once with zero, Tick with the clock.
        /// </summary>
        public void Place(float seconds)
        {
            var a = seconds * degreesPerSecond * MathUtil.Deg2Rad;
            // The height uses twice the angle, so the orb rises and dips by 0.35 two times per
            // round. With AddOrb's values, 0.375 seconds is 45°: x and z are about 1.63 and the
            // height is 1.6 + 0.35 = 1.95.
            Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 0.35f, MathF.Sin(a) * radius);
        }

        protected override void Tick() => Place(Time.Now);
    }

    /// <summary>Turns the sky slowly, as the arena's sky does.</summary>
    private sealed class SkyTurner : Component
    {
        protected override void Tick()
        {
            // The skybox is looked up anew in each Tick, so one assigned later turns too, and
            // having none is skipped.
            if (Engine.RenderSettings.Skybox is { } sky)
            {
                sky.SetFloat("_Rotation", Time.Now * 1f);
            }
        }
    }
}
