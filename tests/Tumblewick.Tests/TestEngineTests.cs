using Tumblewick.Platform;

namespace Tumblewick.Tests;

public class TestEngineTests
{
    [Fact]
    public void Scripted_input_reaches_the_engine_before_the_frame_it_names()
    {
        var script = InputScript.Parse("2 press Jump\n4 release Jump\n", "t.input", Tumblewick.Game.GameControls.Table);
        using var t = new TestEngine(new TestEngineOptions { game = GameSetup.Engine, input = script });
        var down = new List<bool>();
        for (int i = 0; i < 6; i++) { t.Tick(); down.Add(t.engine.input.GetButton("Jump")); }
        Assert.Equal(new[] { false, false, true, true, false, false }, down);
        Assert.Equal(6, t.frameCount);
    }
}
