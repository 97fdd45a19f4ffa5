using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Tumblewick.Platform;

/// <summary>
/// The time-of-impact pass that stops fast bodies (a jumping or falling body) passing through
/// things: Aether's own, step for step, run right after the world's step. Aether's version builds
/// two fresh distance proxies (vertex arrays) for every candidate contact and a body pair for every
/// impact; this one fills scratch proxies and keeps one pair, so a sweeping body allocates nothing.
/// Aether's pass is switched off (<see cref="Settings.ContinuousPhysics"/>) wherever a
/// <see cref="PhysicsWorld2D"/> exists.
/// </summary>
internal sealed class ContinuousPass
{
    /// <summary>Aether's limit of impacts per contact in one step.</summary>
    private const int MaxSubSteps = 8;
    /// <summary>Impacts later than this in the step are left to the next step (Aether's threshold).</summary>
    private const float LastAlpha = 0.9999988f;

    private readonly World _world;
    private TOIInput _input = new();
    private readonly Body[] _pair = new Body[2];

    internal ContinuousPass(World world)
    {
        _world = world;
        Settings.ContinuousPhysics = false;
    }

    /// <summary>
    /// The pass for a step of <paramref name="dt"/> seconds (Aether's World.SolveTOI).
    /// <paramref name="anySweep"/>: some simulated body sweeps this step. When none does and the last
    /// pass finished, the pass would only reset its own bookkeeping and find nothing: it is skipped
    /// (the next pass that runs resets everything first).
    /// </summary>
    internal void Solve(float dt, ref SolverIterations iterations, bool anySweep = true)
    {
        if (!(dt > 0)) return;
        var world = _world;
        if (!anySweep && StepComplete(world)) return;
        var island = world.Island;
        var cm = world.ContactManager;
        island.Reset(64, 32, 0, cm);
        ref bool stepComplete = ref StepComplete(world);
        var head = cm.ContactList;
        SetLocked(world, true);
        try
        {
            if (stepComplete)
            {
                var bodies = BodyList(world.BodyList);
                for (int i = 0; i < bodies.Count; i++)
                {
                    InIsland(bodies[i]) = false;
                    SweepOf(bodies[i]).Alpha0 = 0;
                }
                for (var c = head.Next; c != head; c = c.Next)
                {
                    SetIslandFlag(c, false);
                    SetTOIFlag(c, false);
                    ToiCount(c) = 0;
                    Toi(c) = 1;
                }
            }

            for (;;)
            {
                // the contact with the earliest impact
                Contact? minContact = null;
                float minAlpha = 1;
                for (var c = head.Next; c != head; c = c.Next)
                {
                    if (!c.Enabled || ToiCount(c) > MaxSubSteps) continue;
                    float alpha;
                    if (GetTOIFlag(c)) alpha = Toi(c);
                    else
                    {
                        var fA = c.FixtureA;
                        var fB = c.FixtureB;
                        if (fA.IsSensor || fB.IsSensor) continue;
                        var bA = fA.Body;
                        var bB = fB.Body;
                        var typeA = bA.BodyType;
                        var typeB = bB.BodyType;
                        bool activeA = bA.Awake && typeA != BodyType.Static;
                        bool activeB = bB.Awake && typeB != BodyType.Static;
                        if (!activeA && !activeB) continue;
                        bool collideA = (bA.IsBullet || typeA != BodyType.Dynamic) && !bA.IgnoreCCD;
                        bool collideB = (bB.IsBullet || typeB != BodyType.Dynamic) && !bB.IgnoreCCD;
                        if (!collideA && !collideB) continue;

                        ref var sA = ref SweepOf(bA);
                        ref var sB = ref SweepOf(bB);
                        float alpha0 = sA.Alpha0;
                        if (sA.Alpha0 < sB.Alpha0)
                        {
                            alpha0 = sB.Alpha0;
                            sA.Advance(alpha0);
                        }
                        else if (sB.Alpha0 < sA.Alpha0)
                        {
                            alpha0 = sA.Alpha0;
                            sB.Advance(alpha0);
                        }
                        _input.ProxyA = Proxy(fA.Shape, c.ChildIndexA, false);
                        _input.ProxyB = Proxy(fB.Shape, c.ChildIndexB, true);
                        _input.SweepA = sA;
                        _input.SweepB = sB;
                        _input.TMax = 1;
                        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _input);
                        float beta = output.T;
                        alpha = output.State == TOIOutputState.Touching ? Math.Min(alpha0 + (1 - alpha0) * beta, 1) : 1;
                        Toi(c) = alpha;
                        SetTOIFlag(c, true);
                    }
                    if (alpha < minAlpha)
                    {
                        minContact = c;
                        minAlpha = alpha;
                    }
                }

                if (minContact == null || LastAlpha < minAlpha)
                {
                    stepComplete = true;
                    return;
                }

                // advance the pair to the impact and see whether they touch there
                var b1 = minContact.FixtureA.Body;
                var b2 = minContact.FixtureB.Body;
                var backup1 = SweepOf(b1);
                var backup2 = SweepOf(b2);
                Advance(b1, minAlpha);
                Advance(b2, minAlpha);
                Update(minContact, cm);
                SetTOIFlag(minContact, false);
                ToiCount(minContact)++;
                if (!minContact.Enabled || !minContact.IsTouching)
                {
                    minContact.Enabled = false;
                    SweepOf(b1) = backup1;
                    SweepOf(b2) = backup2;
                    SynchronizeTransform(b1);
                    SynchronizeTransform(b2);
                    continue;
                }
                b1.Awake = true;
                b2.Awake = true;

                // the pair and what they touch at that moment
                island.Clear();
                island.Add(b1);
                island.Add(b2);
                island.Add(minContact);
                InIsland(b1) = true;
                InIsland(b2) = true;
                SetIslandFlag(minContact, true);
                _pair[0] = b1;
                _pair[1] = b2;
                for (int i = 0; i < 2; i++)
                {
                    var body = _pair[i];
                    if (body.BodyType != BodyType.Dynamic) continue;
                    for (var ce = body.ContactList; ce != null; ce = ce.Next)
                    {
                        var contact = ce.Contact;
                        if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) break;
                        if (GetIslandFlag(contact)) continue;
                        var other = ce.Other;
                        if (other.BodyType == BodyType.Dynamic && !body.IsBullet && !other.IsBullet) continue;
                        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
                        var backup = SweepOf(other);
                        if (!InIsland(other)) Advance(other, minAlpha);
                        Update(contact, cm);
                        if (!contact.Enabled || !contact.IsTouching)
                        {
                            SweepOf(other) = backup;
                            SynchronizeTransform(other);
                            continue;
                        }
                        SetIslandFlag(contact, true);
                        island.Add(contact);
                        if (InIsland(other)) continue;
                        InIsland(other) = true;
                        if (other.BodyType != BodyType.Static) other.Awake = true;
                        island.Add(other);
                    }
                }
                _pair[0] = null!;
                _pair[1] = null!;

                // the rest of the step for the island, from the impact on
                float subDt = (1 - minAlpha) * dt;
                IslandSolveTOI(island, subDt, iterations.TOIPositionIterations, iterations.TOIVelocityIterations, b1.IslandIndex, b2.IslandIndex);
                for (int i = 0; i < island.BodyCount; i++)
                {
                    var body = island.Bodies[i];
                    InIsland(body) = false;
                    if (body.BodyType != BodyType.Dynamic) continue;
                    SynchronizeFixtures(body);
                    for (var ce = body.ContactList; ce != null; ce = ce.Next)
                    {
                        SetTOIFlag(ce.Contact, false);
                        SetIslandFlag(ce.Contact, false);
                    }
                }
                FindNewContacts(cm);
            }
        }
        finally
        {
            SetLocked(world, false);
        }
    }

    /// <summary>
    /// The shape's distance proxy (what Aether's constructor computes) in one of two scratch proxies
    /// per vertex count: the time-of-impact call only reads them while it runs.
    /// </summary>
    private DistanceProxy Proxy(Shape shape, int index, bool second)
    {
        if (shape is CircleShape circle)
        {
            var v = Scratch(1, second);
            v[0] = circle.Position;
            return MakeProxy(v, circle.Radius);
        }
        if (shape is PolygonShape polygon)
        {
            var src = polygon.Vertices;
            var v = Scratch(src.Count, second);
            for (int i = 0; i < v.Length; i++) v[i] = src[i];
            return MakeProxy(v, polygon.Radius);
        }
        // edges and chains (the game builds none): Aether's own
        return new DistanceProxy(shape, index);
    }

    private AVec[][] _scratchA = new AVec[Settings.MaxPolygonVertices + 1][], _scratchB = new AVec[Settings.MaxPolygonVertices + 1][];

    private AVec[] Scratch(int n, bool second)
    {
        ref var table = ref second ? ref _scratchB : ref _scratchA;
        if (n >= table.Length) Array.Resize(ref table, n + 1);
        return table[n] ??= new AVec[n];
    }

    private static DistanceProxy MakeProxy(AVec[] vertices, float radius)
    {
        DistanceProxy p = default;
        ProxyVertices(ref p) = vertices;
        ProxyRadius(ref p) = radius;
        return p;
    }

    // ----- Aether's internals the pass works on -----

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    private static extern ref bool StepComplete(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    private static extern void SetLocked(World world, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodyList(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool GetIslandFlag(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetIslandFlag(Contact c, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool GetTOIFlag(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetTOIFlag(Contact c, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int ToiCount(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float Toi(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void Update(Contact c, ContactManager cm);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager cm);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVec[] ProxyVertices(ref DistanceProxy p);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy p);

    /// <summary>
    /// Aether's internal step record (nkast.Aether.Physics2D.Dynamics.TimeStep), field for field:
    /// Island.SolveTOI takes it by reference and no outside code can name it. The layout is checked
    /// against the library's own type once, before the first call.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct StepRecord
    {
        public float dt, dtRatio, inv_dt;
        public int positionIterations, velocityIterations;
        public bool warmStarting;
    }

    /// <summary>Island.SolveTOI, called through its code's address (no generated code, so it also runs compiled ahead of time).</summary>
    private static readonly unsafe delegate* managed<Island, ref StepRecord, int, int, void> SolveTOI = FindSolveTOI();

    /// <summary>The TOI sub-step of one island, as Aether's pass makes it: warm starting off, ratio 1.</summary>
    private static unsafe void IslandSolveTOI(Island island, float dt, int positionIterations, int velocityIterations, int toiIndexA, int toiIndexB)
    {
        var step = new StepRecord
        {
            dt = dt, inv_dt = 1f / dt, dtRatio = 1f,
            positionIterations = positionIterations, velocityIterations = velocityIterations, warmStarting = false,
        };
        SolveTOI(island, ref step, toiIndexA, toiIndexB);
    }

    private static unsafe delegate* managed<Island, ref StepRecord, int, int, void> FindSolveTOI()
    {
        var stepType = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        var theirs = stepType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var ours = typeof(StepRecord).GetFields(BindingFlags.Instance | BindingFlags.Public);
        if (!stepType.IsValueType || theirs.Length != ours.Length
            || theirs.Where((f, i) => f.Name != ours[i].Name || f.FieldType != ours[i].FieldType).Any())
            throw new MissingFieldException($"the physics library's TimeStep is not ({string.Join(", ", ours.Select(f => f.FieldType.Name + " " + f.Name))})");
        var solve = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic, new[] { stepType.MakeByRefType(), typeof(int), typeof(int) })
                    ?? throw new MissingMethodException(nameof(Island), "SolveTOI");
        if (solve.IsVirtual) throw new MissingMethodException(nameof(Island), "SolveTOI (not virtual)");
        return (delegate* managed<Island, ref StepRecord, int, int, void>)solve.MethodHandle.GetFunctionPointer();
    }
}
