/*
 * Checks that preparing a world parses the chosen stage file alone, so a broken neighbour cannot
 * stop a good stage from building. Each case writes a temporary world folder, runs
 * WorldScenes.Prepare on it, then passes the resulting files and present arrays to BuildFrom.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Scenes;

public class WorldScenePreparationTests
{
    /// <summary>A world folder of three stage files, the second one broken.</summary>
    private static string WorldWithABrokenStage()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-world-" + Guid.NewGuid().ToString("N"));
        var hills = Path.Combine(dir, "stages", "hills");
        Directory.CreateDirectory(hills);
        File.Copy(Path.Combine(RepoPaths.Content, "stages", "hills", "01.stage"), Path.Combine(hills, "01.stage"));
        File.WriteAllText(Path.Combine(hills, "02.stage"), "this is not a stage\n");
        File.Copy(Path.Combine(RepoPaths.Content, "stages", "hills", "03.stage"), Path.Combine(hills, "03.stage"));
        return dir;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_world_scene_reads_only_the_chosen_stage_file(int stage, bool builds)
    {
        var dir = WorldWithABrokenStage();
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder.
            using var t = new TestEngine(new TestEngineOptions { content = true, game = GameSetup.Full });
            var p = WorldScenes.Prepare("Grass", stage, dir);
            Assert.Equal(builds, p.files[stage] != null);
            for (int i = 1; i <= WorldScenes.StageCount; i++)
            {
                if (i != stage) Assert.Null(p.files[i]); // the others are not parsed
                // Slots count from 1. With stage 1 chosen, the broken 2 still counts as present
                // because nobody parsed it; with 2 chosen, 1 and 3 are present and 2 is not.
                Assert.Equal(i <= 3 && (i != stage || builds), p.present[i]);
            }
            // only the broken file, and only when it is the chosen one, is reported
            Assert.Equal(builds ? 0 : 1, t.log.Count(e => e.level == LogLevel.Error && e.text.Contains("02.stage")));

            var built = t.engine.Build(() => WorldScenes.BuildFrom(t.engine, "Grass", p.files, stage, p.present));
            Assert.Equal(builds, built.goal != null);
            Assert.Equal(builds ? 3 : 2, built.loader.stages.Count(s => s != null)); // the world's other stages are empty objects
        }
        finally { Directory.Delete(dir, true); }
    }
}
