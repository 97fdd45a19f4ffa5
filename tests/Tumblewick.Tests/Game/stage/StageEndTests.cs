/*
 * Checks what happens when a stage ends: experience booking, the tally screen, goal contact, death
 * reports, game over and restart. Two theories call static HUDScript methods directly, while the
 * other tests in StageEndTests drive a HeroRig frame by frame. Those raise stageClear or fire a
 * trigger, let time run, then read tallyLog, where the HUD notes its steps with their times up to
 * "done". Booked progress sits in static GameMaster fields and the HUD keeps its own displayed
 * copy, so a test sets the statics it depends on and compares both sides. RestartTests uses a
 * StageWorld instead, because it needs the real boot scene.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Hero;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>The goal, the stage-clear tally, the game over and the end-screen buttons.</summary>
public class StageEndTests
{
    /// <summary>
    /// A full bar is paid for with the old maxXp, and the remainder carries over. In the second row
    /// 0 + 350 - 300 leaves 50, level 0 becomes 1 and maxXp grows to 700. In the level 7 row 100 +
    /// 1750 - 1800 leaves 50, but maxXp stays at 1800.
    /// </summary>
    [Theory]
    // level, currentXp, maxXp, gained -> currentXp, level, maxXp, presents added
    [InlineData(0, 0, 300, 0, 0, 0, 300, 0)]
    [InlineData(0, 0, 300, 350, 50, 1, 700, 1)]
    [InlineData(0, 100, 300, 200, 0, 1, 700, 1)]      // exactly full: a level with nothing over
    [InlineData(1, 600, 700, 1000, 900, 2, 1200, 1)]  // at most one level per clear
    [InlineData(2, 0, 1200, 1250, 50, 3, 1500, 1)]
    [InlineData(3, 0, 1500, 1500, 0, 4, 1800, 1)]
    [InlineData(7, 100, 1800, 1750, 50, 8, 1800, 1)]
    [InlineData(-1, 0, 300, 300, 0, 0, 300, 1)]        // a level of 0 or below keeps maxXp
    public void Experience_is_booked_with_at_most_one_level(int level, int xp, int max, int gained, int xpAfter, int levelAfter, int maxAfter, int presents)
    {
        // BookExperience reads and writes these statics, so all four are set for each row.
        // Starting the presents at 0 makes the final value equal to the number added.
        GameMaster.xpLevel = level; GameMaster.currentXp = xp; GameMaster.maxXp = max; GameMaster.presentsAvailable = 0;
        HUDScript.BookExperience(gained);
        Assert.Equal((xpAfter, levelAfter, maxAfter, presents), (GameMaster.currentXp, GameMaster.xpLevel, GameMaster.maxXp, GameMaster.presentsAvailable));
    }

    /// <summary>
    /// The rule is not a simple threshold: in Grass both 15 and 18 lead to the list, while 17 in
    /// between does not.
    /// </summary>
    [Theory]
    [InlineData("Grass", 14, false)]
    [InlineData("Grass", 15, true)]
    [InlineData("Grass", 17, false)]
    [InlineData("Grass", 18, true)]
    [InlineData("Winter", 15, true)]
    [InlineData("Winter", 14, false)]
    [InlineData("Castle", 1, false)]
    public void The_next_button_leads_to_the_stage_list_after_the_last_stage(string world, int stage, bool toList)
        => Assert.Equal(toList, HUDScript.NextLeadsToList(world, stage));

    /// <summary>
    /// Stars and foes add up here: the stars give 150 and the foes 200, so 350 against a maxXp of
    /// 300 makes one level with 50 over.
    /// </summary>
    [Fact]
    public void A_clear_with_three_stars_and_foes_from_a_new_save_counts_up_levels_up_and_counts_the_rest()
    {
        // The three progress values are what the expected sums rest on: an empty bar of 300 at
        // level 0.
        using var r = new HeroRig(state: () => { GameMaster.xpLevel = 0; GameMaster.currentXp = 0; GameMaster.maxXp = 300; });
        r.Spawn();
        r.hud.totalStars = 3;
        r.hud.enemyCounter[0] = 4; r.hud.enemyCounter[2] = 1;
        HUDScript.enemyXpRecieved = 200;
        r.hud.xpCount = 10; r.hud.enemyXpCount = 40;
        var seen = new List<int>();
        r.hud.stageClear = true;
        r.Frame();
        // Taken after the frame in which the HUD first sees stageClear, so the step times below
        // are offsets from the start of the tally.
        float start = r.time;
        Assert.True(r.hud.pauseItem);
        // the booking is done in the first 0.1 s
        r.Run(0.15f);
        // GameMaster already holds the final values here, more than a second before the screen
        // appears at 1.3 s; the bar that follows is only display.
        Assert.Equal((50, 1, 700, 1), (GameMaster.currentXp, GameMaster.xpLevel, GameMaster.maxXp, GameMaster.presentsAvailable));
        Assert.Equal(3, GameMaster.playerHealth);
        // The condition doubles as a sampler: each time it is checked it stores the displayed
        // experience, which gives the bar's whole course until "done".
        Assert.True(r.RunUntil(() => { seen.Add(r.hud.gmcurrentXp); return r.hud.tallyLog.Exists(t => t.step == "done"); }, 20));
        float Step(string s) => r.hud.tallyLog.Find(t => t.step == s).time - start;
        Assert.InRange(Step("screen"), 1.3f, 1.3f + 0.05f);
        Assert.InRange(Step("star1"), 3.3f, 3.35f);
        Assert.InRange(Step("star3"), 4.9f, 4.95f);
        Assert.True(r.hud.scScreen!.activeSelf && r.hud.scStar3!.activeSelf);
        Assert.False(r.hud.controlButtons!.activeSelf || r.hud.hudOverlay!.activeSelf);
        // the bar counts to 150, on to 300, empties with the level-up, then counts to 50
        Assert.Contains(150, seen);
        // Index of the first peak. The search for 0 starts from there, because a 0 from before the
        // bar filled would not prove that the level-up emptied it.
        int top = seen.IndexOf(seen.Max());
        Assert.True(seen.Max() <= 300);
        Assert.Equal(50, r.hud.gmcurrentXp);
        Assert.Equal(700, r.hud.gmmaxXp);
        Assert.Contains(0, seen.Skip(top));
        Assert.Equal(1, r.hud.presentsavab);
        Assert.Equal("x4", r.hud.enemyAmountext[0]!.text);
        Assert.Equal("x1", r.hud.enemyAmountext[2]!.text);
        Assert.Equal("+200", r.hud.enemyXpText!.text);
        Assert.True(r.hud.presentbutton!.activeSelf);
    }

    /// <summary>
    /// The tally must work from the amounts taken at booking, not from the live counters, or the
    /// screen would show x4 and +40 while only 30 was saved.
    /// </summary>
    [Fact]
    public void A_foe_that_falls_after_the_booking_is_neither_shown_nor_booked()
    {
        using var r = new HeroRig(state: () => { GameMaster.currentXp = 0; GameMaster.maxXp = 300; });
        r.Spawn();
        r.hud.enemyCounter[0] = 3;
        HUDScript.enemyXpRecieved = 30;
        r.hud.stageClear = true;
        // Long enough to pass the booking, which is done within the first 0.1 s, and well before
        // the screen opens.
        r.Run(0.2f);
        Assert.Equal(30, GameMaster.currentXp);
        // a fireball still in flight defeats a fourth walker after the booking
        r.hud.enemyCounter[0]++;
        HUDScript.enemyXpRecieved += 10;
        Assert.True(r.RunUntil(() => r.hud.tallyLog.Exists(t => t.step == "done"), 20));
        // Runs on past "done" so that a late booking or a late text update would still be caught.
        r.Run(0.5f);
        Assert.Equal(30, GameMaster.currentXp);
        Assert.Equal("x3", r.hud.enemyAmountext[0]!.text);
        Assert.Equal("+30", r.hud.enemyXpText!.text);
        Assert.Equal("30 / 300", r.hud.xpBarText!.text);
    }

    [Fact]
    public void A_clear_with_no_stars_and_no_foes_books_nothing_and_the_bar_stands_still()
    {
        using var r = new HeroRig(state: () => { GameMaster.currentXp = 120; GameMaster.maxXp = 300; });
        r.Spawn();
        // The displayed value is matched to the saved one by hand, since the set of sampled values
        // below may hold nothing but 120.
        r.hud.gmcurrentXp = 120;
        r.hud.stageClear = true;
        var seen = new HashSet<int>();
        Assert.True(r.RunUntil(() => { seen.Add(r.hud.gmcurrentXp); return r.hud.tallyLog.Exists(t => t.step == "done"); }, 20));
        Assert.Equal(new HashSet<int> { 120 }, seen);
        Assert.Equal(120, GameMaster.currentXp);
        float screen = r.hud.tallyLog.Find(t => t.step == "screen").time, xp = r.hud.tallyLog.Find(t => t.step == "starXp").time;
        // The star experience step still comes 2.4 s after the screen, even with no stars to show.
        Assert.InRange(xp - screen, 2.4f, 2.45f);
    }

    [Fact]
    public void The_goal_ends_the_stage_once_and_sends_its_progress_event_for_a_stage_cleared_before()
    {
        using var r = new HeroRig();
        r.Spawn();
        var gm = new GameObject(ObjectNames.GameMaster).AddComponent<GameMaster>();
        // The controller has to start before its fields are filled in, because its start resets
        // the game state.
        r.Frame();
        gm.worldGrass = new int[20];
        gm.worldGrass[1] = 2;
        GameMaster.stageID = 1; // the controller's start reset the game state
        r.hud.gmObject = gm;
        var goal = r.built.goal!;
        goal.funnelThis = true;
        // A foe touching the goal must not end the stage; only the hero's collider does.
        goal.CallTriggerEnter(r.Other(Tags.Enemy));
        Assert.False(GoalScript.goalReached);
        goal.CallTriggerEnter(r.player.GetComponent<Collider2D>()!);
        Assert.True(GoalScript.goalReached);
        Assert.True(r.hud.stageClear);
        // the hero's second collider arrives in the same step: no second event
        goal.CallTriggerEnter(r.player.GetComponents<Collider2D>()[1]);
        Assert.Single(r.analytics.sent, e => e.name == "Grass 1 Completed");
        // The trigger only raises stageClear. The HUD picks it up in the next frame, lowers it
        // again and begins the tally, which is why the flag is false while the log has entries.
        r.Frame();
        Assert.False(r.hud.stageClear);
        Assert.True(r.hud.tallyLog.Count > 0);
    }

    /// <summary>
    /// Both conditions must hold: the stage asks for reports and its number is 2 to 5. Stages 1 and
    /// 6 test the two edges, and the last row a stage in range that does not ask.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "enemy", "1-2 DeathStatistic")]
    [InlineData(true, 5, "fall", "1-5 DeathStatistic")]
    [InlineData(true, 6, "fall", null)]
    [InlineData(true, 1, "fall", null)]
    [InlineData(false, 3, "fall", null)]
    public void Deaths_are_reported_in_stages_two_to_five_where_the_stage_asks(bool report, int stage, string cause, string? evt)
    {
        using var r = new HeroRig(stageID: stage);
        r.hud.reportDeath = report;
        r.hud.ReportDeath(12.5f, cause);
        if (evt == null) Assert.DoesNotContain(r.analytics.sent, e => e.name.Contains("DeathStatistic"));
        else
        {
            var e = Assert.Single(r.analytics.sent, x => x.name == evt);
            // The position travels as the value of the first parameter, but the cause is the key
            // of the second one, not its value.
            Assert.Equal(12.5f, (float)e.parameters[0].Value.value);
            Assert.Equal(cause, e.parameters[1].Key);
        }
    }

    [Fact]
    public void Every_game_over_counts_and_reports_and_the_screen_comes_after_two_seconds()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.health.CallTriggerEnter(r.Other(Tags.FallZone));
        r.Frame();
        float died = r.time;
        Assert.Equal(1, r.hud.deathCounter);
        Assert.True(r.RunUntil(() => r.hud.goScreen!.activeSelf, 3));
        // The delay is counted from the frame after the fall and comes to 2.2 s.
        Assert.InRange(r.time - died, 2.2f, 2.25f);
        var e = Assert.Single(r.analytics.sent, x => x.name == "gameOver");
        // The event carries the running death count, which is 1 for this first death.
        Assert.Equal(1, (int)e.parameters[0].Value.value);
        Assert.False(r.hud.controlButtons!.activeSelf);
        // The second fall needs a living hero, so the test waits for the respawn. The counter then
        // reads 2, which shows that respawning does not reset it.
        r.hud.BUT_Respawn();
        Assert.True(r.RunUntil(() => PlayerHealth.isAlive, 5));
        r.Frame();
        r.health.CallTriggerEnter(r.Other(Tags.FallZone));
        r.Run(0.1f);
        Assert.Equal(2, r.hud.deathCounter);
    }
}

/// <summary>The HUD's restart button: the game starts over from the boot scene with one controller.</summary>
public class RestartTests
{
    /// <summary>
    /// Objects that outlive a scene change could pile up on a second boot, so the counts are
    /// checked right after the restart and again once the stage is entered.
    /// </summary>
    [Fact]
    public void Restart_boots_the_game_again_with_one_controller_one_ad_controller_and_one_review_dialog()
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        var first = w.gm;
        w.hud.BUT_Pause();
        w.hud.Restart();
        w.Run(0.1f);
        Assert.Equal("Boot", w.sceneName);
        Assert.Single(w.engine.FindObjectsOfType<GameMaster>());
        Assert.Single(w.engine.FindObjectsOfType<AdMaster>());
        Assert.Single(w.engine.FindObjectsOfType<InGameReview>());
        // A count of one would also fit the old controller surviving; comparing with the one kept
        // from before shows that it was replaced.
        Assert.NotSame(first, w.gm);
        // the fresh boot goes on into the stage the launch asked for, still with one of each
        w.EnterStage();
        Assert.Single(w.engine.FindObjectsOfType<GameMaster>());
        Assert.Single(w.engine.FindObjectsOfType<AdMaster>());
        Assert.Single(w.engine.FindObjectsOfType<InGameReview>());
    }
}
