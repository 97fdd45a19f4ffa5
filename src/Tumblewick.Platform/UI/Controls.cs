using System.Numerics;

namespace Tumblewick.Platform;

// Shells of the interface controls; the interface owner fills in layout, drawing and input.
// Layout: a UIRect's anchored position is its transform's localPosition (virtual pixels, y up),
// relative to the anchor point inside the parent rect; size is sizeDelta plus the anchor spread.

/// <summary>Root of an interface tree, laid out in the 640 × 360 virtual screen.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    protected override void OnEnable() => engine.rendering.AddCanvas(this);
    protected override void OnDisable() => engine.rendering.RemoveCanvas(this);
    protected override void OnDestroy() => engine.rendering.RemoveCanvas(this);
}

/// <summary>Rectangle of an interface element inside its parent.</summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 30);
    public Vector2 anchoredPosition { get => transform.localPosition.XY(); set => transform.localPosition = value.WithZ(transform.localPosition.Z); }
}

/// <summary>Something drawn with a colour (images, texts); animations tint it through <see cref="ITintable"/>.</summary>
public abstract class Graphic : Component, ITintable
{
    public Color color { get; set; } = Color.White;
    public bool raycastTarget = true;
}

/// <summary>Lets colour tracks of animations tint sprites and interface graphics alike.</summary>
public interface ITintable { Color color { get; set; } }

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public bool preserveAspect;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    private string _text = "";
    private char[]? _digits;
    private int _digitCount = -1;

    /// <summary>The text shown. After <see cref="SetNumber"/> the string is made only when it is read here.</summary>
    public string text
    {
        get
        {
            if (_digitCount >= 0) { _text = new string(_digits!, 0, _digitCount); _digitCount = -1; }
            return _text;
        }
        set { _text = value ?? ""; _digitCount = -1; }
    }

    /// <summary>Shows a whole number (invariant digits, after an optional prefix such as "-") without
    /// making a string: counters that change in play write into the text's own buffer.</summary>
    public void SetNumber(long value, string? prefix = null)
    {
        int n = Put(0, prefix);
        _digitCount = PutNumber(n, value);
    }

    /// <summary>Shows two whole numbers with a text between them ("12 / 100") without making a string.</summary>
    public void SetNumbers(long a, string between, long b)
    {
        int n = PutNumber(0, a);
        n = Put(n, between);
        _digitCount = PutNumber(n, b);
    }

    private int Put(int at, string? s)
    {
        _digits ??= new char[64];
        if (string.IsNullOrEmpty(s)) return at;
        int len = Math.Min(s.Length, _digits.Length - at - 20);
        s.AsSpan(0, len).CopyTo(_digits.AsSpan(at));
        return at + len;
    }

    private int PutNumber(int at, long value)
    {
        _digits ??= new char[64];
        value.TryFormat(_digits.AsSpan(at), out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return at + n;
    }

    /// <summary>The characters to draw: the number's digits or the text.</summary>
    public ReadOnlySpan<char> chars => _digitCount >= 0 ? _digits.AsSpan(0, _digitCount) : _text.AsSpan();

    /// <summary>"small" or "large" font.</summary>
    public string font = "small";
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool outline;
    public bool wrap;
}

/// <summary>A list of handlers called in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public void Invoke() { for (int i = 0; i < _handlers.Count; i++) _handlers[i](); }
    public int count => _handlers.Count;
}

/// <summary>A pressable control: click (press and release inside), and press / release for held controls.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public readonly UIEvent onClick = new(), onPress = new(), onRelease = new();
    public Graphic? targetGraphic;
    public Color normalColor = Color.White, pressedColor = new(0.78f, 0.78f, 0.78f), disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public bool isHeld { get; internal set; }
    /// <summary>Named input button (see <see cref="InputState.MapButton"/>) that presses and holds this button like a finger would: "Left", "Jump"...</summary>
    public string? inputButton;
    /// <summary>Pointers and keys holding the button now.</summary>
    internal int holders;

    protected override void OnEnable() => engine.ui.AddButton(this);
    protected override void OnDisable() => engine.ui.ReleaseButton(this);
    protected override void OnDestroy() => engine.ui.ReleaseButton(this);
}

public sealed class Slider : Component
{
    public float minValue, maxValue = 1f;
    private float _value;
    public float value { get => _value; set => _value = Mathf.Clamp(value, minValue, maxValue); }
    /// <summary>The image that grows with the value.</summary>
    public Image? fill;
    public bool interactable = true;
}
