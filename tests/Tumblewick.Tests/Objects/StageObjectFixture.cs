using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

/// <summary>A bare engine for stage-object tests, with the class-wide game state reset.</summary>
public sealed class StageObjectFixture : IDisposable
{
    public readonly Engine engine;
    public const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-obj-" + Guid.NewGuid().ToString("N"));

    public StageObjectFixture(int seed = 7)
    {
        engine = new Engine(new EngineOptions { seed = seed, dataDirectory = _dir });
        GameMaster.ResetGameState();
        GameMaster.skillvlManaPot = 1;
    }

    /// <summary>A collider on an object with the tag, to hand to trigger callbacks.</summary>
    public static Collider2D Tagged(string tag, string name = "other")
    {
        var go = new GameObject(name) { tag = tag };
        return go.AddComponent<BoxCollider2D>();
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
    }

    /// <summary>Runs frames until the condition holds; returns the game time it first held, or -1.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            engine.Tick(Frame);
            if (condition()) return engine.clock.time;
        }
        return -1;
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
