using System.Numerics;
using System.Text;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Desktop;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// Winter played end to end by a scripted hero, from the start of the stage with the game's own
/// input: he jumps on a snail or walks into a lying shell, the shell slides off and knocks a snail
/// further on into its shell. The keys he pressed are written as an input script and played again
/// by the real executable headless, which runs the stage to its last frame without a fault.
/// </summary>
public sealed class WinterRunTests : IDisposable
{
    private readonly TempFolder _tmp = new("tw-winter");
    public void Dispose() => _tmp.Dispose();

    [Theory]
    [InlineData(1, 30f, true)]    // the first snowfield: jump on the first snail, kick its shell into the second
    [InlineData(13, 45f, false)]  // the first walled field: over the step and into the lying shell, which slides into the snails
    public void A_kicked_shell_knocks_a_snail_into_its_shell(int n, float beforeX, bool jumpOnFirst)
    {
        using var w = new StageWorld($"Winter:{n}");
        w.EnterStage();
        var rec = new InputRecorder(w);
        var snailsAhead = w.engine.FindObjectsOfType<SnailScript>().Where(s => s.transform.position.X < w.player!.transform.position.X + beforeX).ToList();
        Assert.True(snailsAhead.Count >= 2, $"Winter {n}: fewer than two snails in the first {beforeX} tiles");
        float startX = w.player!.transform.position.X;
        bool knocked = false;
        int jumpHeld = 0;
        SnailScript? target = null;
        bool bouncing = false;
        for (int f = 0; f < 60 * 12 && !knocked; f++)
        {
            var hero = w.player!.transform.position;
            bool grounded = w.pc.grounded;
            // a snail still walking close ahead: stop, hop straight up and come down on its head
            var near = snailsAhead.Where(s => !s.shell!.activeSelf && s.transform.position.X - hero.X is > 0.3f and < 1.8f).FirstOrDefault();
            if (jumpOnFirst && grounded && near != null && jumpHeld == 0) { target = near; jumpHeld = 12; jumpOnFirst = false; }
            if (target != null && target.shell!.activeSelf) { target = null; bouncing = true; }
            if (bouncing && grounded && jumpHeld == 0) bouncing = false;
            // a step ahead: jump onto it
            bool stepAhead = Physics2D.Linecast(new Vector2(hero.X, hero.Y + 0.4f), new Vector2(hero.X + 1.2f, hero.Y + 0.4f), 1 << ObjectTemplates.GroundLayer);
            if (grounded && stepAhead && jumpHeld == 0 && target == null) jumpHeld = 10;
            rec.Set(Key.Space, jumpHeld > 0);
            if (jumpHeld > 0) jumpHeld--;
            // a shell lying just ahead: come down before it, then walk into it (the kick)
            bool shellAhead = w.engine.FindObjectsOfType<ShellScript>().Any(s => !s.itsGoTime && s.transform.position.X - hero.X is > 0f and < 3f)
                || snailsAhead.Any(s => s.shell!.activeSelf && !s.sliding && s.transform.position.X - hero.X is > 0f and < 3f);
            // over a target, steer onto it; after bouncing off it, come straight down; otherwise walk right
            bool right = target != null ? !grounded && hero.X < target.transform.position.X - 0.15f
                : !bouncing && (grounded || !shellAhead);
            // and never walk off an edge: the hero waits there for the shell to do its work
            float look = hero.X + 0.9f + MathF.Abs(w.player.GetComponent<Rigidbody2D>()!.velocity.X) * 0.3f;
            bool edgeAhead = grounded && !Physics2D.Linecast(new Vector2(look, hero.Y + 0.2f), new Vector2(look, hero.Y - 3f), 1 << ObjectTemplates.GroundLayer);
            rec.Set(Key.Right, right && !edgeAhead);
            var walking = snailsAhead.Where(s => !s.shell!.activeSelf).ToList();
            w.runner.Step();
            // a snail that went into its shell in this frame, far from the hero, beside a sliding shell
            var slidingAt = w.engine.FindObjectsOfType<ShellScript>().Where(s => s.itsGoTime).Select(s => s.transform.position)
                .Concat(snailsAhead.Where(s => s.sliding).Select(s => s.transform.position)).ToList();
            var heroNow = w.player!.transform.position;
            knocked = walking.Any(s => s.shell!.activeSelf && MathF.Abs(s.transform.position.X - heroNow.X) > 2f
                && slidingAt.Any(p => MathF.Abs(p.X - s.transform.position.X) < 1.6f));
        }
        rec.Set(Key.Right, false);
        rec.Set(Key.Space, false);
        Assert.True(knocked, $"Winter {n}: no kicked shell knocked a snail (hero at {w.player!.transform.position.X:0.0}, from {startX:0.0}; " +
            $"snails: {string.Join(", ", snailsAhead.Select(s => $"{s.transform.position.X:0.0} shell {s.shell!.activeSelf} sliding {s.sliding}"))})");
        // a third of a second more: the picture of the last frame shows the knocked snail
        int lastFrame = w.engine.clock.frameCount + 20;
        w.runner.Run(20);
        Assert.True(w.log.All(l => l.level < LogLevel.Error), string.Join(" | ", w.log.Where(l => l.level >= LogLevel.Error).Select(l => l.text)));

        // the same keys, played by the real executable
        StageReplay.Play(_tmp.dir, $"winter{n}", $"Winter:{n}", $"Winter {n}: the hero kicks a shell into a snail", rec.script, lastFrame);
    }
}
