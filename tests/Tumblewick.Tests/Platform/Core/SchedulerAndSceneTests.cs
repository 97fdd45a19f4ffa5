using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>Timed sequences, named delayed calls and scene loading, as game code relies on them.</summary>
public class SchedulerAndSceneTests
{
    /// <summary>Records when (in frames) each step of its sequences and each delayed call ran.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> log = new();
        public void Note(string s) => log.Add($"{s}@{Time.frameCount}");
        public void Ping() => Note("Ping");
        public void Pong() => Note("Pong");

        public IEnumerator GameWait(float s) { Note("start"); yield return Wait.Seconds(s); Note("end"); }
        public IEnumerator RealWait(float s) { Note("start"); yield return Wait.Realtime(s); Note("end"); }
        public IEnumerator Frames() { Note("a"); yield return null; Note("b"); yield return null; Note("c"); }
    }

    private static (TestEngine t, Recorder r) Rig()
    {
        var t = new TestEngine();
        var r = new GameObject("r").AddComponent<Recorder>();
        t.Tick(); // wake it up: frame 1
        r.log.Clear();
        return (t, r);
    }

    // A 0.1 s wait at 0.02 s frames ends in the fifth frame after the start; with the time stopped a
    // game-time wait never ends but a real-time wait does.
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void Sequences_wait_in_game_or_real_time_and_game_time_halts_at_scale_zero(bool real, float scale, bool ends)
    {
        var (t, r) = Rig();
        using var _ = t;
        t.engine.clock.timeScale = scale;
        int startFrame = Time.frameCount;
        r.StartCoroutine(real ? r.RealWait(0.1f) : r.GameWait(0.1f));
        Assert.Equal(new[] { $"start@{startFrame}" }, r.log); // the first step runs at once
        t.Tick(0.02f, 4);
        Assert.Single(r.log);
        t.Tick(0.02f, 1);
        if (ends) Assert.Equal($"end@{startFrame + 5}", r.log[^1]);
        else { t.Tick(0.02f, 50); Assert.Single(r.log); }
    }

    [Fact]
    public void A_sequence_waiting_one_frame_resumes_in_each_following_frame()
    {
        var (t, r) = Rig();
        using var _ = t;
        int f = Time.frameCount;
        r.StartCoroutine(r.Frames());
        t.Tick(0.02f, 3);
        Assert.Equal(new[] { $"a@{f}", $"b@{f + 1}", $"c@{f + 2}" }, r.log);
    }

    [Fact]
    public void Calls_due_together_run_in_scheduling_order_and_cancel_by_name_removes_only_that_name()
    {
        var (t, r) = Rig();
        using var _ = t;
        r.Invoke("Pong", 0.1f);
        r.Invoke("Ping", 0.1f);
        r.Invoke("Pong", 0.1f);
        r.InvokeRepeating("Ping", 0.04f, 0.04f);
        Assert.True(r.IsInvoking("Pong"));
        r.CancelInvoke("Pong");
        Assert.False(r.IsInvoking("Pong"));
        Assert.True(r.IsInvoking("Ping"));
        t.Tick(0.02f, 5);
        // the repeating Ping at 0.04 and 0.08, then at 0.1 the single Ping (scheduled before the
        // repeating one's next turn at 0.12)
        Assert.Equal(3, r.log.Count(e => e.StartsWith("Ping")));
        Assert.DoesNotContain(r.log, e => e.StartsWith("Pong"));
        r.CancelInvoke();
        t.Tick(0.02f, 10);
        Assert.Equal(3, r.log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences_and_delayed_calls(bool destroy)
    {
        var (t, r) = Rig();
        using var _ = t;
        r.StartCoroutine(r.GameWait(0.1f));
        r.InvokeRepeating("Ping", 0.04f, 0.02f);
        // Destroying takes effect at the end of the frame that asks, as game code does it.
        if (destroy) GameObject.Destroy(r.gameObject); else r.gameObject.SetActive(false);
        t.Tick(0.02f, 10);
        Assert.Equal(new[] { "start" }, r.log.Select(e => e.Split('@')[0]));
        if (!destroy)
        {
            // coming back does not bring the stopped work back
            r.gameObject.SetActive(true);
            t.Tick(0.02f, 10);
            Assert.Single(r.log);
        }
    }

    private static TestEngine WithScenes(out List<string> built)
    {
        var t = new TestEngine();
        var b = new List<string>();
        built = b;
        t.engine.scenes.Register(new SceneDefinition { buildIndex = 0, name = "Boot", build = _ => { b.Add("Boot"); new GameObject("boot-thing"); } });
        t.engine.scenes.Register(new SceneDefinition
        {
            buildIndex = 1, name = "Level",
            prepare = ctx => { for (int i = 1; i <= 4; i++) { ctx.Report(i / 4f); Thread.Sleep(5); } return "prepared"; },
            build = s => { b.Add("Level:" + s.preparedData); new GameObject("level-thing"); },
        });
        return t;
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_over_frames_and_is_done_only_after_the_scene_is_built()
    {
        using var t = WithScenes(out var built);
        t.engine.scenes.LoadSceneImmediate(0);
        var op = t.engine.scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        int frames = 0;
        // the preparation runs on another thread in real time, so the frames give it time
        while (!op.isDone && frames < 2000) { t.Tick(); frames++; seen.Add(op.progress); Thread.Sleep(1); }
        Assert.True(op.isDone, $"not done after {frames} frames; progress {string.Join(",", seen.Distinct())}");
        Assert.True(frames >= 2, "a load is spread over frames, never done in the frame that asked");
        Assert.Equal(1f, seen[^1]);
        Assert.Contains(0.9f, seen); // prepared but not built yet
        Assert.Equal(seen.OrderBy(v => v), seen); // never goes back
        Assert.Equal(new[] { "Boot", "Level:prepared" }, built);
        Assert.Equal("Level", t.engine.scenes.activeScene.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slow_preparation_holds_the_load_in_counted_frames_and_lets_frames_run_in_a_window(bool wait)
    {
        using var t = new TestEngine();
        t.engine.options.loadsWaitForPreparation = wait;
        using var release = new ManualResetEventSlim(wait);
        t.engine.scenes.Register(new SceneDefinition { buildIndex = 1, name = "Slow", prepare = _ => { release.Wait(5000); Thread.Sleep(50); return 1; }, build = _ => new GameObject("slow-thing") });
        var op = t.engine.scenes.LoadSceneAsync(1);
        for (int i = 0; i < 3; i++) t.Tick();
        // counted frames: the scene is there after the same frames however long the preparation takes;
        // in a window the frames go on under the loading screen until it is prepared
        Assert.Equal(wait, op.isDone);
        Assert.Equal(wait, GameObject.Find("slow-thing") != null);
        release.Set();
        for (int i = 0; i < 2000 && !op.isDone; i++) { t.Tick(); Thread.Sleep(1); }
        Assert.NotNull(GameObject.Find("slow-thing"));
    }

    /// <summary>Counts its wake-ups (a piece made ahead must not wake before its scene is built).</summary>
    private sealed class Waker : Component
    {
        public int wakes;
        protected override void Awake() => wakes++;
    }

    [Theory]
    [InlineData("window")]
    [InlineData("counted")]
    [InlineData("immediate")]
    public void Pieces_made_ahead_of_a_scene_survive_the_old_scene_unload_and_wake_with_the_build(string how)
    {
        using var t = new TestEngine();
        t.engine.options.loadsWaitForPreparation = how != "window";
        var made = new List<GameObject>();
        var stepFrames = new List<int>();
        string? builtWith = null;
        IEnumerable<bool> Ahead(Scene s)
        {
            var root = new GameObject("ahead-root");
            root.SetActive(false);
            for (int i = 0; i < 10; i++)
            {
                var piece = new GameObject("piece " + i);
                piece.transform.SetParent(root.transform, false);
                piece.AddComponent<Waker>();
                made.Add(piece);
                stepFrames.Add(Time.frameCount);
                Thread.Sleep(4); // a slow piece: the window's frames share them out
                yield return true;
            }
            s.builtAhead = root;
        }
        t.engine.scenes.Register(new SceneDefinition { buildIndex = 0, name = "Old", build = _ => new GameObject("old-thing") });
        t.engine.scenes.Register(new SceneDefinition
        {
            buildIndex = 1, name = "New", buildAhead = Ahead,
            build = s => { builtWith = (s.builtAhead as GameObject)?.name; ((GameObject)s.builtAhead!).SetActive(true); },
        });
        t.engine.scenes.LoadSceneImmediate(0);
        if (how == "immediate") t.engine.scenes.LoadSceneImmediate(1);
        else
        {
            var op = t.engine.scenes.LoadSceneAsync(1);
            for (int i = 0; i < 200 && !op.isDone; i++)
            {
                t.Tick();
                // while pieces are being made the old scene stays, and nothing made ahead is awake
                if (!op.isDone && made.Count > 0)
                {
                    Assert.NotNull(GameObject.Find("old-thing"));
                    Assert.All(made, p => Assert.Equal(0, p.GetComponent<Waker>()!.wakes));
                }
            }
            Assert.True(op.isDone);
        }
        Assert.Equal("New", t.engine.scenes.activeScene.name);
        Assert.Equal("ahead-root", builtWith);
        Assert.Null(GameObject.Find("old-thing"));
        Assert.Equal(10, made.Count);
        Assert.All(made, p => { Assert.False(p.destroyed); Assert.Equal(1, p.GetComponent<Waker>()!.wakes); Assert.Same(t.engine.scenes.activeScene, p.scene); });
        // in a window the pieces are shared out over frames; counted frames make them all in one
        if (how == "window") Assert.True(stepFrames.Distinct().Count() >= 3, $"pieces made in frames {string.Join(",", stepFrames)}");
        else Assert.Single(stepFrames.Distinct());
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_load_with_their_sequences_and_the_rest_go()
    {
        using var t = WithScenes(out _);
        t.engine.scenes.LoadSceneImmediate(0);
        var keeper = new GameObject("keeper");
        var r = keeper.AddComponent<Recorder>();
        var child = new GameObject("keeper-child");
        child.transform.SetParent(keeper.transform);
        GameObject.DontDestroyOnLoad(keeper);
        t.Tick();
        r.StartCoroutine(r.GameWait(0.2f));
        t.engine.scenes.LoadScene(1);
        for (int i = 0; i < 30; i++) t.Tick();
        Assert.Equal("Level", t.engine.scenes.activeScene.name);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("keeper-child"));
        Assert.NotNull(GameObject.Find("level-thing"));
        Assert.Null(GameObject.Find("boot-thing"));
        Assert.Contains(r.log, e => e.StartsWith("end"));
    }
}
