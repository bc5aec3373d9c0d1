/*
 * Advances the 2D bodies by one fixed step and reports what touched, with Run as the entry point.
 * Run snapshots the enabled colliders into _active, picks a sub-step count, repeats SubStep, and
 * calls DeliverContacts once at the end, so behaviours hear about a step and not about its
 * sub-steps. Each SubStep rebuilds _contacts from _active, and the solver then changes velocities
 * before positions are touched. State kept between steps is held by pair key: _impulses seeds the
 * solver, while _touching and _inside tell a new touch from a continuing one.
 */
using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// The fixed step of the 2D bodies: gravity, then contacts resolved with sequential impulses (a few passes, friction
/// bounded by the normal impulse, bounce only above a small closing speed so piles come to rest; each touching pair
/// starts from the impulses it needed on the last sub-step), then positions,
/// then overlap pushed out in a few passes. A step is split into sub-steps so that no body moves more than half of
/// its smallest circle's radius in one, so fast bodies do not pass through thin walls. Contacts solve circles
/// against circles and boxes; boxes meet circles only (two boxes never push each other). After the step,
/// triggers and new solid contacts are told to the behaviours on both nodes.
/// </summary>
public sealed partial class Physics2DWorld
{
    public const int VelocityIterations = 10;
    public const int PositionIterations = 3;
    public const int MaxSubSteps = 64;

    /// <summary>Overlap left alone, so resting contacts stay touching from step to step.</summary>
    public const float Slop = 0.005f;

    /// <summary>Closing speeds below this do not bounce.</summary>
    public const float BounceThreshold = 1f;

    /// <summary>
    /// Begin and End must be paired around a walk of this list, hence the finally blocks. Entries
    /// are tested for null and for being enabled at each use.
    /// </summary>
    private readonly RegisteredList<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _active = new();
    private readonly List<Contact2D> _contacts = new();
    /// <summary>
    /// _touchingNext gathers keys over all sub-steps of a step and becomes _touching when contacts
    /// are delivered.
    /// </summary>
    private readonly HashSet<long> _touching = new(), _touchingNext = new();

    // The impulses each touching pair needed on the last sub-step: starting from them lets a pile hold still.
    private Dictionary<long, (float Normal, float Tangent)> _impulses = new(), _impulsesNext = new();
    /// <summary>
    /// Trigger pairs by key, for the last step and the one being delivered. The colliders are
    /// stored with the key because an exit must still name both after the pair has dropped out of
    /// _active.
    /// </summary>
    private Dictionary<long, (Collider2D A, Collider2D B)> _inside = new(), _insideNext = new();
    private readonly List<(Collider2D A, Collider2D B)> _began = new();

    /// <summary>The world's pull, in metres per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Bodies enabled on active nodes.</summary>
    public int BodyCount => _bodies.Count;

    internal void Add(Rigidbody2D b) => _bodies.Add(b);

    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    /// <summary>
    /// A value type held in a list, so each solver stage copies a contact out, changes it and has
    /// to store it back, or the accumulated impulses would be lost. BodyA or BodyB is null for a
    /// collider without a body, which then counts as unmoving and of infinite mass.
    /// </summary>
    private struct Contact2D
    {
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public Vector2 Normal;      // from A to B
        public float Penetration, NormalImpulse, TangentImpulse, Bounce, Friction;
    }

    public void Run(Runtime runtime)
    {
        float dt = runtime.Clock.FixedDeltaTime;
        CollectActive();
        if (dt > 0f)
        {
            int steps = SubSteps(dt);
            float h = dt / steps;
            for (int s = 0; s < steps; s++) SubStep(h);
        }
        DeliverContacts(runtime.Log);
    }

    private void CollectActive()
    {
        _active.Clear();
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
                if (c is { IsActiveAndEnabled: true }) _active.Add(c);
        }
        finally { _colliders.End(); }
    }

    /// <summary>
    /// Distance is judged from the speed a body would have after a full step of gravity. At 30
    /// units per second and dt 0.02 the travel is 0.6; with a smallest radius of 0.25 the limit is
    /// 0.125, and 0.6 / 0.125 = 4.8 rounds up to 5 sub-steps.
    /// </summary>
    private int SubSteps(float dt)
    {
        float fastest = 0f, smallest = float.PositiveInfinity;
        var bodies = _bodies.Begin();
        try
        {
            foreach (var b in bodies)
            {
                if (b is not { IsActiveAndEnabled: true } || b.BodyType == RigidbodyType2D.Static) continue;
                var v = b.Velocity + (b.BodyType == RigidbodyType2D.Dynamic ? Gravity * b.GravityScale * dt : Vector2.Zero);
                fastest = MathF.Max(fastest, v.Length() * dt);
            }
        }
        finally { _bodies.End(); }
        foreach (var c in _active)
            if (c is CircleCollider2D circle && c.AttachedRigidbody is not null) smallest = MathF.Min(smallest, circle.WorldRadius);
        // Without motion, or without a usable circle on a body, there is no length to measure
        // against, so one sub-step is taken. This also keeps the division below away from zero.
        if (fastest <= 0f || !float.IsFinite(smallest) || smallest <= 0f) return 1;
        return Math.Clamp((int)MathF.Ceiling(fastest / (0.5f * smallest)), 1, MaxSubSteps);
    }

    private void SubStep(float h)
    {
        var bodies = _bodies.Begin();
        try
        {
            // Gravity goes in before the contacts are solved, so a resting body's pull is
            // cancelled by its contact impulse before positions move.
            foreach (var b in bodies)
                if (b is { IsActiveAndEnabled: true, BodyType: RigidbodyType2D.Dynamic }) b.Velocity += Gravity * b.GravityScale * h;
        }
        finally { _bodies.End(); }

        FindContacts();
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            // The normal points from A to B, so this is negative while the two approach and
            // positive while they separate.
            float closing = Vector2.Dot(VelocityOf(c.BodyB) - VelocityOf(c.BodyA), c.Normal);
            // The bounce target is fixed here, before WarmStart and the passes change the
            // velocities it is measured from. Closing at 4 with the larger bounciness 0.5 gives -4
            // < -1 and a target separating speed of 2.
            c.Bounce = closing < -BounceThreshold ? -closing * MathF.Max(Bounciness(c.A), Bounciness(c.B)) : 0f;
            // The geometric mean lets one frictionless surface make the whole contact slide: 0.4
            // with 0.9 gives 0.6, anything with 0 gives 0.
            c.Friction = MathF.Sqrt(Friction(c.A) * Friction(c.B));
            _contacts[i] = c;
        }
        WarmStart();
        for (int pass = 0; pass < VelocityIterations; pass++)
            for (int i = 0; i < _contacts.Count; i++) _contacts[i] = SolveVelocity(_contacts[i]);
        // Only pairs in contact now are written, so a pair that parts loses its stored impulses
        // and starts from zero when it meets again.
        _impulsesNext.Clear();
        foreach (var c in _contacts) _impulsesNext[Key(c.A, c.B)] = (c.NormalImpulse, c.TangentImpulse);
        (_impulses, _impulsesNext) = (_impulsesNext, _impulses);

        bodies = _bodies.Begin();
        try
        {
            foreach (var b in bodies)
            {
                // Enabled bodies that are not static move by their velocity, including those that
                // gravity skipped. Z is kept as it was.
                if (b is not { IsActiveAndEnabled: true } || b.BodyType == RigidbodyType2D.Static) continue;
                var p = b.Node.Position;
                b.Node.Position = new Vector3(p.X + b.Velocity.X * h, p.Y + b.Velocity.Y * h, p.Z);
            }
        }
        finally { _bodies.End(); }

        for (int pass = 0; pass < PositionIterations; pass++) PushApart();
    }

    private void WarmStart()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            if (!_impulses.TryGetValue(Key(c.A, c.B), out var last)) continue;
            float ia = InverseMassOf(c.BodyA), ib = InverseMassOf(c.BodyB);
            c.NormalImpulse = last.Normal;
            // Friction may have changed since the impulse was stored, so the old tangent part is
            // cut to what the present friction allows.
            c.TangentImpulse = Math.Clamp(last.Tangent, -c.Friction * last.Normal, c.Friction * last.Normal);
            Apply(c, c.NormalImpulse * c.Normal + c.TangentImpulse * new Vector2(-c.Normal.Y, c.Normal.X), ia, ib);
            _contacts[i] = c;
        }
    }

    private static float Bounciness(Collider2D c) => (c.SharedMaterial ?? PhysicsMaterial2D.Default).Bounciness;

    /// <summary>
    /// A negative friction would make the square root of the product NaN or turn the clamp bounds
    /// around, so it is raised to zero.
    /// </summary>
    private static float Friction(Collider2D c) => MathF.Max(0f, (c.SharedMaterial ?? PhysicsMaterial2D.Default).Friction);

    private static Vector2 VelocityOf(Rigidbody2D? b) => b?.Velocity ?? Vector2.Zero;

    private static float InverseMassOf(Rigidbody2D? b) => b?.InverseMass ?? 0f;

    /// <summary>
    /// Solves one contact using current velocities; Apply writes straight to the bodies, so later
    /// contacts in the same pass see the result. Repeating the passes lets these local answers
    /// settle across a pile.
    /// </summary>
    private static Contact2D SolveVelocity(Contact2D c)
    {
        float ia = InverseMassOf(c.BodyA), ib = InverseMassOf(c.BodyB);
        float sum = ia + ib;
        if (sum <= 0f) return c;
        var rv = VelocityOf(c.BodyB) - VelocityOf(c.BodyA);
        float jn = (-Vector2.Dot(rv, c.Normal) + c.Bounce) / sum;
        float old = c.NormalImpulse;
        // The running total is clamped, not the single correction: a later pass may take back part
        // of an earlier push, but the contact as a whole can never pull. With a total of 3 and a
        // correction of -5, the total becomes 0 and only -3 is applied.
        c.NormalImpulse = MathF.Max(old + jn, 0f);
        Apply(c, (c.NormalImpulse - old) * c.Normal, ia, ib);

        rv = VelocityOf(c.BodyB) - VelocityOf(c.BodyA);
        var tangent = new Vector2(-c.Normal.Y, c.Normal.X);
        float jt = -Vector2.Dot(rv, tangent) / sum;
        // The bound follows the normal impulse just updated, so a contact that carries no load has
        // no grip.
        float limit = c.Friction * c.NormalImpulse;
        old = c.TangentImpulse;
        c.TangentImpulse = Math.Clamp(old + jt, -limit, limit);
        Apply(c, (c.TangentImpulse - old) * tangent, ia, ib);
        return c;
    }

    private static void Apply(in Contact2D c, Vector2 impulse, float ia, float ib)
    {
        if (c.BodyA is { } a && ia > 0f) a.Velocity -= impulse * ia;
        if (c.BodyB is { } b && ib > 0f) b.Velocity += impulse * ib;
    }

    /// <summary>Moves overlapping bodies apart by most of their overlap beyond the slop, shared by inverse mass.</summary>
    private void PushApart()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            float ia = InverseMassOf(c.BodyA), ib = InverseMassOf(c.BodyB);
            // The shapes are tested again because the bodies have moved since the contact was
            // found and earlier pushes may have already separated this pair.
            if (ia + ib <= 0f || !Touch(c.A, c.B, out var normal, out float depth)) continue;
            // Taking 80% per pass avoids overshooting where contacts share a body. An overlap of
            // 0.105 leaves 0.1 beyond the slop, so a body of inverse mass 1 against a wall moves
            // 0.08.
            float push = MathF.Max(depth - Slop, 0f) * 0.8f / (ia + ib);
            if (push <= 0f) continue;
            if (c.BodyA is { } a && ia > 0f) Move(a, -normal * push * ia);
            if (c.BodyB is { } b && ib > 0f) Move(b, normal * push * ib);
        }
    }

    private static void Move(Rigidbody2D body, Vector2 by)
    {
        var p = body.Node.Position;
        body.Node.Position = new Vector3(p.X + by.X, p.Y + by.Y, p.Z);
    }

    private void FindContacts()
    {
        _contacts.Clear();
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            if (a.IsTrigger) continue;
            var bodyA = a.AttachedRigidbody;
            // Starting at i + 1 tests each pair once, which keeps one contact per key.
            for (int j = i + 1; j < _active.Count; j++)
            {
                var b = _active[j];
                if (b.IsTrigger || ReferenceEquals(a.Node, b.Node)) continue;
                var bodyB = b.AttachedRigidbody;
                // Neither side could be moved by an impulse, so the pair is dropped before the
                // shape test and never counts as a collision.
                if (InverseMassOf(bodyA) + InverseMassOf(bodyB) <= 0f) continue;
                if (!Touch(a, b, out var normal, out float depth)) continue;
                _contacts.Add(new Contact2D { A = a, B = b, BodyA = bodyA, BodyB = bodyB, Normal = normal, Penetration = depth });
                _touchingNext.Add(Key(a, b));
            }
        }
    }

    /// <summary>
    /// The smaller id fills the high half, so both orders give one key: ids 7 and 3 give 3 * 2^32 +
    /// 7. Stored impulses survive a swapped order too, since the normal, the tangent and the side
    /// they act on all flip together.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? (long)a.Id << 32 | (uint)b.Id : (long)b.Id << 32 | (uint)a.Id;

    /// <summary>Whether two shapes overlap (or just touch); the normal points from a to b, the depth is the overlap.</summary>
    internal static bool Touch(Collider2D a, Collider2D b, out Vector2 normal, out float depth)
    {
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb): return Circles(ca, cb, out normal, out depth);
            case (CircleCollider2D ca, BoxCollider2D bb): return CircleBox(ca, bb, out normal, out depth);
            case (BoxCollider2D ba, CircleCollider2D cb):
                bool hit = CircleBox(cb, ba, out normal, out depth);
                normal = -normal;
                return hit;
            default:
                normal = default;
                depth = 0f;
                return false;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool Circles(CircleCollider2D a, CircleCollider2D b, out Vector2 normal, out float depth)
    {
        var d = Flat(b.WorldCenter) - Flat(a.WorldCenter);
        float r = a.WorldRadius + b.WorldRadius;
        float dist = d.Length();
        depth = r - dist;
        // Circles with the same centre have no direction between them, so up is used instead of
        // dividing by zero.
        normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        return depth >= 0f;
    }

    /// <summary>A circle against a turned box; the normal points from the circle to the box.</summary>
    private static bool CircleBox(CircleCollider2D a, BoxCollider2D b, out Vector2 normal, out float depth)
    {
        var (c, ax, ay, h) = b.WorldBox;
        var p = Flat(a.WorldCenter) - c;
        // In the box's own axes the turned box becomes an upright one around the origin, with half
        // sizes h.
        var local = new Vector2(Vector2.Dot(p, ax), Vector2.Dot(p, ay));
        float r = a.WorldRadius;
        if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y)
        {
            // The centre is inside: leave by the nearest face.
            float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y);
            // Sign returns 0 for 0, which would leave no normal, so a centre exactly on an axis
            // counts as the positive side. With h (2, 1) and local (1.5, 0.2), dx is 0.5 and dy
            // 0.8, so the way out is along +ax.
            var outward = dx < dy ? ax * MathF.Sign(local.X == 0f ? 1f : local.X) : ay * MathF.Sign(local.Y == 0f ? 1f : local.Y);
            normal = -outward;
            // The circle must travel to the face and then its full radius beyond it to be clear.
            depth = r + MathF.Min(dx, dy);
            return true;
        }
        var closest = new Vector2(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y));
        var away = local - closest;
        float dist = away.Length();
        depth = r - dist;
        var world = ax * away.X + ay * away.Y;
        normal = dist > 1e-6f ? -world / dist : -ay;
        return depth >= 0f;
    }

    /// <summary>Whether a trigger and a collider overlap: circles and boxes by their shapes, two boxes by separating axes.</summary>
    private static bool Overlap(Collider2D a, Collider2D b)
    {
        // Touch answers false for two boxes, so they need their own test.
        if (a is BoxCollider2D ba && b is BoxCollider2D bb) return Boxes(ba, bb);
        // Touch accepts a depth of exactly 0, but a trigger needs real overlap.
        return Touch(a, b, out _, out float depth) && depth > 0f;
    }

    private static bool Boxes(BoxCollider2D a, BoxCollider2D b)
    {
        var (ca, ax, ay, ha) = a.WorldBox;
        var (cb, bx, by, hb) = b.WorldBox;
        var d = cb - ca;
        // Two boxes are apart exactly when their shadows on one of these face directions do not
        // overlap; opposite faces share a direction, so four axes are enough.
        foreach (var axis in new[] { ax, ay, bx, by })
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(ax, axis)) + ha.Y * MathF.Abs(Vector2.Dot(ay, axis));
            float rb = hb.X * MathF.Abs(Vector2.Dot(bx, axis)) + hb.Y * MathF.Abs(Vector2.Dot(by, axis));
            // Shadows that only meet count as apart: half widths 1 and 0.5 at distance 1.5 do not
            // overlap.
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    private void DeliverContacts(Logger log)
    {
        _began.Clear();
        // New pairs are picked out before _touching is replaced below; after that, each of them
        // would look old.
        foreach (var c in _contacts)
            if (!_touching.Contains(Key(c.A, c.B))) _began.Add((c.A, c.B));
        _touching.Clear();
        _touching.UnionWith(_touchingNext);
        _touchingNext.Clear();

        _insideNext.Clear();
        foreach (var t in _active)
        {
            if (!t.IsTrigger) continue;
            // Triggers are paired with solid colliders only, and no body is required on either
            // side.
            foreach (var other in _active)
                if (!ReferenceEquals(other, t) && !other.IsTrigger && !ReferenceEquals(other.Node, t.Node) && Overlap(t, other))
                    _insideNext[Key(t, other)] = (t, other);
        }

        foreach (var (a, b) in _began) Deliver(a, b, Touch2D.CollisionEnter, log);
        foreach (var (key, (t, other)) in _insideNext) Deliver(t, other, _inside.ContainsKey(key) ? Touch2D.TriggerStay : Touch2D.TriggerEnter, log);
        // A pair is missing from _insideNext when the shapes parted or when a collider left
        // _active, so disabling one also ends the overlap.
        foreach (var (key, (t, other)) in _inside)
            if (!_insideNext.ContainsKey(key)) Deliver(t, other, Touch2D.TriggerExit, log);
        (_inside, _insideNext) = (_insideNext, _inside);
    }

    /// <summary>
    /// The member names are part of the logged handler name, as in OnTriggerExit2D.
    /// </summary>
    private enum Touch2D { CollisionEnter, TriggerEnter, TriggerStay, TriggerExit }

    private static void Deliver(Collider2D a, Collider2D b, Touch2D touch, Logger log)
    {
        DeliverTo(a, b, touch, log);
        DeliverTo(b, a, touch, log);
    }

    private static void DeliverTo(Collider2D self, Collider2D other, Touch2D touch, Logger log)
    {
        // Checked per side and per call, since an earlier handler may have destroyed this collider
        // or its node. The other side is still told.
        if (self.IsDestroyed || self.NodeOrNull is not { IsDestroyed: false } node) return;
        var comps = node.ComponentSnapshot;
        for (int i = 0; i < comps.Length; i++)
        {
            if (comps[i] is not Behaviour { IsDestroyed: false } b) continue;
            // Caught per behaviour, so one that throws does not keep the rest from being told or
            // stop the step.
            try
            {
                switch (touch)
                {
                    case Touch2D.CollisionEnter when b is ICollisionEnter2DHandler h: h.OnCollisionEnter2D(other); break;
                    case Touch2D.TriggerEnter when b is ITriggerEnter2DHandler h: h.OnTriggerEnter2D(other); break;
                    case Touch2D.TriggerStay when b is ITriggerStay2DHandler h: h.OnTriggerStay2D(other); break;
                    case Touch2D.TriggerExit when b is ITriggerExit2DHandler h: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { log.Error($"{node.Path} {b.GetType().Name}.On{touch}2D threw: {e}"); }
        }
    }
}
