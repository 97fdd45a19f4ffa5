/*
 * Builds the menu's elements as GameObjects and puts them under their parents, so that screens are
 * put together in code. Rect and Fill create the object and its UIRect; Image, Label, Button and
 * Bar then add what is drawn or pressed, mostly by calling each other. The component makers return
 * the component and not its object, so callers go through gameObject or transform to hide it or
 * nest under it. The class holds no state beyond its read-only anchors and colours.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Small helpers that make the menu's interface elements in the 640 × 360 virtual screen.</summary>
internal static class MenuUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y up, so (0.5, 1) is the middle of its top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static readonly Color Ink = Color.FromHex("#1b1f2a");
    public static readonly Color Paper = Color.FromHex("#fff8e7");
    public static readonly Color Panel = Color.FromHex("#2b3552");
    public static readonly Color PanelLight = Color.FromHex("#3f4d78");
    public static readonly Color ButtonFace = Color.FromHex("#f2b134");
    public static readonly Color ButtonBlue = Color.FromHex("#4a90d9");
    public static readonly Color ButtonGreen = Color.FromHex("#5cb85c");
    public static readonly Color ButtonRed = Color.FromHex("#d9534f");
    public static readonly Color Shade = Color.FromHex("#000000a0");
    public static readonly Color Gold = Color.FromHex("#ffd54a");

    /// <summary>An element at an anchored position (virtual pixels, y up) with a size, anchored to a point of its parent.</summary>
    public static GameObject Rect(string name, Transform? parent, float x, float y, float w, float h, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var r = go.AddComponent<UIRect>();
        // The anchor parameter is nullable because a default argument must be a compile-time
        // constant, which Center is not.
        var a = anchor ?? Center;
        r.anchorMin = a; r.anchorMax = a;
        // The pivot stays central whatever the anchor, so x and y place the element's middle: a
        // 100 × 20 element flush in the TopLeft corner needs x = 50, y = -10.
        r.pivot = Center;
        r.sizeDelta = new Vector2(w, h);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<UIRect>();
        // With the anchors on opposite corners the size comes from the parent, and a zero
        // sizeDelta adds nothing to it. In Rect both anchors coincide, so there sizeDelta is the
        // whole size.
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        return go;
    }

    public static Image Image(GameObject go, Color color, Sprite? sprite = null, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        // Off unless asked for, so decoration does not catch presses meant for what lies under it.
        img.raycastTarget = raycast;
        // A sprite with a border is drawn sliced, which keeps its edges unstretched at other
        // sizes.
        if (sprite != null && sprite.border != default) img.type = ImageType.Sliced;
        return img;
    }

    public static Image ImageRect(string name, Transform parent, float x, float y, float w, float h, Color color, Sprite? sprite = null, Vector2? anchor = null)
        => Image(Rect(name, parent, x, y, w, h, anchor), color, sprite);

    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string text,
        string font = "small", Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null, bool outline = true)
    {
        var go = Rect(name, parent, x, y, w, h, anchor);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.font = font;
        t.color = color ?? Paper;
        t.alignment = align;
        t.outline = outline;
        // A caption lies over its button's face, which is the part that must receive the press.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A pressable face with an optional caption; the handler is added to its click event.</summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, Color face, string? caption,
        Action? onClick, Sprite? sprite = null, Vector2? anchor = null, string font = "small")
    {
        var go = Rect(name, parent, x, y, w, h, anchor);
        var img = Image(go, face, sprite, raycast: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.normalColor = face;
        // A quarter of the way to black: a face channel of 0.8 becomes 0.6 while pressed.
        b.pressedColor = Color.Lerp(face, Color.Black, 0.25f);
        b.disabledColor = Color.Lerp(face, Color.Gray, 0.6f);
        if (onClick != null) b.onClick.AddListener(onClick);
        // The caption is 4 pixels narrower than the face, 2 on each side; a null caption adds no
        // child.
        if (caption != null) Label("Caption", go.transform, 0, 0, w - 4, h, caption, font, Paper, TextAnchor.MiddleCenter);
        return b;
    }

    /// <summary>A bar with a background and a horizontally filled image.</summary>
    public static Slider Bar(string name, Transform parent, float x, float y, float w, float h, Color back, Color fill, float max, Vector2? anchor = null)
    {
        var go = Rect(name, parent, x, y, w, h, anchor);
        Image(go, back);
        var s = go.AddComponent<Slider>();
        // The bar only displays a value; code moves it, the player cannot.
        s.interactable = false;
        s.maxValue = max;
        var fillGo = Fill("Fill", go.transform);
        var img = Image(fillGo, fill);
        // Set after Image, which may choose the type itself. The slider drives this image through
        // s.fill.
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        s.fill = img;
        return s;
    }

    public static void SetActive(GameObject go, bool on) { go.SetActive(on); }
}
