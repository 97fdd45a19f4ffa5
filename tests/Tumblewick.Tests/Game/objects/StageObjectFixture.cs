using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

/// <summary>
/// A preset of <see cref="TestEngine"/> (kept so tests written against it compile; a later pass may
/// fold it in): an engine with the game's controls and layers for stage-object tests, with the
/// class-wide game state reset. Frames are 1/60 s.
/// </summary>
public sealed class StageObjectFixture : TestEngine
{
    public new const float Frame = 1f / 60f;

    public StageObjectFixture(int seed = 7) : base(new TestEngineOptions { seed = seed, game = GameSetup.Engine, frame = Frame })
    {
        GameMaster.ResetGameState();
        GameMaster.skillvlManaPot = 1;
    }

    public new void Run(float seconds) => Tick(frames: (int)MathF.Round(seconds / Frame));

    /// <summary>Runs frames until the condition holds; returns the game time it first held, or -1.</summary>
    public new float RunUntil(Func<bool> condition, float maxSeconds) => base.RunUntil(condition, maxSeconds) ? engine.clock.time : -1;
}
