using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Core;
using Xunit;

namespace Tumblewick.Tests.Menu;

/// <summary>The timed chest: its tick arithmetic over clock readings (set back, set forward, bad stored
/// times), its countdown, and the chest on the menu with a device clock the test turns.</summary>
[Collection("MenuGameState")]
public class ChestTests
{
    private const ulong Hour = 36_000_000_000UL; // ticks
    private static readonly ulong T = (ulong)new DateTime(2026, 12, 22, 12, 0, 0).Ticks;
    private const float Wait = ChestClock.DefaultWaitMs;

    public static TheoryData<string, string, ulong[], bool, float> Readings() => new()
    {
        // stored opening, stored latest reading, clock readings one after another, ready at the last, seconds left at the last
        { "0", "0", new[] { T }, true, float.NaN },                                    // never opened: ready at once
        { T.ToString(), T.ToString(), new[] { T + Hour }, false, 11 * 3600 },
        { T.ToString(), T.ToString(), new[] { T + 12 * Hour - 90 * 10_000_000UL }, false, 90 },
        { T.ToString(), T.ToString(), new[] { T + 12 * Hour + 1 }, false, 0 },             // exactly 12 h: not yet below 0
        { T.ToString(), T.ToString(), new[] { T + 12 * Hour + 10_000_000UL }, true, -1 },
        // the clock set back three days an hour after the opening: the hour counts, the rest waits 11 h
        { T.ToString(), (T + Hour).ToString(), new[] { T - 72 * Hour }, false, 11 * 3600 },
        { T.ToString(), (T + Hour).ToString(), new[] { T - 72 * Hour, T - 61 * Hour - 1 }, false, 0 },
        { T.ToString(), (T + Hour).ToString(), new[] { T - 72 * Hour, T - 60 * Hour }, true, float.NaN },
        // back and forth inside a session: time is only ever counted forward
        { T.ToString(), T.ToString(), new[] { T + 2 * Hour, T + Hour, T + 2 * Hour }, false, 9 * 3600 },
        // set forward two days: ready (once; the next opening starts from the forward reading)
        { T.ToString(), T.ToString(), new[] { T + 48 * Hour }, true, float.NaN },
        // bad stored times: due now
        { "soon", "0", new[] { T }, true, float.NaN },
        { "-5", "0", new[] { T }, true, float.NaN },
        { (T + 5 * Hour).ToString(), "0", new[] { T }, true, float.NaN },               // ahead of the clock, nobody wrote it
        { (T + 5 * Hour).ToString(), T.ToString(), new[] { T }, true, float.NaN },
        { T.ToString(), "garbled", new[] { T + Hour }, false, 11 * 3600 },                // a bad latest reading loses nothing
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void The_wait_counts_forward_only_and_bad_stored_times_make_the_chest_due(string open, string seen, ulong[] clock, bool ready, float left)
    {
        var (last, latest, _) = ChestClock.Load(open, seen, clock[0]);
        foreach (var now in clock) ChestClock.Observe(ref last, ref latest, now);
        float remaining = ChestClock.RemainingSeconds(latest, last, Wait);
        Assert.Equal(ready, remaining < 0);
        if (!float.IsNaN(left)) Assert.InRange(remaining, left - 0.01f, left + 0.01f);
        Assert.True(remaining <= Wait / 1000f); // never longer than one whole wait
    }

    [Fact]
    public void Opening_after_a_clock_set_forward_pays_once_and_the_clock_put_right_neither_pays_nor_locks_longer()
    {
        ulong last = T, latest = T;
        ChestClock.Observe(ref last, ref latest, T + 48 * Hour);
        Assert.True(ChestClock.RemainingSeconds(latest, last, Wait) < 0);
        last = latest = T + 48 * Hour;                       // opened at the forward reading
        ChestClock.Observe(ref last, ref latest, T + 48 * Hour + Hour / 2);
        ChestClock.Observe(ref last, ref latest, T + Hour);   // the clock put right
        float left = ChestClock.RemainingSeconds(latest, last, Wait);
        Assert.InRange(left, 11.5f * 3600 - 0.01f, 11.5f * 3600 + 0.01f);
        ChestClock.Observe(ref last, ref latest, T + Hour + 11 * Hour);
        Assert.False(ChestClock.RemainingSeconds(latest, last, Wait) < 0);
        ChestClock.Observe(ref last, ref latest, T + Hour + 11 * Hour + Hour / 2 + 10_000_000UL);
        Assert.True(ChestClock.RemainingSeconds(latest, last, Wait) < 0);
    }

    [Theory]
    [InlineData(90f, "0h 01m 30s")]
    [InlineData(11 * 3600 + 5 * 60 + 9f, "11h 05m 09s")]
    [InlineData(59.6f, "0h 01m 00s")]
    [InlineData(0.2f, "0h 00m 00s")]
    [InlineData(43200f, "12h 00m 00s")]
    public void The_countdown_reads_hours_unpadded_minutes_and_seconds_in_two_digits(float remaining, string text) =>
        Assert.Equal(text, ChestClock.Countdown(remaining));

    [Fact]
    public void The_menu_chest_counts_down_opens_a_daily_present_and_keeps_its_times()
    {
        using var w = new MenuWorld();
        var device = new FakeDevice("English") { localTicks = (long)T };
        w.engine.services.Register<IDeviceInfo>(device);
        w.engine.settings.SetString(SettingsKeys.ChestLastOpened, (T - Hour).ToString());
        w.engine.settings.SetString(SettingsKeys.ChestClockSeen, (T - Hour).ToString());
        GameMaster.presentsOpened = 2;
        var menu = w.OpenMenu(1);
        w.gm.pressedPlay = true; // not the first launch's shortcut into the hills
        menu.But_Play();
        w.Run(1.5f);
        var chest = menu.chest!;
        Assert.True(menu.dailyPresButton!.activeInHierarchy);
        w.Tick();
        Assert.False(chest.button!.interactable);
        Assert.Equal("11h 00m 00s", chest.chestTimer!.text);
        Assert.False(chest.coinText!.activeSelf);

        device.localTicks = (long)(T + 11 * Hour + 10_000_000UL);
        w.Tick();
        w.Tick();
        Assert.True(chest.button.interactable);
        Assert.Equal("Ready!", chest.chestTimer.text);
        Assert.True(chest.coinText.activeSelf);

        int opened = GameMaster.presentsOpened, available = GameMaster.presentsAvailable;
        chest.button.onClick.Invoke();
        Assert.Equal("DailyPresent", menu.openPresent!.gameObject.name);
        Assert.Equal(available, GameMaster.presentsAvailable); // the chest's present is not one of the earned ones
        Assert.False(chest.button.interactable);
        Assert.Equal(device.localTicks.ToString(), w.engine.settings.GetString(SettingsKeys.ChestLastOpened, "0"));
        w.Run(0.7f);
        Assert.Equal(opened + 1, GameMaster.presentsOpened);
        Assert.Equal("12h 00m 00s", chest.chestTimer.text);

        // the clock set back a day: not ready again, and the wait does not grow
        device.localTicks -= (long)(24 * Hour);
        w.Tick();
        w.Tick();
        Assert.False(chest.button.interactable);
        Assert.Equal("12h 00m 00s", chest.chestTimer.text);
    }
}
