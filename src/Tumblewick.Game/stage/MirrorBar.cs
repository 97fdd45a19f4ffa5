/*
 * Copies the HUD's experience and its maximum into a slider and label each frame, idling until Set
 * has supplied the HUD and slider.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>The stage-clear panel's experience bar follows the HUD's displayed experience.</summary>
public class MirrorBar : Component
{
    private HUDScript? _hud;
    private Slider? _bar;
    private Text? _text;
    /// <summary>
    /// Last pair written to the label; int.MinValue makes even a first 0 count as a change.
    /// </summary>
    private int _xp = int.MinValue, _max = int.MinValue;
    public void Set(HUDScript hud, Slider bar, Text text) { _hud = hud; _bar = bar; _text = text; }

    protected override void Update()
    {
        if (_hud == null || _bar == null) return;
        _bar.maxValue = _hud.gmmaxXp;
        _bar.value = _hud.gmcurrentXp;
        // Unchanged frames build no string; 40 to 45 of 100 writes "45 / 100" once.
        if (_text != null && (_xp != _hud.gmcurrentXp || _max != _hud.gmmaxXp))
        {
            _xp = _hud.gmcurrentXp; _max = _hud.gmmaxXp;
            _text.text = _xp + " / " + _max;
        }
    }
}
