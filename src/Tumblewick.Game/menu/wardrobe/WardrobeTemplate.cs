/*
 * Builds the wardrobe's object tree on a given panel and hands back its buttons and dialogs in a
 * Built. Build places the preview first and derives the tab and grid positions from its right
 * edge, then adds the pages, the buy dialogs, the notice and the sounds. Behaviour stays in one
 * PlayerCostumes on the host object: the buttons call its methods, and Build fills the fields it
 * works through. Each catalogue button also gets a CostumeButtons, which reads ownership for
 * itself every frame, so a purchase needs no rebuild.
 */
using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The inside of a wardrobe window, the same in the menu and in a stage: the hero's preview on the
/// left, the Hats and Jackets tabs, each a page of the 21 pieces with their prices or the owned mark,
/// and the two buy dialogs. The preview's <see cref="PlayerCostumes"/> runs it.
/// </summary>
public static class WardrobeTemplate
{
    /// <summary>
    /// The 21 pieces make 3 rows of 7, and the cell size in Build divides the height by that 3;
    /// change the two together.
    /// </summary>
    public const int Columns = 7;
    public static readonly Color Owned = Color.FromHex("#7ee081");
    public static readonly Color ForSale = Color.FromHex("#ffffff70");

    /// <summary>What tests and the focus need.</summary>
    public sealed class Built
    {
        public PlayerCostumes wardrobe = null!;
        public Button[] hats = new Button[CostumeCatalogue.Count];
        public Button[] jackets = new Button[CostumeCatalogue.Count];
        public Button hatTab = null!, jacketTab = null!;
        public GameObject hatDialog = null!, jacketDialog = null!;
        public Button confirmHat = null!, confirmJacket = null!, cancelHat = null!, cancelJacket = null!;

        /// <summary>Puts the buy dialogs in front of what the window adds after the wardrobe (its close
        /// button), so their shade covers it as it covers the rest.</summary>
        public void DialogsInFront()
        {
            // Later siblings draw in front, so call this after the window has added everything
            // else.
            hatDialog.transform.SetAsLastSibling();
            jacketDialog.transform.SetAsLastSibling();
        }
    }

    /// <summary>Fills a window panel of size <paramref name="w"/> × <paramref name="h"/> (its heading on top) with the wardrobe.</summary>
    public static Built Build(Transform panel, float w, float h, AssetLibrary assets)
    {
        Sprite? S(string n) => assets.TrySprite(n);
        var b = new Built();
        var host = new GameObject("Wardrobe");
        host.transform.SetParent(panel, false);
        host.AddComponent<UIRect>();
        var pc = host.AddComponent<PlayerCostumes>();
        b.wardrobe = pc;
        pc.isInMainMenu = true;
        pc.tabActive = ButtonFace;
        pc.tabInactive = PanelLight;

        // the preview: body, the arms on its shoulders, the hat on its head
        float previewW = MathF.Min(130, w * 0.3f), previewH = h - 70;
        float px = -w / 2 + 14 + previewW / 2, py = -14;
        var frame = ImageRect("HeroFrame", panel, px, py, previewW, previewH, PanelLight, S("ui/slot"));
        var baseSprite = S("hero/body/idle_0");
        // Whole interface pixels per art pixel, limited by the tighter side: a 400 × 260 panel
        // gives a 120 × 190 preview, 120 / 28 = 4.3 against 190 / 34 = 5.6, so 4. A preview under
        // 28 wide or 34 high gives 0, and the parts get no size.
        float scale = MathF.Floor(MathF.Min(previewW / 28f, previewH / 34f));
        pc.previewScale = scale;
        var feet = new Vector2(0, -previewH / 2 + 16);
        // Turns a named point of the base sprite into a place in the frame: offset from the pivot,
        // to art pixels, to interface pixels. Without the base sprite the parts all land on the
        // feet.
        Vector2 At(string point)
        {
            var p = baseSprite?.PointFromPivot(point) ?? Vector2.Zero;
            return feet + p * Sprite.DefaultPixelsPerUnit * scale;
        }
        Image Part(string name, Vector2 at)
        {
            // The 1 × 1 size only holds the place; PlayerCostumes sets size and pivot from the
            // picture it shows, so the sprite's pivot lands on this point.
            var img = ImageRect(name, frame.transform, at.X, at.Y, 1, 1, Color.White);
            return img;
        }
        // Creation order is drawing order: back arm, body, front arm, hat.
        pc.mArmL = Part("ArmBack", At("shoulder_b"));
        pc.mBody = Part("Body", feet);
        pc.mArmR = Part("ArmFront", At("shoulder_f"));
        pc.mHat = Part("Hat", At("head"));

        // tabs and pages
        float gridLeft = px + previewW / 2 + 12, gridW = w / 2 - 14 - gridLeft;
        // Square cells in whole pixels. At 400 × 260 the grid is 240 wide: 240 / 7 = 34.3 against
        // 174 / 3 = 58, so 34. The 86 keeps room for heading and tabs above and the notice below.
        float cell = MathF.Floor(MathF.Min(gridW / Columns, (h - 86) / 3f));
        float tabsY = h / 2 - 46;
        float gx = gridLeft + gridW / 2;
        b.hatTab = Button("HatsTab", panel, gx - 52, tabsY, 96, 20, ButtonFace, "Hats", () => pc.TabChanger(0), S("ui/tab"));
        b.jacketTab = Button("JacketsTab", panel, gx + 52, tabsY, 96, 20, PanelLight, "Jackets", () => pc.TabChanger(1), S("ui/tab"));
        // the tab's colour is the wardrobe's to set: the button only darkens it while pressed
        pc.hButton = (Image)b.hatTab.targetGraphic!;
        pc.jButton = (Image)b.jacketTab.targetGraphic!;
        b.hatTab.normalColor = Color.White; b.jacketTab.normalColor = Color.White;
        pc.hButton.color = ButtonFace; pc.jButton.color = PanelLight;

        // The page number is also the index TabChanger uses: 0 hats, 1 jackets.
        for (int page = 0; page < 2; page++)
        {
            bool jackets = page == 1;
            var pageGo = new GameObject(jackets ? "JacketPage" : "HatPage");
            pageGo.transform.SetParent(panel, false);
            pageGo.AddComponent<UIRect>();
            pc.tabObj[page] = pageGo;
            for (int id = 0; id < CostumeCatalogue.Count; id++)
            {
                // The click handlers need their own copy: they would share the loop variable and
                // all pass 21 once the loop ends.
                int i = id;
                // Id 9 is column 2, row 1: with cells of 34 its centre lies 85 right of gridLeft
                // and 67 below the tabs' centre.
                float x = gridLeft + cell * (id % Columns) + cell / 2, y = tabsY - 16 - cell / 2 - cell * (id / Columns);
                var btn = Button((jackets ? "Jacket" : "Hat") + id, pageGo.transform, x, y, cell - 3, cell - 3, PanelLight, null,
                    jackets ? () => pc.BUT_Costume(i) : () => pc.BUT_Hat(i), S("ui/slot"));
                (jackets ? b.jackets : b.hats)[id] = btn;
                var icon = S(jackets ? CostumeCatalogue.JacketSprite(id, "idle_0") : CostumeCatalogue.HatSprite(id));
                float k = jackets ? (cell - 16) / 24f : MathF.Min(2f, (cell - 14) / 16f);
                var iconImg = ImageRect("Icon", btn.transform, 0, 5, icon != null ? icon.rect.width * k : 20, icon != null ? icon.rect.height * k : 20, Color.White, icon);
                var marks = new CostumeButtons { costumeID = id, isjacket = jackets, butImage = iconImg, enCol = Color.White, disCol = ForSale };
                var tag = Rect("PriceTag", btn.transform, 0, -cell / 2 + 8, cell - 4, 10);
                ImageRect("Coin", tag.transform, -10, 0, 8, 8, Gold, S("ui/coin_small"));
                Label("Price", tag.transform, 5, 0, 24, 10, CostumeCatalogue.Price(id).ToString(), "small", Gold);
                marks.priceTag = tag;
                // Shares the price tag's place; CostumeButtons shows one of the two.
                marks.purchased = Label("Owned", btn.transform, 0, -cell / 2 + 8, cell - 4, 10, "owned", "small", Owned).gameObject;
                btn.gameObject.AddComponent(marks);
            }
            if (jackets) pageGo.SetActive(false);
        }

        (b.hatDialog, b.confirmHat, b.cancelHat, pc.unlockTextHat) = BuyDialog("BuyHat", panel, "Buy this hat?", pc.BUT_ConfirmHatUnlock, pc.BUT_CancelUnlock, S);
        (b.jacketDialog, b.confirmJacket, b.cancelJacket, pc.unlockTextJacket) = BuyDialog("BuyJacket", panel, "Buy this jacket?", pc.BUT_ConfirmJacketUnlock, pc.BUT_CancelUnlock, S);
        pc.noCoins = ShortNotice.Build(panel, 0, -h / 2 + 14, w - 20, GameTexts.Get("shop.nocoins"));
        // PlayerCostumes skips a dialog that is null, so without these two lines a click on an
        // unowned piece would open nothing.
        pc.unlockHatDialog = b.hatDialog;
        pc.unlockJackedDialog = b.jacketDialog;

        pc.chachingS = host.AddComponent<AudioSource>();
        pc.chachingS.clip = assets.Clip("sfx/chaching");
        pc.errorS = host.AddComponent<AudioSource>();
        pc.errorS.clip = assets.Clip("sfx/error");
        return b;
    }

    private static (GameObject, Button, Button, Text) BuyDialog(string name, Transform panel, string question, Action confirm, Action cancel, Func<string, Sprite?> S)
    {
        var d = Fill(name, panel);
        // The shade takes the clicks while a dialog is open, so the catalogue behind cannot change
        // the picked id and price before Buy is pressed.
        Image(d, Shade, null, raycast: true);
        var box = Rect("Box", d.transform, 0, 0, 220, 110, Center);
        Image(box, Panel, S("ui/panel"), raycast: true);
        Label("Question", box.transform, 0, 34, 200, 18, question, "large", Gold);
        ImageRect("Coin", box.transform, -24, 8, 14, 14, Gold, S("ui/coin"));
        // Empty until BUT_Hat or BUT_Costume writes the picked piece's price, just before opening
        // the dialog.
        var price = Label("Price", box.transform, 18, 8, 60, 16, "", "large", Paper, TextAnchor.MiddleLeft); // 5 px after the coin
        var yes = Button("Confirm", box.transform, -52, -30, 90, 26, ButtonGreen, "Buy", confirm, S("ui/button"));
        var no = Button("Cancel", box.transform, 52, -30, 90, 26, ButtonRed, "Cancel", cancel, S("ui/button"));
        d.SetActive(false);
        return (d, yes, no, price);
    }
}
