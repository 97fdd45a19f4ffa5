/*
 * Runs one component through the engine's frames and checks the exact order of its callbacks. The
 * recorder appends a name to one list per callback, so the test compares whole sequences, first
 * for creation plus one tick, then for the tick that carries out a destroy.
 */
using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

public class SpineSmokeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        protected override void Awake() => calls.Add("Awake");
        protected override void OnEnable() => calls.Add("OnEnable");
        protected override void Start() => calls.Add("Start");
        protected override void Update() => calls.Add("Update");
        protected override void FixedUpdate() => calls.Add("FixedUpdate");
        protected override void LateUpdate() => calls.Add("LateUpdate");
        protected override void OnDisable() => calls.Add("OnDisable");
        protected override void OnDestroy() => calls.Add("OnDestroy");
        public IEnumerator Seq() { calls.Add("seq0"); yield return Wait.Seconds(0.05f); calls.Add("seq1"); }
        public void Ping() => calls.Add("Ping");
    }

    [Fact]
    public void Frame_runs_callbacks_in_contract_order()
    {
        using var t = new TestEngine();
        var e = t.engine;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.StartCoroutine(r.Seq());
        // The 0.01 s delay is shorter than the 0.02 s tick, so the call falls due in the first
        // frame, between Update and LateUpdate.
        r.Invoke("Ping", 0.01f);
        e.Tick(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "seq0", "Start", "FixedUpdate", "Update", "Ping", "LateUpdate" }, r.calls);
        r.calls.Clear();
        // Three more ticks add 0.06 s, enough to pass the 0.05 s wait.
        for (int i = 0; i < 3; i++) e.Tick(0.02f);
        Assert.Contains("seq1", r.calls);
        GameObject.Destroy(go);
        // Cleared after Destroy, so the list below shows that teardown waits until the object's
        // last LateUpdate.
        r.calls.Clear();
        e.Tick(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.calls);
    }
}
