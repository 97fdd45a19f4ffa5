/*
 * Checks the two kinds of buttons that lead into stages: the numbered ones in a world's list and
 * the random world's button with its star bar. Both take their state from GameMaster when the menu
 * opens, so scores and last known totals are set before OpenMenu, and reopening the menu gives new
 * buttons to fetch. The bar moves with time and is followed frame by frame. The tests share static
 * GameMaster fields with the other menu tests, hence the common collection.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

[Collection("MenuGameState")]
public class MenuButtonsTests
{
    [Fact]
    public void Stage_buttons_open_after_a_scored_predecessor_a_skip_included_and_start_their_stage_once()
    {
        using var w = new MenuWorld();
        w.gm.worldGrass[1] = 4; // skipped: counts as passed, shows no stars
        w.gm.worldGrass[2] = 2;
        w.gm.worldGrass[3] = 0;
        var menu = w.OpenMenu(3);
        // Gives the buttons time to wake and read their scores before they are checked.
        w.Run(0.1f);
        var b = w.built.stageButtons[1];
        Assert.True(w.built.stageLists[1].activeInHierarchy);

        Assert.Equal(new[] { 4, 2, 0, 0 }, new[] { b[1].nrOfStars, b[2].nrOfStars, b[3].nrOfStars, b[4].nrOfStars });
        Assert.True(b[2].isUnlocked);           // predecessor skipped (4)
        Assert.True(b[3].isUnlocked);           // predecessor 2 stars
        Assert.False(b[4].isUnlocked);          // predecessor never cleared
        Assert.Equal(b[2].enabledCol, b[2].spriteImage!.color);
        Assert.Equal(b[4].disabledCol, b[4].spriteImage!.color);
        Assert.True(b[4].lockIcon!.activeSelf);
        Assert.False(b[2].lockIcon!.activeSelf);
        Assert.True(b[1].star0!.activeSelf && !b[1].star1!.activeSelf);
        Assert.True(b[2].star2!.activeSelf && !b[2].star0!.activeSelf);
        Assert.False(b[1].newNotice!.activeSelf);
        Assert.True(b[3].newNotice!.activeSelf);

        b[4].Clicked();                          // locked: ignored
        Assert.True(b[4].canClick);
        // Set to a value the click must overwrite, so the 2 found below is known to come from the
        // click.
        w.gm.levelToLoad = 0;
        b[3].Clicked();
        Assert.False(b[3].canClick);
        Assert.Equal(3, GameMaster.stageID);
        Assert.Equal("Grass", w.gm.worldID);
        Assert.Equal(2, w.gm.levelToLoad);
        // Cleared so that a second click that took effect would show up as a 3.
        GameMaster.stageID = 0;
        b[3].Clicked();                          // used once per menu visit
        Assert.Equal(0, GameMaster.stageID);
        _ = menu;
    }

    [Fact]
    public void The_random_world_bar_counts_new_stars_up_one_step_each_tenth_of_a_second_and_stops_at_the_total()
    {
        using var w = new MenuWorld();
        // Four stages of 3 and one of 1 make 13. With 10 as the last shown total, the bar has
        // three steps to count.
        for (int s = 1; s <= 5; s++) w.gm.worldGrass[s] = s <= 4 ? 3 : 1; // 13 stars
        w.Recount();
        w.gm.lastKnownStarScores[1] = 10;
        GameMaster.cameOutofStage = true; // back from a stage: the menu keeps the last shown total
        w.OpenMenu(9);                           // the list comes in within the first frame: the button wakes
        var r = w.built.randomButtons[1];
        Assert.True(w.built.randomList.activeInHierarchy);
        Assert.False(r.isUnlocked);
        Assert.Equal(13, r.newStarScore);
        Assert.Equal(10, r.lastStarScore);
        Assert.Equal(10f, r.starSlider!.value);
        // The remembered total moves to 13 as soon as the button wakes, while the bar itself still
        // stands at 10.
        Assert.Equal(13, w.gm.lastKnownStarScores[1]);
        // The animator may or may not have used up the trigger by now, so either the waiting
        // trigger or the state it leads to is accepted.
        Assert.True(r.padLock!.IsTriggerSet("dangle") || r.padLock.IsInState("Dangle"));

        w.Run(0.8f);
        Assert.True(r.stargatherFx!.activeSelf);
        Assert.Equal(10f, r.starSlider.value);
        var values = new List<float>();
        // Notes a value only when it differs from the last one noted. The list therefore shows
        // each step once, and a skipped step or a run past 13 would be seen.
        for (int i = 0; i < 60; i++) { w.engine.Tick(MenuWorld.Frame); if (values.Count == 0 || values[^1] != r.starSlider.value) values.Add(r.starSlider.value); }
        Assert.Equal(new[] { 10f, 11f, 12f, 13f }, values);
        Assert.False(r.countStars);
        Assert.False(r.isUnlocked);
        Assert.Equal("13 / 40", r.textStarSlider!.text);
        // The flag is static and would otherwise reach the next test in the collection.
        GameMaster.cameOutofStage = false;
    }

    [Fact]
    public void The_bar_reaching_unlockedAt_opens_the_random_world_saves_and_shows_its_stars()
    {
        using var w = new MenuWorld();
        for (int s = 1; s <= 14; s++) w.gm.worldGrass[s] = 3; // 42 stars
        w.Recount();
        w.gm.lastKnownStarScores[1] = 38;
        w.gm.totalRndStars[1] = 7;
        GameMaster.cameOutofStage = true;
        w.OpenMenu(9);
        var r = w.built.randomButtons[1];
        // A fresh list given after the menu has opened, so the check below covers only the
        // triggers fired from here on.
        r.triggerTrail = new();
        int writes = w.gm.saveWrites;
        // 0.8 s before counting starts, then two steps of 0.1 s plus a frame each, from 38 to 39
        // to 40, and 0.05 s to spare.
        w.Run(0.8f + 2 * (0.1f + MenuWorld.Frame) + 0.05f);
        Assert.Equal(40f, r.starSlider!.value);  // stops at the bar's end, not at 42
        Assert.True(r.isUnlocked);
        Assert.True(w.gm.unlockedRandom[1]);
        // The unlock must write the save exactly once, and the decrypted file is then read to see
        // that the entry for world 1 is true.
        Assert.Equal(writes + 1, w.gm.saveWrites);
        Assert.Contains("\"unlockedRandom\":[false,true,", EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(w.dataDir, "kelbor.json"))));
        Assert.Equal(new[] { "unlock" }, r.triggerTrail);
        Assert.True(r.lockedObj!.activeSelf);
        // The lock stays visible while its animation plays. Only after it is hidden does the
        // number of random stars take its place.
        w.Run(1.45f);
        Assert.False(r.lockedObj.activeSelf);
        Assert.True(r.totalStarsObj!.activeSelf);
        Assert.Equal("7", r.textTotalStars!.text);

        // next visit: unlocked at once, no count-up, no sound
        r.slocked!.Stop();
        // Takes the generator away until Dispose is called further down, so one button can be
        // tried both without it and with it.
        var noGenerator = new GeneratorFor("RGrass", has: false);
        w.OpenMenu(9);
        r = w.built.randomButtons[1];
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(r.isUnlocked);
        Assert.False(r.lockedObj!.activeSelf);
        Assert.False(r.slocked!.isPlaying);
        // without its generator the world says so and is not entered
        Assert.True(r.comingSoon!.activeSelf);
        r.ButtonPressed();
        Assert.Equal("", w.gm.worldID);
        noGenerator.Dispose(); // the game's generator builds the random Hills
        r.ButtonPressed();
        Assert.Equal("RGrass", w.gm.worldID);
        Assert.Equal(1, GameMaster.stageID);
        Assert.Equal(5, w.gm.levelToLoad);
        GameMaster.cameOutofStage = false;
    }
}
