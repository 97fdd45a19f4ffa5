using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The four consumable items on the HUD object "HUD", beside <see cref="HUDScript"/>: shield (0),
/// chilli (1), mana refill (2) and double coins (3), used from the item panel's buttons or the item
/// controls, and the shield, chilli and double-coins power-ups picked up in a stage.
/// <para>An item used from the inventory runs on a timer that stands still while
/// <see cref="HUDScript.pauseItem"/> is set and carries across stages and launches: every frame
/// writes its seconds left into <see cref="GameMaster.itemDurationRemain"/>, and the next stage
/// resumes it and puts the effect on again 1.2 s after it starts ("ContinueItem"). A power-up runs
/// within the stage only, whatever <c>pauseItem</c> says; on top of a running item of its kind it
/// lengthens that item instead. Both share one timer per kind.</para>
/// </summary>
public sealed class ItemConsumables : Component, IItemPowerUps
{
    public const int Shield = 0, Chilli = 1, Refill = 2, DoubleGem = 3;

    public AudioSource? itemSounds;
    public HUDScript? hudi;
    /// <summary>Seconds a power-up picked up in the stage runs.</summary>
    public float puTime = 10f;
    public bool inUseShieldPU, inUseChilliPU, inUseDoubleGemPU;
    public float iShieldDuration = 20f, iChilliDuration = 20f, iDoubleGemDuration = 45f;
    /// <summary>Game time before which each item's button is refused.</summary>
    public float nextShieldIn, nextChilliIn, nextDoubleGemIn, nextRefillIn;
    public float shieldTimer, chilliTimer, doubleGemTimer, refillTimer;
    public AudioClip? sShieldStart, sShieldEnd, sChilliStart, sRefill, sChaching;
    public Image? mBarFill, mBarHandle;
    public Sprite? fillNormal, handleNormal, fillChilli, handleChilli;
    public Color fillNormalColour = Color.White, fillChilliColour = Color.White;
    public GameObject? chilliBarFX, chilliButFX;
    public bool inUseRefill;
    public float iRefillCooldown = 30f;
    /// <summary>Count labels on the item buttons, by item index.</summary>
    public Text?[] itemAmounts = new Text?[4];

    /// <summary>Item sounds asked for in this stage visit with sound effects on (tests, diagnostics).</summary>
    public int soundsPlayed { get; private set; }

    private PlayerControl? _pc;
    private PlayerHealth? _health;
    private readonly int[] _shownCount = { int.MinValue, int.MinValue, int.MinValue, int.MinValue };
    private readonly int[] _shownSeconds = { int.MinValue, int.MinValue, int.MinValue, int.MinValue };
    private Action? _continueItem;

    /// <summary>"Consumable Use" parameter of each item.</summary>
    public static readonly string[] UseKeys = { "usedShield", "usedChilli", "usedRefill", "usedDoubleGem" };

    private static bool SoundOn => GameMaster.isSoundOn == 0;
    private float Now => engine.clock.time;

    protected override void Awake()
    {
        hudi ??= GetComponent<HUDScript>();
        itemSounds ??= GetComponent<AudioSource>();
    }

    /// <summary>Stage start: the count labels, and every item still running from before picks up its seconds
    /// and has its effect put on again 1.2 s in (one call per running item).</summary>
    protected override void Start()
    {
        FindPlayer();
        RefreshCounts();
        var remain = GameMaster.itemDurationRemain;
        _continueItem ??= ContinueItem;
        for (int i = 0; i < 4; i++)
        {
            if (i == Refill || !Running(i)) continue;
            float left = i < remain.Length ? remain[i] : 0f;
            SetTimer(i, left);
            Invoke(nameof(ContinueItem), _continueItem, 1.2f);
        }
    }

    private void FindPlayer()
    {
        if (_pc != null) return;
        var player = GameObject.Find(ObjectNames.Player);
        _pc = player?.GetComponent<PlayerControl>();
        _health = player?.GetComponent<PlayerHealth>();
    }

    private static bool Running(int i) => i < GameMaster.itemInUse.Length && GameMaster.itemInUse[i];
    private static int Count(int i) => i < GameMaster.itemInventory.Length ? GameMaster.itemInventory[i] : 0;

    private void SetTimer(int i, float v)
    {
        switch (i)
        {
            case Shield: shieldTimer = v; break;
            case Chilli: chilliTimer = v; break;
            case DoubleGem: doubleGemTimer = v; break;
            case Refill: refillTimer = v; break;
        }
    }

    // ------------------------------------------------------------------ the item buttons

    /// <summary>An item button or control by item index (0 shield, 1 chilli, 2 refill, 3 double coins).</summary>
    public void UseItem(int i)
    {
        switch (i)
        {
            case Shield: UseItemShield(); break;
            case Chilli: UseItemChilli(); break;
            case Refill: UseItemRefill(); break;
            case DoubleGem: UseItemDoubleGem(); break;
        }
    }

    public void UseItemShield()
    {
        if (!MayUse(Shield, nextShieldIn)) return;
        Play(sShieldStart);
        Spend(Shield);
        nextShieldIn = Now + iShieldDuration;
        ShieldOn(iShieldDuration);
        shieldTimer = iShieldDuration;
        GameMaster.itemInUse[Shield] = true;
        WriteRemain(Shield, shieldTimer);
    }

    public void UseItemChilli()
    {
        if (!MayUse(Chilli, nextChilliIn)) return;
        Play(sChilliStart);
        Spend(Chilli);
        nextChilliIn = Now + iChilliDuration;
        ChilliOn(iChilliDuration);
        chilliTimer = iChilliDuration;
        GameMaster.itemInUse[Chilli] = true;
        WriteRemain(Chilli, chilliTimer);
    }

    public void UseItemRefill()
    {
        if (!MayUse(Refill, nextRefillIn)) return;
        Spend(Refill);
        nextRefillIn = Now + iRefillCooldown;
        ShowItem(Refill, iRefillCooldown);
        FindPlayer();
        _health?.Refill();
        if (_pc != null) _pc.currentMana = _pc.ManaCapacity;
        refillTimer = iRefillCooldown;
        inUseRefill = true;
    }

    public void UseItemDoubleGem()
    {
        if (!MayUse(DoubleGem, nextDoubleGemIn)) return;
        Play(sChaching);
        Spend(DoubleGem);
        nextDoubleGemIn = Now + iDoubleGemDuration;
        ShowItem(DoubleGem, iDoubleGemDuration);
        PlayerControl.doubleGemMode = true;
        doubleGemTimer = iDoubleGemDuration;
        GameMaster.itemInUse[DoubleGem] = true;
        WriteRemain(DoubleGem, doubleGemTimer);
    }

    /// <summary>Past the refusal time, one in stock, and (but for the refill) not running already.</summary>
    private bool MayUse(int i, float refusedUntil)
    {
        if (Now <= refusedUntil) return false;
        if (Count(i) <= 0) return false;
        if (i != Refill && (Running(i) || GameMaster.itemInUse.Length <= i)) return false;
        return true;
    }

    private void Spend(int i)
    {
        hudi?.ReportConsumableUse(UseKeys[i]);
        GameMaster.itemInventory[i]--;
        RefreshCount(i);
        GameMaster.doSave = true;
    }

    private static void WriteRemain(int i, float v)
    {
        if (i < GameMaster.itemDurationRemain.Length) GameMaster.itemDurationRemain[i] = v;
    }

    // ------------------------------------------------------------------ power-ups picked up in the stage

    public void PUItemShield()
    {
        Play(sShieldStart);
        FindPlayer();
        if (_health != null) _health.canBeHit = false;
        Icon(Shield, true);
        _pc?.jBlock?.SetActive(true);
        if (Running(Shield))
        {
            nextShieldIn = Now + puTime;
            shieldTimer += puTime;
            FitSlider(Shield, shieldTimer);
            WriteRemain(Shield, shieldTimer);
        }
        else
        {
            Display(Shield, puTime);
            shieldTimer = puTime;
            inUseShieldPU = true;
        }
    }

    public void PUItemChilli()
    {
        Play(sChilliStart);
        Icon(Chilli, true);
        ChilliLook(true);
        if (Running(Chilli))
        {
            nextChilliIn = Now + puTime;
            chilliTimer += puTime;
            FitSlider(Chilli, chilliTimer);
            WriteRemain(Chilli, chilliTimer);
        }
        else
        {
            Display(Chilli, puTime);
            chilliTimer = puTime;
            SetChilliMode(true);
            inUseChilliPU = true;
        }
    }

    public void PUItemDoubleGem()
    {
        Play(sChaching);
        Icon(DoubleGem, true);
        if (Running(DoubleGem))
        {
            nextDoubleGemIn = Now + puTime;
            doubleGemTimer += puTime;
            FitSlider(DoubleGem, doubleGemTimer);
            WriteRemain(DoubleGem, doubleGemTimer);
        }
        else
        {
            Display(DoubleGem, puTime);
            doubleGemTimer = puTime;
            PlayerControl.doubleGemMode = true;
            inUseDoubleGemPU = true;
        }
    }

    // ------------------------------------------------------------------ resuming items from before

    /// <summary>Puts the effect of every running item on again (called by name 1.2 s after the stage starts,
    /// once per running item).</summary>
    public void ContinueItem()
    {
        FindPlayer();
        if (Running(Shield))
        {
            Play(sShieldStart);
            ShieldOn(iShieldDuration);
            FitSlider(Shield, shieldTimer);
        }
        if (Running(Chilli))
        {
            Play(sChilliStart);
            ChilliOn(iChilliDuration);
            FitSlider(Chilli, chilliTimer);
        }
        if (Running(DoubleGem))
        {
            Play(sChaching);
            ShowItem(DoubleGem, iDoubleGemDuration);
            FitSlider(DoubleGem, doubleGemTimer);
            PlayerControl.doubleGemMode = true;
        }
    }

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        float dt = Time.deltaTime;
        bool held = hudi != null && hudi.pauseItem;

        if (inUseShieldPU)
        {
            // the blink after an earlier hit ends by letting hits through again: the shield keeps them out
            if (_health != null && _health.canBeHit) _health.canBeHit = false;
            shieldTimer -= dt;
            ShowTime(Shield, shieldTimer);
            if (shieldTimer <= 0f) EndShield();
        }
        if (Running(Shield) && !held)
        {
            shieldTimer -= dt;
            ShowTime(Shield, shieldTimer);
            WriteRemain(Shield, shieldTimer);
            if (shieldTimer <= 0f) { GameMaster.itemInUse[Shield] = false; EndShield(); }
        }

        if (inUseChilliPU)
        {
            chilliTimer -= dt;
            ShowTime(Chilli, chilliTimer);
            if (chilliTimer <= 0f) EndChilli();
        }
        if (Running(Chilli) && !held)
        {
            chilliTimer -= dt;
            ShowTime(Chilli, chilliTimer);
            WriteRemain(Chilli, chilliTimer);
            if (chilliTimer <= 0f) { GameMaster.itemInUse[Chilli] = false; EndChilli(); }
        }

        if (inUseRefill)
        {
            refillTimer -= dt;
            ShowTime(Refill, refillTimer);
            if (refillTimer <= 0f)
            {
                inUseRefill = false;
                Display(Refill, -1f);
                Icon(Refill, false);
                Play(sRefill);
            }
        }

        if (inUseDoubleGemPU)
        {
            doubleGemTimer -= dt;
            ShowTime(DoubleGem, doubleGemTimer);
            if (doubleGemTimer <= 0f) EndDoubleGem();
        }
        if (Running(DoubleGem) && !held)
        {
            doubleGemTimer -= dt;
            ShowTime(DoubleGem, doubleGemTimer);
            WriteRemain(DoubleGem, doubleGemTimer);
            if (doubleGemTimer <= 0f) { GameMaster.itemInUse[DoubleGem] = false; EndDoubleGem(); }
        }

        RefreshCounts();
    }

    // ------------------------------------------------------------------ endings

    private void EndShield()
    {
        inUseShieldPU = false;
        Display(Shield, -1f);
        Icon(Shield, false);
        FindPlayer();
        if (_health != null) _health.canBeHit = true;
        Play(sShieldEnd);
        _pc?.bubbleShield?.SetTrigger("pop");
        _pc?.jBlock?.SetActive(false);
        _pc?.bubblefx?.Play();
    }

    private void EndChilli()
    {
        inUseChilliPU = false;
        Display(Chilli, -1f);
        Icon(Chilli, false);
        ChilliLook(false);
        SetChilliMode(false);
    }

    private void EndDoubleGem()
    {
        inUseDoubleGemPU = false;
        Display(DoubleGem, -1f);
        Icon(DoubleGem, false);
        PlayerControl.doubleGemMode = false;
    }

    // ------------------------------------------------------------------ effects and displays

    private void ShieldOn(float duration)
    {
        ShowItem(Shield, duration);
        _pc?.jBlock?.SetActive(true);
        if (_health != null) _health.canBeHit = false;
    }

    private void ChilliOn(float duration)
    {
        ShowItem(Chilli, duration);
        ChilliLook(true);
        SetChilliMode(true);
    }

    private void SetChilliMode(bool on)
    {
        FindPlayer();
        if (_pc != null) _pc.chilliMode = on;
    }

    /// <summary>The flames on the mana bar and the fireball button, and the bar's chilli sprites.</summary>
    private void ChilliLook(bool on)
    {
        chilliBarFX?.SetActive(on);
        chilliButFX?.SetActive(on);
        if (mBarFill != null)
        {
            mBarFill.sprite = on ? fillChilli : fillNormal;
            mBarFill.color = on ? fillChilliColour : fillNormalColour;
        }
        if (mBarHandle != null) mBarHandle.sprite = on ? handleChilli : handleNormal;
    }

    /// <summary>Shows the item: its icon at the hero and its duration display, the slider's maximum set to the duration.</summary>
    private void ShowItem(int i, float duration)
    {
        Icon(i, true);
        Display(i, duration);
    }

    private void Icon(int i, bool on)
    {
        FindPlayer();
        var inv = _pc?.itemInv;
        if (inv != null && i < inv.Length) inv[i]?.SetActive(on);
    }

    /// <summary>Switches the duration display on with a maximum (a negative duration switches it off).</summary>
    private void Display(int i, float duration)
    {
        if (hudi == null) return;
        var d = i < hudi.itemDurations.Length ? hudi.itemDurations[i] : null;
        if (duration < 0f) { d?.SetActive(false); return; }
        d?.SetActive(true);
        var s = i < hudi.itemDurationSlider.Length ? hudi.itemDurationSlider[i] : null;
        if (s != null) s.maxValue = duration;
        _shownSeconds[i] = int.MinValue;
    }

    /// <summary>A timer lengthened past its slider's maximum raises the maximum, so the bar and the seconds
    /// shown keep telling the whole time left.</summary>
    private void FitSlider(int i, float timer)
    {
        var s = hudi != null && i < hudi.itemDurationSlider.Length ? hudi.itemDurationSlider[i] : null;
        if (s != null && timer > s.maxValue) s.maxValue = timer;
    }

    /// <summary>The slider shows the seconds left and the text the slider's value, in whole seconds
    /// (rounded up, so "1" shows until the very end). The text changes only when the number does, and the
    /// numbers come from a table made once, so a running timer builds no text.</summary>
    private void ShowTime(int i, float timer)
    {
        if (hudi == null) return;
        var s = i < hudi.itemDurationSlider.Length ? hudi.itemDurationSlider[i] : null;
        float shown = timer;
        if (s != null) { s.value = timer; shown = s.value; }
        int secs = (int)MathF.Ceiling(shown);
        if (secs == _shownSeconds[i]) return;
        _shownSeconds[i] = secs;
        var t = i < hudi.itemDurationText.Length ? hudi.itemDurationText[i] : null;
        if (t != null) t.text = SmallNumbers.Text(secs);
    }

    private void RefreshCounts()
    {
        for (int i = 0; i < 4; i++) RefreshCount(i);
    }

    private void RefreshCount(int i)
    {
        int n = Count(i);
        if (n == _shownCount[i]) return;
        _shownCount[i] = n;
        var t = i < itemAmounts.Length ? itemAmounts[i] : null;
        if (t != null) t.text = SmallNumbers.Text(n);
    }

    private void Play(AudioClip? clip)
    {
        if (!SoundOn) return;
        soundsPlayed++;
        if (itemSounds == null || clip == null) return;
        itemSounds.clip = clip;
        itemSounds.Play();
    }
}

/// <summary>The texts of the numbers 0..999, made once: counters that change every second build no text.</summary>
public static class SmallNumbers
{
    private static readonly string[] Cache = Make();

    private static string[] Make()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Text(int n) =>
        (uint)n < (uint)Cache.Length ? Cache[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
