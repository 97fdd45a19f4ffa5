/*
 * After each frame's updates, reads the slider on its own object and rescales the fill only when
 * the fraction changed.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A health bar drawn in the stage: scales its fill to the slider's value.</summary>
public class WorldBar : Component
{
    public Transform? fill;
    private Slider? _slider;
    /// <summary>
    /// NaN equals nothing, so the first computed fraction is drawn.
    /// </summary>
    private float _shown = float.NaN;

    protected override void Awake() { _slider = GetComponent<Slider>(); }

    protected override void LateUpdate()
    {
        if (_slider == null || fill == null) return;
        float span = _slider.maxValue - _slider.minValue;
        // An empty range gives 0 instead of dividing by zero.
        float f = span <= 0 ? 0 : Mathf.Clamp01((_slider.value - _slider.minValue) / span);
        if (f == _shown) return;
        _shown = f;
        fill.localScale = new Vector3(f, 1, 1);
        // Shifts the fill left as it shrinks: f = 0.5 gives x = -0.225.
        fill.localPosition = new Vector3(-(1 - f) * 0.45f, -0.05f, 0);
    }
}
