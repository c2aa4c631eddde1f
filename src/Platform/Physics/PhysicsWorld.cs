using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Physics;

/// <summary>
/// Colliders, rigid bodies and triggers of one engine; stepped at each fixed step after the fixed-update callbacks.
/// A step moves the bodies, pushes dynamic bodies out of solid colliders, then raises trigger exit, enter and stay.
/// Both phases use one sort-and-sweep along x over the colliders' bounds, so idle colliders cost a compare each.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Contacts whose normal is at least this upright are ground: bodies stand on them instead of sliding.</summary>
    public const float WalkableNormalY = 0.64f; // about 50°

    private readonly Engine engine;
    private readonly List<Collider> colliders = new(256);
    private readonly List<Rigidbody> bodies = new(64);

    private readonly Dictionary<long, Contact> contacts = new(256);
    private readonly Stack<Contact> contactPool = new(64);
    private readonly List<Contact> pendingExits = new(32);
    private readonly List<Contact> exiting = new(32);
    private readonly List<Contact> entering = new(32);
    private readonly List<Contact> staying = new(64);
    private readonly List<long> scratchKeys = new(32);
    private int stepIndex;

    internal PhysicsWorld(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Trigger contacts open now.</summary>
    public int ContactCount => contacts.Count;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        engine.Structure.Changed();
        c.MarkShapeDirty();
        colliders.Add(c);
    }

    /// <summary>
    /// The collider leaves the world. Its open contacts end with one exit each, raised at the start of the next
    /// step (never inside the disable or destroy that caused it), to whichever side is still listening.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        engine.Structure.Changed();
        colliders.Remove(c);
        if (c.contactCount == 0) return;
        scratchKeys.Clear();
        foreach (var kv in contacts)
            if (kv.Value.A == c || kv.Value.B == c) scratchKeys.Add(kv.Key);
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            if (!contacts.Remove(scratchKeys[i], out var contact)) continue;
            contact.A.contactCount--;
            contact.B.contactCount--;
            pendingExits.Add(contact);
        }
    }

    internal void Register(Rigidbody b)
    {
        if (b.registered) return;
        b.registered = true;
        engine.Structure.Changed();
        bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.registered) return;
        b.registered = false;
        engine.Structure.Changed();
        bodies.Remove(b);
    }

    // ---- the step ----

    /// <summary>Integrates bodies, pushes them out of solids, then raises trigger enter/stay/leave.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        stepIndex++;
        DispatchPendingExits();
        AttachBodies();
        MarkStepStarts();
        Integrate(dt);
        SortColliders();
        ResolveSolids();
        SortColliders();
        FindTriggerContacts();
        DispatchContacts();
    }

    // ---- drawing between steps ----

    /// <summary>A body that moves further than this in one step was put somewhere (a trigger's reset), not moved: it is drawn there at once.</summary>
    private const float JumpPerStep = 2f;

    private static bool Interpolated(Rigidbody b) => b.Interpolate && b.IsDynamic;

    /// <summary>
    /// Before a frame's fixed steps: interpolated bodies go back to where the last step left them, so the steps go on
    /// from there — unless their transform was moved since it was drawn (a reset, a level placing the body, code
    /// walking it), which is then where the body is.
    /// </summary>
    internal void BeforeSteps()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!Interpolated(b)) { b.poseKnown = false; continue; }
            var t = b.Transform;
            if (!b.poseKnown || t.LocalPosition != b.shownLocal)
            {
                b.stepFrom = b.stepTo = t.Position;
                b.poseKnown = true;
                b.shownLocal = t.LocalPosition;
                continue;
            }
            t.Position = b.stepTo;
        }
    }

    private void MarkStepStarts()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (Interpolated(bodies[i]) && bodies[i].poseKnown) bodies[i].stepFrom = bodies[i].Transform.Position;
    }

    /// <summary>
    /// After a frame's fixed steps: each interpolated body is drawn <paramref name="alpha"/> of the way through its
    /// last step (the time left over in the accumulator), so it moves on every frame, smoothly, whatever the rate.
    /// </summary>
    internal void AfterSteps(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!Interpolated(b) || !b.poseKnown) continue;
            var t = b.Transform;
            b.stepTo = t.Position;
            if (Vector3.DistanceSquared(b.stepFrom, b.stepTo) > JumpPerStep * JumpPerStep) b.stepFrom = b.stepTo;
            var shown = Vector3.Lerp(b.stepFrom, b.stepTo, alpha);
            if (shown != b.stepTo) t.Position = shown;
            b.shownLocal = t.LocalPosition;
        }
    }

    private int attachedFor = -1;

    /// <summary>Which body each collider moves with; worked out again only after the object tree changed.</summary>
    private void AttachBodies()
    {
        int v = engine.Structure.Version;
        if (v == attachedFor) return;
        attachedFor = v;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var b = c.GetComponentInParent<Rigidbody>();
            c.body = b is { registered: true } ? b : null;
        }
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            if (b.hasMoveTarget)
            {
                b.hasMoveTarget = false;
                t.Position = b.moveTarget;
            }
            if (b.IsKinematic)
            {
                b.force = Vector3.Zero;
                b.IsGrounded = false;
                continue;
            }
            var v = b.Velocity;
            if (b.UseGravity) v += g * dt;
            v += b.force * dt;
            b.force = Vector3.Zero;
            if (b.Drag > 0) v *= 1f / (1f + b.Drag * dt);
            v = b.MaskPosition(v);
            b.Velocity = v;
            b.IsGrounded = false;
            if (v != Vector3.Zero) t.Position += v * dt;

            var w = b.MaskRotation(b.AngularVelocity);
            float speed = w.Length();
            if (speed > 1e-6f)
                t.Rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation;
        }
    }

    /// <summary>Insertion sort by the left edge: colliders barely move between steps, so this is close to linear.</summary>
    private void SortColliders()
    {
        var list = colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++) _ = list[i].Shape;
        for (int i = 1; i < n; i++)
        {
            var item = list[i];
            float key = item.shape.Min.X;
            int j = i - 1;
            while (j >= 0 && list[j].shape.Min.X > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void ResolveSolids()
    {
        var list = colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            if (a.IsTrigger) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = list[j];
                // Shapes of moved bodies refresh through Shape; the order may be a hair stale, which only costs a compare.
                if (b.Shape.Min.X > a.Shape.Max.X) break;
                if (b.IsTrigger) continue;
                ResolvePair(a, b);
            }
        }
    }

    private void ResolvePair(Collider a, Collider b)
    {
        var ra = a.body; var rb = b.body;
        if (ra == rb) return; // both static, or parts of one body
        bool da = ra is { IsKinematic: false }, db = rb is { IsKinematic: false };
        if (!da && !db) return;
        if (!Geometry.Penetration(a.Shape, b.Shape, out var n, out float depth)) return;
        if (da && db)
        {
            float share = rb!.Mass / (ra!.Mass + rb.Mass);
            Push(ra, n, depth * share);
            Push(rb, -n, depth * (1 - share));
        }
        else if (da) { if (!StepUp(ra!, a, b, n)) PushLevelIfHeld(ra!, a, b, n, depth); }
        else if (!StepUp(rb!, b, a, -n)) PushLevelIfHeld(rb!, b, a, -n, depth);
    }

    /// <summary>
    /// A body held at its height (a craft on the water) cannot be lifted out of what it ran into: where the way out is
    /// up or down, it goes out level instead, or it would stay inside.
    /// </summary>
    private static void PushLevelIfHeld(Rigidbody body, Collider own, Collider other, Vector3 n, float depth)
    {
        if ((body.Constraints & RigidbodyConstraints.FreezePositionY) != 0 && MathF.Abs(n.Y) >= WalkableNormalY
            && Geometry.LevelPenetration(own.Shape, other.Shape, out var level, out float d))
        {
            Push(body, level, d);
            return;
        }
        Push(body, n, depth);
    }

    /// <summary>
    /// A walking body pressed sideways against something whose top is within its step height stands on it
    /// instead of being stopped: it is lifted onto the top. Ground contacts and taller things are left to
    /// <see cref="Push"/>.
    /// </summary>
    private static bool StepUp(Rigidbody body, Collider own, Collider other, Vector3 n)
    {
        if (body.StepOffset <= 0 || n.Y >= WalkableNormalY) return false;
        float lift = other.Shape.Max.Y - own.Shape.Min.Y;
        if (!(lift > 0) || lift > body.StepOffset) return false;
        var correction = body.MaskPosition(new Vector3(0, lift + 1e-3f, 0));
        if (correction == Vector3.Zero) return false;
        body.Transform.Position += correction;
        body.IsGrounded = true;
        var v = body.Velocity;
        if (v.Y < 0) body.Velocity = body.MaskPosition(v with { Y = 0 });
        return true;
    }

    private static void Push(Rigidbody body, Vector3 n, float depth)
    {
        if (depth <= 0) return;
        Vector3 correction;
        var v = body.Velocity;
        if (n.Y >= WalkableNormalY)
        {
            // Ground: lift straight up by what clears the surface, so gravity never turns into a slide down a ramp.
            correction = new Vector3(0, depth / n.Y, 0);
            body.IsGrounded = true;
            if (v.Y < 0) v.Y = 0;
        }
        else
        {
            // Too steep to stand on: a wall. It pushes back level, never up, or every step into a steep face
            // would lift the body a little and it would walk up the wall.
            var level = n;
            if (n.Y > 0)
            {
                var h = new Vector3(n.X, 0, n.Z);
                float len = h.Length();
                if (len > 1e-4f) { level = h / len; depth /= len; }
            }
            correction = level * depth;
            float into = Vector3.Dot(v, level);
            if (into < 0) v -= level * into;
        }
        body.Velocity = body.MaskPosition(v);
        correction = body.MaskPosition(correction);
        if (correction != Vector3.Zero) body.Transform.Position += correction;
    }

    // ---- triggers ----

    private static bool WantsTriggerContact(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.body == null && b.body == null) return false; // two static volumes never meet
        if (a.body == b.body) return false;                 // parts of one body
        return a.GameObject != b.GameObject;
    }

    private void FindTriggerContacts()
    {
        var list = colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            ref readonly var sa = ref a.Shape;
            for (int j = i + 1; j < n; j++)
            {
                var b = list[j];
                ref readonly var sb = ref b.Shape;
                if (sb.Min.X > sa.Max.X) break;
                if (!sa.BoundsOverlap(sb) || !WantsTriggerContact(a, b)) continue;
                if (!Geometry.Overlaps(sa, sb)) continue;
                long key = Key(a, b);
                if (contacts.TryGetValue(key, out var c))
                {
                    c.Seen = stepIndex;
                    continue;
                }
                c = Rent(a, b);
                c.Seen = stepIndex;
                contacts.Add(key, c);
                a.contactCount++;
                b.contactCount++;
                entering.Add(c);
            }
        }
        scratchKeys.Clear();
        foreach (var kv in contacts)
        {
            var c = kv.Value;
            if (c.Seen != stepIndex) scratchKeys.Add(kv.Key);
            else if (c.Entered) staying.Add(c);
        }
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            contacts.Remove(scratchKeys[i], out var c);
            c!.A.contactCount--;
            c.B.contactCount--;
            exiting.Add(c);
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private Contact Rent(Collider a, Collider b)
    {
        var c = contactPool.Count > 0 ? contactPool.Pop() : new Contact();
        c.A = a; c.B = b; c.Entered = false; c.Seen = 0;
        return c;
    }

    private void Return(Contact c)
    {
        c.A = null!; c.B = null!;
        contactPool.Push(c);
    }

    private void DispatchPendingExits()
    {
        // An exit callback may disable more colliders; their exits join this same pass.
        for (int i = 0; i < pendingExits.Count; i++)
        {
            var c = pendingExits[i];
            if (c.Entered) Raise(ContactKind.Exit, c);
        }
        for (int i = 0; i < pendingExits.Count; i++) Return(pendingExits[i]);
        pendingExits.Clear();
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < exiting.Count; i++)
        {
            var c = exiting[i];
            if (c.Entered) Raise(ContactKind.Exit, c);
            Return(c);
        }
        exiting.Clear();
        for (int i = 0; i < entering.Count; i++)
        {
            var c = entering[i];
            // A callback before this one may have taken a side away; its pending exit then stays silent too.
            if (!c.A.registered || !c.B.registered) continue;
            c.Entered = true;
            Raise(ContactKind.Enter, c);
        }
        entering.Clear();
        for (int i = 0; i < staying.Count; i++)
        {
            var c = staying[i];
            if (!c.A.registered || !c.B.registered) continue;
            Raise(ContactKind.Stay, c);
        }
        staying.Clear();
    }

    private void Raise(ContactKind kind, Contact c)
    {
        var a = c.A; var b = c.B;
        TellSide(kind, a, b);
        TellSide(kind, b, a);
    }

    /// <summary>Every listening script on the collider's object, and on its body's object when that is a parent.</summary>
    private void TellSide(ContactKind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        TellObject(kind, go, other);
        var body = self.body;
        if (body != null && body.GameObject != go) TellObject(kind, body.GameObject, other);
    }

    private void TellObject(ContactKind kind, GameObject go, Collider other)
    {
        if (go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script s || !s.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: s.OnTriggerEnter(other); break;
                    case ContactKind.Stay: s.OnTriggerStay(other); break;
                    default: s.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Exception(s, kind switch
                {
                    ContactKind.Enter => "OnTriggerEnter",
                    ContactKind.Stay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                }, ex);
            }
        }
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit; triggers only when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-8f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        var mask = new LayerMask(layerMask);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!mask.Contains(c.GameObject.Layer)) continue;
            if (!Geometry.Ray(c.Shape, origin, dir, best, out float d, out var normal)) continue;
            if (found && d >= best) continue;
            best = d;
            found = true;
            hit = new RaycastHit { Point = origin + dir * d, Normal = normal, Distance = d, Collider = c };
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, LayerMask.DefaultRaycast, out _);

    /// <summary>Adds to <paramref name="results"/> every collider on the mask's layers that overlaps the sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        var probe = WorldShape.Sphere(center, MathF.Max(0, radius));
        return Overlap(probe, layerMask, results, includeTriggers);
    }

    /// <summary>Adds to <paramref name="results"/> every collider on the mask's layers that overlaps the box.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        var probe = WorldShape.Box(center,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(halfExtents));
        return Overlap(probe, layerMask, results, includeTriggers);
    }

    internal int Overlap(in WorldShape probe, int layerMask, List<Collider> results, bool includeTriggers)
    {
        var mask = new LayerMask(layerMask);
        int added = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!mask.Contains(c.GameObject.Layer)) continue;
            if (!Geometry.Overlaps(probe, c.Shape)) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    /// <summary>The colliders taking part now, for tools that scan the world (navigation baking).</summary>
    internal IReadOnlyList<Collider> Colliders => colliders;

    private enum ContactKind : byte { Enter, Stay, Exit }

    private sealed class Contact
    {
        public Collider A = null!, B = null!;
        public int Seen;
        public bool Entered;
    }
}

/// <summary>Queries on the running engine's physics world.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;

    private static PhysicsWorld World => Engine.Current.Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out _);

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, results, includeTriggers);
}
