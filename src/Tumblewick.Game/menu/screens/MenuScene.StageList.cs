/*
 * Builds the stage grid of one world and connects each button to the one before it. Each cell gets
 * a StageButton component that holds the face, four star rows, the NEW badge and the lock, and
 * that handles the press. The finished array is stored in b.stageButtons under the world number,
 * and the list object is returned to the caller.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds a world's stage list: a button per stage with its star row.</summary>
public static partial class MenuScene
{
    private static GameObject BuildStageList(Transform screens, MainMenu menu, Built b, int w, Func<string, Sprite?> S)
    {
        var list = Fill("StageList" + w, screens);
        Label("Heading", list.transform, 0, 118, 300, 24, World(w).title, "large", Paper);
        // One slot more than there are stages lets the stage number be the index; slot 0 stays
        // null.
        var buttons = new StageButton[World(w).stages + 1];
        for (int i = 1; i <= World(w).stages; i++)
        {
            // Six stages fill a row. Stage 8 gives column 1 and row 1, so it sits at x -135 and y
            // -16.
            int col = (i - 1) % 6, row = (i - 1) / 6;
            float x = -225 + col * 90, y = 62 - row * 78;
            var btnGo = Rect("Stage" + i, list.transform, x, y, 74, 66, Center);
            var face = Image(btnGo, Color.White, S("ui/stage_button"), raycast: true);
            var tint = WorldColors[w];
            // Without a button picture the face takes the world's colour, and enabledCol below
            // makes the same choice so that both agree.
            if (S("ui/stage_button") == null) face.color = tint;
            var button = btnGo.AddComponent<Button>();
            button.targetGraphic = face;
            // prevStage is the button from the previous pass, so the loop must run upwards. Stage
            // 1 has no predecessor and is the only one that starts unlocked.
            var sb = new StageButton
            {
                sbWorldID = World(w).id,
                sbStageID = i,
                stageNr = World(w).buildIndex,
                menu = menu,
                prevStage = i > 1 ? buttons[i - 1] : null,
                isUnlocked = i == 1,
                beNew = true,
                spriteImage = face,
                enabledCol = S("ui/stage_button") == null ? tint : Color.White,
                disabledCol = Color.FromHex("#5a5f6e"),
            };
            btnGo.AddComponent(sb);
            button.onClick.AddListener(sb.Clicked);
            Label("Number", btnGo.transform, 0, 8, 60, 26, i.ToString(), "large", Paper);
            // The four rows share one position and start hidden, one for each result from 0 to 3
            // stars, so only one should be shown at a time.
            sb.star0 = StarRow("Stars0", btnGo.transform, 0, S);
            sb.star1 = StarRow("Stars1", btnGo.transform, 1, S);
            sb.star2 = StarRow("Stars2", btnGo.transform, 2, S);
            sb.star3 = StarRow("Stars3", btnGo.transform, 3, S);
            var badge = Rect("New", btnGo.transform, 26, 28, 34, 14, Center);
            Image(badge, ButtonRed, S("ui/badge_new"));
            Label("Text", badge.transform, 0, 0, 34, 14, "NEW", "small", Paper);
            badge.SetActive(false);
            sb.newNotice = badge;
            var lockIcon = ImageRect("Lock", btnGo.transform, -26, 22, 14, 16, S("ui/padlock") != null ? Color.White : Gold, S("ui/padlock"));
            sb.lockIcon = lockIcon.gameObject;
            buttons[i] = sb;
        }
        b.stageButtons[w] = buttons;
        return list;
    }

    /// <summary>Three star slots, the first <paramref name="filled"/> of them lit.</summary>
    private static GameObject StarRow(string name, Transform parent, int filled, Func<string, Sprite?> S)
    {
        var row = Rect(name, parent, 0, -20, 54, 16, Center);
        for (int k = 0; k < 3; k++)
        {
            // With filled at 2, slots 0 and 1 are lit and slot 2 gets the dim colour and the empty
            // picture.
            bool lit = k < filled;
            ImageRect("Star" + k, row.transform, -18 + k * 18, 0, 14, 14, lit ? Gold : Color.FromHex("#00000060"),
                S(lit ? "ui/star_small" : "ui/star_small_empty"));
        }
        row.SetActive(false);
        return row;
    }
}
