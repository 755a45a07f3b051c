using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;
using Raylib_cs;

namespace Bramlot.Desktop.Rendering;

// The sun's shadows: the casters' depth drawn from the sun before the camera's picture.
public sealed partial class RaylibRenderer
{
    /// <summary>Texels along each side of the shadow map.</summary>
    private const int ShadowMapSize = 768;

    /// <summary>
    /// The square of the world the shadow map covers, in metres, a little ahead of the camera:
    /// the fight in view and the ground round it (8.3 cm texels; a software rasteriser pays for
    /// every texel it clears and fills each frame).
    /// </summary>
    private const float ShadowExtent = 64f;

    private readonly ShadowMap shadowMap = new(ShadowMapSize, ShadowExtent);
    private readonly List<DrawItem> casters = [];

    // Whether lit draws read the shadow map this frame, and whether the casters are being drawn into it.
    private bool shadowed;
    private bool casting;

    /// <summary>
    /// True, the default, draws the sun's shadows (the game sets it from the stored Graphics
    /// setting); false is the cheaper picture without them, for a slow machine.
    /// </summary>
    public bool HighQuality { get; set; } = true;

    /// <summary>
    /// Draws the casters among this frame's items into the shadow map, from the main light, over
    /// the square in front of <paramref name="camera"/>; the lit draws after it read the map.
    /// </summary>
    private void DrawShadows(GameEngine engine, Camera camera)
    {
        shadowed = false;
        var light = engine.RenderWorld.MainLight;
        if (!HighQuality || light is null || light.Intensity <= 0f)
        {
            return;
        }

        casters.Clear();
        for (var i = 0; i < opaque.Count; i++)
        {
            if (Casts(opaque[i]))
            {
                casters.Add(opaque[i]);
            }
        }

        for (var i = 0; i < transparent.Count; i++)
        {
            // A beam's core casts; a glow, a trail or a particle does not.
            if (transparent[i].Source is MeshRenderer { Mesh: not null } && !transparent[i].State.Additive && Casts(transparent[i]))
            {
                casters.Add(transparent[i] with { State = transparent[i].State with { Blend = Engine.Rendering.BlendMode.Opaque } });
            }
        }

        if (casters.Count == 0)
        {
            return;
        }

        // The square stands a little ahead of the camera, where the fight is.
        var forward = camera.Transform.Forward;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        var focus = camera.Transform.Position + (flat * (ShadowExtent * 0.25f));
        focus.Y = 0f;
        var lightDir = GlSpace.Point(light.Direction);
        var (view, projection) = shadowMap.ViewOf(GlSpace.Point(focus), lightDir);
        if (!shadowMap.Begin())
        {
            return;
        }

        var cameraProjection = Rlgl.GetMatrixProjection();
        var cameraView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        SetBlend(null);
        SetDepthWrites(true);

        // Both sides of every face: a beam's core and the thin plates of a Gear are open meshes.
        Rlgl.DisableBackfaceCulling();
        casting = true;
        DrawBatched(casters);
        casting = false;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(cameraProjection);
        Rlgl.SetMatrixModelView(cameraView);
        shadowMap.End();

        // A vertex looks itself up a texel and a half along its normal: clear of its own depth.
        programs.SetShadow(Raymath.MatrixMultiply(view, projection), shadowMap.TexelMetres * 1.5f, shadowMap.Texture);
        shadowed = true;
    }

    /// <summary>
    /// Whether a mesh casts a shadow: all but flat level ones (a floor, a strip on it), which
    /// could only shadow what lies under them and would fill most of the map.
    /// </summary>
    private static bool Casts(in DrawItem item)
    {
        if (item.Source is not MeshRenderer { Mesh: { } mesh } renderer)
        {
            return false;
        }

        var up = renderer.Transform.Up;
        var height = mesh.BoundsExtents.Y * renderer.Transform.LossyScale.Y;
        return !(MathF.Abs(up.Y) > 0.999f && MathF.Abs(height) < 0.01f);
    }
}
