using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// Room for every body and collider made, switched on or not. A stage makes its pooled and hidden
/// parts when it loads and switches them on in play (a block's bump zone, a coin block's coins,
/// pop-ups), so the count of bodies in the world reaches a new high in play; the physics library's
/// solver island and body stack, the trigger pass's lists and the contact reports would then grow
/// in the middle of a frame (the island alone 11.6 kB in one step of Hills 18, as its 289th body
/// came). They are sized, in doublings, as the parts are made instead.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private int _bodiesMade, _collidersMade;

    internal void PartMade(bool body)
    {
        if (body) _bodiesMade++; else _collidersMade++;
        // each body-less collider stands on a static body of its own
        int bodies = _bodiesMade + _collidersMade;
        var island = world.Island;
        if (island.Bodies == null || island.Bodies.Length < bodies)
        {
            island.Reset(bodies * 2, Math.Max(world.ContactCount, bodies * 2), 0, world.ContactManager);
            island.Clear();
        }
        ref var stack = ref BodyStack(world);
        if (stack.Length < bodies) stack = new Body[bodies * 2];
        var list = BodyItems(world.BodyList);
        if (list.Capacity < bodies) list.Capacity = bodies * 2;
        if (_moving.Length < _collidersMade) Grow(ref _moving, _collidersMade);
        if (_proxyKeys.Length < _collidersMade) Grow(ref _proxyKeys, _collidersMade);
        ReserveContactRoom(_bodiesMade);
    }

    internal void PartGone(bool body)
    {
        if (body) _bodiesMade--; else _collidersMade--;
        if (_bodiesMade == 0 && _collidersMade == 0) ForgetPrepared();
    }

    /// <summary>The stack the library's solver walks islands with (grown by it when the bodies outnumber it).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    private static extern ref Body[] BodyStack(World w);

    /// <summary>The library's list of the world's bodies.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodyItems(BodyCollection bodies);
}
