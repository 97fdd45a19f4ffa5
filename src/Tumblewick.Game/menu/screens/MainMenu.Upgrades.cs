using System.Collections;
using System.Globalization;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The menu's upgrade panel: the six skill upgrades with their confirmation dialogs, and the
/// panel's labels, progress bars and hearts. Prices and the purchase rules are <see cref="CoinShop"/>'s.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>Price of the next step of skills 1..6 as the panel shows it (0 until the panel is first filled).</summary>
    public int uPriceHealth, uPriceFireBall, uPriceMagnet, uPriceStomp, uPriceManaPot, uPriceJumpOn;

    // Skill n at index n (1..6); index 0 unused.
    public Text?[] tUpgradePrices = new Text?[7];
    public Slider?[] progressBar = new Slider?[7];
    public GameObject? buttUpHealth, buttUpFireBall, buttUpMagnet, buttUpStomp, buttUpManaPot, buttJumpOn;
    public GameObject?[] statsObj = new GameObject?[7];
    public GameObject?[] upgradeDialogs = new GameObject?[7];
    public Image?[] hearts = new Image?[7];
    public Color unlockedCol = Color.White, heartLost = new(0.25f, 0.15f, 0.2f, 1f);
    public Text? ugHpCurrent, ugHpNext;

    // Per-level display tables, index = level (entries 1..7 are read: level and level + 1).
    public int[] fbDmg = Array.Empty<int>(), fbMc = Array.Empty<int>();
    public Text? ugFbDmgCurrent, ugFbDmgNext, ugFbMcCurrent, ugFbMcNext;
    public int[] magDur = Array.Empty<int>(), magMc = Array.Empty<int>();
    public Text? ugMagDurCurrent, ugMagDurNext, ugMagMcCurrent, ugMagMcNext;
    public int[] stDmg = Array.Empty<int>(), stMc = Array.Empty<int>();
    public Text? ugStDmgCurrent, ugStDmgNext, ugStMcCurrent, ugStMcNext;
    public int[] manRest = Array.Empty<int>(), manMax = Array.Empty<int>();
    public Text? ugMaMrCurrent, ugMaMrNext, ugMaMaxCurrent, ugMaMaxNext;
    public Slider? manaBarTop;
    public Text? manaBarText;
    public int[] jumpDmg = Array.Empty<int>();
    public Text? ugJumDmgCurrent, ugJumDmgNext;

    /// <summary>Runs of the panel refresh (tests, diagnostics).</summary>
    public int pricesUpdated { get; private set; }

    private readonly int[] _shownPrices = { int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue };

    // ------------------------------------------------------------------ dialogs

    public void OpenUpgradeDialog(int dialogID)
    {
        if ((uint)dialogID < (uint)upgradeDialogs.Length) upgradeDialogs[dialogID]?.SetActive(true);
    }

    public void CloseUpgradeDialog(int dialogID)
    {
        if ((uint)dialogID < (uint)upgradeDialogs.Length) upgradeDialogs[dialogID]?.SetActive(false);
    }

    // ------------------------------------------------------------------ upgrades

    /// <summary>The price of skill 1..6 that the panel shows now.</summary>
    public int UpgradePrice(int id) => id switch
    {
        1 => uPriceHealth, 2 => uPriceFireBall, 3 => uPriceMagnet, 4 => uPriceStomp, 5 => uPriceManaPot, 6 => uPriceJumpOn, _ => 0,
    };

    /// <summary>Buys the next step of skill <paramref name="UpgradeID"/> (1..6) at the price the panel shows.
    /// Short of coins, at the top step or with another id: nothing happens.</summary>
    public void ConfirmUpgrade(int UpgradeID)
    {
        if (UpgradeID < 1 || UpgradeID > 6) return;
        var result = CoinShop.Upgrade(UpgradeID, UpgradePrice(UpgradeID), manMax, gmObject);
        if (result == CoinShop.Result.NotSaved) { NotSaved(); return; }
        if (result != CoinShop.Result.Bought) return;
        PurchaseSound();
        StartCoroutine(PricesSoon());
    }

    private IEnumerator PricesSoon()
    {
        yield return Wait.Seconds(0.1f);
        UpdatePrices();
    }

    // ------------------------------------------------------------------ the panel

    partial void RefreshUpgradePanel()
    {
        pricesUpdated++;
        int hp = GameMaster.playerHealth, max = GameMaster.playerMaxHealth;

        // 1. hearts: full up to the hearts carried, empty beyond
        if (hp >= 1 && hp <= 6)
            for (int i = 1; i <= 6; i++)
                if (hearts[i] != null) hearts[i]!.color = i <= hp ? unlockedCol : heartLost;

        // 2., 3. heart capacity
        SetText(ugHpCurrent, "x" + N(max));
        SetText(ugHpNext, "x" + N(max + 1));
        switch (max)
        {
            case 3: Progress(1, 0); uPriceHealth = CoinShop.HeartStepPrice(3); break;
            case 4: HeartOn(4); Progress(1, 1); uPriceHealth = CoinShop.HeartStepPrice(4); break;
            case 5: HeartOn(4); HeartOn(5); Progress(1, 2); uPriceHealth = CoinShop.HeartStepPrice(5); break;
            case 6:
                HeartOn(4); HeartOn(5); HeartOn(6); Progress(1, 3);
                buttUpHealth?.SetActive(false);
                statsObj[1]?.SetActive(false);
                break;
        }

        // 4. fireball
        int fb = GameMaster.skillvlFireBall;
        SetText(ugFbDmgCurrent, N(At(fbDmg, fb)));
        SetText(ugFbDmgNext, N(At(fbDmg, fb + 1)));
        SetText(ugFbMcCurrent, "-" + N(At(fbMc, fb)));
        SetText(ugFbMcNext, "-" + N(At(fbMc, fb + 1)));
        uPriceFireBall = Step(2, fb, uPriceFireBall, buttUpFireBall);

        // 5. magnet
        int mg = GameMaster.skillvlMagnet;
        SetText(ugMagDurCurrent, N(At(magDur, mg)) + "s");
        SetText(ugMagDurNext, N(At(magDur, mg + 1)) + "s");
        SetText(ugMagMcCurrent, "-" + N(At(magMc, mg)));
        SetText(ugMagMcNext, "-" + N(At(magMc, mg + 1)));
        uPriceMagnet = Step(3, mg, uPriceMagnet, buttUpMagnet);

        // 6. stomp
        int st = GameMaster.skillvlStomp;
        SetText(ugStDmgCurrent, N(At(stDmg, st)));
        SetText(ugStDmgNext, N(At(stDmg, st + 1)));
        SetText(ugStMcCurrent, "-" + N(At(stMc, st)));
        SetText(ugStMcNext, "-" + N(At(stMc, st + 1)));
        uPriceStomp = Step(4, st, uPriceStomp, buttUpStomp);

        // 7. mana capacity, and the menu's mana bar
        int mp = GameMaster.skillvlManaPot;
        SetText(ugMaMrCurrent, "+" + N(At(manRest, mp)));
        SetText(ugMaMrNext, "+" + N(At(manRest, mp + 1)));
        SetText(ugMaMaxCurrent, N(At(manMax, mp)));
        SetText(ugMaMaxNext, N(At(manMax, mp + 1)));
        SetText(manaBarText, N(GameMaster.playerMana) + " / " + N(At(manMax, mp)));
        if (manaBarTop != null)
        {
            manaBarTop.maxValue = At(manMax, mp);
            manaBarTop.value = GameMaster.playerMana;
        }
        uPriceManaPot = Step(5, mp, uPriceManaPot, buttUpManaPot);

        // 8. jump-on
        int jo = GameMaster.skillvlJumpOn;
        SetText(ugJumDmgCurrent, N(At(jumpDmg, jo)));
        SetText(ugJumDmgNext, N(At(jumpDmg, jo + 1)));
        uPriceJumpOn = Step(6, jo, uPriceJumpOn, buttJumpOn);
    }

    /// <summary>Step rule of skills 2..6: levels 1..5 show progress level − 1 and cost 100 × level; level 6 shows
    /// a full bar and hides the upgrade button and the now/next panel, keeping the price as it was.</summary>
    private int Step(int skill, int level, int price, GameObject? button)
    {
        if (level >= 1 && level <= 5)
        {
            Progress(skill, level - 1);
            return CoinShop.SkillStepPrice(level);
        }
        if (level == 6)
        {
            Progress(skill, 5);
            button?.SetActive(false);
            statsObj[skill]?.SetActive(false);
        }
        return price;
    }

    private void Progress(int skill, int value)
    {
        if (progressBar[skill] != null) progressBar[skill]!.value = value;
    }

    private void HeartOn(int i)
    {
        if (hearts[i] != null) hearts[i]!.gameObject.SetActive(true);
    }

    private static int At(int[] table, int level) => table.Length == 0 ? 0 : table[Math.Clamp(level, 0, table.Length - 1)];
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ labels kept current by the menu's frame

    /// <summary>The price labels of the six upgrades (only rebuilt when a price changes).</summary>
    partial void UpdateUpgradeLabels()
    {
        for (int n = 1; n <= 6; n++)
        {
            int p = UpgradePrice(n);
            if (p == _shownPrices[n]) continue;
            _shownPrices[n] = p;
            SetText(tUpgradePrices[n], SmallNumbers.Text(p));
        }
    }

}
