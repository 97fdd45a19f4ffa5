using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero's hat and jacket. On the hero of a stage it dresses him in the pieces the game state
/// names: every frame the animator sets is swapped for the same frame in the worn jacket, and the
/// hat sits on that frame's head point (a child of the body, so it mirrors with the hero). On the
/// wardrobe's preview (<see cref="isInMainMenu"/>) it runs the wardrobe: the catalogue buttons wear
/// an owned piece or offer to buy it, the buy dialogs charge the price, the tabs switch pages.
/// </summary>
public sealed class PlayerCostumes : Component, ICostumeRenderers, IWornCostume
{
    /// <summary>The wardrobe preview (interface images) rather than the hero of a stage (sprite renderers).</summary>
    public bool isInMainMenu;

    // ----- the hero of a stage -----
    /// <summary>The hero's body renderer (the animator's target): the jacket is worn by swapping its frames.</summary>
    public SpriteRenderer? srJacket;
    /// <summary>The hat, a child of the body.</summary>
    public SpriteRenderer? srHat;
    public HeroCostumeFrames? frames;

    // ----- the preview -----
    public Image? mBody, mHat, mArmL, mArmR;
    /// <summary>Interface pixels per art pixel of the preview.</summary>
    public float previewScale = 4f;

    // ----- the wardrobe -----
    public int cosToShow, hatToShow;
    /// <summary>The id picked for purchase, shared by hats and jackets.</summary>
    public int chosenCostume;
    public int hatPrice, jacketPrice;
    public GameObject? unlockHatDialog, unlockJackedDialog;
    public Text? unlockTextHat, unlockTextJacket;
    public AudioSource? chachingS, errorS;
    /// <summary>"Not enough coins", shown for a moment when a piece costs more than the player has.</summary>
    public ShortNotice? noCoins;
    /// <summary>Tab pages: 0 hats, 1 jackets.</summary>
    public GameObject?[] tabObj = new GameObject?[2];
    public Image? hButton, jButton;
    public Color tabActive = Color.White, tabInactive = Color.Gray;

    private AssetLibrary? _assets;
    private int _hat, _jacket;
    private Sprite? _shown;

    public SpriteRenderer? hatRenderer => srHat;
    public SpriteRenderer? jacketRenderer => srJacket;

    protected override void Awake()
    {
        _assets = engine.assets;
        if (!isInMainMenu && frames == null && _assets != null) frames = HeroCostumeFrames.For(_assets);
    }

    /// <summary>The preview opens dressed in what is worn now, on the hats' page, with no buy dialog open.</summary>
    protected override void OnEnable()
    {
        if (!isInMainMenu) return;
        unlockHatDialog?.SetActive(false);
        unlockJackedDialog?.SetActive(false);
        TabChanger(0);
        ChangeCostume();
        ChangeHat();
    }

    protected override void Start()
    {
        cosToShow = GameMaster.currentCostume;
        hatToShow = GameMaster.currentHat;
        ChangeCostume();
        ChangeHat();
    }

    // ------------------------------------------------------------------ wearing

    /// <summary>Shows the worn jacket (and, on the preview, its arms).</summary>
    public void ChangeCostume()
    {
        _jacket = CostumeCatalogue.Sound(GameMaster.currentCostume);
        if (isInMainMenu)
        {
            Show(mBody, CostumeCatalogue.JacketSprite(_jacket, "body/idle_0"));
            Show(mArmR, CostumeCatalogue.JacketSprite(_jacket, "arm"));
            Show(mArmL, CostumeCatalogue.JacketSprite(_jacket, "arm_back"));
        }
        else
        {
            _shown = null;
            Dress();
        }
    }

    /// <summary>Shows the worn hat.</summary>
    public void ChangeHat()
    {
        _hat = CostumeCatalogue.Sound(GameMaster.currentHat);
        if (isInMainMenu) Show(mHat, CostumeCatalogue.HatSprite(_hat));
        else
        {
            if (srHat != null) srHat.sprite = frames?.Hat(_hat);
            _shown = null;
            Dress();
        }
    }

    protected override void LateUpdate()
    {
        if (!isInMainMenu && srJacket != null && srJacket.sprite != _shown) Dress();
    }

    /// <summary>Puts the frame the animator set into the worn jacket and the hat onto its head point.</summary>
    private void Dress()
    {
        if (srJacket == null || frames == null) return;
        int f = frames.FrameOf(srJacket.sprite);
        if (f >= 0)
        {
            var worn = frames.Jacket(_jacket, f);
            if (worn != null) srJacket.sprite = worn;
            if (srHat != null)
            {
                bool onHead = frames.Head(f, out var head);
                srHat.enabled = onHead && srHat.sprite != null;
                if (onHead) srHat.transform.localPosition = new Vector3(head.X, head.Y, 0);
            }
        }
        _shown = srJacket.sprite;
    }

    /// <summary>A preview image takes a picture at its size (the scale of the preview); its pivot stays where the layout put it.</summary>
    private void Show(Image? img, string sprite)
    {
        if (img == null || _assets == null) return;
        var s = _assets.TrySprite(sprite);
        img.sprite = s;
        img.enabled = s != null;
        if (s != null && img.GetComponent<UIRect>() is { } r)
        {
            r.sizeDelta = new Vector2(s.rect.width * previewScale, s.rect.height * previewScale);
            r.pivot = new Vector2(s.pivot.X / s.rect.width, s.pivot.Y / s.rect.height);
        }
    }

    // ------------------------------------------------------------------ the catalogue

    /// <summary>A jacket's catalogue button: wears it when owned, else offers it for its price.</summary>
    public void BUT_Costume(int costumeID)
    {
        chosenCostume = costumeID;
        if (costumeID >= 0) jacketPrice = CostumeCatalogue.Price(costumeID);
        if (Owned(GameMaster.unlockedJackets, costumeID))
        {
            GameMaster.currentCostume = costumeID;
            ChangeCostume();
            return;
        }
        if (unlockTextJacket != null) unlockTextJacket.text = jacketPrice.ToString();
        unlockJackedDialog?.SetActive(true);
    }

    /// <summary>A hat's catalogue button: wears it when owned, else offers it for its price.</summary>
    public void BUT_Hat(int costumeID)
    {
        chosenCostume = costumeID;
        if (costumeID >= 0) hatPrice = CostumeCatalogue.Price(costumeID);
        if (Owned(GameMaster.unlockedHats, costumeID))
        {
            GameMaster.currentHat = costumeID;
            ChangeHat();
            return;
        }
        if (unlockTextHat != null) unlockTextHat.text = hatPrice.ToString();
        unlockHatDialog?.SetActive(true);
    }

    public void BUT_ConfirmJacketUnlock()
    {
        if (Buy(GameMaster.unlockedJackets, jacketPrice))
        {
            GameMaster.currentCostume = chosenCostume;
            PlaySound(chachingS);
            ChangeCostume();
            ReportAnalytics(CostumeCatalogue.JacketNames[chosenCostume]);
        }
        unlockJackedDialog?.SetActive(false);
    }

    public void BUT_ConfirmHatUnlock()
    {
        if (Buy(GameMaster.unlockedHats, hatPrice))
        {
            GameMaster.currentHat = chosenCostume;
            PlaySound(chachingS);
            ChangeHat();
            ReportAnalytics(CostumeCatalogue.HatNames[chosenCostume]);
        }
        unlockHatDialog?.SetActive(false);
    }

    /// <summary>Takes the price, marks the picked piece owned and writes the save; short of coins, or when the
    /// save cannot be written, it plays the error sound, changes nothing and cancels.</summary>
    private bool Buy(bool[] owned, int price)
    {
        if (GameMaster.totalCoins < price || !CostumeCatalogue.IsValid(chosenCostume) || chosenCostume >= owned.Length)
        {
            if (GameMaster.totalCoins < price) noCoins?.Show();
            PlaySound(errorS);
            BUT_CancelUnlock();
            return false;
        }
        owned[chosenCostume] = true;
        GameMaster.totalCoins -= price;
        // like every purchase, it stands once it is in the save file; a failed write puts it back
        var gm = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        if (gm != null && !gm.SaveGame())
        {
            owned[chosenCostume] = false;
            GameMaster.totalCoins += price;
            PlaySound(errorS);
            BUT_CancelUnlock();
            return false;
        }
        GameMaster.nrOfCostUnlocked++;
        engine.settings.SetInt(SettingsKeys.CostumesUnlocked, GameMaster.nrOfCostUnlocked);
        return true;
    }

    public void BUT_CancelUnlock()
    {
        Log.Info("cancled");
        chosenCostume = 0;
        unlockHatDialog?.SetActive(false);
        unlockJackedDialog?.SetActive(false);
    }

    /// <summary>Tab buttons: 0 shows the hats, 1 the jackets.</summary>
    public void TabChanger(int tabID)
    {
        if (tabID < 0 || tabID >= tabObj.Length) return;
        tabObj[tabID]?.SetActive(true);
        if (tabID == 1)
        {
            tabObj[0]?.SetActive(false);
            if (jButton != null) jButton.color = tabActive;
            if (hButton != null) hButton.color = tabInactive;
        }
        else
        {
            tabObj[1]?.SetActive(false);
            if (jButton != null) jButton.color = tabInactive;
            if (hButton != null) hButton.color = tabActive;
        }
    }

    // ------------------------------------------------------------------ step-through browsing

    /// <summary>Steps the jacket through ids 0..8, forward when <paramref name="i"/> is 1, skipping variants not available.</summary>
    public void ChangeCostumeM(int i)
    {
        if (cosToShow > 8) return;
        cosToShow = Step(cosToShow, i);
        GameMaster.currentCostume = cosToShow;
        ChangeCostume();
    }

    /// <summary>Steps the hat through ids 0..8 as <see cref="ChangeCostumeM"/> does the jacket.</summary>
    public void ChangeHatM(int i)
    {
        if (hatToShow > 8) return;
        hatToShow = Step(hatToShow, i);
        GameMaster.currentHat = hatToShow;
        ChangeHat();
    }

    /// <summary>One step (wrapping 8 → 0 and 0 → 8) repeated until an available variant; id 0 always is.</summary>
    public static int Step(int from, int i)
    {
        int at = from;
        for (int n = 0; n < 9; n++)
        {
            at = i == 1 ? (at >= 8 ? 0 : at + 1) : (at <= 0 ? 8 : at - 1);
            if (at == 0 || Available(at)) return at;
        }
        return 0;
    }

    private static bool Available(int variant) => variant switch
    {
        1 => GameMaster.uCmar == 1, 2 => GameMaster.uCtux == 1, 3 => GameMaster.uCast == 1, 4 => GameMaster.uCnin == 1,
        5 => GameMaster.uCtim == 1, 6 => GameMaster.uCsan == 1, 7 => GameMaster.uCwiz == 1, 8 => GameMaster.uCbob == 1,
        _ => false,
    };

    // ------------------------------------------------------------------ helpers

    /// <summary>Reports a costume bought: "gameOver" with the piece's name and the purchases since launch.</summary>
    public void ReportAnalytics(string costumeName)
    {
        engine.services.Get<IAnalyticsService>()?.CustomEvent("gameOver", new[]
        {
            new KeyValuePair<string, AnalyticsValue>("unlocked", costumeName),
            new KeyValuePair<string, AnalyticsValue>("NoOfCostumes", GameMaster.nrOfCostUnlocked),
        });
    }

    public void HitFlash() { }

    private static bool Owned(bool[] owned, int id) => id >= 0 && id < owned.Length && owned[id];

    private static void PlaySound(AudioSource? s)
    {
        if (GameMaster.isSoundOn == 0 && s != null && s.clip != null) s.Play();
    }
}

