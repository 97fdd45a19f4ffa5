using System.Text;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// Plays a stage like a cautious player with a keyboard: holds Right, jumps (holding the button
/// for a full jump) when a pit or a step up lies just ahead, walks down steps, hops over foes that
/// come close and shoots the ones ahead. Every key it presses goes through
/// the engine's input as a scripted event, and the events are kept as an input script, so a run
/// can be written out and replayed.
/// </summary>
internal sealed class Pilot
{
    private readonly StageWorld _w;
    private readonly StageReach _map;
    private readonly StringBuilder _script = new();
    private int _releaseAt = -1;
    private bool _fireHeld;
    public bool jumps = true;
    /// <summary>Shoots foes and bricks ahead, and hops over foes that come close; off, the hero walks into them.</summary>
    public bool fights = true;
    /// <summary>Past this x the pilot stops jumping (and so runs into the next pit).</summary>
    public float jumpsUntilX = float.PositiveInfinity;

    public Pilot(StageWorld w, StageFile stage)
    {
        _w = w;
        _map = new StageReach(stage);
    }

    public string script => _script.ToString();

    private void Press(Tumblewick.Platform.Key k, bool down)
    {
        _script.AppendLine($"{_w.runner.frame} {(down ? "press" : "release")} {k}");
        _w.engine.input.SetKey(k, down);
    }

    public void Start() => Press(Tumblewick.Platform.Key.Right, true);

    /// <summary>Decides this frame's keys, then runs the frame.</summary>
    public void Step()
    {
        var pc = _w.pc;
        var p = _w.player!.transform.position;
        int f = _w.runner.frame;
        // foes ahead are shot down (the X key fires; the hero's cooldown paces the shots)
        if (_fireHeld) { Press(Tumblewick.Platform.Key.X, false); _fireHeld = false; }
        else if (fights && PlayerHealth.isAlive && pc.canShoot && (FoeAhead(p.X, p.Y) || BrickAhead(p.X, p.Y))) { Press(Tumblewick.Platform.Key.X, true); _fireHeld = true; }
        if (_releaseAt >= 0 && f >= _releaseAt) { Press(Tumblewick.Platform.Key.Space, false); _releaseAt = -1; }
        else if (jumps && p.X < jumpsUntilX && _releaseAt < 0 && pc.grounded && PlayerHealth.isAlive)
        {
            // a full jump over pits and walls, a short hop over a foe that came too close
            if (Obstacle(p.X, p.Y)) { Press(Tumblewick.Platform.Key.Space, true); _releaseAt = f + HoldFor(p.X, p.Y); }
            else if (fights && FoeClose(p)) { Press(Tumblewick.Platform.Key.Space, true); _releaseAt = f + 6; }
        }
        _w.runner.Step();
    }

    /// <summary>A foe on the hero's level within the next 2.6 tiles.</summary>
    private static bool FoeClose(System.Numerics.Vector3 p)
    {
        foreach (var e in GameObject.FindGameObjectsWithTag(Tags.Enemy))
        {
            var q = e.transform.position;
            if (q.X > p.X && q.X - p.X < 2.6f && MathF.Abs(q.Y - p.Y) < 1.5f) return true;
        }
        return false;
    }

    /// <summary>A brick ahead at the height of a shot: shoot it away before jumping past it.</summary>
    private bool BrickAhead(float x, float y)
    {
        foreach (var b in _w.engine.FindObjectsOfType<BrickBlock>())
        {
            if (!b.isActiveAndEnabled || b.boxi == null || !b.boxi.enabled) continue;
            var bp = b.transform.position;
            if (bp.X - x > 0.5f && bp.X - x < 7f && bp.Y - y > -0.2f && bp.Y - y < 1.3f) return true;
        }
        return false;
    }

    /// <summary>A walking foe ahead at the hero's height, within a fireball's reach.</summary>
    private bool FoeAhead(float x, float y)
    {
        foreach (var foe in _w.engine.FindObjectsOfType<BoombaScript>())
        {
            if (!foe.isActiveAndEnabled || foe.walki == null || foe.walki.isDead) continue;
            var fp = foe.transform.position;
            if (fp.X - x > 0.5f && fp.X - x < 7f && MathF.Abs(fp.Y - y) < 1.2f) return true;
        }
        return false;
    }

    /// <summary>How long to hold the jump: a short jump onto ground soon after a narrow gap, a full one otherwise.</summary>
    private int HoldFor(float x, float y)
    {
        int feet = (int)MathF.Round(y);
        int c0 = (int)MathF.Floor(x) + 1;
        if (_map.Solid(c0, feet) || _map.Solid(c0 + 1, feet)) return 30; // a step up
        for (int c = c0; c < c0 + 8; c++)
        {
            bool ground = false;
            int rise = 0;
            for (int dy = -2; dy <= 3 && !ground; dy++) { ground = _map.Solid(c, feet - dy) && !_map.Solid(c, feet - dy + 1); rise = 1 - dy; }
            // a hop onto near ground at most one tile up, a full jump for anything farther or higher
            if (ground && c > c0 + 1) return c - x <= 4.5f && rise <= 1 ? 3 : 30;
        }
        return 30;
    }

    /// <summary>A pit or a wall within the next 1.6 tiles.</summary>
    private bool Obstacle(float x, float y)
    {
        int feet = (int)MathF.Round(y);
        for (float dx = 0.5f; dx <= 1.6f; dx += 0.25f)
        {
            int cx = (int)MathF.Floor(x + dx);
            if (_map.Solid(cx, feet)) return true;           // a step or a wall
            if (_map.Solid(cx, feet - 1)) continue;
            // no ground at the feet: a step down walks off, a pit with nothing below is jumped
            bool below = false;
            for (int dy = 2; dy <= 12 && !below; dy++) below = _map.Solid(cx, feet - dy);
            if (!below) return true;
        }
        return false;
    }
}
