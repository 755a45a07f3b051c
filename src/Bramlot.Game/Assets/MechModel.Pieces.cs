/*
 * Builds the low-poly meshes of the mech's armour and its saber, keyed by bone name, with a
 * separate mesh for each kind of surface a bone uses. BuildPieces calls one shape method per
 * entry; the method fills a PieceSet, whose indexer hands out a MechMeshBuilder per surface, and
 * Add turns the finished set into meshes under the bone's name. Left and right parts come from the
 * same code through a sign s that mirrors x. Body parts share model-space coordinates, so
 * neighbouring pieces must agree on their numbers, while the saber parts use their own local
 * space. BuildBladeGlow stands apart and writes its vertex lists directly, because its planes are
 * open sheets and not closed shapes.
 */
using System.Numerics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Assets;

public static partial class MechModel
{
    /// <summary>
    /// The blade needs a key of its own because the hilt already holds "SaberBlade_Complete" and a
    /// second Add under that name would throw. The suffix makes this a lookup key, not a plain bone
    /// name.
    /// </summary>
    private const string BladeKey = "SaberBlade_Complete (blade)";

    /// <summary>The armour of every bone, in rig units. Limb pieces are drawn in model space at the bone's reference pose.</summary>
    private static Dictionary<string, (MechSurface Surface, Mesh Mesh)[]> BuildPieces()
    {
        var result = new Dictionary<string, (MechSurface, Mesh)[]>(StringComparer.Ordinal);
        // s is +1 for the right side and -1 for the left, and multiplies x coordinates only. With
        // -1 a range such as 0.15 to 0.355 becomes -0.15 to -0.355, so its ends arrive in
        // descending order. Slab accepts that: the builder turns its faces away from the shape's
        // centre whichever way the corners run.
        foreach (var (side, s) in new[] { ("R", 1f), ("L", -1f) })
        {
            // The left pauldron is built into the upper arm's meshes and moves with that bone. The
            // right one is left out here and gets its own entry below, so drawing it in both
            // places would double it.
            Add(result, "UpperArm_" + side, UpperArm(s, withPauldron: s < 0));
            if (s > 0)
            {
                // Only the right side has a separate shoulder entry, so code that looks up
                // "Shoulder_L" in this dictionary finds nothing.
                var shoulder = new PieceSet();
                Pauldron(shoulder, s);
                Add(result, "Shoulder_R", shoulder);
            }

            Add(result, "Elbow_" + side, Elbow(s));
            Add(result, "LowerArm_" + side, LowerArm(s));
            Add(result, "Hand_" + side, Hand(s));
            Add(result, "UpperLeg_" + side, UpperLeg(s));
            Add(result, "LowerLeg_" + side, LowerLeg(s));
            Add(result, "Foot_" + side, Foot(s));
            Add(result, "Toes_" + side, Toes(s));
            Add(result, "FootInt_" + side, Ankle(s));
        }

        Add(result, "Hips", Hips());
        Add(result, "Spine", Abdomen());
        Add(result, "Chest", ChestBlock());
        Add(result, "Head", HeadBlock());
        Add(result, "Varkel_Tail_Dromik", Tail());
        Add(result, "Varkel_Sword(Dromik)", SwordMount());
        Add(result, "SaberBlade_Complete", Hilt());
        // Blade takes a bare builder and not a PieceSet, so the surface is chosen here and the
        // blade's entry holds a single mesh.
        var blade = new PieceSet();
        Blade(blade[MechSurface.Blade]);
        Add(result, BladeKey, blade);
        return result;
    }

    /// <summary>
    /// Building happens at this moment, so shapes added to the set afterwards would not reach the
    /// stored meshes. A repeated bone name throws instead of replacing the earlier entry.
    /// </summary>
    private static void Add(Dictionary<string, (MechSurface, Mesh)[]> result, string bone, PieceSet set) => result.Add(bone, set.Build(bone));

    private static PieceSet UpperArm(float s, bool withPauldron)
    {
        var p = new PieceSet();
        // The shoulder ball is centred just above the limb's upper end at y 1.43 and, with radius
        // 0.062, reaches down to 1.387, so it overlaps the armour and hides the joint.
        p[MechSurface.Frame].Ball(new(s * 0.217f, 1.449f, 0f), 0.062f);
        p[MechSurface.Armor].Limb(new(s * 0.22f, 1.43f, 0f), new(s * 0.244f, 1.285f, 0.026f), 0.052f, 0.056f, 0.047f, 0.05f);
        // This band follows nearly the same line as the armour but is thicker, 0.058 against about
        // 0.05 half width, so it shows as a raised ring and its sides do not coincide with the
        // armour's.
        p[MechSurface.Trim].Limb(new(s * 0.222f, 1.38f, 0.004f), new(s * 0.238f, 1.31f, 0.016f), 0.058f, 0.06f, 0.056f, 0.058f);
        if (withPauldron)
        {
            Pauldron(p, s);
        }

        return p;
    }

    private static void Pauldron(PieceSet p, float s)
    {
        // A broad, rounded shoulder block that overhangs the upper arm, with a coloured rim plate outside.
        p[MechSurface.Armor].Slab(1.36f, 1.5f, s * 0.15f, s * 0.355f, -0.12f, 0.12f, s * 0.16f, s * 0.33f, -0.1f, 0.1f);
        // The bottom rectangle repeats the top rectangle of the block below (x 0.16 to 0.33, z
        // -0.1 to 0.1, at y 1.5), so the two read as one bevelled shape. Change both together or a
        // step appears.
        p[MechSurface.Armor].Slab(1.5f, 1.56f, s * 0.16f, s * 0.33f, -0.1f, 0.1f, s * 0.18f, s * 0.3f, -0.075f, 0.075f);
        // The rim plate's inner face is sunk slightly into the block, 0.352 against the block's
        // 0.355 near the bottom, which leaves no slit between them.
        p[MechSurface.Trim].Slab(1.35f, 1.48f, s * 0.352f, s * 0.372f, -0.1f, 0.1f, s * 0.33f, s * 0.35f, -0.085f, 0.085f);
        // Box names its arguments min and max, and mirroring swaps them: on the left, 0.24 and 0.3
        // become -0.24 and -0.3, so Min picks -0.3 and Max picks -0.24.
        p[MechSurface.Accent].Box(new(Min(s * 0.24f, s * 0.3f), 1.42f, 0.118f), new(Max(s * 0.24f, s * 0.3f), 1.46f, 0.128f));
    }

    private static PieceSet Elbow(float s)
    {
        var p = new PieceSet();
        // The ball sits between the upper arm's end at y 1.285 and the forearm's start at 1.245,
        // and its radius of 0.05 covers both ends.
        p[MechSurface.Frame].Ball(new(s * 0.249f, 1.262f, 0.028f), 0.05f);
        p[MechSurface.Trim].Slab(1.23f, 1.3f, s * 0.215f, s * 0.285f, -0.045f, -0.02f, s * 0.222f, s * 0.278f, -0.04f, -0.022f);
        return p;
    }

    private static PieceSet LowerArm(float s)
    {
        var p = new PieceSet();

        // A gauntlet that widens toward the wrist.
        p[MechSurface.Armor].Limb(new(s * 0.252f, 1.245f, 0.03f), new(s * 0.29f, 1.11f, 0.066f), 0.045f, 0.048f, 0.062f, 0.064f);
        // The cuff is wider than the gauntlet's end (0.068 against 0.062) and runs to y 1.105,
        // just past that end at 1.11, so it encloses the rim.
        p[MechSurface.Trim].Limb(new(s * 0.284f, 1.135f, 0.06f), new(s * 0.292f, 1.105f, 0.068f), 0.068f, 0.07f, 0.068f, 0.07f);
        return p;
    }

    private static PieceSet Hand(float s)
    {
        var p = new PieceSet();
        p[MechSurface.Frame].Limb(new(s * 0.296f, 1.09f, 0.07f), new(s * 0.3f, 1.0f, 0.085f), 0.038f, 0.046f, 0.036f, 0.042f);
        return p;
    }

    private static PieceSet UpperLeg(float s)
    {
        var p = new PieceSet();
        // The hip ball spans y 0.855 to 1.005 and so reaches below the thigh's top at 0.9, keeping
        // the two pieces overlapped.
        p[MechSurface.Frame].Ball(new(s * 0.15f, 0.93f, 0f), 0.075f);
        p[MechSurface.Armor].Slab(0.56f, 0.9f, s * 0.075f, s * 0.225f, -0.078f, 0.085f, s * 0.065f, s * 0.235f, -0.09f, 0.095f);
        p[MechSurface.Trim].Slab(0.64f, 0.84f, s * 0.225f, s * 0.245f, -0.06f, 0.06f, s * 0.235f, s * 0.255f, -0.06f, 0.06f);
        return p;
    }

    private static PieceSet LowerLeg(float s)
    {
        var p = new PieceSet();
        // The knee ball spans y 0.45 to 0.59, overlapping both the thigh's lower end at 0.56 and
        // the shin's top at 0.5.
        p[MechSurface.Frame].Ball(new(s * 0.15f, 0.52f, 0f), 0.07f);

        // The shin: thick at the knee, a calf block behind, a pointed knee guard in front.
        p[MechSurface.Armor].Slab(0.09f, 0.5f, s * 0.085f, s * 0.215f, -0.07f, 0.075f, s * 0.07f, s * 0.23f, -0.085f, 0.095f);
        p[MechSurface.Armor].Slab(0.24f, 0.46f, s * 0.09f, s * 0.21f, -0.13f, -0.07f, s * 0.095f, s * 0.205f, -0.115f, -0.07f);
        // The guard rises to y 0.64, above the shin's top at 0.5 and in front of the thigh. It
        // belongs to the lower leg's entry, so its depth has to keep it clear of the thigh's
        // front: at y 0.6 its face is near z 0.11, the thigh's near 0.086.
        p[MechSurface.Trim].Slab(0.45f, 0.64f, s * 0.075f, s * 0.225f, 0.07f, 0.15f, s * 0.105f, s * 0.195f, 0.06f, 0.1f);
        p[MechSurface.Accent].Slab(0.2f, 0.36f, s * 0.125f, s * 0.175f, 0.075f, 0.088f, s * 0.125f, s * 0.175f, 0.09f, 0.1f);
        return p;
    }

    private static PieceSet Ankle(float s)
    {
        var p = new PieceSet();
        // The cylinder lies across the foot along x. Its radius takes it from y 0.06 to 0.16, into
        // both the foot's top at 0.1 and the shin's bottom at 0.09.
        p[MechSurface.Frame].Cylinder(new(s * 0.08f, 0.11f, -0.01f), new(s * 0.22f, 0.11f, -0.01f), 0.05f);
        return p;
    }

    private static PieceSet Foot(float s)
    {
        var p = new PieceSet();
        p[MechSurface.Armor].Slab(0.02f, 0.1f, s * 0.07f, s * 0.23f, -0.11f, 0.11f, s * 0.085f, s * 0.215f, -0.08f, 0.06f);
        // The sole rests on y 0, the lowest level of the body pieces. Its top at 0.025 enters the
        // foot armour, which starts at 0.02, so no gap shows between them.
        p[MechSurface.Frame].Slab(0f, 0.025f, s * 0.065f, s * 0.235f, -0.12f, 0.12f, s * 0.065f, s * 0.235f, -0.12f, 0.12f);
        return p;
    }

    private static PieceSet Toes(float s)
    {
        var p = new PieceSet();
        // The toe wedge starts at z 0.1, inside the foot armour that reaches 0.11 at its base, and
        // its front slopes back from 0.22 at the bottom to 0.13 at the top.
        p[MechSurface.Trim].Slab(0.02f, 0.075f, s * 0.075f, s * 0.225f, 0.1f, 0.22f, s * 0.09f, s * 0.21f, 0.09f, 0.13f);
        return p;
    }

    private static PieceSet Hips()
    {
        var p = new PieceSet();
        p[MechSurface.Frame].Slab(0.87f, 1.06f, -0.13f, 0.13f, -0.1f, 0.1f, -0.15f, 0.15f, -0.11f, 0.11f);
        p[MechSurface.Trim].Box(new(-0.165f, 1.02f, -0.12f), new(0.165f, 1.075f, 0.125f));

        // Skirt armour: a front plate, a rear plate and two side plates flaring over the thighs.
        p[MechSurface.Armor].Slab(0.8f, 1.03f, -0.09f, 0.09f, 0.14f, 0.17f, -0.12f, 0.12f, 0.105f, 0.135f);
        p[MechSurface.Armor].Slab(0.82f, 1.03f, -0.11f, 0.11f, -0.16f, -0.13f, -0.13f, 0.13f, -0.13f, -0.1f);
        foreach (var s in new[] { 1f, -1f })
        {
            // The flare comes from giving the bottom a larger offset than the top: here x runs
            // from 0.25 at the hem to 0.16 at the waist, which leaves room for the thigh. The top
            // at y 1.03 tucks into the belt, which starts at 1.02.
            p[MechSurface.Armor].Slab(0.78f, 1.03f, s * 0.25f, s * 0.28f, -0.1f, 0.1f, s * 0.16f, s * 0.19f, -0.1f, 0.1f);
        }

        p[MechSurface.Accent].Box(new(-0.035f, 0.9f, 0.165f), new(0.035f, 0.99f, 0.18f));
        return p;
    }

    private static PieceSet Abdomen()
    {
        var p = new PieceSet();
        // The frame runs from y 1.05 to 1.25, into the hips (top 1.06) and the chest (bottom
        // 1.22). The two plates below leave y 1.145 to 1.16 open, where this frame shows through.
        p[MechSurface.Frame].Slab(1.05f, 1.25f, -0.12f, 0.12f, -0.09f, 0.09f, -0.14f, 0.14f, -0.1f, 0.1f);
        p[MechSurface.Armor].Box(new(-0.085f, 1.085f, 0.09f), new(0.085f, 1.145f, 0.115f));
        p[MechSurface.Armor].Box(new(-0.095f, 1.16f, 0.095f), new(0.095f, 1.225f, 0.12f));
        return p;
    }

    private static PieceSet ChestBlock()
    {
        var p = new PieceSet();

        // The torso widens upward to the shoulders; a collar plate caps it.
        p[MechSurface.Trim].Slab(1.22f, 1.47f, -0.16f, 0.16f, -0.12f, 0.13f, -0.2f, 0.2f, -0.14f, 0.16f);
        p[MechSurface.Armor].Slab(1.45f, 1.5f, -0.17f, 0.17f, -0.12f, 0.14f, -0.14f, 0.14f, -0.1f, 0.12f);
        foreach (var s in new[] { 1f, -1f })
        {
            // Breast plates either side of the cockpit and yellow vents below them.
            p[MechSurface.Armor].Slab(1.32f, 1.46f, s * 0.08f, s * 0.19f, 0.15f, 0.175f, s * 0.08f, s * 0.19f, 0.15f, 0.165f);
            p[MechSurface.Accent].Box(new(Min(s * 0.07f, s * 0.15f), 1.255f, 0.125f), new(Max(s * 0.07f, s * 0.15f), 1.3f, 0.145f));
        }

        // The cockpit hatch, with its canopy glass on the front.
        p[MechSurface.Armor].Slab(1.28f, 1.45f, -0.075f, 0.075f, 0.12f, 0.2f, -0.065f, 0.065f, 0.12f, 0.18f);
        // The glass leans back with the hatch. At y 1.31 the hatch's front is near z 0.197,
        // between the glass's back at 0.19 and its front at 0.205, so the pane is bedded in and
        // still stands proud. Moving either slope means moving both.
        p[MechSurface.Visor].Slab(1.31f, 1.42f, -0.05f, 0.05f, 0.19f, 0.205f, -0.045f, 0.045f, 0.175f, 0.19f);

        // The backpack and its two thrusters.
        p[MechSurface.Armor].Slab(1.24f, 1.46f, -0.14f, 0.14f, -0.26f, -0.11f, -0.13f, 0.13f, -0.24f, -0.11f);
        foreach (var s in new[] { 1f, -1f })
        {
            // Each thruster starts inside the backpack, whose underside is at y 1.24, and comes
            // out downward and slightly back to y 1.15.
            p[MechSurface.Frame].Cylinder(new(s * 0.075f, 1.26f, -0.2f), new(s * 0.085f, 1.15f, -0.23f), 0.045f);
        }

        return p;
    }

    private static PieceSet HeadBlock()
    {
        var p = new PieceSet();
        p[MechSurface.Frame].Cylinder(new(0f, 1.44f, 0f), new(0f, 1.53f, 0.01f), 0.05f);
        p[MechSurface.Armor].Slab(1.51f, 1.66f, -0.075f, 0.075f, -0.08f, 0.085f, -0.058f, 0.058f, -0.065f, 0.06f);
        p[MechSurface.Frame].Box(new(-0.05f, 1.515f, 0.07f), new(0.05f, 1.56f, 0.095f));
        // The visor's back lies inside the tapering head while its front stands out from it: at y
        // 1.565 the head's front is near z 0.076, the visor runs from 0.07 to 0.09.
        p[MechSurface.Visor].Slab(1.565f, 1.605f, -0.066f, 0.066f, 0.07f, 0.09f, -0.062f, 0.062f, 0.066f, 0.086f);

        // A crest: a centre fin and a V of two blades above the visor.
        p[MechSurface.Trim].Slab(1.6f, 1.7f, -0.012f, 0.012f, -0.05f, 0.07f, -0.008f, 0.008f, -0.03f, 0.03f);
        foreach (var s in new[] { 1f, -1f })
        {
            // These rings are tilted, with corners at different heights, so Slab cannot make them
            // and Hexa is called directly. Corner i of the bottom must match corner i of the top,
            // since the side faces join them by index; mirroring reverses both rings together and
            // keeps that match.
            Span<Vector3> bottom = [new(0f, 1.62f, 0.08f), new(s * 0.02f, 1.6f, 0.08f), new(s * 0.02f, 1.6f, 0.095f), new(0f, 1.62f, 0.095f)];
            Span<Vector3> top = [new(s * 0.11f, 1.72f, 0.07f), new(s * 0.125f, 1.71f, 0.07f), new(s * 0.125f, 1.71f, 0.078f), new(s * 0.11f, 1.72f, 0.078f)];
            p[MechSurface.Accent].Hexa(bottom, top);
        }

        return p;
    }

    private static PieceSet Tail()
    {
        var p = new PieceSet();
        var root = new Vector3(0f, 1.09f, -0.2f);
        // The direction points backward and about 35 degrees downward. Normalizing removes the
        // rounding of the typed values, so the 0.3 and 0.42 below are true distances from the
        // root.
        var along = Vector3.Normalize(new Vector3(0f, -0.574f, -0.819f));
        p[MechSurface.Frame].Ball(root, 0.05f);
        p[MechSurface.Armor].Limb(root, root + (along * 0.3f), 0.05f, 0.045f, 0.035f, 0.03f);
        // The tip starts at the armour's end with the same half sizes, 0.035 and 0.03, so the
        // taper continues without a step.
        p[MechSurface.Trim].Limb(root + (along * 0.3f), root + (along * 0.42f), 0.035f, 0.03f, 0.01f, 0.01f);
        return p;
    }

    // The saber's pieces below are drawn in their own node's space: the blade along +Y from the hilt.
    private static PieceSet SwordMount()
    {
        var p = new PieceSet();
        p[MechSurface.Frame].Box(new(-0.035f, -0.05f, -0.035f), new(0.035f, 0.05f, 0.035f));
        return p;
    }

    private static PieceSet Hilt()
    {
        var p = new PieceSet();
        p[MechSurface.Frame].Cylinder(new(0f, -0.1f, 0f), new(0f, 0.04f, 0f), 0.022f);
        // The guard overlaps the grip's top (0.035 against 0.04) and ends at y 0.055, exactly
        // where the blade starts.
        p[MechSurface.Accent].Box(new(-0.045f, 0.035f, -0.02f), new(0.045f, 0.055f, 0.02f));
        return p;
    }

    private static void Blade(MechMeshBuilder b)
    {
        b.Slab(0.055f, 0.95f, -0.022f, 0.022f, -0.008f, 0.008f, -0.016f, 0.016f, -0.006f, 0.006f);
        // This ring repeats the slab's top rectangle at y 0.95, so the tip continues the blade's
        // edges; change the two together.
        Span<Vector3> bottom = [new(-0.016f, 0.95f, -0.006f), new(0.016f, 0.95f, -0.006f), new(0.016f, 0.95f, 0.006f), new(-0.016f, 0.95f, 0.006f)];
        // The tip ends in a tiny rectangle, 0.001 by 0.002, and not in a point. Its squared normal
        // in Face is about 1.6e-11, just above the 1e-12 limit for skipping; with less than a
        // quarter of that area the end would be left open.
        Span<Vector3> top = [new(0f, 1.03f, -0.001f), new(0.001f, 1.03f, -0.001f), new(0.001f, 1.03f, 0.001f), new(0f, 1.03f, 0.001f)];
        b.Hexa(bottom, top);
    }

    /// <summary>
    /// The blade's halo in the blade's space: three planes crossed at 60 degrees along the blade,
    /// each wound both ways so it shows from either side, a narrow bright layer and a wide faint
    /// one. Drawn additively with a texture that fades across each plane, from any side it
    /// reads as a soft glow around a bright core.
    /// </summary>
    private static Mesh BuildBladeGlow()
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Engine.Mathematics.Color>();
        var triangles = new List<int>();
        // The wide layer's strength goes into vertex alpha, at 0.55 of the narrow one. Two layers
        // of three planes give 24 vertices and 24 triangles.
        foreach (var (halfWidth, strength) in new[] { (0.06f, 1f), (0.2f, 0.55f) })
        {
            for (var i = 0; i < 3; i++)
            {
                // Angles of 0, 60 and 120 degrees are enough, because each plane extends both ways
                // from the axis and so also covers the opposite direction.
                var angle = i * MathF.PI / 3f;
                var across = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * halfWidth;
                var bottom = new Vector3(0f, 0.02f, 0f);
                // The halo ends beyond the blade's tip at 1.03 by half its half width: 1.06 for
                // the narrow layer and 1.13 for the wide one.
                var top = new Vector3(0f, 1.03f + (halfWidth * 0.5f), 0f);
                // Taken before the four corners are added, so the indices below refer to this
                // plane's own vertices.
                var first = vertices.Count;
                vertices.AddRange([bottom - across, bottom + across, top + across, top - across]);
                // u runs across the plane and v along the blade, so the texture's fade has to lie
                // along u, with the blade's axis at u 0.5.
                uv.AddRange([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
                var c = new Engine.Mathematics.Color(1f, 1f, 1f, strength);
                colors.AddRange([c, c, c, c]);
                triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }

        var mesh = new Mesh("SaberBlade_Complete Glow")
        {
            Vertices = [.. vertices],
            UV = [.. uv],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static float Min(float a, float b) => MathF.Min(a, b);

    private static float Max(float a, float b) => MathF.Max(a, b);

    /// <summary>The shapes of one bone, one mesh builder per kind of surface.</summary>
    private sealed class PieceSet
    {
        /// <summary>
        /// Indexed by the enum's numeric value but sized by its number of values, so MechSurface
        /// must stay numbered from 0 without gaps or repeats.
        /// </summary>
        private readonly MechMeshBuilder?[] builders = new MechMeshBuilder?[Enum.GetValues<MechSurface>().Length];

        /// <summary>
        /// Reading a surface creates its builder on first use; later reads return the same one, so
        /// successive shapes collect in a single mesh.
        /// </summary>
        public MechMeshBuilder this[MechSurface surface] => builders[(int)surface] ??= new MechMeshBuilder();

        public (MechSurface Surface, Mesh Mesh)[] Build(string bone)
        {
            var result = new List<(MechSurface, Mesh)>();
            foreach (var surface in Enum.GetValues<MechSurface>())
            {
                // Surfaces never asked for are null and those asked for but left without triangles
                // are empty; both are skipped, so a bone has no empty meshes. The rest come out in
                // enum order, whatever order the shapes were added in.
                if (builders[(int)surface] is { IsEmpty: false } builder)
                {
                    result.Add((surface, builder.Build($"{bone} {surface}")));
                }
            }

            return [.. result];
        }
    }
}
