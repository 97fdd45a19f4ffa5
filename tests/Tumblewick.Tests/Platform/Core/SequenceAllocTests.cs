using System.Collections;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Platform;

/// <summary>Waits 0.1 s, counts a tick, waits a frame, counts again; writes the frame of each step into a shared log.</summary>
public sealed class TwoStep : IRecycledSequence
{
    public static readonly Stack<TwoStep> Pool = new();
    public static int recycled;
    public List<string>? log;
    public string name = "";
    private int _state;

    public static TwoStep Rent(List<string>? log, string name)
    {
        var s = Pool.Count > 0 ? Pool.Pop() : new TwoStep();
        s.log = log; s.name = name; s._state = 0; s.Current = null;
        return s;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        log?.Add($"{name}{_state}@{Time.frameCount}");
        switch (_state++)
        {
            case 0: Current = Wait.Seconds(0.1f); return true;
            case 1: Current = null; return true;
            default: return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
    public void Recycle() { recycled++; log = null; _state = 9; Pool.Push(this); }
}

public sealed class Sequencer : Component
{
    public List<string>? log;
    public IEnumerator Plain(string name)
    {
        log?.Add($"{name}0@{Time.frameCount}");
        yield return Wait.Seconds(0.1f);
        log?.Add($"{name}1@{Time.frameCount}");
        yield return null;
        log?.Add($"{name}2@{Time.frameCount}");
    }
}

public class SequenceAllocTests
{
    [Fact]
    public void A_recycled_sequence_steps_exactly_like_a_started_one()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.log = log;
        t.Tick(0.02f);
        // interleaved starts: both kinds keep one start order
        s.StartCoroutine(s.Plain("a"));
        s.StartSequence(TwoStep.Rent(log, "b"));
        s.StartCoroutine(s.Plain("c"));
        t.Tick(0.02f, 10);
        // three steps each, at the same frames, and within a frame in start order a, b, c
        Assert.Equal(9, log.Count);
        for (int step = 0; step < 3; step++)
        {
            var three = log.Skip(3 * step).Take(3).ToList();
            Assert.Equal(new[] { "a", "b", "c" }, three.Select(e => e[..1]));
            Assert.Single(three.Select(e => e[1..]).Distinct());
            Assert.StartsWith(step.ToString(), three[0][1..]);
        }
        // the 0.1 s wait: the second step comes 5 frames of 0.02 s after the first
        int First(string e) => int.Parse(e[(e.IndexOf('@') + 1)..]);
        Assert.Equal(5, First(log[3]) - First(log[0]));
    }

    [Fact]
    public void Recycled_sequences_allocate_nothing_once_warm_and_come_back_when_stopped()
    {
        using var t = new TestEngine();
        var objects = new List<GameObject>();
        for (int i = 0; i < 20; i++) objects.Add(new GameObject("s" + i));
        foreach (var go in objects) go.AddComponent<Sequencer>();
        void Round()
        {
            foreach (var go in objects) go.GetComponent<Sequencer>()!.StartSequence(TwoStep.Rent(null, ""));
            t.Tick(0.02f, 8);   // ends them all
            foreach (var go in objects) go.GetComponent<Sequencer>()!.StartSequence(TwoStep.Rent(null, ""));
            t.Tick(0.02f);
            objects[0].SetActive(false);   // stops one mid-way
            objects[0].SetActive(true);
            t.Tick(0.02f, 8);
        }
        for (int i = 0; i < 3; i++) Round();
        int recycledBefore = TwoStep.recycled;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(10 * 2 * objects.Count, TwoStep.recycled - recycledBefore);
    }

    /// <summary>Counts its delayed calls through one delegate made with it (the test measures the scheduler, not the call).</summary>
    private sealed class Ticker : Component
    {
        public int calls;
        public readonly Action tick;
        public Ticker() { tick = () => calls++; }
    }

    [Fact]
    public void A_crowd_of_delayed_calls_ending_together_for_the_first_time_allocates_nothing()
    {
        using var t = new TestEngine();
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        ticker.Invoke("tick", ticker.tick, 0.05f);
        for (int f = 0; f < 5; f++) t.Tick(0.02f);
        Assert.Equal(1, ticker.calls);
        // sixty at once, more than ever before: sixty records taken, and all back in the pool in one frame
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) ticker.Invoke("tick", ticker.tick, 0.05f);
        for (int f = 0; f < 5; f++) t.Tick(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(61, ticker.calls);
    }
}
