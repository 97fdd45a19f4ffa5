using System.Globalization;
using System.Numerics;
using System.Text;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>How a pilot's run ended.</summary>
public sealed record PilotResult(bool reachedGoal, string reason, float x, float y, float seconds, int stars, int hits, string segment, float inSegment)
{
    public override string ToString() => FormattableString.Invariant(
        $"{(reachedGoal ? "goal" : "FAILED")} after {seconds:0.0} s, {stars} stars, {hits} hits{(reachedGoal ? "" : $": {reason} at ({x:0.0}, {y:0.0}) in '{segment}' ({inSegment:0.0} into it)")}");
}

/// <summary>
/// Plays a drawn random stage from its start to its goal with the hero's own controls, as a player
/// with a keyboard would: every key goes through the engine's input (and into <see cref="script"/>,
/// an input script the executable can play again); nothing is moved by hand. It sees the stage the
/// way the stage checker does — the plan composed into one stage file, flown with the checker's own
/// jump arcs (<see cref="StageReach.Arc"/>) — plus what moves: ferries and lifts (where they will be
/// when an arc comes down), falling blocks still in place, and everything that can hurt him
/// (<see cref="PilotDangers"/>: traps by their own timing, foes and shots as they move). So it jumps
/// when an arc from where the hero really is lands safely past the pit or the step ahead, waits for
/// a trap's safe moment or jumps it from a run-up, waits at the edge for a ferry to come, rides it
/// and jumps off to the far shore, runs over falling bridges without stopping, shoots or hops foes,
/// wades out of quicksand, takes a pipe past what no jump clears, and jumps for a star when an arc
/// touches it.
/// </summary>
public sealed class ChainPilot
{
    private const float Step = GameClock.StepTime;
    private readonly Engine _engine;
    private readonly HeadlessRunner _runner;
    private readonly ChainPlan? _plan;
    private readonly StageReach _map;
    private readonly PilotDangers _dangers;
    /// <summary>The steps of the last move flown (seconds, x, feet y), for the danger check.</summary>
    private readonly List<(float t, float x, float y)> _path = new();
    private readonly StringBuilder _script = new();
    private readonly Dictionary<Key, bool> _down = new();
    private readonly List<MovingPlatform> _platforms = new();
    private readonly List<InstableBlock> _falling = new();
    /// <summary>Pipes that lead on along the road: their left column, the row of their top, where they come out.</summary>
    private readonly List<(int x, int top, Vector2 exit)> _pipes = new();
    private int _pipeTap;
    // what moves within reach of the hero's moves this frame (the cell tests of every arc look only at these)
    private readonly List<InstableBlock> _nearFalling = new();
    private readonly List<MovingPlatform> _nearPlatforms = new();

    private void GatherNear(float x)
    {
        const float Reach = 18f;
        _nearFalling.Clear(); _nearPlatforms.Clear();
        foreach (var b in _falling) if (MathF.Abs(b.transform.position.X - x) < Reach) _nearFalling.Add(b);
        foreach (var m in _platforms)
        {
            if (m.point1 == null || m.point2 == null) continue;
            float lo = MathF.Min(m.point1.position.X, m.point2.position.X), hi = MathF.Max(m.point1.position.X, m.point2.position.X) + PlatformWidth(m);
            if (hi > x - Reach && lo < x + Reach) _nearPlatforms.Add(m);
        }
    }
    private readonly bool[] _touched;

    // the arc being flown
    private bool _inArc;
    private double _arcStart;
    private int _hold, _steer, _steerFrom, _dir;
    private float _arcSeconds, _arcLandX;
    // a run-up: walk back to this x, then run again
    private float? _backTo;
    private float _backFrom;
    private int _backFrames;
    private int _backUps;
    private int _stuckCol = int.MinValue;
    private int _hits, _waitedForFoe, _unsettled, _wiggle, _stillFrames, _wedged;
    private Vector2 _still;

    private int _lastHearts = -1;
    private bool _fireHeld;
    private string _waiting = "";
    private int _runFrames, _noRunFrames;

    /// <summary>Jump arcs tried (hold in physics steps; steering stops after so many steps).</summary>
    private static readonly int[] Holds = { 1, 4, 8, 12, 16, int.MaxValue };
    private static readonly int[] Steers = { int.MaxValue, 6, 9, 12, 18, 24, 30 };
    private static readonly int[] LateSteers = { 6, 10, 14 };

    public ChainPilot(Engine engine, HeadlessRunner runner, ChainPlan plan) : this(engine, runner, ChainCheck.Compose(plan), plan) { }

    /// <summary>A pilot for the stage being played, built from <paramref name="stage"/> (a hand-made one, or a test's).</summary>
    public ChainPilot(Engine engine, HeadlessRunner runner, StageFile stage) : this(engine, runner, stage, null) { }

    private ChainPilot(Engine engine, HeadlessRunner runner, StageFile stage, ChainPlan? plan)
    {
        _engine = engine;
        _runner = runner;
        _plan = plan;
        _map = new StageReach(stage) { moving = MovingSolid, wallRays = true, path = (t, x, y) => _path.Add((t, x, y)) };
        _dangers = new PilotDangers(engine, stage);
        foreach (var o in stage.objects)
            if (o.kind == "pipe")
            {
                var exit = o.Point("exit");
                // a pipe that comes out on the road further on (not down into a cave)
                if (MathF.Abs(exit.Y - o.position.Y) < 4f && exit.X > o.position.X + 2f)
                    _pipes.Add(((int)MathF.Floor(o.position.X), (int)MathF.Floor(o.position.Y) + o.Int("h"), exit));
            }
        _touched = new bool[_map.TargetCount];
        foreach (var m in engine.FindObjectsOfType<MovingPlatform>()) if (!m.isSpikeWall) _platforms.Add(m);
        _falling.AddRange(engine.FindObjectsOfType<InstableBlock>());
        _walkers.AddRange(engine.FindObjectsOfType<BoombaScript>());
    }

    /// <summary>Runs the game until a random stage has chained its goal, filled it and let the hero go; gives its plan
    /// (the model's, which the scene builds exactly), or null when no random stage came.</summary>
    public static ChainPlan? WaitForStage(Engine engine, HeadlessRunner runner, float maxSeconds = 30f)
    {
        bool Ready() => RandomWorldScene.last is { } b && engine.scenes.activeScene.name.StartsWith('R') && b.goal.gameObject.activeSelf
            && GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>() is { spawnDoneAt: >= 0 };
        if (!runner.RunUntil(Ready, (int)(maxSeconds / runner.frameTime))) return null;
        // the goal piece's coins and blocks come 0.5 s after it stands
        runner.Run((int)MathF.Ceiling(0.6f / runner.frameTime));
        var built = RandomWorldScene.last!;
        return ChainModel.Run(built.pool, built.floor.stageSeed);
    }

    /// <summary>The keys pressed so far, as an input script (frame numbers of the engine's clock).</summary>
    public string script => _script.ToString();

    /// <summary>Where the pilot's decisions go (the play-random tool's --trace); null keeps them quiet.</summary>
    public Action<string>? trace;
    private string _lastTrace = "";

    public Action<string>? debug { set { _dangers.debug = value; _debug = value; } }
    private Action<string>? _debug;

    private void Trace(string what)
    {
        if (trace == null || what == _lastTrace) return;
        _lastTrace = what;
        var p = hero.transform.position;
        trace(FormattableString.Invariant($"{_engine.clock.frameCount,6} ({p.X:0.00}, {p.Y:0.00}) {what}"));
    }

    private GameObject hero => GameObject.Find(ObjectNames.Player)!;
    private PlayerControl pc => hero.GetComponent<PlayerControl>()!;

    private void Set(Key k, bool down)
    {
        if (_down.GetValueOrDefault(k) == down) return;
        _down[k] = down;
        _engine.input.SetKey(k, down);
        _script.Append(CultureInfo.InvariantCulture, $"{_engine.clock.frameCount} {(down ? "press" : "release")} {k}\n");
    }

    /// <summary>Plays until the goal is reached, the hero dies or the time is up; lets go of every key at the end.</summary>
    public PilotResult Run(float maxSeconds = 120f)
    {
        double t0 = _engine.clock.timeAsDouble;
        string reason = "the time ran out";
        while (_engine.clock.timeAsDouble - t0 < maxSeconds)
        {
            if (GoalScript.goalReached) break;
            if (!PlayerHealth.isAlive) { reason = "the hero died"; break; }
            if (Decide() is { } stuck) { reason = stuck; break; }
            _runner.Step();
            _dangers.Observe(hero.transform.position.X);
            var health = hero.GetComponent<PlayerHealth>();
            if (health != null)
            {
                if (_lastHearts >= 0 && health.health < _lastHearts) _hits++;
                _lastHearts = health.health;
            }
        }
        foreach (var k in _down.Keys.ToList()) Set(k, false);
        var p = hero.transform.position;
        var hud = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        var at = _plan?.chain.LastOrDefault(c => c.origin.X <= p.X);
        var seg = at?.segment.name ?? "?";
        float inSeg = at == null ? 0 : p.X - at.origin.X;
        if (!GoalScript.goalReached && _waiting.Length > 0) reason += " (" + _waiting + ")";
        return new PilotResult(GoalScript.goalReached, reason, p.X, p.Y, (float)(_engine.clock.timeAsDouble - t0), hud?.totalStars ?? 0, _hits, seg, inSeg);
    }

    /// <summary>This frame's keys; a text when the pilot knows no way on.</summary>
    private string? Decide()
    {
        var c = pc;
        var p = hero.transform.position;
        float x = p.X, y = p.Y;
        GatherNear(x);
        if (_waiting.Length > 0) Trace(_waiting);
        _waiting = "";
        // shots at walkers ahead (the fire key is tapped; the hero's cooldown paces the shots)
        if (_fireHeld) { Set(Key.X, false); _fireHeld = false; }
        else if (c.canShoot && (WalkerAhead(x, y, 7f) != null || _dangers.FoeAhead(x, y, 7f) != null)) { Set(Key.X, true); _fireHeld = true; }

        // sunk in quicksand: wade on, hopping (each press and each release of the jump lifts him a little)
        if (c.inQsand)
        {
            _inArc = false;
            _backTo = null;
            Set(Key.Left, false);
            Set(Key.Right, true);
            if (_engine.clock.frameCount % 4 == 0) Set(Key.Space, !_down.GetValueOrDefault(Key.Space));
            _waiting = "wading out of quicksand";
            return null;
        }

        if (_inArc)
        {
            FlyArc(c);
            return null;
        }
        // a pipe trip: the keys go; he comes out at its exit
        if (_pipeTap > 0) { _pipeTap--; Set(Key.S, _pipeTap > 0); return null; }
        if (c.goingDown || c.goingThrough) { Set(Key.Right, false); Set(Key.S, false); _waiting = "in a pipe"; return null; }
        // wedged in the air (on a corner between two tiles): step back out of it
        // (a step back first; wedged again, a step the other way, then a hop)
        if (_wiggle > 0)
        {
            _wiggle--;
            bool left = _wedged % 2 == 1;
            Set(left ? Key.Right : Key.Left, false);
            Set(left ? Key.Left : Key.Right, _wiggle > 0);
            if (_wedged % 3 == 0) Set(Key.Space, _wiggle > 6);
            return null;
        }
        if (Vector2.Distance(new Vector2(x, y), _still) > 0.05f || c.grounded || _waiting.Length > 0) { _still = new Vector2(x, y); _stillFrames = 0; }
        else if (++_stillFrames > 60) { _stillFrames = 0; _wiggle = 12; _wedged++; _inArc = false; Trace("wedged: a step out"); return null; }
        // decisions are made standing: grounded and settled (not still sinking onto a ledge)
        // (a hero resting on a ledge's corner may keep a speed: after half a second he counts as standing)
        if (!c.grounded || (MathF.Abs(c.rigi?.velocity.Y ?? 0f) > 0.5f && _unsettled++ < 30)) { Set(Key.Space, false); Trace(FormattableString.Invariant($"not standing (grounded {c.grounded}, vy {c.rigi?.velocity.Y ?? 0f:0.00})")); return null; }
        _unsettled = 0;

        // a run-up: back to where it starts, then on again
        if (_backTo is { } back)
        {
            // (a wall behind ends the run-up where he stands)
            if (x > back && x < _backFrom - 0.02f * ++_backFrames + 0.3f) { Set(Key.Right, false); Set(Key.Left, true); return null; }
            Set(Key.Left, false);
            _backTo = null;
        }

        int feet = (int)MathF.Round(y);
        _unsafeArc = "";
        if (_backUps > 0 && x > _stuckCol + 1) _backUps = 0; // past the place that needed a run-up
        float ramp = _down.GetValueOrDefault(Key.Right) ? c.moveMulti : 0f;
        // A jump pressed now starts after this frame's physics step, which, while he runs, carries him one more
        // step on: the arcs are flown from there (at an edge, that step may already leave the ground).
        int lead = _down.GetValueOrDefault(Key.Right) ? 1 : 0;
        float jramp = lead == 0 ? 0f : ramp <= 0.99f ? ramp + PlayerTuning.rampStep : 1f;
        float jx = x + lead * PlayerTuning.walkStep * MathF.Min(jramp, 1.015f);
        // his wall rays stop the step at a wall just ahead
        int ahead = (int)MathF.Floor(x + PlayerTuning.rayOrigin.X);
        if (lead == 1 && (Ground(ahead, (int)MathF.Floor(y + PlayerTuning.rayOrigin.Y)) || Ground(ahead, (int)MathF.Floor(y + PlayerTuning.rayOrigin2.Y)))) jx = x;
        if (lead == 1 && !Ground((int)MathF.Floor(jx - 0.3f), feet - 1) && !Ground((int)MathF.Floor(jx + 0.3f), feet - 1)) jx = float.NaN;
        var riding = PlatformUnder(x, y);

        // a star within an arc
        if (riding == null && !float.IsNaN(jx) && StarArc(jx, y, jramp) is { } starArc) { Begin(starArc, "a star"); return null; }

        if (riding != null)
        {
            // on a ferry or lift: stand, and jump off once an arc lands on firm ground past it
            Set(Key.Right, false);
            float end = riding.transform.position.X + PlatformWidth(riding);
            if (BestArc(x, y, 0f, (int)MathF.Floor(end), staticOnly: true) is { } off) { Begin(off, "off the platform"); return null; }
            _waiting = "riding a platform";
            Trace("riding a platform");
            return null;
        }


        // a walker close ahead on the hero's level: over it (or onto it)
        if (WalkerAhead(x, y, 2.4f) is { } foe)
        {
            if (!float.IsNaN(jx) && BestArc(jx, y, jramp, (int)MathF.Floor(foe.transform.position.X) + 1, staticOnly: false) is { } hop) { Begin(hop, "over a walker"); return null; }
            // no way over it: stand, and come down on its head when it walks up
            Set(Key.Right, false);
            _waiting = "waiting for a walker";
            if (foe.transform.position.X - x < 1.3f) Begin(new Plan(0, PlayerTuning.jumpForce, int.MaxValue, int.MaxValue, 0, 1f, (int)MathF.Floor(x), 1f, x, feet), "onto a walker");
            return null;
        }

        // after a run-up the pilot looks farther ahead: the way over may start before the edge (onto a ledge over the pit)
        int? obstacle = Obstacle(x, feet, _backUps > 0 ? 4.5f : 2.4f);
        if (obstacle == null)
        {
            WalkOn(x, y, ramp, jx, jramp, lead);
            return null;
        }
        int oc = obstacle.Value;
        // the next step leaves the ground: too late to jump from the run; stop, and jump from where he stands
        if (float.IsNaN(jx)) { Set(Key.Right, false); return null; }
        var best = BestArc(jx, y, jramp, oc, staticOnly: false);
        bool atEdge = AtEdge(jx, feet);
        if (best is { } a && (a.margin >= 1.2f || atEdge)) { Begin(a, $"past x {oc}"); return null; }
        if (!atEdge) { WalkOn(x, y, ramp, jx, jramp, lead); return null; }

        // at the edge with no arc: wait for a ferry, or take a run-up
        Set(Key.Right, false);
        if (_unsafeArc.Length > 0 && Waited() < MaxWait)
        {
            if (!StandSafe(x, y, 0.5f, out _) && !float.IsNaN(jx) && SafeMove(jx, y, jramp) is { } dodge) { Begin(dodge, "out of the way of " + _unsafeArc); return null; }
            _waiting = "waiting for " + _unsafeArc + " to let the jump by";
            return null;
        }
        if (FerryNear(x, y))
        {
            _waiting = "waiting for a ferry";
            return null;
        }
        // a falling block ahead has dropped: it comes back after its respawn time
        if (_nearFalling.Exists(b => b.transform.position.X > x - 1f && b.transform.position.X < x + 10f
                && (!b.isActiveAndEnabled || (b.transform.position - b.origPos).LengthSquared() > 0.01f || !b.canTrig)) && Waited() < MaxWait)
        {
            _waiting = "waiting for falling blocks to come back";
            return null;
        }
        // a walker where the arcs would come down: let it walk on
        if (WalkerNear(x, y) && _waitedForFoe++ < 180)
        {
            _waiting = "waiting for a walker to move";
            return null;
        }
        // down to lower ground ahead, to try again from there
        if (!float.IsNaN(jx) && BestArc(jx, y, jramp, (int)MathF.Floor(x), staticOnly: false) is { } down && down.landX >= (int)MathF.Floor(x) && down.landY < feet)
        {
            Begin(down, "down to lower ground");
            return null;
        }
        if (oc != _stuckCol) { _stuckCol = oc; _backUps = 0; _waitedForFoe = 0; }
        if (_backUps++ < 3)
        {
            float to = x;
            for (int k = 1; k <= 4 && _map.StandableAt((int)MathF.Floor(x) - k, feet); k++) to = x - k;
            if (to < x - 0.9f) { _backTo = to; _backFrom = x; _backFrames = 0; Set(Key.Left, true); Trace(FormattableString.Invariant($"a run-up back to x {to:0.0}")); return null; }
        }
        if (PipeWay(x, y, feet, oc, jx, jramp) is { } pipe) return pipe;
        return $"no jump gets past x = {oc}";
    }

    /// <summary>No jump gets past: a pipe near that comes out beyond. Standing on its top he digs down; otherwise he
    /// jumps onto it. Null (and nothing done) when no such pipe is near.</summary>
    private string? PipeWay(float x, float y, int feet, int past, float jx, float jramp)
    {
        foreach (var (px, top, exit) in _pipes)
        {
            if (exit.X <= past || px > x + 8f || px + 2 < x - 8f) continue;
            if (feet == top && x >= px - 0.2f && x <= px + 2.2f)
            {
                if (pc.warpZone == null) { _waiting = "waiting for the pipe to open"; return null; }
                Set(Key.Right, false);
                Set(Key.Left, false);
                _pipeTap = 2;
                Set(Key.S, true);
                Trace("down the pipe");
                return null;
            }
            Plan? onto = null;
            foreach (int dir in new[] { 1, -1 })
                foreach (var (_, v, hold, steer, from) in Candidates())
                {
                    var land = Fly(dir > 0 ? jx : x, y, dir, dir > 0 ? jramp : 0f, v, hold, steer, from, false, out float secs, out float lx);
                    if (land is not { } l || l.y != top || l.x < px || l.x > px + 1 || !_dangers.Safe(_path, LandingWatch, out _)) continue;
                    float margin = Margin(lx, l.y, secs, false);
                    if (onto == null || margin > onto.Value.margin) onto = new Plan(dir, v, hold, steer, from, margin, l.x, secs, lx, l.y);
                }
            if (onto is { } a) { Begin(a, "onto a pipe"); return null; }
        }
        return null;
    }

    /// <summary>Walks on unless what is ahead would hurt him on the way: then he waits where he stands for the safe
    /// moment (a trap's cycle, a foe passing), or, when even standing is not safe, jumps or steps out of the way.</summary>
    private void WalkOn(float x, float y, float ramp, float jx, float jramp, int lead)
    {
        if (_dangers.Unsure(x)) { Set(Key.Right, false); _waiting = "watching a trap"; return; }
        Fly(x, y, 1, ramp, 0f, int.MaxValue, WalkAhead, 0, false, out _, out _);
        if (lead == 0)
        {
            // from a standstill the first step comes a physics step after the press
            for (int i = 0; i < _path.Count; i++) _path[i] = (_path[i].t + StageReach.Dt, _path[i].x, _path[i].y);
            _path.Insert(0, (0f, x, y));
        }
        bool safe = _dangers.Safe(_path, 0f, out var harm, out float beyond, out int bad);
        float near = _dangers.near;
        // not safe all the way: still safe to walk on as far as a place where he can stop and wait, with room
        // left for a run-up to whatever is in the way
        if (!safe)
            for (int j = bad - 1; j >= 2 && !safe; j -= 2)
                safe = (harm == "a foe" || _path[j].x < near - RunUpRoom) && _dangers.Safe(_path, StopWait, out _, out _, out _, j + 1);
        if (safe || Waited() > MaxWait)
        {
            if (safe) _waitStart = -1;
            Set(Key.Left, false);
            Set(Key.Right, true);
            return;
        }
        // a way over it: a jump now, or after a few more steps of the run (a run-up); while a run-up goes on
        // it is planned again every other step, and a search that found nothing waits a few frames
        if (_runFrames > 0) { _runFrames--; Set(Key.Left, false); Set(Key.Right, true); _waiting = "running up to jump " + harm; return; }
        if (_noRunFrames > 0) _noRunFrames--;
        else if (RunAndJump(x, y, ramp, lead, (int)MathF.Floor(beyond) + 1) is { } run)
        {
            if (run.steps == 0) { Begin(run.arc, "over " + harm); return; }
            _runFrames = run.steps >= 4 ? 1 : 0;
            Set(Key.Left, false);
            Set(Key.Right, true);
            _waiting = "running up to jump " + harm;
            return;
        }
        else _noRunFrames = 3;
        Set(Key.Right, false);
        // too close for a run-up: back off a little while it is safe
        if (harm != "a foe" && x > near - RunUpRoom + 0.3f && !_down.GetValueOrDefault(Key.Left))
        {
            _path.Clear();
            _path.Add((0f, x, y));
            _path.Add((0.2f, x - 1f, y));
            if (_map.StandableAt((int)MathF.Floor(x - 1f), feetOf(y)) && _dangers.Safe(_path, 0.5f, out _)) { _backTo = near - RunUpRoom; _backFrom = x; _backFrames = 0; Set(Key.Left, true); return; }
        }
        if (!StandSafe(x, y, 0.5f, out _))
        {
            if (!float.IsNaN(jx) && SafeMove(jx, y, jramp) is { } dodge) { Begin(dodge, "out of the way of " + harm); return; }
            // nothing safe here: back off a step
            Set(Key.Left, true);
            _waiting = "backing away from " + harm;
            return;
        }
        Set(Key.Left, false);
        // a foe that stays in the way: over it, once an arc is safe
        if (harm == "a foe" && Waited() > 0.6f && !float.IsNaN(jx) && BestArc(jx, y, jramp, (int)MathF.Floor(x) + 2, staticOnly: false) is { } over) { Begin(over, "over a foe"); return; }
        _waiting = "waiting for " + harm + " to pass";
    }

    /// <summary>A jump over what lies ahead that is safe all the way: taken now (steps 0) or after walking on for a few steps.</summary>
    private (int steps, Plan arc)? RunAndJump(float x, float y, float ramp, int lead, int past)
    {
        var walk = new List<(float t, float x, float y)>();
        var both = new List<(float t, float x, float y)>();
        for (int k = 0; k <= 24; k += 2)
        {
            float wx = x, wr = ramp;
            walk.Clear();
            int n = k + lead; // the steps walked before the jump starts
            if (n > 0)
            {
                Fly(x, y, 1, ramp, 0f, int.MaxValue, n, 0, false, out _, out _);
                if (_path.Count < n || MathF.Abs(_path[n - 1].y - y) > 0.05f) break; // the walk leaves this floor
                walk.AddRange(_path.Take(n));
                wx = walk[^1].x;
                for (int i = 0; i < n; i++) wr = wr <= 0.99f ? wr + PlayerTuning.rampStep : 1f;
            }
            Plan? best = null;
            foreach (var (dir, v, hold, steer, from) in Candidates())
            {
                var land = Fly(wx, y, dir, wr, v, hold, steer, from, false, out float secs, out float lx);
                if (land is not { } l || l.x < past) continue;
                float margin = Margin(lx, l.y, secs + n * StageReach.Dt, false);
                if (margin <= 0.2f) continue;
                both.Clear();
                both.AddRange(walk);
                foreach (var q in _path) both.Add((q.t + n * StageReach.Dt, q.x, q.y));
                if (!_dangers.Safe(both, LandingWatch, out _)) continue;
                if (best == null || margin > best.Value.margin + 0.05f) best = new Plan(dir, v, hold, steer, from, margin, l.x, secs, lx, l.y);
            }
            if (best is { } b) return (k, b);
        }
        return null;
    }

    /// <summary>Steps walked ahead in the danger check of a walk (about fifteen tiles from a standstill).</summary>
    private const int WalkAhead = 80;
    /// <summary>Room kept before a trap where the hero waits: enough to run up to a jump over it.</summary>
    private const float RunUpRoom = 2.5f;
    private static int feetOf(float y) => (int)MathF.Round(y);
    /// <summary>How long a place where the walk may stop must stay safe.</summary>
    private const float StopWait = 0.8f;
    /// <summary>The longest wait for a safe moment: the slowest trap's cycle and some.</summary>
    private const float MaxWait = 8f;
    private double _waitStart = -1;

    private float Waited()
    {
        double now = _engine.clock.timeAsDouble;
        if (_waitStart < 0) _waitStart = now;
        return (float)(now - _waitStart);
    }

    private bool StandSafe(float x, float y, float seconds, out string what)
    {
        _path.Clear();
        _path.Add((0f, x, y));
        return _dangers.Safe(_path, seconds, out what);
    }

    /// <summary>Any move (ahead, straight up, back) whose way and landing stay clear of harm, the one landing farthest ahead first.</summary>
    private Plan? SafeMove(float x, float y, float ramp)
    {
        Plan? best = null;
        foreach (int dir in new[] { 1, 0, -1 })
            foreach (var (_, v, hold, steer, from) in Candidates())
            {
                if (dir == 0 && (steer != int.MaxValue || from != 0)) continue;
                var land = Fly(x, y, dir, dir > 0 ? ramp : 0f, v, hold, steer, from, false, out float secs, out float lx);
                if (land is not { } l) continue;
                float margin = Margin(lx, l.y, secs, false);
                if (margin <= 0.2f || !_dangers.Safe(_path, LandingWatch, out _)) continue;
                if (best == null || lx > best.Value.lx + 0.5f) best = new Plan(dir, v, hold, steer, from, margin, l.x, secs, lx, l.y);
            }
        return best;
    }

    private static float PlatformWidth(MovingPlatform m) => m.GetComponent<BoxCollider2D>()?.size.X ?? 1f;

    private readonly record struct Plan(int dir, float jumpV, int hold, int steer, int steerFrom, float margin, int landX, float seconds, float lx, int landY = 0);

    private void Begin(Plan a, string why)
    {
        if (trace != null) Trace("  foes: " + _dangers.Describe(hero.transform.position.X, 8f));
        Trace(FormattableString.Invariant($"{why}: jump hold {a.hold} steer {a.steer} from {a.steerFrom}, ramp {pc.moveMulti:0.00}, lands at x {a.landX} (margin {a.margin:0.00}) after {a.seconds:0.00} s"));
        _inArc = true;
        _arcStart = _engine.clock.timeAsDouble;
        _hold = a.hold; _steer = a.steer; _steerFrom = a.steerFrom; _dir = a.dir; _arcSeconds = a.seconds; _arcLandX = a.lx;
        _waitStart = -1;
        Set(Key.Left, false);
        if (a.jumpV > 0) Set(Key.Space, true);
        FlyArc(pc);
    }

    /// <summary>Holds the keys of the arc being flown: the jump for its hold, the steering for its steps.</summary>
    private void FlyArc(PlayerControl c)
    {
        double t = _engine.clock.timeAsDouble - _arcStart;
        int steps = (int)(t / Step + 0.5);
        if (_debug != null) { var q = hero.transform.position; _debug(FormattableString.Invariant($"  arc step {steps}: ({q.X:0.00}, {q.Y:0.00}) v {c.rigi?.velocity.Y ?? 0:0.0} grounded {c.grounded}")); }
        if (steps >= _hold) Set(Key.Space, false);
        bool steering = steps >= _steerFrom && steps < _steer;
        Set(Key.Right, _dir > 0 && steering);
        Set(Key.Left, _dir < 0 && steering);
        // down when standing again (the ground sensor brushing a wall's corner on the way up is no landing)
        if ((steps > 3 && c.grounded && (c.rigi?.velocity.Y ?? 0f) <= 0.1f) || t > _arcSeconds + 1.5f)
        {
            Trace(FormattableString.Invariant($"landed after {t:0.00} s (predicted x {_arcLandX:0.00})"));
            _inArc = false;
            Set(Key.Space, false);
        }
    }

    /// <summary>The arc that gets the hero to column <paramref name="past"/> or beyond, landing farthest from the
    /// ground's edges (up to a tile and a quarter each way: then the nearest such landing); null when none does.</summary>
    private Plan? BestArc(float x, float y, float ramp, int past, bool staticOnly)
    {
        Plan? best = null;
        foreach (var (dir, v, hold, steer, from) in Candidates())
        {
            var land = Fly(x, y, dir, ramp, v, hold, steer, from, staticOnly, out float secs, out float lx);
            if (land is not { } l || l.x < past) continue;
            float margin = Margin(lx, l.y, secs, staticOnly);
            if (margin <= 0 || WalkerByLanding(lx, l.y, secs)) continue;
            if (!_dangers.Safe(_path, LandingWatch, out var harm)) { _unsafeArc = harm; continue; }
            if (best == null || margin > best.Value.margin + 0.05f || (MathF.Abs(margin - best.Value.margin) <= 0.05f && l.x < best.Value.landX))
                best = new Plan(dir, v, hold, steer, from, margin, l.x, secs, lx, l.y);
        }
        return best;
    }

    /// <summary>How long after a landing the hero's place must stay safe (time to decide the next move).</summary>
    private const float LandingWatch = 0.35f;
    /// <summary>What spoilt the last arc that was otherwise good ("" when none).</summary>
    private string _unsafeArc = "";

    private static IEnumerable<(int dir, float v, int hold, int steer, int from)> Candidates()
    {
        float v = PlayerTuning.jumpForce;
        foreach (var hold in Holds)
        {
            foreach (var steer in Steers) yield return (1, v, hold, steer, 0);
            foreach (var from in LateSteers) yield return (1, v, hold, int.MaxValue, from);
        }
    }

    private (int x, int y)? Fly(float x, float y, int dir, float ramp, float v, int hold, int steer, int from, bool staticOnly, out float secs, out float landX)
    {
        Array.Clear(_touched);
        var saved = _map.moving;
        if (staticOnly) _map.moving = FallingOnly;
        _path.Clear();
        try { return _map.Arc(x, y, dir, ramp, v, hold, steer, from, out secs, out landX, _touched); }
        finally { _map.moving = saved; }
    }

    /// <summary>How far the ground under a landing at <paramref name="lx"/> reaches on its nearer side (at most 1.25 tiles).</summary>
    private float Margin(float lx, int cy, float t, bool staticOnly)
    {
        var saved = _map.moving;
        if (staticOnly) _map.moving = FallingOnly;
        try
        {
            int c = (int)MathF.Floor(lx);
            if (!_map.StandableAt(c, cy, t)) return 0;
            int lo = c, hi = c;
            while (lo > c - 2 && _map.StandableAt(lo - 1, cy, t)) lo--;
            while (hi < c + 2 && _map.StandableAt(hi + 1, cy, t)) hi++;
            return MathF.Min(1.25f, MathF.Min(lx - lo, hi + 1 - lx));
        }
        finally { _map.moving = saved; }
    }

    /// <summary>An arc that touches a star still there and lands where the hero can go on.</summary>
    private Plan? StarArc(float x, float y, float ramp)
    {
        bool any = false;
        foreach (var s in _engine.FindObjectsOfType<StarScript>())
        {
            if (!s.isActiveAndEnabled || !s.canPickup) continue;
            var q = s.transform.position;
            if (q.X > x - 0.5f && q.X < x + 4f && q.Y > y && q.Y < y + 6f) { any = true; break; }
        }
        if (!any) return null;
        Plan? best = null;
        foreach (var (dir, v, hold, steer, from) in Candidates().Append((0, PlayerTuning.jumpForce, int.MaxValue, int.MaxValue, 0)))
        {
            var land = Fly(x, y, dir, ramp, v, hold, steer, from, false, out float secs, out float lx);
            if (land is not { } l || l.x < (int)MathF.Floor(x)) continue;
            bool star = false;
            for (int i = 1; i < _touched.Length; i++) star |= _touched[i];
            if (!star) continue;
            float margin = Margin(lx, l.y, secs, false);
            if (margin < 0.9f || !_dangers.Safe(_path, LandingWatch, out _)) continue;
            if (best == null || margin > best.Value.margin) best = new Plan(dir, v, hold, steer, from, margin, l.x, secs, lx, l.y);
        }
        return best;
    }

    /// <summary>The first column within reach ahead that the hero cannot walk into: a wall, or a pit with nothing below.</summary>
    private int? Obstacle(float x, int feet, float range)
    {
        for (float dx = 0.5f; dx <= range; dx += 0.25f)
        {
            int cx = (int)MathF.Floor(x + dx);
            if (_map.moving!(cx, feet, 0) || _map.moving(cx, feet + 1, 0) || _map.Solid(cx, feet) || _map.Solid(cx, feet + 1)) return cx;
            // quicksand holds the hero: a pit to jump, whatever its floor
            if (_map.Sand(cx, feet) || _map.Sand(cx, feet - 1)) return cx;
            if (Ground(cx, feet - 1)) continue;
            // a step down is walked; a drop deeper than that is taken as a planned move (where he comes down matters)
            if (Ground(cx, feet - 2)) continue;
            return cx;
        }
        return null;
    }

    private bool Ground(int cx, int cy) => _map.Solid(cx, cy) || _map.moving!(cx, cy, 0);

    /// <summary>The hero is at the last place before an obstacle: the next two steps leave the ground or meet a wall.</summary>
    private bool AtEdge(float x, int feet)
    {
        float front = x + PlayerTuning.walkStep * 2 + 0.1f;
        int cx = (int)MathF.Floor(front);
        if (_map.Solid(cx, feet) || _map.Solid(cx, feet + 1)) return true;
        int under = (int)MathF.Floor(x + PlayerTuning.walkStep * 2);
        // quicksand takes the hero as soon as his body touches it: the edge is his front's next steps
        int touch = (int)MathF.Floor(x + PlayerTuning.bodySize.X / 2 + PlayerTuning.walkStep * 2 + 0.05f);
        if (_map.Sand(touch, feet) || _map.Sand(touch, feet - 1)) return true;
        return !Ground(under, feet - 1) && !Ground(under, feet - 2);
    }

    // --- what moves ---

    /// <summary>Cells that platforms (where they will be after t seconds) and falling blocks still in place fill.</summary>
    private bool MovingSolid(int cx, int cy, float t) => FallingOnly(cx, cy, t) || PlatformAt(cx, cy, t);

    private readonly List<BoombaScript> _walkers = new();

    private bool FallingOnly(int cx, int cy, float t)
    {
        foreach (var b in _nearFalling)
        {
            if (!b.isActiveAndEnabled) continue;
            var q = b.transform.position;
            if ((q - b.origPos).LengthSquared() > 0.01f) continue;
            // a block already shaking falls after its delay
            if (!b.canTrig && t > b.fallTime * 0.5f) continue;
            if ((int)MathF.Floor(q.X + 0.5f) == cx && (int)MathF.Floor(q.Y + 0.5f) == cy) return true;
        }
        return false;
    }

    private bool PlatformAt(int cx, int cy, float t)
    {
        foreach (var m in _nearPlatforms)
        {
            if (!m.isActiveAndEnabled || m.point1 == null || m.point2 == null) continue;
            var at = PlatformPosition(m, t);
            if ((int)MathF.Round(at.Y) - 1 != cy) continue;
            float w = PlatformWidth(m);
            if (cx + 0.5f >= at.X + 0.1f && cx + 0.5f <= at.X + w - 0.1f) return true;
        }
        return false;
    }

    /// <summary>Where a shuttling platform will be after t seconds (a lift moves only while ridden: it stays).</summary>
    private static Vector2 PlatformPosition(MovingPlatform m, float t)
    {
        var p = new Vector2(m.transform.position.X, m.transform.position.Y);
        if (m.playerTriggered) return p;
        var a = new Vector2(m.point1!.position.X, m.point1.position.Y);
        var b = new Vector2(m.point2!.position.X, m.point2.position.Y);
        float len = Vector2.Distance(a, b);
        if (len < 1e-3f) return p;
        float s = Vector2.Distance(a, p);
        float d = m.tmpSpeed * t * (m.p1 && !m.p2 ? 1 : -1);
        float u = (s + d) % (2 * len);
        if (u < 0) u += 2 * len;
        if (u > len) u = 2 * len - u;
        return a + (b - a) * (u / len);
    }

    private MovingPlatform? PlatformUnder(float x, float y)
    {
        foreach (var m in _platforms)
        {
            if (!m.isActiveAndEnabled) continue;
            var q = m.transform.position;
            if (x >= q.X - 0.3f && x <= q.X + PlatformWidth(m) + 0.3f && MathF.Abs(y - q.Y) < 0.2f) return m;
        }
        return null;
    }

    /// <summary>A ferry whose way lies within the next dozen tiles.</summary>
    private bool FerryNear(float x, float y)
    {
        foreach (var m in _platforms)
        {
            if (!m.isActiveAndEnabled || m.point1 == null || m.point2 == null) continue;
            float lo = MathF.Min(m.point1.position.X, m.point2.position.X), hi = MathF.Max(m.point1.position.X, m.point2.position.X) + PlatformWidth(m);
            if (hi > x && lo < x + 12f && MathF.Abs(m.point1.position.Y - y) < 6f) return true;
        }
        return false;
    }

    /// <summary>A walker that will stand within reach of a landing at (lx, cy) after t seconds: he would walk into the hero.</summary>
    private bool WalkerByLanding(float lx, int cy, float t)
    {
        foreach (var foe in _walkers)
        {
            if (!foe.isActiveAndEnabled || foe.walki == null || foe.walki.isDead) continue;
            var q = foe.transform.position;
            if ((int)MathF.Round(q.Y) != cy) continue;
            float fx = q.X + (foe.GetComponent<Rigidbody2D>()?.velocity.X ?? 0f) * t;
            if (MathF.Abs(fx - lx) < 1.6f) return true;
        }
        return false;
    }

    /// <summary>A walker ahead on the hero's level or below it, where the arcs come down.</summary>
    private bool WalkerNear(float x, float y)
    {
        foreach (var foe in _walkers)
        {
            if (!foe.isActiveAndEnabled || foe.walki == null || foe.walki.isDead) continue;
            var q = foe.transform.position;
            if (q.X > x - 1f && q.X < x + 7f && q.Y < y + 0.5f && q.Y > y - 8f) return true;
        }
        return false;
    }

    private BoombaScript? WalkerAhead(float x, float y, float range)
    {
        foreach (var foe in _engine.FindObjectsOfType<BoombaScript>())
        {
            if (!foe.isActiveAndEnabled || foe.walki == null || foe.walki.isDead) continue;
            var q = foe.transform.position;
            if (q.X - x > 0.3f && q.X - x < range && MathF.Abs(q.Y - y) < 1.2f) return foe;
        }
        return null;
    }
}
