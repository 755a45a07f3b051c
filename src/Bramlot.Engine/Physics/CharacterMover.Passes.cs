namespace Bramlot.Engine.Physics;

// How a move is carried out. A move runs in passes: out of anything the capsule was left stuck
// in, up (the upward part of the move, plus the step offset when walking on the ground),
// sideways with sliding, down (the downward part plus whatever the step lifted), a snap that
// keeps a walking mover on descending ground, and finally a short probe for the ground. Every
// pass sweeps the capsule, grown by the skin width, against the solid colliders near the move.
public sealed partial class CharacterMover
{
    private const int MaxSlides = 4;

    // A capsule overlapping something deeper than this at the start of a move is pushed out.
    private const double PenetrationSlop = 1e-4;

    private Double3 RunMove(PhysicsWorld world, System.Numerics.Vector3 delta, out CollisionFlags flags, out bool grounded)
    {
        flags = CollisionFlags.None;
        var real = Shape;
        var moving = real.WithRadius(real.Radius + skinWidth);
        var horizontal = new Double3(delta.X, 0, delta.Z);
        var vertical = (double)delta.Y;
        var hasHorizontal = horizontal.LengthSquared > 1e-14;
        var wasGrounded = IsGrounded;
        var offset = Double3.Zero;

        GatherNearby(world, moving, delta.Length());
        if (hasHorizontal || Math.Abs(vertical) > 1e-9)
        {
            Depenetrate(real, ref offset);
            if (offset.LengthSquared > 0)
            {
                // Pushed out of something: what the move can meet is looked up from there.
                GatherNearby(world, moving.Translated(offset), delta.Length());
            }
        }

        // Step heights count from where the capsule's bottom stood when the move began.
        var bottom = Bottom(moving, offset);
        var stepUp = wasGrounded && hasHorizontal ? stepOffset : 0;
        if (stepUp > 0)
        {
            var before = offset;
            if (!RunPasses(moving, ref offset, horizontal, vertical, stepUp, bottom, wasGrounded, ref flags))
            {
                // The step ended up perched on something it cannot stand on (the edge of a ledge
                // higher than the step offset): the move is made again as if on a level floor.
                offset = before;
                flags = CollisionFlags.None;
                hits.Clear();
                RunPasses(moving, ref offset, horizontal, vertical, 0, bottom, wasGrounded, ref flags);
            }
        }
        else
        {
            RunPasses(moving, ref offset, horizontal, vertical, 0, bottom, wasGrounded, ref flags);
        }

        // A mover that rose on its own (a jump, a throw) has left the ground whatever lies below.
        var rose = vertical > 0 && offset.Y > 1e-6;
        grounded = !rose && Probe(moving, offset, horizontal);
        if (grounded)
        {
            flags |= CollisionFlags.Below;
        }

        nearby.Clear();
        return offset;
    }

    // Up, sideways, down and the snap; false when a step-up came down on something that is not
    // walkable, so the step has to be undone.
    private bool RunPasses(in ConvexShape moving, ref Double3 offset, Double3 horizontal, double vertical, double stepUp, double bottom, bool wasGrounded, ref CollisionFlags flags)
    {
        var hasHorizontal = horizontal.LengthSquared > 1e-14;
        var up = Math.Max(vertical, 0) + stepUp;
        var lifted = up > 0 ? SweepUp(moving, ref offset, up, ref flags) : 0;

        if (hasHorizontal)
        {
            Slide(moving, ref offset, horizontal, horizontal, bottom, sidePass: true, ref flags, out _, out _);
        }

        var down = Math.Max(-vertical, 0) + Math.Min(stepUp, lifted);
        var landed = false;
        var blocked = false;
        if (down > 0)
        {
            Slide(moving, ref offset, new Double3(0, -down, 0), horizontal, bottom, sidePass: false, ref flags, out landed, out blocked);
        }

        if (stepUp > 0 && blocked && !landed)
        {
            return false;
        }

        if (!landed && wasGrounded && hasHorizontal && vertical <= 0 && stepOffset > 0)
        {
            Snap(moving, ref offset, horizontal, bottom, ref flags);
        }

        return true;
    }

    private static double Bottom(in ConvexShape capsule, Double3 offset) =>
        Math.Min(capsule.P0.Y, capsule.P1.Y) + offset.Y - capsule.Radius;

    private static Double3 Flatten(Double3 n)
    {
        var flat = new Double3(n.X, 0, n.Z);
        var length = flat.Length;
        return length < 1e-9 ? Double3.Zero : flat * (1 / length);
    }

    private void GatherNearby(PhysicsWorld world, in ConvexShape moving, float moveLength)
    {
        nearby.Clear();
        var reach = moveLength + (2 * stepOffset) + skinWidth + GroundProbeDistance + 0.01f;
        world.QueryBox(moving.Bounds().Expanded(reach), nearby);
        var kept = 0;
        for (var i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i];
            if (c.IsTrigger || c.SceneObject == SceneObject || !c.Bounds.IsFinite)
            {
                continue;
            }

            nearby[kept++] = c;
        }

        nearby.RemoveRange(kept, nearby.Count - kept);
    }

    private void Depenetrate(in ConvexShape real, ref Double3 offset)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var shape = real.Translated(offset);
            var bounds = shape.Bounds();
            var deepest = 0.0;
            var push = Double3.Zero;
            foreach (var c in nearby)
            {
                if (bounds.Overlaps(c.Bounds) && Gjk.Penetration(shape, c.Shape, PenetrationSlop, out var n, out var depth) && depth > deepest)
                {
                    deepest = depth;
                    push = n;
                }
            }

            if (deepest <= 0)
            {
                return;
            }

            offset += push * (deepest + skinWidth);
        }
    }

    // The first solid collider the capsule meets along motion. One it already touches counts
    // only when the motion closes in on it, so a capsule resting against a wall can leave it or
    // slide along it. Of contacts at the same distance (a floor and the foot of a wall) the more
    // floor-like one is taken.
    private bool Sweep(in ConvexShape moving, Double3 offset, Double3 motion, out Contact contact)
    {
        contact = default;
        var length = motion.Length;
        if (length < 1e-12)
        {
            return false;
        }

        var tie = 1e-6 / length;
        var reach = SweptBounds(moving, offset, motion);
        var found = false;
        foreach (var c in nearby)
        {
            if (!TryContact(moving, offset, motion, length, reach, c, out var candidate))
            {
                continue;
            }

            if (!found
                || candidate.Fraction < contact.Fraction - tie
                || (candidate.Fraction <= contact.Fraction + tie && candidate.Normal.Y > contact.Normal.Y))
            {
                found = true;
                contact = candidate;
            }
        }

        return found;
    }

    // The box the capsule sweeps through, a little grown so that touching contacts stay in.
    private static Aabb SweptBounds(in ConvexShape moving, Double3 offset, Double3 motion)
    {
        var start = moving.Translated(offset).Bounds();
        return Aabb.Union(start, start.Translated(motion.ToVector3())).Expanded(1e-3f);
    }

    private static bool TryContact(in ConvexShape moving, Double3 offset, Double3 motion, double length, in Aabb reach, Collider c, out Contact contact)
    {
        contact = default;
        if (!reach.Overlaps(c.Bounds))
        {
            return false;
        }

        var shape = moving.Translated(offset);
        if (!BoxTopCast.Cast(shape, motion, c.Shape, out var r))
        {
            return false;
        }

        var normal = r.Normal;
        if (normal.LengthSquared == 0)
        {
            Gjk.Penetration(shape, c.Shape, double.NegativeInfinity, out normal, out _);
        }

        if (r.Fraction < 1e-9 && Double3.Dot(motion, normal) > -1e-6 * length)
        {
            return false;
        }

        contact = new Contact(c, r.Fraction, normal, r.PointB);
        return true;
    }

    private double SweepUp(in ConvexShape moving, ref Double3 offset, double up, ref CollisionFlags flags)
    {
        var motion = new Double3(0, up, 0);
        if (!Sweep(moving, offset, motion, out var contact))
        {
            offset += motion;
            return up;
        }

        offset += motion * contact.Fraction;
        Record(contact, motion);
        flags |= contact.Normal.Y < -0.1 ? CollisionFlags.Above : CollisionFlags.Sides;
        return up * contact.Fraction;
    }

    // Collide and slide: move to the first contact, drop the part of the motion that goes into
    // the surface, go on with the rest. Sideways, a surface the mover cannot walk up counts as
    // a vertical wall, so sliding along it never lifts the mover; downward, walkable ground ends
    // the pass and a steeper surface is slid down.
    private void Slide(in ConvexShape moving, ref Double3 offset, Double3 motion, Double3 horizontal, double bottom, bool sidePass, ref CollisionFlags flags, out bool landed, out bool blocked)
    {
        landed = false;
        blocked = false;
        var remaining = motion;
        var firstPlane = Double3.Zero;
        for (var i = 0; i < MaxSlides && remaining.LengthSquared > 1e-14; i++)
        {
            if (!Sweep(moving, offset, remaining, out var contact))
            {
                offset += remaining;
                return;
            }

            offset += remaining * contact.Fraction;
            Record(contact, remaining);
            blocked = true;
            var walkable = IsWalkable(contact, horizontal, bottom);
            var n = contact.Normal;
            if (sidePass)
            {
                flags |= n.Y < -0.1 ? CollisionFlags.Above : walkable ? CollisionFlags.Below : CollisionFlags.Sides;
                if (!walkable)
                {
                    n = Flatten(n);
                    if (n.LengthSquared == 0)
                    {
                        return;
                    }
                }
            }
            else
            {
                flags |= n.Y < -0.1 ? CollisionFlags.Above : CollisionFlags.Below;
                if (walkable)
                {
                    landed = true;
                    return;
                }
            }

            remaining *= 1 - contact.Fraction;
            var into = Double3.Dot(remaining, n);
            if (into < 0)
            {
                remaining -= n * into;
            }

            // In a corner the motion runs along the crease of the two surfaces, or stops.
            if (firstPlane.LengthSquared > 0 && Double3.Dot(remaining, firstPlane) < -1e-12)
            {
                var crease = Double3.Cross(firstPlane, n);
                var creaseLength = crease.Length;
                if (creaseLength < 1e-9)
                {
                    return;
                }

                crease *= 1 / creaseLength;
                remaining = crease * Double3.Dot(remaining, crease);
            }

            firstPlane = n;
        }
    }

    private void Snap(in ConvexShape moving, ref Double3 offset, Double3 horizontal, double bottom, ref CollisionFlags flags)
    {
        var motion = new Double3(0, -stepOffset, 0);
        if (Sweep(moving, offset, motion, out var contact) && IsWalkable(contact, horizontal, bottom))
        {
            offset += motion * contact.Fraction;
            Record(contact, motion);
            flags |= CollisionFlags.Below;
        }
    }

    // Grounded when anything walkable lies within the probe distance below, even if something
    // steeper (the edge of a ledge the mover stands against) is as close.
    private bool Probe(in ConvexShape moving, Double3 offset, Double3 horizontal)
    {
        var motion = new Double3(0, -GroundProbeDistance, 0);
        var bottom = Bottom(moving, offset);
        var reach = SweptBounds(moving, offset, motion);
        foreach (var c in nearby)
        {
            if (TryContact(moving, offset, motion, GroundProbeDistance, reach, c, out var contact) && IsWalkable(contact, horizontal, bottom))
            {
                return true;
            }
        }

        return false;
    }

    // Ground the mover can stand on. A face (or any round surface) is walkable up to the slope
    // limit. An edge or corner of a box is the top of a step: it is walkable when it is no
    // higher than the step offset above the mover's bottom and either its contact is within the
    // slope limit or it lies ahead of the move (so walking onto a step works and walking off an
    // edge ends in a fall, not in hanging on it).
    private bool IsWalkable(in Contact contact, Double3 horizontal, double bottom)
    {
        var n = contact.Normal;
        if (n.Y <= 1e-6)
        {
            return false;
        }

        var withinSlope = n.Y >= slopeLimitCos - 1e-6;
        if (contact.Collider.Shape.IsFaceNormal(n))
        {
            return withinSlope;
        }

        var height = contact.Point.Y - bottom;
        if (height > stepOffset + 1e-4)
        {
            return false;
        }

        return withinSlope || (height > 1e-3 && (n.X * horizontal.X) + (n.Z * horizontal.Z) < 0);
    }

    private void Record(in Contact contact, Double3 motion)
    {
        foreach (var hit in hits)
        {
            if (hit.Collider == contact.Collider)
            {
                return;
            }
        }

        var length = motion.Length;
        hits.Add(new MoverHit(this, contact.Collider, contact.Point.ToVector3(), contact.Normal.ToVector3(), (motion * (1 / length)).ToVector3(), (float)length));
    }

    private readonly record struct Contact(Collider Collider, double Fraction, Double3 Normal, Double3 Point);
}
