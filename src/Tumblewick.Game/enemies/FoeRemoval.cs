using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The removal every foe with a kill tally runs once: the kill and its experience go to the HUD,
/// 0.2 s later the loot drops (when asked and due), 1.8 s after that the foe is switched off.
/// It runs on a pooled sequence that the stage reserves, so a kill allocates nothing.
/// </summary>
public sealed class FoeRemoval : IRecycledSequence
{
    public const float LootDelay = 0.2f, OffDelay = 1.8f;

    private static readonly Stack<FoeRemoval> Pool = new();
    private GameObject? _foe;
    private EnemyLoot? _looti;
    private int _counterSlot, _scoreValue, _step;
    private bool _dropLoot;

    /// <summary>Fills the pool to <paramref name="count"/> removals (a stage does so while it builds, so its
    /// first kills allocate nothing, not even the pool's own room).</summary>
    public static void Reserve(int count)
    {
        while (Pool.Count < count) Pool.Push(new FoeRemoval());
    }

    /// <summary>Starts the removal of <paramref name="foe"/>'s object, run by the foe's own sequences.</summary>
    public static void Start(Component foe, int counterSlot, int scoreValue, EnemyLoot? looti, bool dropLoot)
    {
        var r = Pool.Count > 0 ? Pool.Pop() : new FoeRemoval();
        r._foe = foe.gameObject;
        r._counterSlot = counterSlot;
        r._scoreValue = scoreValue;
        r._looti = looti;
        r._dropLoot = dropLoot;
        r._step = 0;
        r.Current = null;
        foe.StartSequence(r);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0:
                KillTally.Report(_counterSlot, _scoreValue);
                Current = Wait.Seconds(LootDelay);
                return true;
            case 1:
                if (_dropLoot && _looti != null && _looti.nrOfGems > 0) _looti.GetGem();
                Current = Wait.Seconds(OffDelay);
                return true;
            case 2:
                Current = null;
                _foe?.SetActive(false);
                return false;
            default:
                Current = null;
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Recycle()
    {
        _foe = null;
        _looti = null;
        Current = null;
        Pool.Push(this);
    }
}
