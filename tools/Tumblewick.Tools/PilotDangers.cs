using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// What can hurt the hero, as the <see cref="ChainPilot"/> foresees it: every harmful collider in the
/// stage (tagged "Enemy" or "EnemyFB": foes, their shots, traps) and where it will be a moment from
/// now. Timed traps (saws, blades, spikes, spike walls) move by their own motion code, the
/// checker's <see cref="TimedHazard"/> of the stage object: the pilot watches each one to learn
/// where in its cycle it is (the phase whose shapes match what it sees), then knows every later
/// moment exactly. A crusher drops when the hero steps into its zone (<see cref="StomperScript.At"/>
/// from that moment). Foes and shots go on as they move now, for a short while.
/// </summary>
public sealed class PilotDangers
{
    /// <summary>How far ahead a foe's present motion is trusted.</summary>
    public const float FoeHorizon = 0.9f;
    private const float PhaseStep = 0.01f;
    private readonly Engine _engine;
    private readonly List<Trap> _traps = new();
    private readonly List<Crusher> _crushers = new();
    private readonly HashSet<GameObject> _trapObjects = new();
    private readonly Dictionary<Collider2D, Foe> _foes = new();
    private readonly List<Collider2D> _gone = new();
    private readonly List<Rect> _shapes = new();
    private int _frame;
    private double _now;

    private sealed class Foe
    {
        public Vector2 at, velocity;
        public Vector2 size;
        public bool fresh = true;
        /// <summary>A bee flies to and fro between its two points: its way is known, not only its motion now.</summary>
        public BeeScript? bee;
    }

    /// <summary>A timed trap, its phase learnt by watching: <see cref="miss"/> counts, for each phase on a grid
    /// of <see cref="PhaseStep"/>, the frames whose harmful shapes did not match it.</summary>
    private sealed class Trap
    {
        public TimedHazard h = null!;
        public readonly List<Collider2D> colliders = new();
        public float[] miss = Array.Empty<float>();
        public int seen, best;
        /// <summary>When the pilot first saw it.</summary>
        public double since;
        public string kind = "";
        /// <summary>Its harm is a saw's or a blade's circle (the checker gives its bounding square).</summary>
        public bool round;
        public Vector2 at;
    }

    private sealed class Crusher
    {
        public StomperScript s = null!;
        public Rect zone;
        public float delay, speed, depth, cycle, x, top;
        public bool armed = true;
        public double triggered = double.NegativeInfinity;
    }

    public PilotDangers(Engine engine, StageFile stage)
    {
        _engine = engine;
        var stompers = engine.FindObjectsOfType<StomperScript>();
        var rotors = engine.FindObjectsOfType<RotorBlade>();
        var swings = engine.FindObjectsOfType<SwingBlade>();
        var spikes = engine.FindObjectsOfType<AutoSpikeScript>();
        var walls = engine.FindObjectsOfType<MovingPlatform>().Where(m => m.isSpikeWall).ToList();
        foreach (var o in stage.objects)
        {
            if (StageObjectKinds.Row(o.kind) is not { reach: ReachRole.Hazard, timed: { } timed }) continue;
            var h = timed(o, stage);
            if (o.kind == "crusher")
            {
                var s = stompers.FirstOrDefault(c => c.origin != null && Vector2.Distance(c.origin.position.XY(), o.position) < 0.3f);
                if (s == null) continue;
                float depth = o.position.Y - ObjectTemplates.CrusherSize.Y - h.lowest;
                var zone = s.trigger?.GetComponent<BoxCollider2D>()?.bounds ?? new Rect(o.position.X - 1, h.lowest, 2, depth);
                _crushers.Add(new Crusher { s = s, zone = zone, delay = s.stompDelay, speed = -s.fallspeed, depth = depth, cycle = h.cycle, x = o.position.X, top = o.position.Y });
                _trapObjects.Add(s.gameObject);
                continue;
            }
            GameObject? root = o.kind switch
            {
                "rotor" => rotors.FirstOrDefault(r => r.transform.parent != null && Vector2.Distance(r.transform.parent.position.XY(), o.position) < 0.3f)?.transform.parent!.gameObject,
                "swingblade" => swings.FirstOrDefault(b => Vector2.Distance(b.transform.position.XY(), o.position) < 0.3f)?.gameObject,
                "spikes" => spikes.FirstOrDefault(b => Vector2.Distance(b.transform.position.XY(), o.position) < 0.3f)?.gameObject,
                "spikewall" => walls.FirstOrDefault(w => w.point1 != null && Vector2.Distance(w.point1.position.XY(), o.position) < 0.3f)?.gameObject,
                _ => null,
            };
            if (root == null) continue;
            var trap = new Trap { h = h, kind = o.kind, round = o.kind is "rotor" or "swingblade", at = o.position, miss = new float[Math.Max(1, (int)MathF.Ceiling(h.cycle / PhaseStep))] };
            foreach (var c in root.GetComponentsInChildren<Collider2D>(true))
                if (c.CompareTag(Tags.Enemy)) trap.colliders.Add(c);
            _traps.Add(trap);
            _trapObjects.Add(root);
        }
    }

    /// <summary>Looks at the stage once a frame (after the step): where each foe is and how it moves, which phase each trap is in.</summary>
    public void Observe(float heroX)
    {
        _now = _engine.clock.timeAsDouble;
        float dt = GameClock.StepTime;
        if (_frame++ % 5 == 0)
        {
            foreach (var c in _engine.FindObjectsOfType<Collider2D>())
            {
                if (_foes.ContainsKey(c) || !Harmful(c) || MathF.Abs(c.transform.position.X - heroX) > 30f || OfTrap(c)) continue;
                var b = c.bounds;
                _foes[c] = new Foe { at = b.center, size = new Vector2(b.width, b.height), velocity = c.attachedRigidbody?.velocity ?? Vector2.Zero, bee = c.GetComponent<BeeScript>() };
            }
        }
        _gone.Clear();
        foreach (var (c, f) in _foes)
        {
            if (!Live(c) || !Harmful(c)) { _gone.Add(c); continue; }
            var b = c.bounds;
            var v = (b.center - f.at) / dt;
            f.velocity = f.fresh ? (c.attachedRigidbody?.velocity ?? v) : v;
            f.fresh = false;
            f.at = b.center;
            f.size = new Vector2(b.width, b.height);
        }
        foreach (var c in _gone) _foes.Remove(c);

        foreach (var t in _traps)
        {
            if (MathF.Abs(t.at.X - heroX) > 45f) continue;
            Rect? seen = null;
            foreach (var c in t.colliders) if (Live(c)) { seen = c.bounds; break; }
            if (t.seen++ == 0) t.since = _now;
            int best = 0;
            for (int k = 0; k < t.miss.Length; k++)
            {
                _shapes.Clear();
                t.h.harm(Phase(t, k, 0), _shapes);
                // a shape seen where the phase puts none (or none where it puts one) is a miss; otherwise how far apart they are
                if (seen is { } s) t.miss[k] += _shapes.Count == 0 ? 1f : MathF.Min(1f, Vector2.Distance(_shapes[0].center, s.center) / 0.35f);
                else if (_shapes.Count > 0) t.miss[k] += 1f;
                if (t.miss[k] < t.miss[best]) best = k;
            }
            t.best = best;
            if (debug != null && MathF.Abs(t.at.X - heroX) < 12f)
            {
                _shapes.Clear();
                t.h.harm(Phase(t, best, 0), _shapes);
                debug($"{t.kind} at {t.at}: seen {seen}, predicted {(_shapes.Count > 0 ? _shapes[0] : "nothing")}, phase {best} misses {t.miss[best]} of {t.seen}");
            }
        }
        foreach (var c in _crushers)
        {
            bool armed = c.s.canTrig;
            if (c.armed && !armed) c.triggered = _now - dt;
            c.armed = armed;
        }
    }

    public Action<string>? debug;

    private float Phase(Trap t, int k, float ahead) => (float)((_now + k * PhaseStep + ahead) % t.h.cycle);

    private static bool Live(Collider2D c) => c.isActiveAndEnabled && !c.gameObject.isDestroyed;
    private static bool Harmful(Collider2D c) => c.isActiveAndEnabled && (c.CompareTag(Tags.Enemy) || c.CompareTag(Tags.EnemyFB));

    private bool OfTrap(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (_trapObjects.Contains(t.gameObject)) return true;
        return false;
    }

    /// <summary>A trap ahead of x that has not been watched through a whole cycle yet (its phase may still be
    /// unsure: a wall resting at one end looks the same all through its wait).</summary>
    public bool Unsure(float x)
    {
        foreach (var t in _traps)
            if (t.h.right > x - 1f && t.h.left < x + 14f && (t.seen == 0 || _now - t.since < MathF.Min(t.h.cycle, 5f) + 0.2f)) return true;
        return false;
    }

    /// <summary>
    /// True when the hero's body along <paramref name="path"/> (seconds from now, x, feet y), and then standing at its
    /// end for <paramref name="standAfter"/> seconds, touches nothing harmful. <paramref name="what"/> names what it would meet.
    /// </summary>
    public bool Safe(IReadOnlyList<(float t, float x, float y)> path, float standAfter, out string what) => Safe(path, standAfter, out what, out _, out _);

    /// <summary>The left end of what the last unsafe check met.</summary>
    public float near { get; private set; }

    /// <summary>The same, with the right end of what it would meet (the place to get past) and the first step of the
    /// path that meets it (past the path's end: while standing there).</summary>
    public bool Safe(IReadOnlyList<(float t, float x, float y)> path, float standAfter, out string what, out float beyond, out int at, int count = -1)
    {
        what = "";
        beyond = 0;
        at = -1;
        if (count < 0 || count > path.Count) count = path.Count;
        if (count == 0) return true;
        Span<double> trig = stackalloc double[_crushers.Count];
        for (int i = 0; i < _crushers.Count; i++) trig[i] = _crushers[i].armed ? double.NaN : _crushers[i].triggered - _now;
        var last = path[count - 1];
        int extra = (int)(standAfter / StageReach.Dt);
        for (int i = 0; i < count + extra; i++)
        {
            at = i;
            var (t, x, y) = i < count ? path[i] : (last.t + (i - count + 1) * StageReach.Dt, last.x, last.y);
            var body = Hurt(x, y);
            if (MeetsFoe(body, t, out beyond)) { what = "a foe"; near = beyond - 1f; return false; }
            foreach (var tr in _traps)
            {
                if (tr.h.left > x + 2f || tr.h.right < x - 2f) continue;
                _shapes.Clear();
                tr.h.harm(Phase(tr, tr.best, t), _shapes);
                foreach (var r in _shapes)
                    if (tr.round ? CircleMeets(r, body) : r.Overlaps(body)) { what = "a " + tr.kind; beyond = tr.h.right; near = tr.h.left; return false; }
            }
            for (int k = 0; k < _crushers.Count; k++)
            {
                var c = _crushers[k];
                if (c.x > x + 3f || c.x < x - 3f) continue;
                bool inZone = c.zone.Overlaps(body);
                if (double.IsNaN(trig[k])) { if (inZone) trig[k] = t; else continue; }
                double into = t - trig[k];
                if (into >= c.cycle) { if (inZone) { trig[k] = t; into = 0; } else { trig[k] = double.NaN; continue; } }
                var (drop, harmful) = StomperScript.At((float)into, c.delay, c.speed, c.depth);
                var k2 = ObjectTemplates.CrusherKillerSize;
                if (harmful && new Rect(c.x - k2.X / 2, c.top - drop - ObjectTemplates.CrusherSize.Y / 2 - k2.Y / 2, k2.X, k2.Y).Overlaps(body)) { what = "a crusher"; beyond = c.x + k2.X / 2; near = c.x - k2.X / 2; return false; }
            }
        }
        at = -1;
        return true;
    }

    /// <summary>Where harm reaches the hero with his feet at (x, y): his side sensor, with a little to spare.</summary>
    private static Rect Hurt(float x, float y) => new(x - PlayerTuning.hurtSize.X / 2 - Spare, y + PlayerTuning.hurtFrom - Spare,
        PlayerTuning.hurtSize.X + 2 * Spare, PlayerTuning.hurtSize.Y + 2 * Spare);
    private const float Spare = 0.12f;

    /// <summary>The circle inside the square <paramref name="square"/> meets the box.</summary>
    private static bool CircleMeets(Rect square, Rect box)
    {
        var c = square.center;
        float r = square.width / 2;
        float dx = c.X - Math.Clamp(c.X, box.x, box.xMax), dy = c.Y - Math.Clamp(c.Y, box.y, box.yMax);
        return dx * dx + dy * dy < r * r;
    }

    private bool MeetsFoe(Rect body, float t, out float beyond)
    {
        beyond = 0;
        foreach (var f in _foes.Values)
        {
            if (t > (f.bee != null ? BeeHorizon : FoeHorizon)) continue;
            var c = f.bee is { } bee && BeeAt(bee, t) is { } q ? q + (f.at - bee.transform.position.XY()) : f.at + f.velocity * t;
            float grow = f.bee != null ? 0.15f : 0.1f + 0.3f * t;
            var r = new Rect(c.X - f.size.X / 2 - grow, c.Y - f.size.Y / 2 - grow, f.size.X + 2 * grow, f.size.Y + 2 * grow);
            if (r.Overlaps(body)) { beyond = r.xMax; return true; }
        }
        return false;
    }

    /// <summary>The foes within <paramref name="range"/> of x, for a trace.</summary>
    public string Describe(float x, float range) => string.Join("; ", _foes.Where(kv => MathF.Abs(kv.Value.at.X - x) < range)
        .Select(kv => FormattableString.Invariant($"{kv.Key.gameObject.name} at ({kv.Value.at.X:0.00}, {kv.Value.at.Y:0.00}) v ({kv.Value.velocity.X:0.0}, {kv.Value.velocity.Y:0.0})")));

    private const float BeeHorizon = 2.5f;

    /// <summary>Where a bee will be after t seconds, flying to and fro between its points at its speed (null: still).</summary>
    private static Vector2? BeeAt(BeeScript bee, float t)
    {
        if (bee.point1 == null || bee.point2 == null || bee.speed <= 0) return null;
        Vector2 a = bee.point1.position.XY(), b = bee.point2.position.XY(), p = bee.transform.position.XY();
        float len = Vector2.Distance(a, b);
        if (len < 1e-3f) return p;
        bool toB = bee.p1 && !bee.p2;
        // distance along the way from a, going out (toward b) first or back
        float s = Vector2.Distance(a, p);
        float u = toB ? s + bee.speed * t : 2 * len - s + bee.speed * t;
        u %= 2 * len;
        if (u > len) u = 2 * len - u;
        return a + (b - a) * (u / len);
    }

    /// <summary>The nearest foe ahead of (x, y) within <paramref name="range"/> at the height of a fireball, with its place.</summary>
    public Vector2? FoeAhead(float x, float y, float range)
    {
        Vector2? best = null;
        foreach (var (c, f) in _foes)
        {
            if (c.CompareTag(Tags.EnemyFB)) continue;
            float dx = f.at.X - x;
            if (dx < 0.3f || dx > range) continue;
            // the shot flies 0.75 over the feet
            if (f.at.Y - f.size.Y / 2 > y + 1.2f || f.at.Y + f.size.Y / 2 < y + 0.3f) continue;
            if (best == null || dx < best.Value.X - x) best = f.at;
        }
        return best;
    }
}
