using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// A body moved by code (a walker's step, a spike wall, a lift) is put at its new pose the way the
/// library's teleport does it, with less work around it. The library boxes each of its fixtures twice
/// at the same pose, and after every teleport looks for new contacts of every proxy that left its
/// fattened box, triggers included, although a trigger's fixture collides with nothing (its pairs are
/// all turned down; our own trigger pass pairs triggers). Here each fixture is boxed once, moved in
/// the library's tree exactly as the library moves it (kept when its box stays inside the fattened
/// one), and only proxies that can collide are left for the search for new contacts, which runs only
/// when one is waiting. The tree, the fattened boxes and every contact made, in its order, are the
/// library's own.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Whether bodies moved by code take the short way into the broad phase (default) or the
    /// library's own teleport; both leave the world in the same state, the switch is there to prove it.</summary>
    public bool leanTeleports = true;
    /// <summary>Teleports after which the search for new contacts was not run, as nothing that can
    /// collide was waiting for it (for tests and the benchmarks).</summary>
    public long contactSearchesSkipped { get; private set; }

    /// <summary>Teleports the body with its velocity kept, as <see cref="Body.SetTransform(AVec, float)"/> does.</summary>
    private void Teleport(Body b, AVec p, float angle)
    {
        if (!leanTeleports) { b.SetTransform(p, angle); return; }
        // as the library's own: no teleport while the world steps
        if (world.IsLocked) throw new InvalidOperationException("The World is locked.");
        ref var xf = ref BodyTransform(b);
        xf.q.Phase = angle;
        xf.p = p;
        ref var sweep = ref BodySweep(b);
        sweep.C = ATransform.Multiply(ref sweep.LocalCenter, ref xf);
        sweep.A = angle;
        sweep.C0 = sweep.C;
        sweep.A0 = angle;

        var broadPhase = (DynamicTreeBroadPhase<FixtureProxy>)world.ContactManager.BroadPhase;
        ref int moveCount = ref WaitingCount(broadPhase);
        int before = moveCount;
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (int k = 0; k < f.ProxyCount; k++)
            {
                var proxy = f.Proxies[k];
                f.Shape.ComputeAABB(out AABB box, ref xf, proxy.ChildIndex);
                broadPhase.MoveProxy(proxy.ProxyId, ref box, default);
            }
        }
        // A proxy that left its box is waiting for the search for new contacts: a trigger's never
        // finds one, so it is taken off the list (the library marks taken entries the same way).
        var waiting = WaitingMoves(broadPhase);
        bool any = false;
        for (int i = 0; i < moveCount; i++)
        {
            int id = waiting[i];
            if (id < 0) continue;
            if (i >= before && CollidesWithNothing(broadPhase.GetProxy(id).Fixture)) waiting[i] = -1;
            else any = true;
        }
        if (any) FindNewContacts(world.ContactManager);
        else { moveCount = 0; contactSearchesSkipped++; }
    }

    /// <summary>True when the library turns down every pair of this fixture (a trigger's fixture: it is
    /// in no collision group and collides with no category).</summary>
    private static bool CollidesWithNothing(Fixture f) => f.CollidesWith == Category.None && f.CollisionGroup == 0;

    // ----- the library's internals the teleport works on -----

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref ATransform BodyTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep BodySweep(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveBuffer")]
    private static extern ref int[] WaitingMoves(DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
    private static extern ref int WaitingCount(DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);
}
