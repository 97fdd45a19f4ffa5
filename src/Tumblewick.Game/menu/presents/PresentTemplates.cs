/*
 * Turns a PresentPools entry into a complete present screen whose PresentScreenScript has its
 * references filled in. First, Second and Daily pair a pool's name with a delegate that calls
 * Build; Build lays out the panel and uses Prizes, Icons and Sound for the parts. Everything that
 * can appear later is made up front and left inactive, and the script's timed steps switch it on.
 * Nothing is drawn by lot or granted here.
 */
using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The three present screens as templates (the menu and the stage's HUD make copies of them): over a
/// shade, a panel with the closed box, every prize of the pool and every consolation prize (each with
/// its <see cref="priceStats"/>, hidden until drawn), the OK button and, on the second present, the
/// item tutorial.
/// </summary>
public static class PresentTemplates
{
    /// <summary>Above the menu and the HUD.</summary>
    public const int CanvasOrder = 40;

    /// <summary>
    /// The lambda captures assets, so the library must still serve sprites and clips whenever the
    /// delegate runs.
    /// </summary>
    public static Template First(AssetLibrary assets) => new(PresentPools.First.name, () => Build(PresentPools.First, assets));
    public static Template Second(AssetLibrary assets) => new(PresentPools.Second.name, () => Build(PresentPools.Second, assets));
    public static Template Daily(AssetLibrary assets) => new(PresentPools.Daily.name, () => Build(PresentPools.Daily, assets));

    public static GameObject Build(PresentPools.Present present, AssetLibrary assets)
    {
        // A sprite that is not found gives null, so the sizes below each have a fixed fallback.
        Sprite? S(string n) => assets.TrySprite(n);
        var root = new GameObject(present.name);
        root.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        var rr = root.AddComponent<UIRect>();
        rr.anchorMin = Vector2.Zero; rr.anchorMax = Vector2.One; rr.sizeDelta = Vector2.Zero;
        // Added before the contents, because the buttons below bind to this instance's
        // ClosePresent.
        var screen = root.AddComponent<PresentScreenScript>();
        screen.tutorialBox = present.tutorialBox;
        screen.presentPop = Sound(root, assets, "sfx/present_pop");
        screen.presentGet = Sound(root, assets, "sfx/present_get");
        screen.presentImpact = Sound(root, assets, "sfx/present_impact");

        // Shade and panel both take raycasts, so a press beside the buttons lands on them and not
        // on the screen beneath.
        Image(Fill("Shade", root.transform), Shade, null, raycast: true);
        var panel = Rect("Panel", root.transform, 0, 0, 280, 210, Center);
        Image(panel, Panel, S("ui/panel"), raycast: true);
        // JoinFocus does nothing without a window, so keyboard and pad focus depend on this.
        screen.window = panel;
        var p = panel.transform;
        Label("Heading", p, 0, 84, 260, 22, present.heading, "large", Gold);
        var box = S("ui/present");
        // Three times the sprite's size; the fallback of 72 × 66 matches a 24 × 22 sprite.
        screen.closedBox = ImageRect("Box", p, 0, 10, box != null ? box.rect.width * 3 : 72, box != null ? box.rect.height * 3 : 66, Color.White, box).gameObject;

        // The script draws an index into each array, so an entry listed twice in a pool gets two
        // chances. Consolations are built for every present, though only an owned hat or jacket
        // brings one out.
        screen.pricePool = Prizes("Prize", p, present.prizes, assets, duplicate: false);
        screen.duplicateItem = Prizes("Consolation", p, present.duplicates, assets, duplicate: true);

        screen.okButton = Button("OK", p, 0, -80, 100, 26, ButtonGreen, "OK", screen.ClosePresent, S("ui/button")).gameObject;
        // ShowButtons reveals it 2.2 s after the start (0.6 + 1.6), but leaves it hidden when
        // tutorialBox is set.
        screen.okButton.SetActive(false);
        if (present.tutorialBox)
        {
            // Fills the panel, and its own button closes the present in place of the hidden OK.
            // PopTutorial shows it 2 s after ShowButtons, about 4.2 s after the start.
            var tut = Fill("ItemTutorial", p);
            Image(tut, Panel, S("ui/panel"), raycast: true);
            Label("Heading", tut.transform, 0, 84, 260, 22, "Items", "large", Gold);
            for (int i = 0; i < 4; i++)
            {
                var icon = S(PresentPools.ItemIcons[i]);
                // Four icons 44 apart and centred on 0: x = -66, -22, 22, 66.
                ImageRect("Icon" + i, tut.transform, -66 + i * 44, 50, icon != null ? icon.rect.width * 1.5f : 24, icon != null ? icon.rect.height * 1.5f : 24, Color.White, icon);
            }
            var text = Label("Text", tut.transform, 0, -4, 250, 80,
                "Your items wait on the left of a stage. Tap one to use it: the shield keeps hits away, the chilli makes fireballs free, the refill fills your mana and double coins doubles every coin.",
                "small", Paper);
            text.wrap = true;
            screen.tutorialOk = Button("OK", tut.transform, 0, -80, 100, 26, ButtonGreen, "Got it", screen.ClosePresent, S("ui/button"));
            screen.itemTutorial = tut;
            tut.SetActive(false);
        }
        return root;
    }

    /// <summary>
    /// Makes one hidden object per pool entry, in pool order. They all share the same spot in the
    /// panel, so only one may be active at a time.
    /// </summary>
    private static GameObject?[] Prizes(string name, Transform p, PresentPools.Prize[] prizes, AssetLibrary assets, bool duplicate)
    {
        var list = new GameObject?[prizes.Length];
        for (int i = 0; i < prizes.Length; i++)
        {
            var prize = prizes[i];
            var go = Rect(name + i, p, 0, 0, 260, 150);
            var stats = go.AddComponent<priceStats>();
            // Sets exactly one kind flag per object. ShowPrize acts on the first flag it finds,
            // but ShowDuplicate tests the item, multiple-item and coin flags separately, so two of
            // those would pay twice.
            switch (prize.kind)
            {
                case PresentPools.Kind.Hat: stats.isHat = true; stats.hatID = prize.id; break;
                case PresentPools.Kind.Jacket: stats.isJacket = true; stats.jacketID = prize.id; break;
                case PresentPools.Kind.Item: stats.isItem = true; stats.itemID = prize.id; stats.itemAmount = prize.amount; break;
                case PresentPools.Kind.AllItems: stats.isMultipleItems = true; stats.itemAmount = prize.amount; stats.itemIDs = new[] { 0, 1, 2, 3 }; break;
                // Coins land here, and so would any kind without a case of its own; a new kind
                // needs one here, in Icons and in PresentPools.Caption.
                default: stats.isGems = true; stats.gemAmount = prize.amount; break;
            }
            Icons(go.transform, prize, assets);
            Label("Caption", go.transform, 0, -38, 250, 18, PresentPools.Caption(prize), "large", Paper);
            if (duplicate) Label("Already", go.transform, 0, 48, 250, 14, "You have that one already, so:", "small", Paper);
            // Grant or ShowDuplicate activates the drawn one. An owned hat or jacket stays hidden
            // and its consolation shows instead.
            go.SetActive(false);
            list[i] = go;
        }
        return list;
    }

    private static void Icons(Transform t, PresentPools.Prize p, AssetLibrary assets)
    {
        // Draws one picture above the caption at a multiple of its sprite's size, or 30 × 30 when
        // there is no sprite.
        void Icon(string sprite, float x, float scale)
        {
            var s = assets.TrySprite(sprite);
            ImageRect("Icon", t, x, 12, s != null ? s.rect.width * scale : 30, s != null ? s.rect.height * scale : 30, Color.White, s);
        }
        switch (p.kind)
        {
            case PresentPools.Kind.Hat: Icon(CostumeCatalogue.HatSprite(p.id), 0, 4); break;
            case PresentPools.Kind.Jacket: Icon(CostumeCatalogue.JacketSprite(p.id, "idle_0"), 0, 3); break;
            case PresentPools.Kind.Item: Icon(PresentPools.ItemIcons[p.id], 0, 3); break;
            // The same spacing as the tutorial's row; p.id is not used, since this prize covers
            // all four items.
            case PresentPools.Kind.AllItems: for (int i = 0; i < 4; i++) Icon(PresentPools.ItemIcons[i], -66 + i * 44, 2); break;
            default: Icon("ui/coin_gold", 0, 3); break;
        }
    }

    /// <summary>
    /// Each sound gets its own source on the root, so the script can mute and play them separately.
    /// Nothing plays until the script asks.
    /// </summary>
    private static AudioSource Sound(GameObject go, AssetLibrary assets, string clip)
    {
        var a = go.AddComponent<AudioSource>();
        a.clip = assets.Clip(clip);
        return a;
    }
}
