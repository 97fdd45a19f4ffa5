using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The timed chest: ready twelve hours after it was last opened, counting down until then. Its
/// button is interactable only while it is ready; opening it restarts the wait (the chest's button
/// also opens a daily present). The times are stored as decimal ticks under "LCO" (the opening) and
/// "LCOs" (the latest clock reading the chest has seen); see <see cref="ChestClock"/> for the clock rule.
/// </summary>
public sealed class TimedReward : Component
{
    public float msToWait = ChestClock.DefaultWaitMs;
    public ulong lastChestOpen;
    /// <summary>The latest clock reading seen since the last opening.</summary>
    public ulong lastClockSeen;
    public Button? button;
    public Image? buttonlong, buttonround, chest, chesttop;
    public Color enabledCol = Color.White, disabledCol = Color.Gray;
    public GameObject? coinText;
    public Text? chestTimer;

    private int _shownSecond = -1;

    /// <summary>The device's local clock in ticks.</summary>
    public ulong Now()
    {
        long t = (engine.services.Get<IDeviceInfo>() ?? Device).localTicks;
        return t > 0 ? (ulong)t : 0;
    }
    private static readonly IDeviceInfo Device = new SystemDeviceInfo();

    protected override void OnEnable()
    {
        var s = engine.settings;
        var (last, seen, problem) = ChestClock.Load(
            s.GetString(SettingsKeys.ChestLastOpened, SettingsKeys.ChestLastOpenedDefault),
            s.GetString(SettingsKeys.ChestClockSeen, SettingsKeys.ChestLastOpenedDefault), Now());
        if (problem != null) Log.Warning(problem);
        lastChestOpen = last;
        lastClockSeen = seen;
        Log.Info("chest last opened " + ChestClock.Text(lastChestOpen));
        Store(opening: problem != null);
        _shownSecond = -1;
        if (!IsChestReady() && button != null) button.interactable = false;
    }

    protected override void OnDisable() => engine.settings.SetString(SettingsKeys.ChestClockSeen, ChestClock.Text(lastClockSeen));

    protected override void Update()
    {
        if (button != null && button.interactable) return;
        if (IsChestReady())
        {
            if (button != null) button.interactable = true;
            return;
        }
        coinText?.SetActive(false);
        Tint(disabledCol);
        float remaining = Remaining();
        int second = (int)MathF.Round(remaining);
        if (second != _shownSecond && chestTimer != null)
        {
            _shownSecond = second;
            chestTimer.text = ChestClock.Countdown(remaining);
        }
    }

    /// <summary>Whether the wait is over; when it is, the chest shows so (coins, bright, "Ready!").</summary>
    public bool IsChestReady()
    {
        bool ready = Remaining() < 0;
        if (ready)
        {
            coinText?.SetActive(true);
            Tint(enabledCol);
            if (chestTimer != null) chestTimer.text = "Ready!";
            _shownSecond = -1;
        }
        return ready;
    }

    /// <summary>The chest's button: the wait starts again from now.</summary>
    public void ButtonClick()
    {
        lastChestOpen = lastClockSeen = Now();
        Store(opening: true);
        if (button != null) button.interactable = false;
    }

    private float Remaining()
    {
        if (ChestClock.Observe(ref lastChestOpen, ref lastClockSeen, Now())) Store(opening: true);
        return ChestClock.RemainingSeconds(lastClockSeen, lastChestOpen, msToWait);
    }

    private void Store(bool opening)
    {
        if (opening) engine.settings.SetString(SettingsKeys.ChestLastOpened, ChestClock.Text(lastChestOpen));
        engine.settings.SetString(SettingsKeys.ChestClockSeen, ChestClock.Text(lastClockSeen));
    }

    private void Tint(Color c)
    {
        if (buttonlong != null) buttonlong.color = c;
        if (buttonround != null) buttonround.color = c;
        if (chest != null) chest.color = c;
        if (chesttop != null) chesttop.color = c;
    }
}
