/*
 * Boots the game without a window, steers its menu to the requested screen and paints the
 * interface tree into a PNG. Run parses the options, ticks the engine until the menu scene is
 * active, sets up game state and presses buttons through the menu's own methods, then lets time
 * pass before the picture is taken. The nested Painter walks the transforms from the root, works
 * out each rectangle from its parent's and blends images and texts pixel by pixel. Later drawing
 * covers earlier drawing, so the tree comes first, then an opened present, then the scene fade.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// A picture of the menu without a window: boots the real game headless, walks the menu to a screen
/// with its own buttons and draws the interface tree (images, sliced or stretched sprites, texts, the
/// focus frame) in software at 640 × 360. For checking layout and transitions; the desktop draws the
/// real thing.
/// </summary>
public sealed class MenuShotTool : ITool
{
    public string Name => "menu-shot";
    public string Summary => "picture of a menu screen [--screen title|worlds|stages|castle|random|shop|wardrobe|present|chest|info|unlock|consent|loading|enter] [--at SECONDS] [--world 1..4 (the stage list shown)] [--content DIR] [--out FILE.png] [--scale N]";

    public int Run(string[] args)
    {
        string screen = "title";
        float at = 3f;
        int world = 1;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // An option that is last and lacks its value falls through to the remaining arguments,
            // where Parse rejects it as unknown.
            if (args[i] == "--screen" && i + 1 < args.Length) screen = args[++i];
            else if (args[i] == "--at" && i + 1 < args.Length)
            {
                // The invariant culture makes 1.5 mean one and a half whatever the system's
                // language.
                if (!float.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out at) || at < 0 || at > 30)
                    throw new ArgumentException($"--at expects seconds 0..30, found '{args[i]}'");
            }
            else if (args[i] == "--world" && i + 1 < args.Length)
            {
                if (!int.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out world) || world < 1 || world > WorldCatalogue.WorldCount)
                    throw new ArgumentException($"--world expects a world number 1..{WorldCatalogue.WorldCount}, found '{args[i]}'");
            }
            else rest.Add(args[i]);
        }
        var o = ContactSheetOptions.Parse(rest.ToArray(), $"menu-{screen}.png");
        // A new folder for each run gives the engine a data directory of its own, which the
        // finally block removes.
        var dir = Path.Combine(Path.GetTempPath(), "tw-shot-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { seed = 3, dataDirectory = dir });
        try
        {
            ContentLoader.LoadPicturesInto(engine.assets, o.content);
            TumblewickGame.Configure(engine, new GameLaunchOptions { contentDirectory = o.content });
            engine.scenes.LoadSceneImmediate(0);
            // Turns seconds into ticks of 1/60 s, dropping a fraction: 0.5 s is 30 ticks, 1.5 s is
            // 90.
            void Run(float s) { for (int k = 0; k < (int)(s * 60); k++) engine.Tick(1 / 60f); }
            // Waits for the menu for at most 600 ticks, ten seconds of game time, so a boot that
            // stalls cannot hang the tool.
            for (int k = 0; k < 600 && engine.scenes.activeScene.name != "Menu"; k++) engine.Tick(1 / 60f);
            var b = MenuScene.last ?? throw new IOException("the menu was not reached");
            var gm = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
            Run(0.5f);
            // The consent dialog would cover the other screens, so it is answered unless it is the
            // one to be pictured.
            if (screen != "consent" && b.menu.consentDialog!.activeSelf) b.menu.ConsentGiven(true);
            gm.pressedPlay = true;
            // Sample stars for stages 1 to 4 of the chosen world, written into the array the game
            // master hands out, so that the stage list has progress to show.
            var scores = gm.StarArrayOf(world)!;
            scores[1] = 3; scores[2] = 2; scores[3] = 4; scores[4] = 1;
            gm.unlockedWorlds[world] = true;
            switch (screen)
            {
                case "title": case "consent": break;
                case "loading":
                    engine.settings.SetInt(SettingsKeys.StageStarts, 1);
                    GameMaster.nrBootUps = 3;
                    if (gm.addi != null) gm.addi.counterScene = 1; // the second stage start ever: the rate request shows
                    gm.ToStage(1, "Grass");
                    break;
                case "info": b.menu.But_info(true); break;
                case "enter": case "worlds": case "shop": case "wardrobe": case "unlock": case "stages": case "castle": case "random": case "present": case "chest": case "upgrades": case "upgrade-dialog":
                    GameMaster.totalCoins = 1234;
                    // Set before the scene is loaded again below; being static, the value carries
                    // over. Stages use the chosen world's own position, castle 6 and random 9,
                    // while the other screens use 1, for which Play is pressed after the reload.
                    GameMaster.menuPoint = screen == "stages" ? WorldCatalogue.HandBuilt(world)!.Value.menuPosition : screen == "castle" ? 6 : screen == "random" ? 9 : 1;
                    if (screen == "castle")
                    {
                        // the castle bought, its first stages played
                        gm.unlockedWorlds[4] = true;
                        gm.worldDungeon[1] = 3; gm.worldDungeon[2] = 2; gm.worldDungeon[3] = 1;
                    }
                    engine.scenes.LoadSceneImmediate("Menu");
                    // The reload builds the menu anew, so b must be fetched again; the old
                    // reference would steer and draw the replaced scene.
                    b = MenuScene.last!;
                    engine.Tick(1 / 60f);
                    // 90 ticks let the move away from the title play out before the lines below
                    // open a window on top.
                    if (GameMaster.menuPoint == 1) { b.menu.But_Play(); Run(1.5f); }
                    if (screen == "shop") b.menu.But_CoinShopIN(1);
                    if (screen is "upgrades" or "upgrade-dialog")
                    {
                        GameMaster.skillvlFireBall = 3; GameMaster.skillvlStomp = 6; GameMaster.playerMaxHealth = 4; GameMaster.playerHealth = 3;
                        b.menu.UpdatePrices();
                        b.upgradeWindow.OpenUpgrades();
                        if (screen == "upgrade-dialog") b.menu.OpenUpgradeDialog(2);
                    }
                    if (screen == "wardrobe") b.menu.But_WardrobeIN();
                    if (screen == "present") { GameMaster.presentsAvailable = 1; b.menu.GetPresent(); }
                    if (screen == "chest") { GameMaster.presentsOpened = 2; GameMaster.presentsAvailable = 3; }
                    if (screen == "unlock") b.menu.OpenDialogWorlds(2);
                    if (screen == "enter") b.menu.But_World1(); // the hills' sky comes in, then its stage list
                    break;
                // Unknown names are found only here, after the boot; the finally block still
                // disposes the engine and removes the folder.
                default: throw new ArgumentException($"--screen: unknown screen '{screen}'");
            }
            // show the keyboard focus as a player using the keys would see it
            engine.input.SetKey(Key.Right, true); engine.Tick(1 / 60f); engine.input.SetKey(Key.Right, false);
            // The --at time counts from this point, after the set-up above, and not from the start
            // of the game.
            Run(at);
            var canvas = new PngCanvas(UISystem.VirtualWidth, UISystem.VirtualHeight, 0xFF000000u);
            var painter = new Painter(canvas, engine.assets);
            var full = new Vector2(UISystem.VirtualWidth, UISystem.VirtualHeight);
            // The root starts with its centre at zero and the size of the whole screen: interface
            // coordinates have their origin in the middle and y pointing up.
            if (screen == "loading") painter.Draw(gm.loadingScreen!.transform, Vector2.Zero, full, Color.White);
            else painter.Draw(b.canvas.transform, Vector2.Zero, full, Color.White);
            // Draw tests activeSelf on the nodes it visits. Starting at an inner node skips the
            // parents, so activeInHierarchy has to be asked here.
            if (b.menu.openPresent is { } present && present.gameObject.activeInHierarchy) painter.Draw(present.transform, Vector2.Zero, full, Color.White);
            var fader = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<SceneFading>()!;
            painter.Shade(fader.alpha);
            canvas.Save(o.output, o.scale);
            Console.WriteLine($"{o.output}: screen {screen} at {at:0.0} s, position {b.menu.currentPosition}, fade {fader.alpha:0.00}; missing sprites: {string.Join(", ", engine.assets.missing.Where(n => n.StartsWith("ui/")).OrderBy(n => n))}");
            return 0;
        }
        finally
        {
            engine.Dispose();
            // Deleted after Dispose, when the engine is done with it. An IOException is swallowed
            // so that a leftover temporary folder does not spoil a finished picture.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Draws an interface tree: children over parents, in order, clipped to the picture.</summary>
    private sealed class Painter(PngCanvas canvas, AssetLibrary assets)
    {
        /// <summary>
        /// One list serves all texts to spare allocations. It is read straight after Layout, and
        /// the reuse relies on Layout starting it afresh.
        /// </summary>
        private readonly List<PlacedGlyph> _glyphs = new();

        /// <summary>
        /// An inactive object hides its whole subtree. An object without a UIRect takes over its
        /// parent's rectangle, so plain grouping nodes do not disturb the layout.
        /// </summary>
        public void Draw(Transform t, Vector2 parentCenter, Vector2 parentSize, Color inherited)
        {
            var go = t.gameObject;
            if (!go.activeSelf) return;
            var rect = go.GetComponent<UIRect>();
            Vector2 center = parentCenter, size = parentSize;
            if (rect != null)
            {
                // as the game lays it out: the pivot sits at the anchors' point at the pivot fraction, moved by the position
                var half = new Vector2(0.5f, 0.5f);
                // Anchors that coincide make the size equal to sizeDelta. Anchors 0 to 1 stretch
                // with the parent: 640 wide with a sizeDelta of -20 gives 620.
                size = parentSize * (rect.anchorMax - rect.anchorMin) + rect.sizeDelta;
                var anchorAt = rect.anchorMin + (rect.anchorMax - rect.anchorMin) * rect.pivot;
                // Example on the x axis: parent centre 0 and width 640, both anchors 0, pivot 0,
                // position 10, width 100. The pivot point is -320 + 10 = -310 and the centre -310
                // + 50 = -260.
                var pivotPoint = parentCenter + (anchorAt - half) * parentSize + t.localPosition.XY();
                center = pivotPoint + (half - rect.pivot) * size;
            }
            var s = t.localScale;
            size *= new Vector2(s.X, s.Y);
            if (go.GetComponent<Image>() is { enabled: true } img) Image(img, center, size);
            if (go.GetComponent<Text>() is { enabled: true } text) Text(text, center, size);
            for (int i = 0; i < t.childCount; i++) Draw(t.GetChild(i), center, size, inherited);
        }

        /// <summary>
        /// Converts a centre with y up into a top-left corner with y down: a 100 x 20 box centred
        /// at (0, 0) on 640 x 360 starts at (270, 170).
        /// </summary>
        private (int x, int y, int w, int h) Box(Vector2 c, Vector2 size)
        {
            int x = (int)MathF.Round(c.X - size.X / 2 + UISystem.VirtualWidth / 2f);
            int y = (int)MathF.Round(UISystem.VirtualHeight / 2f - c.Y - size.Y / 2);
            return (x, y, (int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        }

        private void Image(Image img, Vector2 c, Vector2 size)
        {
            var (x, y, w, h) = Box(c, size);
            // A filled image loses width on its right side: a quarter of 80 px leaves 20. This
            // comes before the size check below, so an empty bar draws nothing.
            if (img.type == ImageType.Filled) w = (int)(w * Math.Clamp(FillOf(img), 0f, 1f));
            uint tint = img.color.ToPackedRgba();
            if (img.color.a <= 0f || w <= 0 || h <= 0) return;
            var sp = img.sprite;
            // An image without a sprite is a plain rectangle in its own colour.
            if (sp == null) { Blend(x, y, w, h, tint); return; }
            for (int yy = 0; yy < h; yy++)
                for (int xx = 0; xx < w; xx++)
                {
                    // Works backwards from each target pixel to the sprite pixel it shows, so
                    // stretching leaves no holes.
                    int sx = SliceIndex(xx, w, sp.rect.width, sp.border.left, sp.border.right, img.type == ImageType.Sliced);
                    int sy = SliceIndex(yy, h, sp.rect.height, sp.border.top, sp.border.bottom, img.type == ImageType.Sliced);
                    uint px = sp.texture.pixels[(sp.rect.y + sy) * sp.texture.width + sp.rect.x + sx];
                    Put(x + xx, y + yy, Mul(px, tint));
                }
        }

        /// <summary>Bars: the fill follows the slider that owns it.</summary>
        private static float FillOf(Image img)
        {
            // Only a slider on the direct parent that names this image as its fill counts: a value
            // of 3 in 0 to 4 gives 0.75. An empty range falls back to fillAmount, which also
            // avoids dividing by zero.
            var slider = img.gameObject.transform.parentTransform?.gameObject.GetComponent<Slider>();
            if (slider != null && slider.fill == img && slider.maxValue > slider.minValue)
                return (slider.value - slider.minValue) / (slider.maxValue - slider.minValue);
            return img.fillAmount;
        }

        /// <summary>
        /// Maps pixel d of a target dest long to a sprite src long, keeping borders lo and hi
        /// unstretched. With src 16, borders of 4 and dest 40: d = 2 stays 2, d = 38 becomes 16 - 2
        /// = 14, and d = 20 becomes 4 + 16 * 8 / 32 = 8.
        /// </summary>
        private static int SliceIndex(int d, int dest, int src, int lo, int hi, bool sliced)
        {
            // When the borders alone would fill the target there is no room for a middle part, so
            // the whole sprite is stretched evenly.
            if (!sliced || lo + hi >= dest) return Math.Min(src - 1, d * src / Math.Max(1, dest));
            if (d < lo) return d;
            if (d >= dest - hi) return src - (dest - d);
            int mid = src - lo - hi;
            // A sprite made up of borders only has no middle to sample, so the index stays at lo.
            return lo + (mid <= 0 ? 0 : (d - lo) * mid / Math.Max(1, dest - lo - hi));
        }

        /// <summary>
        /// Glyph pixels are copied one to one and tinted with the text's colour. A font the library
        /// does not have, or an empty text, draws nothing.
        /// </summary>
        private void Text(Text t, Vector2 c, Vector2 size)
        {
            var font = assets.Font(t.font);
            if (font == null || t.text.Length == 0) return;
            var (x, y, w, h) = Box(c, size);
            font.Layout(t.text, w, h, t.alignment, t.wrap, t.outline, _glyphs);
            uint tint = t.color.ToPackedRgba();
            foreach (var g in _glyphs)
                for (int yy = 0; yy < g.source.height; yy++)
                    for (int xx = 0; xx < g.source.width; xx++)
                        Put(x + g.x + xx, y + g.y + yy, Mul(font.texture.pixels[(g.source.y + yy) * font.texture.width + g.source.x + xx], tint));
        }

        /// <summary>
        /// Lays black over the finished picture, so it must come after all other drawing; an alpha
        /// of 0 leaves the picture as it is.
        /// </summary>
        public void Shade(float alpha) { if (alpha > 0) Blend(0, 0, canvas.width, canvas.height, new Color(0, 0, 0, alpha).ToPackedRgba()); }

        private void Blend(int x, int y, int w, int h, uint c)
        {
            for (int yy = y; yy < y + h; yy++) for (int xx = x; xx < x + w; xx++) Put(xx, yy, c);
        }

        private void Put(int x, int y, uint s)
        {
            // As unsigned numbers, negative coordinates become huge (-1 is 4294967295), so one
            // comparison per axis clips both edges. Callers may therefore draw partly outside the
            // picture.
            if ((uint)x >= (uint)canvas.width || (uint)y >= (uint)canvas.height) return;
            uint a = s >> 24;
            if (a == 0) return;
            ref uint d = ref canvas.pixels[y * canvas.width + x];
            if (a == 255) { d = s; return; }
            // Mixes by alpha in whole numbers: white with alpha 128 over black gives 255 * 128 /
            // 255 = 128 per channel. The result is written fully opaque.
            uint ia = 255 - a;
            uint r = ((s & 0xFF) * a + (d & 0xFF) * ia) / 255;
            uint g = ((s >> 8 & 0xFF) * a + (d >> 8 & 0xFF) * ia) / 255;
            uint b = ((s >> 16 & 0xFF) * a + (d >> 16 & 0xFF) * ia) / 255;
            d = r | g << 8 | b << 16 | 0xFF000000u;
        }

        /// <summary>
        /// Multiplies channel by channel, with 255 standing for one: a white tint changes nothing,
        /// and 128 with 128 gives 64. Alpha is multiplied too, so a translucent tint fades the
        /// sprite.
        /// </summary>
        private static uint Mul(uint a, uint b)
        {
            uint r = (a & 0xFF) * (b & 0xFF) / 255, g = (a >> 8 & 0xFF) * (b >> 8 & 0xFF) / 255;
            uint bl = (a >> 16 & 0xFF) * (b >> 16 & 0xFF) / 255, al = (a >> 24) * (b >> 24) / 255;
            return r | g << 8 | bl << 16 | al << 24;
        }
    }
}
