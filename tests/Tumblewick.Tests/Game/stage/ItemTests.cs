/*
 * Checks the four items, numbered 0 shield, 1 chilli, 2 refill and 3 double gem, from the button
 * press to the end of their time. Stock, running flags and remaining seconds live in GameMaster's
 * static arrays and so outlast a stage, while ItemConsumables on the HUD holds the timers of the
 * stage being played. An item's clock stands still while hud.pauseItem is set; a power-up has its
 * own flag, and its time runs on. The later tests cover what else the HUD and the stage offer:
 * shop and wardrobe windows, hint zones, rewards, placed power-ups and coin bursts.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Hero;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>The four items on the HUD: use, refusal, counts, timers across stages, power-ups, windows.</summary>
public class ItemTests
{
    private static ItemConsumables Items(HeroRig r) => r.hud.GetComponent<ItemConsumables>()!;

    /// <summary>
    /// Each rig gets a new inventory of nine slots with the stock copied to the front, so no counts
    /// are left over from an earlier test. The extra action runs last and can mark items as already
    /// running, as if they came from the stage before.
    /// </summary>
    private static HeroRig Rig(int[] stock, Action? more = null, int health = 3) => new(health: health, state: () =>
    {
        GameMaster.itemInventory = new int[9];
        Array.Copy(stock, GameMaster.itemInventory, stock.Length);
        more?.Invoke();
    });

    [Theory]
    // item, running flag afterwards (the refill has none), analytics key
    [InlineData(0, true, "usedShield")]
    [InlineData(1, true, "usedChilli")]
    [InlineData(2, false, "usedRefill")]
    [InlineData(3, true, "usedDoubleGem")]
    public void Using_an_item_takes_one_reports_it_asks_for_a_save_and_starts_it_once(int item, bool runs, string key)
    {
        // One heart and little mana give the refill something to restore; with full values its
        // case below would prove nothing.
        using var r = Rig(new[] { 3, 3, 3, 3 }, health: 1);
        r.Spawn();
        r.pc.currentMana = 5;
        var ic = Items(r);
        // Cleared so that the true checked below can only come from using the item.
        GameMaster.doSave = false;

        ic.UseItem(item);
        Assert.Equal(2, GameMaster.itemInventory[item]);
        Assert.True(GameMaster.doSave);
        Assert.Equal(runs, GameMaster.itemInUse[item]);
        var e = Assert.Single(r.analytics.sent, x => x.name == "Consumable Use");
        Assert.Equal(key, Assert.Single(e.parameters).Key);
        Assert.True(r.hud.itemDurations[item]!.activeSelf);
        Assert.True(r.pc.itemInv[item].activeSelf);
        r.Frame();
        Assert.Equal("2", ic.itemAmounts[item]!.text);
        switch (item)
        {
            case 0: Assert.False(r.health.canBeHit); Assert.True(r.pc.jBlock!.activeSelf); break;
            case 1: Assert.True(r.pc.chilliMode); Assert.True(ic.chilliBarFX!.activeSelf); Assert.Equal(ic.fillChilli, ic.mBarFill!.sprite); break;
            // The mana is full at once, but the hearts take a moment, so time has to pass before
            // the health is read.
            case 2: Assert.Equal(r.pc.ManaCapacity, r.pc.currentMana); r.Run(0.2f); Assert.Equal(3, r.health.health); break;
            case 3: Assert.True(PlayerControl.doubleGemMode); Assert.Equal(4, CoinScript.CoinValue(1)); break;
        }

        // a second press while it runs (or cools down) does nothing and sends nothing
        r.Run(1f);
        // The refill sets no itemInUse flag, so for item 2 its cool-down has to refuse this press;
        // for the others the running item does.
        ic.UseItem(item);
        Assert.Equal(2, GameMaster.itemInventory[item]);
        Assert.Single(r.analytics.sent, x => x.name == "Consumable Use");
    }

    [Fact]
    public void No_item_left_means_the_button_and_the_key_do_nothing()
    {
        using var r = Rig(new[] { 0, 0, 0, 0 });
        r.Spawn();
        for (int i = 0; i < 4; i++) Items(r).UseItem(i);
        // Each key is held for one frame and up for one, so every press is seen separately.
        foreach (var k in new[] { Key.D1, Key.D2, Key.D3, Key.D4 }) { r.engine.input.SetKey(k, true); r.Frame(); r.engine.input.SetKey(k, false); r.Frame(); }
        Assert.Equal(new[] { 0, 0, 0, 0 }, GameMaster.itemInventory.Take(4).ToArray());
        Assert.DoesNotContain(r.analytics.sent, x => x.name == "Consumable Use");
        Assert.All(GameMaster.itemInUse, Assert.False);
    }

    [Fact]
    public void The_item_keys_and_the_pad_shoulders_use_the_items()
    {
        using var r = Rig(new[] { 1, 1, 1, 1 });
        r.Spawn();
        // One key for each item, in item order, mixing pad and keyboard. The refill is missing
        // from the flags checked below because it never sets one.
        Key[] keys = { Key.PadLeftShoulder, Key.D2, Key.PadLeftTrigger, Key.PadRightTrigger };
        foreach (var k in keys) { r.engine.input.SetKey(k, true); r.Frame(); r.engine.input.SetKey(k, false); r.Frame(); }
        Assert.Equal(new[] { 0, 0, 0, 0 }, GameMaster.itemInventory.Take(4).ToArray());
        Assert.True(GameMaster.itemInUse[0] && GameMaster.itemInUse[1] && GameMaster.itemInUse[3]);
    }

    [Fact]
    public void A_running_item_counts_only_while_play_runs_and_carries_its_seconds_into_the_next_stage()
    {
        float left;
        // The block disposes the first rig before the second is built, leaving only the seconds in
        // left to be carried over by hand.
        using (var r = Rig(new[] { 1, 0, 0, 0 }))
        {
            var ic = Items(r);
            r.Run(0.5f); // during the spawn sequence the item's clock stands still
            r.Spawn();
            ic.UseItemShield();
            r.Run(5f);
            left = GameMaster.itemDurationRemain[0];
            // The half second before Spawn must not count: only the 5 seconds after the use are
            // taken off, give or take 0.1.
            Assert.InRange(left, ic.iShieldDuration - 5.1f, ic.iShieldDuration - 4.9f);
            // the stage-clear tally holds it
            r.hud.pauseItem = true;
            r.Run(2f);
            Assert.Equal(left, GameMaster.itemDurationRemain[0]);
            // The text rounds up, so 4.2 s left reads 5 and a running item does not show 0.
            Assert.Equal(((int)MathF.Ceiling(left)).ToString(), r.hud.itemDurationText[0]!.text);
        }

        // the next stage: the timer is taken up at once, the shield comes back on 1.2 s in
        using var n = Rig(new[] { 0, 0, 0, 0 }, () =>
        {
            GameMaster.itemInUse[0] = true;
            GameMaster.itemDurationRemain[0] = left;
        });
        var ic2 = Items(n);
        n.Frame();
        Assert.Equal(left, ic2.shieldTimer, 3);
        Assert.True(ic2.IsInvoking(nameof(ItemConsumables.ContinueItem)));
        // 1.1 s and then 0.2 s more lie on either side of the 1.2 s after which ContinueItem puts
        // the shield back on.
        n.Run(1.1f);
        Assert.False(n.pc.jBlock!.activeSelf);
        n.Run(0.2f);
        Assert.True(n.pc.jBlock.activeSelf);
        Assert.False(n.health.canBeHit);
        n.Spawn();
        Assert.Equal(left, GameMaster.itemDurationRemain[0], 3); // not a second lost during the spawn
        n.Run(left + 0.1f);
        Assert.False(GameMaster.itemInUse[0]);
        Assert.False(n.pc.jBlock.activeSelf);
        Assert.True(n.health.canBeHit);
        Assert.False(n.hud.itemDurations[0]!.activeSelf);
    }

    [Fact]
    public void Two_items_running_at_stage_start_continue_twice_and_play_both_start_sounds_twice()
    {
        using var r = Rig(new[] { 0, 0, 0, 0 }, () =>
        {
            GameMaster.itemInUse[1] = GameMaster.itemInUse[3] = true;
            GameMaster.itemDurationRemain[1] = 8f;
            GameMaster.itemDurationRemain[3] = 9f;
        });
        var ic = Items(r);
        // Still short of the 1.2 s delay, so neither effect nor sound may have started. The next
        // 0.3 s carry the rig past it.
        r.Run(1.0f);
        Assert.False(r.pc.chilliMode);
        Assert.False(PlayerControl.doubleGemMode); // the hero's creation clears it until the items continue
        Assert.Equal(0, ic.soundsPlayed);
        r.Run(0.3f);
        Assert.Equal(4, ic.soundsPlayed); // two calls, each puts both items on again with their start sounds
        Assert.True(r.pc.chilliMode);
        Assert.True(PlayerControl.doubleGemMode);
        Assert.True(ic.chilliButFX!.activeSelf);
    }

    [Fact]
    public void A_power_up_on_a_running_item_lengthens_it_and_its_time_runs_even_while_the_items_are_held()
    {
        using var r = Rig(new[] { 1, 0, 0, 0 });
        r.Spawn();
        var ic = Items(r);
        ic.UseItemShield();
        r.Run(2f);
        float before = ic.shieldTimer;
        ic.PUItemShield();
        // The power-up's time is added to what is left of the item, and the same sum must be in
        // GameMaster, so that the longer time also carries into the next stage.
        Assert.Equal(before + ic.puTime, ic.shieldTimer, 3);
        Assert.Equal(ic.shieldTimer, GameMaster.itemDurationRemain[0], 3);
        Assert.False(ic.inUseShieldPU); // no second shield: the item is lengthened
        // nextShieldIn is a point in time, not a remaining span: the present time plus puTime.
        Assert.InRange(ic.nextShieldIn, r.time + ic.puTime - 0.01f, r.time + ic.puTime + 0.01f);
        // The slider's maximum has to grow with the timer, since the lengthened time could
        // otherwise exceed what the bar can show.
        Assert.True(r.hud.itemDurationSlider[0]!.maxValue >= ic.shieldTimer);

        // a power-up alone: runs during pipe travel and the tally, ends with its time
        ic.PUItemDoubleGem();
        // With no double gem item running, the power-up sets its own flag and leaves itemInUse[3]
        // false.
        Assert.True(ic.inUseDoubleGemPU);
        Assert.True(PlayerControl.doubleGemMode);
        // This holds the items but not the power-ups: the double gem ends on time while the shield
        // timer keeps its value.
        r.hud.pauseItem = true;
        r.Run(ic.puTime + 0.1f);
        Assert.False(ic.inUseDoubleGemPU);
        Assert.False(PlayerControl.doubleGemMode);
        Assert.False(GameMaster.itemInUse[3]);
        // while the shield item is held its time stands still
        float held = ic.shieldTimer;
        r.Run(1f);
        Assert.Equal(held, ic.shieldTimer);

        // a chilli power-up: fireballs free and doubled, the flames on, and off again at its end
        r.hud.pauseItem = false;
        ic.PUItemChilli();
        Assert.True(r.pc.chilliMode);
        r.Frame();
        Assert.Equal("- 0", r.hud.mCostFB!.text);
        r.Run(ic.puTime + 0.1f);
        Assert.False(r.pc.chilliMode);
        Assert.False(ic.chilliBarFX!.activeSelf);
        Assert.Equal(ic.fillNormal, ic.mBarFill!.sprite);
    }

    [Fact]
    public void A_shield_power_up_keeps_hits_out_even_when_an_earlier_hits_blink_lets_them_in_again()
    {
        using var s = Rig(new[] { 0, 0, 0, 0 });
        s.Spawn();
        var sic = Items(s);
        sic.PUItemShield();
        Assert.True(sic.inUseShieldPU);
        // Sets by hand what the end of an earlier hit's blink would do. The running power-up has
        // to take it back within a frame.
        s.health.canBeHit = true;
        s.Frame();
        Assert.False(s.health.canBeHit);
        s.Run(sic.puTime + 0.1f);
        Assert.True(s.health.canBeHit);
        Assert.False(s.pc.jBlock!.activeSelf);
    }

    [Fact]
    public void The_refill_can_be_used_again_as_soon_as_its_cool_down_is_over()
    {
        using var r = Rig(new[] { 0, 0, 2, 0 }, health: 1);
        r.Spawn();
        var ic = Items(r);
        ic.UseItemRefill();
        Assert.True(ic.inUseRefill);
        // Stops 0.2 s before the cool-down ends, so the next use is refused and the stock stays at
        // 1. The 0.3 s further on go just past the end, and the last refill can be used.
        r.Run(ic.iRefillCooldown - 0.2f);
        ic.UseItemRefill();
        Assert.Equal(1, GameMaster.itemInventory[2]);
        Assert.True(r.hud.itemDurations[2]!.activeSelf);
        r.Run(0.3f);
        Assert.False(ic.inUseRefill);
        Assert.False(r.hud.itemDurations[2]!.activeSelf);
        Assert.False(r.pc.itemInv[2].activeSelf);
        ic.UseItemRefill();
        Assert.Equal(0, GameMaster.itemInventory[2]);
    }

    [Fact]
    public void The_window_lock_counts_real_time_so_it_also_opens_while_paused()
    {
        using var r = Rig(new[] { 0, 0, 0, 0 });
        r.Spawn();
        var hud = r.hud;
        hud.BUT_Pause();
        Assert.Equal(0f, r.engine.clock.timeScale);
        // The panel is checked because it is what opens and closes with the coin shop.
        var shopPanel = hud.coinshopWin!.gameObject.transform.Find("Panel")!.gameObject;

        hud.But_WardrobeIN();
        Assert.True(hud.wardrobeWindow!.activeSelf);
        hud.But_WardrobeIN(); // twice within 0.4 s opens it once
        hud.But_CoinShopIN(); // the shared lock: refused
        // 0.3 s is inside the 0.4 s lock and 0.15 s more is past it. The clock's scale is 0
        // throughout, so a lock counted in game time would never open here.
        r.Run(0.3f);
        Assert.False(shopPanel.activeSelf);
        Assert.False(hud.canShop);
        r.Run(0.15f);
        Assert.True(hud.canShop);

        // closing stores hat and jacket at once; the window goes a second of game time later
        GameMaster.currentHat = 2;
        hud.But_WardrobeOUT();
        Assert.Equal(2, r.engine.settings.GetInt(SettingsKeys.CurrentHat));
        r.Run(0.4f);
        // The shade is checked and not the window, because the window itself goes only after a
        // second of game time, and that stands still during the pause.
        Assert.False(hud.wardrobeWindow.transform.Find("Shade")!.gameObject.activeSelf); // the pause screen is free again

        hud.But_CoinShopIN();
        r.Run(0.4f);
        Assert.True(shopPanel.activeSelf);
        // The lock has run out by now, so it is the open coin shop that refuses the wardrobe.
        hud.But_WardrobeIN(); // refused while the coin shop is open
        Assert.False(hud.wardrobeWindow.transform.Find("Shade")!.gameObject.activeSelf);
        hud.But_CoinShopOUT();
        r.Run(0.4f);
        Assert.False(shopPanel.activeSelf);
        Assert.True(hud.canShop);
    }

    [Fact]
    public void A_hint_zone_shows_its_hint_while_the_hero_stands_in_it_in_the_words_of_the_way_he_plays()
    {
        using var r = new HeroRig(stage: HeroRig.Flat + "\nobject hint 9 0 topic=jump w=4 h=4\n");
        r.Spawn();
        var zone = GameObject.Find("Hint_jump")!;
        var content = zone.GetComponent<Tutorial>()!.content!;
        Assert.False(content.activeSelf);
        PlayDevice.current = PlayDevice.Kind.Keyboard;
        r.engine.input.SetKey(Key.Right, true);
        Assert.True(r.RunUntil(() => content.activeSelf, 3));
        var label = content.GetComponentInChildren<Text>()!;
        Assert.True(label.text == GameTexts.Get("hint.jump.keyboard"), $"'{label.text}' {PlayDevice.current}");
        r.engine.input.SetKey(Key.Right, false);
        // Changing from the key to the pad keeps the hero walking, while the shown hint has to
        // change its words without being left and entered again.
        r.engine.input.SetKey(Key.PadDpadRight, true);
        r.Frame(); r.Frame();
        Assert.Equal(GameTexts.Get("hint.jump.gamepad"), label.text);
        Assert.True(r.RunUntil(() => !content.activeSelf, 4));
        // The zone is 4 wide around x = 9, so its right edge is at 11 and the hint may go only
        // beyond it.
        Assert.True(r.pos.X > 11);
        r.engine.input.SetKey(Key.PadDpadRight, false);
        // PlayDevice.current is static, so it is put back for the tests that run afterwards.
        PlayDevice.current = PlayDevice.Kind.Keyboard;
    }

    [Fact]
    public void Every_hint_topic_has_its_keyboard_gamepad_and_touch_texts()
    {
        // Goes through every pair of topic and device, so a new hint topic fails here until its
        // texts for each device exist.
        foreach (var topic in ObjectTemplates.HintTopics)
            foreach (var kind in Enum.GetValues<PlayDevice.Kind>())
                Assert.True(GameTexts.Has(HintText.Id(topic, kind)), $"no text for {HintText.Id(topic, kind)}");
    }

    [Fact]
    public void A_reward_object_pays_each_time_it_is_switched_on()
    {
        using var r = new HeroRig();
        GameMaster.totalCoins = 10;
        var go = new GameObject("Reward");
        // Switched off before the component is added, so nothing is paid before gemAmount is set.
        // Switching on twice then pays 50 each time: 10 + 50 + 50 = 110.
        go.SetActive(false);
        go.AddComponent<RewardGems>().gemAmount = 50;
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(110, GameMaster.totalCoins);
        Assert.True(GameMaster.doSave);
    }

    [Fact]
    public void A_power_up_placed_in_the_stage_is_picked_up_by_walking_into_it()
    {
        using var r = new HeroRig(stage: HeroRig.Flat + "\nobject powerup 9 0.5 item=chilli\n");
        r.Spawn();
        var ic = Items(r);
        r.engine.input.SetKey(Key.Right, true);
        // The power-up's own flag shows the pick-up, so the hero has to have reached it on foot
        // within 3 seconds.
        Assert.True(r.RunUntil(() => ic.inUseChilliPU, 3));
        r.engine.input.SetKey(Key.Right, false);
        Assert.True(r.pc.chilliMode);
        Assert.False(GameMaster.itemInUse[1]); // a power-up is not an inventory item: nothing carries over
        Assert.True(r.hud.itemDurations[1]!.activeSelf);
    }

    [Fact]
    public void A_coin_burst_flings_its_coins_up_and_goes_two_seconds_later()
    {
        using var r = new HeroRig();
        r.Frame();
        var burst = new GameObject("Burst");
        var bodies = new Rigidbody2D?[3];
        for (int i = 0; i < 3; i++)
        {
            var c = new GameObject("Coin" + i);
            c.transform.SetParent(burst.transform, false);
            c.transform.position = new System.Numerics.Vector3(20 + i, 3, 0);
            bodies[i] = c.AddComponent<Rigidbody2D>();
            c.AddComponent<CircleCollider2D>().radius = 0.2f;
        }
        // The bodies are handed over after the component exists, so the coins can be flung only
        // later, during the run that follows.
        burst.AddComponent<CoinPenalty>().rigis = bodies;
        r.Run(0.1f);
        Assert.All(bodies, b => Assert.True(b!.velocity.Y > 0));
        // Brings the total to 2.1 s, just past the two seconds. The coins are children of the
        // burst and go with it.
        r.Run(2f);
        Assert.Null(GameObject.Find("Burst"));
    }
}
