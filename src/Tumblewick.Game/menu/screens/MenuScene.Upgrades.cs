/*
 * Builds the upgrade panel and its dialogs, and stores nearly every changing part on the menu
 * under the skill numbers 1 to 6. An Upgrade button on a card calls OpenUpgradeDialog with its
 * number; that skill's dialog then calls ConfirmUpgrade and CloseUpgradeDialog. The panel's holder
 * stays active and carries the UpgradeWindow and the Animator, while the fold clips switch and
 * scale only its child named Body. DialogPrice keeps each dialog's price in step with what the
 * menu reports.
 */
using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the fold-out upgrade panel under the top bar (six skill cards with progress, now/next
/// values and an Upgrade button with the price) and one confirmation dialog per skill.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// Text ids by skill number. Slot 0 is filler so that skills count from 1, and the order must
    /// match SkillIcons and the switches in SkillCard.
    /// </summary>
    public static readonly string[] SkillNames = { "", "up.hearts", "up.fireball", "up.magnet", "up.stomp", "up.mana", "up.jumpon" };
    public static readonly string[] SkillIcons = { "", "ui/skill_hearts", "ui/skill_fireball", "ui/skill_magnet", "ui/skill_stomp", "ui/skill_mana", "ui/skill_jump" };

    /// <summary>The menu's display tables, from the same source as the hero's skills.</summary>
    public static void GiveTables(MainMenu menu)
    {
        // Skills 2 to 5 get two tables each, one per row on their card, and skill 6 gets one.
        // Skill 1, the hearts, gets none here.
        menu.fbDmg = SkillTables.Copy(SkillTables.FireballDamage);
        menu.fbMc = SkillTables.Copy(SkillTables.FireballCost);
        menu.magDur = SkillTables.Copy(SkillTables.MagnetSeconds);
        menu.magMc = SkillTables.Copy(SkillTables.MagnetCost);
        menu.stDmg = SkillTables.Copy(SkillTables.StompDamage);
        menu.stMc = SkillTables.Copy(SkillTables.StompCost);
        menu.manRest = SkillTables.Copy(SkillTables.ManaRestored);
        menu.manMax = SkillTables.Copy(SkillTables.ManaCapacity);
        menu.jumpDmg = SkillTables.Copy(SkillTables.JumpOnDamage);
    }

    // ------------------------------------------------------------------ upgrade panel

    /// <summary>The fold-out upgrade panel, hanging under the top bar: an arrow opens it, another folds it away.</summary>
    private static void BuildUpgradePanel(Transform topBar, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var holder = Rect("UpgradePanel", topBar, 0, 0, 640, 36, Center);
        var uw = holder.AddComponent<UpgradeWindow>();
        b.upgradeWindow = uw;

        // The clips in FoldController find this object by the name "Body", so a rename has to be
        // made in both places.
        var body = Rect("Body", holder.transform, 0, -160, 620, 270, Center);
        // The panel takes pointer hits itself, so a press between two cards does not reach what
        // lies behind.
        Image(body, Panel, S("ui/panel")).raycastTarget = true;
        b.upgradeBody = body;
        var bt = body.transform;
        Label("Heading", bt, 0, 120, 300, 20, T("up.title"), "large", Gold);
        for (int n = 1; n <= 6; n++)
        {
            // Three cards fill a row. Skill 5 gives column 1 and row 1, so its card sits at x 0
            // and y -56.
            int col = (n - 1) % 3, row = (n - 1) / 3;
            SkillCard(bt, menu, b, n, -204 + col * 204, 58 - row * 114, S);
        }
        // Both arrows call the same OpenUpgrades, so the direction is decided in UpgradeWindow and
        // not by which arrow was pressed.
        b.closeUpgrades = Button("ArrowUp", bt, 0, -124, 120, 20, ButtonBlue, "^  " + T("up.open") + "  ^", uw.OpenUpgrades, S("ui/button"));
        // Matches the Closed state of the animator, in which the body is off.
        body.SetActive(false);

        b.openUpgrades = Button("ArrowDown", holder.transform, 196, -30, 120, 20, ButtonBlue, "v  " + T("up.open") + "  v", uw.OpenUpgrades, S("ui/button"));
        uw.buttonArrowDown = b.openUpgrades.gameObject;
        uw.buttonArrowUp = b.closeUpgrades.gameObject;
        uw.anim = holder.AddComponent<Animator>();
        uw.anim.controller = FoldController();
    }

    private static void SkillCard(Transform parent, MainMenu menu, Built b, int n, float x, float y, Func<string, Sprite?> S)
    {
        var card = ImageRect("Skill" + n, parent, x, y, 196, 110, PanelLight, S("ui/slot"));
        var t = card.transform;
        var icon = S(SkillIcons[n]);
        ImageRect("Icon", t, -80, 36, 24, 24, icon != null ? Color.White : Gold, icon);
        Label("Name", t, -20, 36, 100, 18, T(SkillNames[n]), "large", Paper, TextAnchor.MiddleLeft);
        // Skill 1 has three steps on its bar, the others five.
        var bar = Bar("Progress", t, 20, 14, 150, 8, Color.FromHex("#00000080"), Gold, n == 1 ? 3 : 5);
        menu.progressBar[n] = bar;

        // The now and next rows live in this object, so statsObj can hide them together. The
        // hearts and the mana bar hang on the card itself and are not affected.
        var stats = Rect("Stats", t, 0, -12, 190, 34, Center);
        menu.statsObj[n] = stats;
        var st = stats.transform;
        switch (n)
        {
            case 1:
                // Six hearts are made and the last three start hidden, one for each of the three
                // steps on this skill's bar.
                for (int h = 1; h <= 6; h++)
                {
                    var heart = ImageRect("Heart" + h, t, -88 + (h - 1) * 16, 14, 13, 12, Color.White, S("ui/heart"));
                    menu.hearts[h] = heart;
                    if (h > 3) heart.gameObject.SetActive(false);
                }
                // At its usual place the bar would run from -55 to 95, across the row of hearts.
                // Moved to 40 and cut to a width of 90, it runs from -5 to 85.
                bar.gameObject.transform.localPosition = new Vector3(40, 14, 0);
                bar.GetComponent<UIRect>()!.sizeDelta = new Vector2(90, 8);
                (menu.ugHpCurrent, menu.ugHpNext) = Row(st, 0, T("up.capacity"));
                break;
            case 2:
                (menu.ugFbDmgCurrent, menu.ugFbDmgNext) = Row(st, 8, T("up.damage"));
                (menu.ugFbMcCurrent, menu.ugFbMcNext) = Row(st, -8, T("up.cost"));
                break;
            case 3:
                (menu.ugMagDurCurrent, menu.ugMagDurNext) = Row(st, 8, T("up.duration"));
                (menu.ugMagMcCurrent, menu.ugMagMcNext) = Row(st, -8, T("up.cost"));
                break;
            case 4:
                (menu.ugStDmgCurrent, menu.ugStDmgNext) = Row(st, 8, T("up.damage"));
                (menu.ugStMcCurrent, menu.ugStMcNext) = Row(st, -8, T("up.cost"));
                break;
            case 5:
                (menu.ugMaMrCurrent, menu.ugMaMrNext) = Row(st, 8, T("up.restore"));
                (menu.ugMaMaxCurrent, menu.ugMaMaxNext) = Row(st, -8, T("up.capacity"));
                menu.manaBarTop = Bar("ManaBar", t, 40, 36, 70, 8, Color.FromHex("#1b2440"), Color.FromHex("#4fa3ff"), 100);
                // Lies at the same position as the bar, so the numbers are read on top of it.
                menu.manaBarText = Label("ManaText", t, 40, 36, 70, 12, "0 / 100", "small", Paper);
                break;
            case 6:
                (menu.ugJumDmgCurrent, menu.ugJumDmgNext) = Row(st, 0, T("up.damage"));
                break;
        }

        // the price sits on the Upgrade button, so it goes with the button at the top step, where "MAX" shows
        Label("Max", t, 0, -40, 120, 16, T("up.max"), "large", Gold);
        // No caption is passed because the word, the coin and the price are placed one by one
        // below. As children of the button they vanish with it.
        var up = Button("Upgrade", t, 0, -40, 150, 22, ButtonGreen, null, () => menu.OpenUpgradeDialog(n), S("ui/button"));
        Label("Caption", up.transform, -30, 0, 80, 16, T("up.yes"), "small", Paper);
        ImageRect("Coin", up.transform, 22, 0, 12, 12, Gold, S("ui/coin_small"));
        menu.tUpgradePrices[n] = Label("Price", up.transform, 50, 0, 40, 16, "0", "small", Gold, TextAnchor.MiddleLeft);
        b.upgrade[n] = up;
        // The menu keeps these buttons in separate fields, not in an array, so a new skill needs a
        // case here as well as in the switch above.
        switch (n)
        {
            case 1: menu.buttUpHealth = up.gameObject; break;
            case 2: menu.buttUpFireBall = up.gameObject; break;
            case 3: menu.buttUpMagnet = up.gameObject; break;
            case 4: menu.buttUpStomp = up.gameObject; break;
            case 5: menu.buttUpManaPot = up.gameObject; break;
            case 6: menu.buttJumpOn = up.gameObject; break;
        }
    }

    /// <summary>One "what: now → next" row of a skill card.</summary>
    private static (Text now, Text next) Row(Transform parent, float y, string what)
    {
        Label("What", parent, -50, y, 90, 14, what, "small", Paper, TextAnchor.MiddleLeft);
        // Right-aligned up to x 40, while Next is left-aligned from x 56, so both values stay
        // close to the arrow whatever their length.
        var now = Label("Now", parent, 20, y, 40, 14, "", "small", Paper, TextAnchor.MiddleRight);
        Label("Arrow", parent, 46, y, 14, 14, ">", "small", Gold);
        var next = Label("Next", parent, 76, y, 40, 14, "", "small", Color.FromHex("#8be04e"), TextAnchor.MiddleLeft);
        return (now, next);
    }

    /// <summary>One confirmation dialog per skill: "Upgrade" first (where the focus starts), then "Not now".</summary>
    private static void BuildUpgradeDialogs(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        for (int k = 1; k <= 6; k++)
        {
            // The handlers below need a copy made in each pass. The loop variable k is shared by
            // all passes, so handlers using it would all see 7 after the loop.
            int n = k;
            var (win, panel) = Window("UpgradeDialog" + n, root, 300, 150, T(SkillNames[n]) + " - " + T("up.confirm"), S);
            var p = panel.transform;
            ImageRect("Coin", p, -38, 6, 16, 16, Gold, S("ui/coin"));
            var price = Label("Price", p, 14, 6, 80, 20, "0", "large", Gold, TextAnchor.MiddleLeft);
            // Set comes after the component is attached, so DialogPrice has to cope with running
            // before it knows its menu and label.
            win.AddComponent<DialogPrice>().Set(menu, n, price);
            b.confirm[n] = Button("Confirm", p, -64, -44, 110, 30, ButtonGreen, T("up.yes"), () =>
            {
                // The upgrade is tried first, and the dialog closes afterwards whatever came of
                // it, since no result is checked here.
                menu.ConfirmUpgrade(n);
                menu.CloseUpgradeDialog(n);
            }, S("ui/button"));
            b.cancel[n] = Button("Cancel", p, 64, -44, 110, 30, ButtonRed, T("up.no"), () =>
            {
                menu.ClickSound();
                menu.CloseUpgradeDialog(n);
            }, S("ui/button"));
            menu.upgradeDialogs[n] = win;
        }
    }

    /// <summary>The panel drops open from the top bar and folds back up; its body is switched off while folded.</summary>
    private static AnimatorController FoldController()
    {
        // Folded means full width and 5 percent of the height, so the panel grows out of a thin
        // strip.
        var folded = new Vector2(1f, 0.05f);
        // Opening stretches the body to 104 percent in 0.22 seconds and settles at full size by
        // 0.3. Closing keeps the body on until the shrink ends at 0.25 and only then switches it
        // off; doing so earlier would hide the movement. The triggers work from any state, so
        // neither move has to wait for a particular state.
        return new AnimatorController("upgrades")
            .Trigger("open").Trigger("close")
            .State("Closed", new AnimationClip("Closed").Active("Body", (0f, false)))
            .State("Open", new AnimationClip("Open").Active("Body", (0f, true))
                .LocalScale("Body", Interpolation.Linear, (0f, folded), (0.22f, new Vector2(1f, 1.04f)), (0.3f, Vector2.One)))
            .State("Closing", new AnimationClip("Closing")
                .LocalScale("Body", Interpolation.Linear, (0f, Vector2.One), (0.25f, folded))
                .Active("Body", (0f, true), (0.25f, false)))
            .AnyState("Open", t => t.Trigger("open"))
            .AnyState("Closing", t => t.Trigger("close"));
    }
}

/// <summary>A confirmation dialog shows the price the panel shows for its skill.</summary>
public sealed class DialogPrice : Component
{
    private MainMenu? _menu;
    private int _skill;
    private Text? _label;
    /// <summary>
    /// The last price written. The lowest int stands for none yet, so a first price of 0 still
    /// counts as a change and is written.
    /// </summary>
    private int _shown = int.MinValue;

    public void Set(MainMenu menu, int skill, Text label) { _menu = menu; _skill = skill; _label = label; }

    /// <summary>
    /// Refreshes as soon as the dialog is switched on, so it does not open with the price from its
    /// last showing.
    /// </summary>
    protected override void OnEnable() => Update();

    protected override void Update()
    {
        // Covers the time between attaching the component and the call to Set.
        if (_menu == null || _label == null) return;
        int p = _menu.UpgradePrice(_skill);
        // Compares before writing, so the text is rebuilt only when the price has changed and not
        // on every update.
        if (p == _shown) return;
        _shown = p;
        _label.text = SmallNumbers.Text(p);
    }
}
