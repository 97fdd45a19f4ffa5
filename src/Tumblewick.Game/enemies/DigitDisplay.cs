using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A number drawn with digit sprites in the world (damage pop-ups). Keeps a few child sprite
/// renderers and lays the digits out centred; critical numbers use the critical digit set.
/// </summary>
public class DigitDisplay : Component
{
    public const int MaxDigits = 5;
    public string digitPrefix = "fx/dmg_";
    public string critPrefix = "fx/dmgcrit_";
    public int sortingOrder = 50;
    private readonly SpriteRenderer[] _digits = new SpriteRenderer[MaxDigits];
    private Sprite?[]? _normal, _crit;

    /// <summary>Makes the digit renderers and looks both digit sets up. The foe template calls it while the
    /// stage builds (the pop-up sleeps until its first number, which then costs nothing); Awake otherwise.</summary>
    public void Build()
    {
        if (_digits[0] != null) return;
        for (int i = 0; i < MaxDigits; i++)
        {
            var go = new GameObject("digit" + i);
            go.transform.SetParent(transform, false);
            _digits[i] = go.AddComponent<SpriteRenderer>();
            _digits[i].sortingOrder = sortingOrder;
        }
        _normal ??= Set(digitPrefix);
        _crit ??= Set(critPrefix);
    }

    protected override void Awake() => Build();

    private Sprite?[] Set(string prefix)
    {
        var s = new Sprite?[10];
        for (int d = 0; d < 10; d++) s[d] = engine.assets.Sprite(prefix + d);
        return s;
    }

    public void Show(int value, bool critical)
    {
        var set = critical ? (_crit ??= Set(critPrefix)) : (_normal ??= Set(digitPrefix));
        value = Math.Max(0, value);
        int n = 0;
        Span<int> ds = stackalloc int[MaxDigits];
        do { ds[n++] = value % 10; value /= 10; } while (value > 0 && n < MaxDigits);
        float width = 0;
        for (int i = 0; i < n; i++) width += set[ds[i]]?.worldSize.X ?? 0.3f;
        float x = -width / 2;
        for (int i = 0; i < MaxDigits; i++)
        {
            var r = _digits[i];
            if (i >= n) { r.sprite = null; continue; }
            var sp = set[ds[n - 1 - i]];
            r.sprite = sp;
            float w = sp?.worldSize.X ?? 0.3f;
            r.transform.localPosition = new Vector3(x + w / 2, 0, 0);
            x += w;
        }
    }
}
