using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The keyboard and gamepad stand-ins for the on-screen controls. It reads the game's named
/// controls (one key table for the whole game: GameControls), so the keys are the ones the
/// controls page lists: Left/Right walk, the "Jump" control is read by the hero himself, Fire,
/// Stomp and Magnet start the abilities, Dig digs down and Climb (or Dig) climbs up where a pipe
/// offers it, Item1..Item4 (1-4, the pad's shoulders and triggers) use the
/// four items, Back (or P) pauses. Moves act only while the on-screen controls are shown.
/// </summary>
public class StageKeys : Component
{
    public HUDScript? hud;
    public GameObject? dig, climb;
    public ItemConsumables? items;
    private float _h;

    protected override void Update()
    {
        var input = engine.input;
        if (hud == null) return;
        if (input.GetButtonDown(GameControls.Back) || input.GetKeyDown(Key.P)) hud.BUT_Pause();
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
}
