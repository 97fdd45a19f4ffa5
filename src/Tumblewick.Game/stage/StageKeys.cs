using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The keyboard and gamepad stand-ins for the on-screen controls. It reads the game's named
/// controls (one key table for the whole game: GameControls), so the keys are the ones the
/// controls page lists: Left/Right walk, the "Jump" control is read by the hero himself, Fire,
/// Stomp and Magnet start the abilities, Dig digs down and Climb (or Dig) climbs up where a pipe
/// offers it, Item1..Item4 (1-4, the pad's shoulders and triggers) use the four items, Back (or P)
/// pauses and resumes. Moves act only while the on-screen controls are shown.
/// The pause keys act only where the pause button (or, paused, the resume button) could be pressed
/// by a finger: not on the stage-clear or game-over screens, nor under a cover. With a window open
/// over the stage they close it first, as the menu's back key does.
/// </summary>
public class StageKeys : Component
{
    public HUDScript? hud;
    public GameObject? dig, climb;
    public Button? pauseButton, resumeButton;
    /// <summary>The keyboard and pad focus of the stage's screens.</summary>
    public MenuFocus? focus;
    public ItemConsumables? items;
    private float _h;

    protected override void Update()
    {
        var input = engine.input;
        if (hud == null) return;
        bool pauseKey = input.GetButtonDown(GameControls.Back) || input.GetKeyDown(Key.P);
        // paused, the pad's B is the back key too (in play it is the stomp)
        if (pauseKey || (hud.pause && input.GetKeyDown(Key.PadB))) PauseKey();
        var pc = hud.playercon;
        if (pc == null || Time.timeScale == 0) return;
        if (hud.controlButtons != null && !hud.controlButtons.activeSelf)
        {
            if (_h != 0) { _h = 0; pc.StartMoving(0); }
            return;
        }
        float h = 0;
        if (input.GetButton(GameControls.Left)) h -= 1;
        if (input.GetButton(GameControls.Right)) h += 1;
        if (h != _h) { _h = h; pc.StartMoving(h); }
        if (input.GetButtonDown(GameControls.Fire)) pc.AbilityButton(0);
        if (input.GetButtonDown(GameControls.Stomp)) pc.AbilityButton(1);
        if (input.GetButtonDown(GameControls.Magnet)) pc.AbilityButton(2);
        if (items != null)
        {
            if (input.GetButtonDown(GameControls.Item1)) items.UseItem(ItemConsumables.Shield);
            if (input.GetButtonDown(GameControls.Item2)) items.UseItem(ItemConsumables.Chilli);
            if (input.GetButtonDown(GameControls.Item3)) items.UseItem(ItemConsumables.Refill);
            if (input.GetButtonDown(GameControls.Item4)) items.UseItem(ItemConsumables.DoubleGem);
        }
        bool down = input.GetButtonDown(GameControls.Dig);
        bool up = input.GetButtonDown(GameControls.Climb);
        if (down && dig != null && dig.activeInHierarchy) pc.AbilityButton(3);
        else if ((up || down) && climb != null && climb.activeInHierarchy) pc.AbilityButton(4);
    }

    private void PauseKey()
    {
        if (hud!.pause)
        {
            if (Reachable(resumeButton)) hud.BUT_Pause();
            else focus?.CloseTop();
        }
        else if (Reachable(pauseButton)) hud.BUT_Pause();
        else if (focus != null && focus.Scope() is { } w && w != hud.goScreen && w != hud.scScreen) focus.CloseTop();
    }

    /// <summary>A press at the button's centre would reach it: shown, switched on and not covered.</summary>
    private bool Reachable(Button? b)
    {
        if (b == null || !b.gameObject.activeInHierarchy || !b.interactable || !b.enabled) return false;
        return engine.ui.ControlAt(UILayout.ScreenCenter(b.gameObject)).button == b;
    }
}
