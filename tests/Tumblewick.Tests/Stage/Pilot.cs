using System.Text;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// Plays a stage like a cautious player with a keyboard: holds Right, jumps (holding the button
/// for a full jump) when a pit or a step lies just ahead, and hops over foes. Every key it presses goes through
/// the engine's input as a scripted event, and the events are kept as an input script, so a run
/// can be written out and replayed.
/// </summary>
internal sealed class Pilot
{
    private readonly StageWorld _w;
    private readonly StageReach _map;
    private readonly StringBuilder _script = new();
    private int _releaseAt = -1;
    public bool jumps = true;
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
        if (_releaseAt >= 0 && f >= _releaseAt) { Press(Tumblewick.Platform.Key.Space, false); _releaseAt = -1; }
        else if (jumps && p.X < jumpsUntilX && _releaseAt < 0 && pc.grounded && PlayerHealth.isAlive)
        {
            // a full jump over pits and walls, a short hop over a foe
            if (Obstacle(p.X, p.Y)) { Press(Tumblewick.Platform.Key.Space, true); _releaseAt = f + 30; }
            else if (FoeAhead(p)) { Press(Tumblewick.Platform.Key.Space, true); _releaseAt = f + 6; }
        }
        _w.runner.Step();
    }

    /// <summary>A foe on the hero's level within the next 2.6 tiles.</summary>
    private static bool FoeAhead(System.Numerics.Vector3 p)
    {
        foreach (var e in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var q = e.transform.position;
            if (q.X > p.X && q.X - p.X < 2.6f && MathF.Abs(q.Y - p.Y) < 1.5f) return true;
        }
        return false;
    }

    /// <summary>A pit or a wall within the next 1.6 tiles.</summary>
    private bool Obstacle(float x, float y)
    {
        int feet = (int)MathF.Round(y);
        for (float dx = 0.5f; dx <= 1.6f; dx += 0.25f)
        {
            int cx = (int)MathF.Floor(x + dx);
            if (!_map.Solid(cx, feet - 1)) return true;      // no ground: a pit
            if (_map.Solid(cx, feet)) return true;           // a step or a wall
        }
        return false;
    }
}
