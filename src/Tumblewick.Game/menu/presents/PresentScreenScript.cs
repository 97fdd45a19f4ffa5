using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A present being opened. Before its first frame it draws a prize from its pool (and a
/// consolation prize in case the prize is a hat or jacket already owned); 0.6 s later the prize
/// shows and is granted, 1.6 s after that the OK button comes (or, on the screen that carries it,
/// the item tutorial 2 s later). OK destroys the screen.
/// </summary>
public sealed class PresentScreenScript : Component
{
    public GameObject?[] pricePool = Array.Empty<GameObject?>();
    public GameObject?[] duplicateItem = Array.Empty<GameObject?>();
    public int presentRoll, duplicateRoll;
    public priceStats? rolledPrize;
    public bool wasDuplicate;
    public GameObject? okButton;
    /// <summary>This screen offers the item tutorial instead of its OK button.</summary>
    public bool tutorialBox;
    public GameObject? itemTutorial;
    public AudioSource? presentPop, presentGet, presentImpact;
    /// <summary>The closed box shown until the prize comes out.</summary>
    public GameObject? closedBox;
    /// <summary>The panel, which keeps the keyboard focus while the screen is up; the tutorial's own OK button.</summary>
    public GameObject? window;
    public Button? tutorialOk;
    private MenuFocus? _focus;
    private readonly List<Button> _buttons = new();

    /// <summary>Lets the keyboard and the pad reach the screen's buttons (the focus keeps to the screen until it goes).</summary>
    public void JoinFocus(MenuFocus? focus)
    {
        if (focus == null || window == null) return;
        _focus = focus;
        _buttons.AddRange(gameObject.GetComponentsInChildren<Button>(includeInactive: true));
        focus.buttons.AddRange(_buttons);
        focus.windows.Insert(0, window);
    }

    protected override void OnDestroy()
    {
        if (_focus == null) return;
        foreach (var b in _buttons) _focus.buttons.Remove(b);
        if (window != null) _focus.windows.Remove(window);
    }

    protected override void Start()
    {
        presentRoll = Rng.Range(0, pricePool.Length);
        duplicateRoll = Rng.Range(0, duplicateItem.Length);
        rolledPrize = pricePool.Length > 0 ? pricePool[presentRoll]?.GetComponent<priceStats>() : null;
        if (GameMaster.isSoundOn != 0)
        {
            if (presentPop != null) presentPop.mute = true;
            if (presentGet != null) presentGet.mute = true;
            if (presentImpact != null) presentImpact.mute = true;
        }
        presentPop?.Play();
        Invoke("ShowPrize", 0.6f);
    }

    public void ShowPrize()
    {
        GameMaster.presentsOpened++;
        closedBox?.SetActive(false);
        presentImpact?.Play();
        var p = rolledPrize;
        if (p == null) { Log.Warning("present without a prize"); }
        else if (p.isHat)
        {
            if (Owned(GameMaster.unlockedHats, p.hatID)) { wasDuplicate = true; ShowDuplicate(); }
            else Grant(p, () => GameMaster.unlockedHats[p.hatID] = true);
        }
        else if (p.isJacket)
        {
            if (Owned(GameMaster.unlockedJackets, p.jacketID)) { wasDuplicate = true; ShowDuplicate(); }
            else Grant(p, () => GameMaster.unlockedJackets[p.jacketID] = true);
        }
        else if (p.isItem) Grant(p, () => AddItem(p.itemID, p.itemAmount));
        else if (p.isMultipleItems) Grant(p, () => { for (int i = 0; i < 4; i++) AddItem(i, p.itemAmount); });
        else if (p.isGems) Grant(p, () => GameMaster.totalCoins += p.gemAmount);
        Invoke("ShowButtons", 1.6f);
    }

    /// <summary>The consolation prize for a hat or jacket already owned: its items and coins (a costume in this pool gives nothing).</summary>
    public void ShowDuplicate()
    {
        if (duplicateItem.Length == 0) return;
        var go = duplicateItem[duplicateRoll];
        rolledPrize = go?.GetComponent<priceStats>();
        go?.SetActive(true);
        presentGet?.Play();
        var p = rolledPrize;
        if (p == null) return;
        if (p.isItem) { AddItem(p.itemID, p.itemAmount); GameMaster.doSave = true; }
        if (p.isMultipleItems) { for (int i = 0; i < 4; i++) AddItem(i, p.itemAmount); GameMaster.doSave = true; }
        if (p.isGems) { GameMaster.totalCoins += p.gemAmount; GameMaster.doSave = true; }
    }

    public void ShowButtons()
    {
        if (tutorialBox)
        {
            GameMaster.itemTutorial = 2;
            engine.settings.SetInt(SettingsKeys.ItemTutorial, 2);
            Invoke("PopTutorial", 2f);
        }
        okButton?.SetActive(!tutorialBox);
    }

    public void PopTutorial() => itemTutorial?.SetActive(true);

    /// <summary>The OK button (and the tutorial's): the screen goes.</summary>
    public void ClosePresent()
    {
        // the focus frame may be round this screen's OK: it stays with the focus, not with the screen
        _focus?.Release(transform);
        GameObject.Destroy(gameObject);
    }

    private void Grant(priceStats p, Action give)
    {
        p.gameObject.SetActive(true);
        presentGet?.Play();
        give();
        GameMaster.doSave = true;
    }

    private static bool Owned(bool[] owned, int id) => id < 0 || id >= owned.Length || owned[id];

    private static void AddItem(int item, int amount)
    {
        if (item >= 0 && item < GameMaster.itemInventory.Length) GameMaster.itemInventory[item] += amount;
    }
}
