using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// The layer matrix: which of the 32 layers touch. Each collider's fixtures carry its layer as
/// their category and the layers it touches as their mask; triggers touch nothing in the solver,
/// and the trigger pass (PhysicsWorld2D.Triggers.cs) reads the same matrix.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "layers run 0..31");
        if (ignore) { _collides[a] &= ~(1 << b); _collides[b] &= ~(1 << a); }
        else { _collides[a] |= 1 << b; _collides[b] |= 1 << a; }
        for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
        _pairAll = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_collides[a & 31] & (1 << (b & 31))) == 0;

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer;
        var cat = (Category)(1 << layer);
        var with = c.isTrigger ? Category.None : (Category)_collides[layer];
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.IsSensor = c.isTrigger;
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
        if (c.seenLayer != layer) IndexChanged();
        c.seenLayer = layer;
        c.builtTrigger = c.isTrigger;
    }
}
