/*
 * Pins down when the engine calls a component's callbacks and what stays true around them: look-up
 * by name and tag, delayed destruction, the frame time cap and allocation. Each test makes its own
 * TestEngine, builds objects, advances frames with Tick and then reads what components such as
 * Journal recorded. The engine comes first because the objects are made without naming it, and
 * disposing it ends the test.
 */
using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// With a physics step of 0.02 s, a frame of 0.01 s runs no FixedUpdate, 0.02 s runs one and
    /// 0.04 s runs two. Time left over is carried on: in the reactivation row two frames of 0.01 s
    /// add up to one step, so FixedUpdate shows up only in the second. Awake and OnEnable have run
    /// before the row's action starts, which is why a component disabled at once still lists them,
    /// but has no Start.
    /// </summary>
    public static TheoryData<string, Action<GameObject, TestEngine>, string[]> Scenarios => new()
    {
        {
            "first frame", (go, t) => t.Tick(0.02f),
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }
        },
        {
            "no physics step in a short frame", (go, t) => t.Tick(0.01f),
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }
        },
        {
            "deactivate and reactivate: Awake and Start once", (go, t) => { t.Tick(0.01f); go.SetActive(false); go.SetActive(true); t.Tick(0.01f); },
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate" }
        },
        {
            "destroyed at the end of the frame", (go, t) => { GameObject.Destroy(go); t.Tick(0.01f); t.Tick(0.01f); },
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }
        },
        {
            "disabled component gets no per-frame work", (go, t) => { go.GetComponent<Journal>()!.enabled = false; t.Tick(0.02f); },
            new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }
        },
        {
            "two steps in a long frame", (go, t) => t.Tick(0.04f),
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_follow_the_contract(string name, Action<GameObject, TestEngine> act, string[] expected)
    {
        // The name only labels the test case; the discard marks the parameter as used.
        _ = name;
        using var t = new TestEngine();
        var go = new GameObject("a");
        var j = go.AddComponent<Journal>();
        act(go, t);
        // The whole list is compared, so an extra or misplaced callback fails too.
        Assert.Equal(expected, j.into);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_first_active_in_hierarchy()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = new GameObject("p");
        // The parent is switched off before the child joins it. The child's own flag stays on, so
        // only the hierarchy keeps the journal added later asleep.
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent(new Journal { into = journal });
        t.Tick();
        Assert.Empty(journal);
        parent.SetActive(true);
        // No Tick lies between SetActive and this check: Awake and OnEnable run inside the call,
        // while Start waits for a frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
    }

    private sealed class Spawner : Component
    {
        public List<string> journal = null!;
        protected override void Awake()
        {
            // A template built while the scene itself is still waking up.
            engine.Instantiate(new Template("spark", () =>
            {
                var s = new GameObject("spark");
                s.AddComponent(new Journal { into = journal });
                return s;
            }));
        }
    }

    [Fact]
    public void Template_built_inside_a_scene_build_does_not_lose_the_scene_wake_ups()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        // Waking a instantiates the spark template, a build nested in this one. The wake-ups still
        // owed to b must survive it, so b's callbacks are checked as well as the spark's. Only
        // their presence is asserted, not the order between b and the spark.
        t.engine.Build(() =>
        {
            var a = new GameObject("a");
            a.AddComponent(new Spawner { journal = journal });
            var b = new GameObject("b");
            b.AddComponent(new Journal { into = journal });
            return a;
        });
        t.Tick(0.01f);
        Assert.Contains("b.OnEnable", journal);
        Assert.Contains("b.Start", journal);
        Assert.Contains("spark.Start", journal);
        Assert.Contains("b.Update", journal);
    }

    private sealed class Thrower : Component
    {
        public int updates;
        /// <summary>
        /// Counts before it throws, so updates holds the number of calls even though each one
        /// fails.
        /// </summary>
        protected override void Update() { updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_is_logged_once_with_path_and_component_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        var root = new GameObject("Stage");
        var bad = new GameObject("Bad");
        bad.transform.SetParent(root.transform);
        var thrower = bad.AddComponent<Thrower>();
        var other = new GameObject("Good").AddComponent<Journal>();
        // Three frames give three throws but one log entry. The thrower goes on being called, and
        // the healthy object still gets its LateUpdate in each frame.
        t.Tick(0.01f, frames: 3);
        Assert.Equal(3, thrower.updates);
        Assert.Equal(3, other.into.Count(s => s == "Good.LateUpdate"));
        Assert.Equal(1, t.Count(LogLevel.Error, "Thrower.Update on 'Stage/Bad'"));
    }

    [Fact]
    public void Look_up_by_name_and_tag_ignores_inactive_and_dying_objects()
    {
        using var t = new TestEngine();
        // Shares name and tag with the object made later, so the look-ups below must skip it
        // rather than merely find nothing.
        var hidden = new GameObject("Player") { tag = "Player" };
        hidden.SetActive(false);
        Assert.Null(GameObject.Find("Player"));
        Assert.Null(GameObject.FindWithTag("Player"));

        var shown = new GameObject("Player") { tag = "Player" };
        Assert.Same(shown, GameObject.Find("Player"));
        Assert.Same(shown, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));

        var parent = new GameObject("HUD");
        new GameObject("Coins").transform.SetParent(parent.transform);
        Assert.NotNull(GameObject.Find("HUD/Coins"));
        parent.SetActive(false);
        // The child is still active itself; its inactive parent is enough to hide it from a
        // look-up by its plain name.
        Assert.Null(GameObject.Find("Coins"));

        GameObject.Destroy(shown);
        // Holds without a Tick: a destroyed object leaves the look-up at once, although its
        // OnDestroy runs only at the end of the frame.
        Assert.Null(GameObject.Find("Player"));
    }

    [Fact]
    public void Look_up_by_name_follows_renames_and_gives_the_first_made()
    {
        using var t = new TestEngine();
        var older = new GameObject("Foe");
        var younger = new GameObject("Blocks");
        var third = new GameObject("Blocks");
        Assert.Same(younger, GameObject.Find("Blocks"));

        // renamed: found by its new name only, and as the first made of that name
        older.name = "Blocks";
        Assert.Null(GameObject.Find("Foe"));
        Assert.Same(older, GameObject.Find("Blocks"));
        // Switching off the first made lets the next one of that name step forward.
        older.SetActive(false);
        Assert.Same(younger, GameObject.Find("Blocks"));

        // destroyed ones leave the look-up, also once the frame has tidied the lists up
        GameObject.Destroy(younger);
        Assert.Same(third, GameObject.Find("Blocks"));
        t.Tick(0.02f);
        Assert.Same(third, GameObject.Find("Blocks"));
        // Once active again, the object regains its place as the first made, even though a frame
        // has tidied the lists in between.
        older.SetActive(true);
        Assert.Same(older, GameObject.Find("Blocks"));
        GameObject.Destroy(older);
        t.Tick(0.02f);
        third.name = "Gone";
        Assert.Null(GameObject.Find("Blocks"));
        Assert.Same(third, GameObject.Find("Gone"));
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_time()
    {
        using var t = new TestEngine();
        var go = new GameObject("puff");
        GameObject.Destroy(go, 0.1f);
        // Four frames bring 0.08 s of the 0.1 s delay. The ten frames at time scale 0 add nothing,
        // and one more frame of 0.02 s then reaches 0.1 s and destroys the object within that
        // Tick.
        t.Tick(0.02f, frames: 4);
        Assert.False(go.isDestroyed);
        t.engine.clock.timeScale = 0;
        t.Tick(0.02f, frames: 10);
        Assert.False(go.isDestroyed);
        t.engine.clock.timeScale = 1;
        t.Tick(0.02f);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void Frame_time_is_capped_and_real_time_is_not()
    {
        using var t = new TestEngine();
        var j = new GameObject("a").AddComponent<Journal>();
        t.Tick(2f);
        Assert.Equal(5, j.into.Count(s => s == "a.FixedUpdate")); // 0.1 s cap = 5 steps
        Assert.Equal(0.1f, t.engine.clock.time, 4);
        // Real time takes the full 2 s, while game time advanced by the capped 0.1 s only.
        Assert.Equal(2f, t.engine.clock.realtimeSinceStartup, 4);
        t.engine.clock.timeScale = 0;
        // At normal speed this frame would add a sixth step; at scale 0 the count stays at five.
        t.Tick(0.02f);
        Assert.Equal(5, j.into.Count(s => s == "a.FixedUpdate"));
    }

    private sealed class Steady : Component
    {
        public int n;
        protected override void Update() => n++;
        protected override void FixedUpdate() => n++;
        protected override void LateUpdate() => n++;
        /// <summary>
        /// Alternates a timed wait with a one-frame wait, so both ways of resuming are measured.
        /// The steps only count, so any allocation seen comes from the engine.
        /// </summary>
        public IEnumerator Loop() { while (true) { n++; yield return Wait.Seconds(0.05f); yield return null; } }
        public void Tick() => n++;
    }

    [Fact]
    public void Lifecycle_and_scheduler_allocate_nothing_per_frame_once_warm()
    {
        using var t = new TestEngine();
        for (int i = 0; i < 200; i++)
        {
            var s = new GameObject("s" + i).AddComponent<Steady>();
            s.StartCoroutine(s.Loop());
            s.InvokeRepeating("Tick", 0.01f, 0.03f);
        }
        // warm: long enough for the runtime's tiered compilation to settle, which can allocate on this thread
        t.Tick(0.02f, frames: 300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Sixty frames are 1.2 s of game time, enough for about 40 repeating calls per object and
        // many turns of each sequence. The byte count covers this thread only, so work on other
        // threads does not disturb it.
        t.Tick(0.02f, frames: 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
