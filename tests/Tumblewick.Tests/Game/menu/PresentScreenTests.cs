/*
 * Checks the present screens at two levels. Most tests build one screen on a bare engine: a row
 * names a pool, the screen is instantiated, its random draw is overwritten with a chosen prize,
 * and the clock runs past the reveal so that the static game state can be compared with the pool's
 * own data. The last theory goes through the menu's button instead, to check which screen opens
 * and how the present counters move. Coins, items and unlocks live in static fields, so the state
 * is reset for each case and the class shares the menu tests' collection.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Menu;

/// <summary>The present screens: what each prize of each pool gives, duplicates and their consolation,
/// the steps of the screen, and which present the menu's button opens.</summary>
[Collection("MenuGameState")]
public class PresentScreenTests
{
    /// <summary>
    /// Rows are built from the pools themselves, so a prize added to one of them is tested without
    /// a change here. A row carries a name and an index, simple values that the test runner can
    /// list as separate cases.
    /// </summary>
    public static TheoryData<string, int> EveryPrize()
    {
        var d = new TheoryData<string, int>();
        foreach (var p in new[] { PresentPools.First, PresentPools.Second, PresentPools.Daily })
            for (int i = 0; i < p.prizes.Length; i++) d.Add(p.name, i);
        return d;
    }

    /// <summary>
    /// Turns a row's name back into its pool. Single throws on an unknown name and on a shared one,
    /// so the three names must stay distinct.
    /// </summary>
    private static PresentPools.Present Named(string name) =>
        new[] { PresentPools.First, PresentPools.Second, PresentPools.Daily }.Single(p => p.name == name);

    /// <summary>
    /// The unlock arrays come from a new GameData, so a case starts with just what a new save owns
    /// and cannot inherit pieces marked as owned by an earlier case.
    /// </summary>
    private static TestEngine Engine()
    {
        var t = new TestEngine(new TestEngineOptions { content = true, game = GameSetup.Engine });
        GameMaster.ResetGameState();
        var fresh = new GameMaster.GameData();
        GameMaster.unlockedHats = fresh.unlockedHats;
        GameMaster.unlockedJackets = fresh.unlockedJackets;
        GameMaster.itemInventory = new int[9];
        return t;
    }

    /// <summary>Opens a present screen with its draw fixed to the given prize and consolation prize.</summary>
    private static PresentScreenScript Open(TestEngine t, PresentPools.Present present, int prize, int consolation = 0)
    {
        var go = t.engine.Instantiate(new Template(present.name, () => PresentTemplates.Build(present, t.engine.assets)));
        var s = go.GetComponent<PresentScreenScript>()!;
        // The rolls are checked after this tick and only then replaced, so the screen's own draw
        // is shown to be in range and does not overwrite the chosen one.
        t.Tick();
        Assert.InRange(s.presentRoll, 0, present.prizes.Length - 1);
        Assert.InRange(s.duplicateRoll, 0, present.duplicates.Length - 1);
        s.presentRoll = prize;
        // The rolled prize is held separately from its index, so both must change together;
        // otherwise the screen could grant one prize and show another.
        s.rolledPrize = s.pricePool[prize]!.GetComponent<priceStats>();
        s.duplicateRoll = consolation;
        return s;
    }

    [Theory]
    [MemberData(nameof(EveryPrize))]
    public void Every_prize_of_every_pool_gives_what_it_says_and_asks_for_a_save(string presentName, int index)
    {
        using var t = Engine();
        var present = Named(presentName);
        var prize = present.prizes[index];
        GameMaster.totalCoins = 10;
        var s = Open(t, present, index);
        Assert.Equal(present.prizes.Length, s.pricePool.Length);
        Assert.Equal(present.duplicates.Length, s.duplicateItem.Length);
        Assert.All(s.pricePool, o => Assert.False(o!.activeSelf));
        // Brackets the reveal: nothing is counted at 0.5 s, and by 0.65 s the present is counted
        // and its prize granted.
        t.Run(0.5f);
        Assert.Equal(0, GameMaster.presentsOpened);
        t.Run(0.15f);

        Assert.Equal(1, GameMaster.presentsOpened);
        Assert.True(GameMaster.doSave);
        Assert.False(s.wasDuplicate);
        Assert.True(s.pricePool[index]!.activeSelf);
        // Item ids run from 0 to 3, so only the first four slots of the inventory are compared.
        int[] items = GameMaster.itemInventory.Take(4).ToArray();
        switch (prize.kind)
        {
            // The piece is unlocked but not put on: the worn hat stays 0, as the worn jacket does
            // below.
            case PresentPools.Kind.Hat: Assert.True(GameMaster.unlockedHats[prize.id]); Assert.Equal(0, GameMaster.currentHat); break;
            case PresentPools.Kind.Jacket: Assert.True(GameMaster.unlockedJackets[prize.id]); Assert.Equal(0, GameMaster.currentCostume); break;
            // The sum equals the one slot's amount, which proves that the other three stayed
            // empty.
            case PresentPools.Kind.Item: Assert.Equal(prize.amount, items[prize.id]); Assert.Equal(prize.amount, items.Sum()); break;
            case PresentPools.Kind.AllItems: Assert.All(items, n => Assert.Equal(prize.amount, n)); break;
            case PresentPools.Kind.Coins: Assert.Equal(10 + prize.amount, GameMaster.totalCoins); break;
        }
        if (prize.kind != PresentPools.Kind.Coins) Assert.Equal(10, GameMaster.totalCoins);
        Assert.Equal(0, GameMaster.nrOfCostUnlocked); // a present is not a purchase

        // 1.6 s later: the OK button, or on the second present the tutorial 2 s after that
        t.Run(1.65f);
        Assert.Equal(!present.tutorialBox, s.okButton!.activeSelf);
        if (present.tutorialBox)
        {
            // Step 2 is already stored, in the game state and in the settings, while the tutorial
            // box is still hidden.
            Assert.Equal(2, GameMaster.itemTutorial);
            Assert.Equal(2, t.engine.settings.GetInt(SettingsKeys.ItemTutorial));
            Assert.False(s.itemTutorial!.activeSelf);
            t.Run(2.05f);
            Assert.True(s.itemTutorial.activeSelf);
            s.tutorialOk!.onClick.Invoke();
        }
        else s.okButton.GetComponent<Button>()!.onClick.Invoke();
        // The screen is checked for destruction one frame after the button is pressed.
        t.Tick();
        Assert.True(s.gameObject.destroyed);
    }

    /// <summary>
    /// The consolation index must exist in that pool's duplicates, because Open writes it without
    /// checking it. The last row therefore needs the daily pool to have at least five.
    /// </summary>
    public static TheoryData<string, bool, int> Duplicates() => new()
    {
        // present, the drawn piece is a jacket, consolation index
        { "FirstPresent", false, 0 },
        { "FirstPresent", true, 0 },
        { "DailyPresent", false, 1 },
        { "DailyPresent", true, 3 },
        { "DailyPresent", false, 4 },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void A_hat_or_jacket_already_owned_gives_the_consolation_prize_instead(string presentName, bool jacket, int consolation)
    {
        using var t = Engine();
        var present = Named(presentName);
        // Takes the pool's first piece of the wanted kind. It must not be one a new save owns, or
        // the count of two at the end would fail.
        int index = Array.FindIndex(present.prizes, p => p.kind == (jacket ? PresentPools.Kind.Jacket : PresentPools.Kind.Hat));
        var piece = present.prizes[index];
        (jacket ? GameMaster.unlockedJackets : GameMaster.unlockedHats)[piece.id] = true;
        GameMaster.totalCoins = 10;
        var s = Open(t, present, index, consolation);
        t.Run(0.65f);

        Assert.True(s.wasDuplicate);
        Assert.Equal(1, GameMaster.presentsOpened);
        Assert.False(s.pricePool[index]!.activeSelf);
        Assert.True(s.duplicateItem[consolation]!.activeSelf);
        var c = present.duplicates[consolation];
        int[] items = GameMaster.itemInventory.Take(4).ToArray();
        Assert.Equal(10 + (c.kind == PresentPools.Kind.Coins ? c.amount : 0), GameMaster.totalCoins);
        // AllItems adds its amount to each of the four slots, so an amount of 2 would sum to 8;
        // coins leave the sum at 0.
        Assert.Equal(c.kind switch { PresentPools.Kind.Item => c.amount, PresentPools.Kind.AllItems => 4 * c.amount, _ => 0 }, items.Sum());
        if (c.kind == PresentPools.Kind.Item) Assert.Equal(c.amount, items[c.id]);
        Assert.True(GameMaster.doSave);
        // only the owned piece is owned: nothing else of its kind was granted
        Assert.Equal(2, (jacket ? GameMaster.unlockedJackets : GameMaster.unlockedHats).Count(o => o));
    }

    [Fact]
    public void The_pools_hold_only_catalogue_pieces_and_known_items_and_the_daily_one_every_dear_piece()
    {
        foreach (var p in new[] { PresentPools.First, PresentPools.Second, PresentPools.Daily })
        {
            Assert.NotEmpty(p.prizes);
            Assert.NotEmpty(p.duplicates);
            foreach (var prize in p.prizes.Concat(p.duplicates))
            {
                if (prize.kind is PresentPools.Kind.Hat or PresentPools.Kind.Jacket) Assert.True(CostumeCatalogue.IsValid(prize.id));
                if (prize.kind == PresentPools.Kind.Item) Assert.InRange(prize.id, 0, 3);
                if (prize.kind != PresentPools.Kind.Hat && prize.kind != PresentPools.Kind.Jacket) Assert.True(prize.amount > 0);
            }
            // A consolation must always be of use, and a hat or jacket could itself be owned
            // already.
            Assert.DoesNotContain(p.duplicates, d => d.kind is PresentPools.Kind.Hat or PresentPools.Kind.Jacket);
        }
        for (int id = 3; id < CostumeCatalogue.Count; id++)
        {
            // The expected prize is a new object, so this relies on Prize comparing by value, with
            // an amount of 1 for a piece.
            Assert.Contains(new PresentPools.Prize(PresentPools.Kind.Hat, id, 1), PresentPools.Daily.prizes);
            Assert.Contains(new PresentPools.Prize(PresentPools.Kind.Jacket, id, 1), PresentPools.Daily.prizes);
        }
    }

    /// <summary>
    /// The count of presents opened picks the screen: 0 the first, 1 the second, and from 2 on the
    /// daily one, with 7 showing that it stays there.
    /// </summary>
    [Theory]
    [InlineData(0, "FirstPresent", 0)]
    [InlineData(1, "SecondPresent", 1)]
    [InlineData(2, "DailyPresent", 0)]
    [InlineData(7, "DailyPresent", 0)]
    public void The_menu_present_button_opens_the_next_present_and_the_chest_shows_after_two(int opened, string screen, int tutorial)
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        GameMaster.presentsOpened = opened;
        GameMaster.presentsAvailable = 2;
        // The counters are changed after the menu has loaded, so it needs a frame to update its
        // buttons and text.
        w.Tick();
        Assert.True(menu.presentButton!.activeSelf);
        Assert.Equal("2", menu.presentAvailableText!.text);
        Assert.Equal(opened > 1, menu.dailyPresButton!.activeSelf);

        w.built.present.onClick.Invoke();
        Assert.Equal(screen, menu.openPresent!.gameObject.name);
        // An available present is spent on the press itself, while the opened count rises only at
        // the reveal, checked after 0.7 s below.
        Assert.Equal(1, GameMaster.presentsAvailable);
        Assert.Equal(tutorial, GameMaster.itemTutorial);
        Assert.Equal(tutorial, w.engine.settings.GetInt(SettingsKeys.ItemTutorial));
        w.Run(0.7f);
        Assert.Equal(opened + 1, GameMaster.presentsOpened);
        // With 1 opened before, the chest was hidden above and appears now that the count is 2;
        // with 0 it stays hidden at 1.
        Assert.Equal(opened + 1 > 1, menu.dailyPresButton.activeSelf);
        // the keyboard reaches the screen: the focus keeps to it while it is up
        Assert.Contains(menu.openPresent.window!, w.built.focus.windows);

        GameMaster.presentsAvailable = -3; // a negative count is mended and hides the button
        w.Tick();
        w.Tick();
        Assert.Equal(0, GameMaster.presentsAvailable);
        Assert.False(menu.presentButton.activeSelf);
        Assert.False(menu.presentNotif!.activeSelf);
    }
}
