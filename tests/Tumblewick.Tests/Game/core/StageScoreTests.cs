using Tumblewick.Game;

namespace Tumblewick.Tests.Core;

public class StageScoreTests
{
    /// <summary>
    /// One booked result. Hand-built worlds: <paramref name="stored"/> is the stage's score before, <paramref name="after"/> after.
    /// Random worlds: <paramref name="stored"/> is the world's star count before (the last hand-built stage played had 3 stars).
    /// </summary>
    [Theory]
    [InlineData("Grass", 0, 0, 4)]   // cleared without stars: recorded as passed
    [InlineData("Grass", 4, 1, 1)]   // a later clear with stars replaces the skip
    [InlineData("Grass", 3, 2, 3)]   // fewer stars than before: kept
    [InlineData("Grass", 3, 3, 3)]
    [InlineData("Grass", 2, 3, 3)]
    [InlineData("Winter", 2, 4, 2)]  // a skip keeps earned stars
    [InlineData("Jungle", 0, 4, 4)]  // a skip of a new stage
    [InlineData("Castle", 4, 4, 4)]
    [InlineData("Castle", 1, 0, 1)]  // a starless clear keeps earned stars
    [InlineData("Grass", 0, 5, 0)]   // not a result
    [InlineData("Grass", 2, -1, 2)]
    [InlineData("RWinter", 5, 2, 7)] // random worlds add every clear with stars
    [InlineData("RWinter", 5, 3, 8)]
    [InlineData("RCastle", 5, 0, 5)]
    [InlineData("RGrass", 5, 4, 5)]
    public void Booking_a_result_keeps_the_best_score(string world, int stored, int starScore, int after)
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        bool random = WorldCatalogue.IsRandom(world);
        int stage = random ? WorldCatalogue.Find(world)!.Value.number : 5;
        if (random)
        {
            gm.worldID = "Grass"; GameMaster.stageID = 1; gm.worldGrass[1] = 3; gm.LoadStageScore();
            gm.totalRndStars[stage] = stored;
        }
        else gm.StarArrayOf(world)![stage] = stored;
        gm.worldID = world; GameMaster.stageID = stage;
        gm.LoadStageScore();
        int grassTotal = GameMaster.toGrassStars;

        gm.SaveStageScore(starScore);

        if (random)
        {
            Assert.Equal(after, gm.totalRndStars[stage]);
            Assert.Equal(grassTotal, GameMaster.toGrassStars);
            if (after != stored) Assert.Contains(h.log, l => l.text == $"Save Score {starScore} to Random{world[1..]}[{stage}]");
        }
        else
        {
            Assert.Equal(after, gm.StarArrayOf(world)![stage]);
            var totals = new Dictionary<string, int> { ["Grass"] = GameMaster.toGrassStars, ["Winter"] = GameMaster.toWinterStars, ["Jungle"] = GameMaster.toJungleStars, ["Castle"] = GameMaster.toCastleStars };
            if (after != stored) Assert.Equal(after == 4 ? 0 : after, totals[world]); // recounted on every stored change
        }
    }

    [Fact]
    public void Star_totals_leave_out_skips_and_ignore_other_arrays()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        gm.worldID = "Grass"; GameMaster.stageID = 1; gm.LoadStageScore(); gm.SaveStageScore(0); // 4
        Assert.Equal(0, GameMaster.toGrassStars);
        GameMaster.stageID = 2; gm.LoadStageScore(); gm.SaveStageScore(3);
        gm.worldCave[2] = 3;
        GameMaster.stageID = 1; gm.LoadStageScore(); gm.SaveStageScore(1);
        Assert.Equal(4, GameMaster.toGrassStars);
        Assert.Equal(0, gm.worldGrass[0]);
        Assert.Equal(0, GameMaster.toWinterStars + GameMaster.toJungleStars + GameMaster.toCastleStars);
    }

    [Fact]
    public void LoadStageScore_reads_hand_built_stages_only()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        gm.worldDungeon[7] = 2;
        gm.worldID = "Castle"; GameMaster.stageID = 7; gm.LoadStageScore();
        Assert.Equal(2, gm.curStarScore);
        gm.worldID = "RCastle"; GameMaster.stageID = 4; gm.LoadStageScore();
        Assert.Equal(2, gm.curStarScore);
    }
}
