/*
 * Checks on a bare TestEngine that TumblewickGame.ConfigureEngine brings in the game's controls
 * and layers, and that InputScript knows control names only from a table passed to Parse.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

/// <summary>The engine knows no game: the game's controls and layers reach it in the configuration step.</summary>
public class EngineHandOverTests
{
    [Fact]
    public void The_configuration_step_hands_the_engine_the_games_controls_and_layer_matrix()
    {
        using var t = new TestEngine();
        var engine = t.engine;
        // Without these two checks, an engine with the game's tables built in would pass as well.
        Assert.Empty(engine.input.buttonNames);
        Assert.False(engine.physics.GetIgnoreLayerCollision(GameLayers.Foe, GameLayers.Foe));

        TumblewickGame.ConfigureEngine(engine);

        foreach (var (name, keys) in GameControls.Table) Assert.Equal(keys, engine.input.ButtonKeys(name));
        // Equal counts rule out buttons that are not in the table.
        Assert.Equal(GameControls.Table.Length, engine.input.buttonNames.Count);
        foreach (var (layer, name) in GameLayers.Names) Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Asked with the pair turned round, so the matrix has to hold in both directions.
        foreach (var (a, b) in GameLayers.PassThrough) Assert.True(engine.physics.GetIgnoreLayerCollision(b, a), $"{a} and {b} pass through");
        // A matrix that ignored every pair would fail here.
        Assert.False(engine.physics.GetIgnoreLayerCollision(GameLayers.Player, GameLayers.Ground));
    }

    [Fact]
    public void A_scripted_input_names_the_games_controls_only_when_the_host_passes_its_table()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("3 press Fire", "run.input"));
        Assert.Contains("unknown key 'Fire'", e.Message);
        var script = InputScript.Parse("3 press Fire", "run.input", GameControls.Table);
        // The table turns the control's name into a key.
        Assert.Equal(Key.X, script.events[0].key);
    }
}
