using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A component whose timed sequences are written as numbered steps (see <see cref="StepSequence"/>).</summary>
public interface IStepped
{
    /// <summary>Does step <paramref name="step"/> of sequence <paramref name="sequence"/>, sets
    /// <paramref name="step"/> to the step that comes next, and returns the wait before it: seconds
    /// of game time, <see cref="StepSequence.Frame"/> or <see cref="StepSequence.End"/>.</summary>
    float Step(int sequence, ref int step);
}

/// <summary>
/// A timed sequence written as a step method, run on a pooled record: a charge that a shooter
/// starts every second or so allocates nothing. Waits are in game time, so pausing halts it; it
/// stops with its owner's object like any sequence.
/// </summary>
public sealed class StepSequence : IRecycledSequence
{
    public const float Frame = -1f, End = float.NegativeInfinity;

    private static readonly Stack<StepSequence> Pool = new();
    private IStepped? _owner;
    private int _sequence, _step;

    /// <summary>Fills the pool to <paramref name="count"/> records (a stage does so while it builds, so
    /// the first blocks and foes that start one in play allocate nothing).</summary>
    public static void Reserve(int count)
    {
        while (Pool.Count < count) Pool.Push(new StepSequence());
    }

    public static void Start(Component owner, int sequence)
    {
        var s = Pool.Count > 0 ? Pool.Pop() : new StepSequence();
        s._owner = (IStepped)owner;
        s._sequence = sequence;
        s._step = 0;
        s.Current = null;
        owner.StartSequence(s);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_owner == null) return false;
        float wait = _owner.Step(_sequence, ref _step);
        if (float.IsNegativeInfinity(wait)) { Current = null; return false; }
        Current = wait < 0 ? null : Wait.Seconds(wait);
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    public void Recycle()
    {
        _owner = null;
        Current = null;
        Pool.Push(this);
    }
}
