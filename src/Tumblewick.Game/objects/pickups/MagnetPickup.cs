using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// What every magnet-pulled pickup shares: while the "Magnet" zone around the hero keeps touching
/// it, it waits a moment, fires "mag", waits again and then flies to the hero every frame until
/// the ordinary contact collects it.
/// </summary>
public abstract class MagnetPickup : Component
{
    public bool canMagnet = true;
    public bool collected;
    public Transform? playerTrans;
    public Animator? anim;

    /// <summary>False while something (a brick around a hidden coin) keeps the magnet off.</summary>
    protected virtual bool magnetAllowed => true;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Magnet) && canMagnet && magnetAllowed)
        {
            canMagnet = false;
            StartSequence(MagnetPull.Rent(this));
        }
    }

    /// <summary>
    /// The pull: a short wait, "mag", a second wait, then the pickup flies. A pooled sequence object
    /// (two pulls may overlap on one pickup), so a pull allocates nothing.
    /// </summary>
    private sealed class MagnetPull : IRecycledSequence
    {
        private static readonly Stack<MagnetPull> Pool = new();
        private MagnetPickup? _pickup;
        private int _state;

        public static MagnetPull Rent(MagnetPickup pickup)
        {
            var p = Pool.Count > 0 ? Pool.Pop() : new MagnetPull();
            p._pickup = pickup;
            p._state = 0;
            p.Current = null;
            return p;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    Current = Wait.Seconds(Rng.Range(0.1f, 0.4f));
                    return true;
                case 1:
                    _state = 2;
                    _pickup!.anim?.SetTrigger("mag");
                    Current = Wait.Seconds(Rng.Range(0.3f, 1.0f));
                    return true;
                case 2:
                    _state = 3;
                    Current = null;
                    _pickup!.collected = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Recycle()
        {
            _pickup = null;
            Current = null;
            _state = 3;
            Pool.Push(this);
        }
    }

    protected override void Update()
    {
        if (!collected) return;
        // a pickup made before the hero finds him when it first flies to him
        playerTrans ??= FindPlayer();
        if (playerTrans == null) return;
        var pos = transform.position;
        float t = Mathf.Clamp01(Time.deltaTime * 12f);
        var next = pos + (playerTrans.position - pos) * t;
        transform.position = new Vector3(next.X, next.Y, 0);
    }

    protected static Transform? FindPlayer() => GameObject.Find(ObjectNames.Player)?.transform;

    /// <summary>Coins are worth twice their face value, four times while the double-coins item runs.</summary>
    public static int CoinValue(int gemWorth) => gemWorth * (PlayerControl.doubleGemMode ? 4 : 2);
}
