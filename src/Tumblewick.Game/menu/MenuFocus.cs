using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Keyboard and gamepad play of the menu. The arrow keys (and the pad's d-pad) move a focus frame
/// to the nearest button in that direction, Enter (or the pad's A) presses the focused button.
/// Only buttons that can be pressed right now take the focus: shown, interactable, with something
/// to do, and inside the window that is open, if one is (a window keeps the focus to itself).
/// The frame appears with the first navigation key and hides again when the pointer is used; when
/// its button goes away (a screen slides out) it moves to the first button of what is shown next.
/// The first button of a screen or window in <see cref="buttons"/> is its main one, where the focus starts.
/// The same component serves the stage's screens (pause, game over, stage clear), where it acts only
/// while one of them is open and shows the frame as soon as one opens after keys or a pad were used.
/// The back key closes the open window first (<see cref="CloseTop"/>), by its button named "Close"
/// (a question's "Cancel", or the button given for it in <see cref="closers"/>).
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>Every button of the menu, in layout order (first = preferred when the focus starts).</summary>
    public readonly List<Button> buttons = new();
    /// <summary>The windows that hold the focus while shown, most important first.</summary>
    public readonly List<GameObject> windows = new();
    /// <summary>The frame drawn around the focused button.</summary>
    public GameObject? frame;
    public Image?[] frameEdges = Array.Empty<Image?>();
    /// <summary>Where the focus starts by preference: the screens (not the top bar or the back button).</summary>
    public Transform? preferred;

    /// <summary>The focused button, or null.</summary>
    public Button? focused { get; private set; }
    /// <summary>The focus frame is in use (keyboard or pad was used last).</summary>
    public bool keyboardMode { get; private set; }

    /// <summary>The shown screen's main button where it is not the screen's first one (a stage list
    /// starts on the stage to play next); null, or a null answer, means the first.</summary>
    public Func<Button?>? mainButton;
    /// <summary>A window that opens after keys or a pad were used shows the frame on its main button at once.</summary>
    public bool showOnOpen;
    /// <summary>Name of the button that closes a window (the back key presses it).</summary>
    public const string CloseName = "Close";
    /// <summary>Name of a question's no-answer (a buy dialog's, an upgrade's): the back key presses it too.</summary>
    public const string CancelName = "Cancel";
    /// <summary>Windows closed by a button of another name (the upgrade panel folds away by its arrow).</summary>
    public readonly Dictionary<GameObject, Button> closers = new();

    private GameObject? _lastScope;

    /// <summary>Colour of the frame; it pulses gently so it is seen against every face.</summary>
    public Color frameColor = Color.FromHex("#ffe066");

    /// <summary>The focus works only inside an open window (the stage: while playing, the arrows walk).</summary>
    public bool windowsOnly;
    /// <summary>Windows that, once closed, give the focus back to the button that opened them (the stage's
    /// shop and wardrobe, a buy dialog, an upgrade's question), not to the main button of what is under them.</summary>
    public readonly HashSet<GameObject> givesFocusBack = new();

    // the button focused in the window (or screen) under a window that opened, per window under it
    private readonly List<(GameObject? under, Button button)> _openers = new();

    // the focus was placed by the menu, not moved by the player: it may follow a screen that comes in
    private bool _autoPlaced;

    // the focuses of the overlays on the persistent object (the rating request, the video reward popup),
    // drawn over every screen: while one of them holds its window, this frame hides under it
    private MenuFocus[] _overlays = Array.Empty<MenuFocus>();
    private bool _covered;

    protected override void Start()
    {
        var gm = GameObject.Find(ObjectNames.GameMaster);
        if (gm != null && gm != gameObject) _overlays = gm.GetComponents<MenuFocus>();
    }

    /// <summary>This focus works a window of its own over the screens (only such focuses cover others).</summary>
    public bool holdingWindow => windowsOnly && isActiveAndEnabled && _lastScope != null && _lastScope.activeInHierarchy;

    private bool Covered()
    {
        foreach (var o in _overlays) if (o.holdingWindow) return true;
        return false;
    }

    protected override void Update()
    {
        var input = engine.input;
        if (input.pointerPressed && keyboardMode) { keyboardMode = false; Focus(null); }
        // an overlay's dialog is up: its frame is the one to see (and the keys are its own); this one comes back after
        bool covered = Covered();
        if (covered != _covered && frame != null && !frame.isDestroyed) frame.SetActive(!covered && focused != null);
        _covered = covered;
        if (covered) return;

        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PadDpadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadDpadRight)) dir = new Vector2(1, 0);
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadDpadUp)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDpadDown)) dir = new Vector2(0, -1);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA);
        bool tab = input.GetKeyDown(Key.Tab);

        var scope = Scope();
        bool opened = scope != _lastScope;
        if (opened)
        {
            // such a window opened over the one left (still shown): remember where the focus was in it
            if (scope != null && givesFocusBack.Contains(scope) && _lastScope != null && _lastScope.activeInHierarchy) NoteOpener(_lastScope);
            if (scope == null) _openers.Clear();
        }
        _lastScope = scope;
        if (windowsOnly && scope == null)
        {
            if (focused != null) Focus(null);
            return;
        }
        if (opened && scope != null && showOnOpen && input.lastDevice is InputDevice.Keyboard or InputDevice.Gamepad)
        {
            keyboardMode = true;
            AutoFocus(scope);
            // the key that opened the window does not also press in it
            return;
        }
        bool valid = focused != null && Pressable(focused, scope);

        if (dir != Vector2.Zero || press || tab)
        {
            if (!keyboardMode || !valid)
            {
                // the first key shows the focus where it starts; it does not move or press yet
                keyboardMode = true;
                AutoFocus(scope);
                return;
            }
            // an arrow or Tab that leads nowhere leaves a frame the menu placed free to follow the screen that
            // comes in (a key pressed while the world select slides in does not pin the frame to the top bar)
            Button? next = null;
            if (dir != Vector2.Zero) next = Nearest(focused!, dir, scope);
            else if (tab) next = Following(focused!, scope, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            if (next != null && next != focused) { _autoPlaced = false; Focus(next); }
            else if (press) { _autoPlaced = false; focused!.onClick.Invoke(); }
            return;
        }

        if (keyboardMode)
        {
            if (!valid) AutoFocus(scope);
            else if (_autoPlaced && !InPreferred(focused!) && First(scope) is { } better && InPreferred(better)) { Focus(better); _autoPlaced = true; }
        }
        if (frame != null && focused != null)
        {
            // a soft pulse in real time, so it also runs while the game's time stands still
            float k = 0.75f + 0.25f * MathF.Sin(engine.clock.realtimeSinceStartup * 6f);
            var c = frameColor; c.a = k;
            foreach (var e in frameEdges) if (e != null) e.color = c;
        }
    }

    /// <summary>Makes the focus frame (four edges that follow the focused button) on a canvas.</summary>
    public void BuildFrame(GameObject canvasGo)
    {
        var f = new GameObject("FocusFrame");
        f.transform.SetParent(canvasGo.transform, false);
        var fr = f.AddComponent<UIRect>();
        fr.anchorMin = Vector2.Zero; fr.anchorMax = Vector2.One;
        fr.sizeDelta = new Vector2(FrameMargin, FrameMargin);
        Image Edge(string name, Vector2 min, Vector2 max, Vector2 size)
        {
            var e = new GameObject(name);
            e.transform.SetParent(f.transform, false);
            var r = e.AddComponent<UIRect>();
            r.anchorMin = min; r.anchorMax = max; r.sizeDelta = size;
            var img = e.AddComponent<Image>();
            img.color = frameColor;
            img.raycastTarget = false;
            return img;
        }
        frameEdges = new Image?[]
        {
            Edge("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 3)),
            Edge("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 3)),
            Edge("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(3, 0)),
            Edge("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(3, 0)),
        };
        frame = f;
        _frameHome = canvasGo.transform;
        f.SetActive(false);
    }

    // where the frame waits when it is round no button (its canvas)
    private Transform? _frameHome;

    /// <summary>A window about to be destroyed (a present screen) hands the frame back when it is round one of
    /// its buttons, so the frame does not go with it; the focus then moves on to what lies under it.</summary>
    public void Release(Transform going)
    {
        if (frame == null || frame.isDestroyed || !frame.transform.IsChildOf(going)) return;
        frame.transform.SetParent(_frameHome, false);
        frame.SetActive(false);
        focused = null;
    }

    /// <summary>Puts the focus on a button (null hides the frame). A button focused so stays focused: the frame
    /// follows a screen that comes in only when the menu placed it itself.</summary>
    public void Focus(Button? b)
    {
        focused = b;
        _autoPlaced = false;
        if (frame == null) return;
        if (b == null) { frame.SetActive(false); return; }
        frame.transform.SetParent(b.transform, false);
        FitFrame(b);
        frame.transform.SetAsLastSibling();
        frame.SetActive(!_covered);
    }

    /// <summary>Sizes the frame round the button and the captions that belong to it (a text child that
    /// reaches out of the face, like "watch a video" under "Free coins"), so the frame never cuts a caption.</summary>
    private void FitFrame(Button b)
    {
        var fr = frame!.GetComponent<UIRect>();
        if (fr == null) return;
        var own = UILayout.ScreenRect(b.gameObject);
        float minX = own.x, minY = own.y, maxX = own.xMax, maxY = own.yMax;
        var t = b.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (c == frame || !c.activeSelf || !c.TryGetComponent<Text>(out var text) || string.IsNullOrEmpty(text.text)) continue;
            var r = UILayout.ScreenRect(c);
            minX = MathF.Min(minX, r.x); minY = MathF.Min(minY, r.y);
            maxX = MathF.Max(maxX, r.xMax); maxY = MathF.Max(maxY, r.yMax);
        }
        // screen units to the button's own (a window that grows scales both alike)
        float layoutW = UILayout.Layout(b.gameObject).rect.width;
        float k = own.width > 0.01f && layoutW > 0.01f ? layoutW / own.width : 1f;
        fr.sizeDelta = new Vector2((maxX - minX - own.width) * k + FrameMargin, (maxY - minY - own.height) * k + FrameMargin);
        // screen space is y down, the layout y up
        frame.transform.localPosition = new Vector3(((minX + maxX) - (own.x + own.xMax)) * 0.5f * k, -((minY + maxY) - (own.y + own.yMax)) * 0.5f * k, 0);
    }

    /// <summary>How much larger the frame is than what it goes round (half of it on each side).</summary>
    private const float FrameMargin = 8f;

    /// <summary>The window that holds the focus now, or null when none is open.</summary>
    public GameObject? Scope()
    {
        foreach (var w in windows) if (w.activeInHierarchy) return w;
        return null;
    }

    /// <summary>
    /// The back key's first duty: closes the open window by its "Close" button. True when a window was
    /// open (one without a way to close it, like a question that needs an answer, just keeps the key).
    /// </summary>
    public bool CloseTop()
    {
        var scope = Scope();
        if (scope == null) return false;
        var close = Closer(scope);
        if (close != null) close.onClick.Invoke();
        return true;
    }

    /// <summary>The pressable button that closes a window (its own closer, else "Close", else "Cancel"), or null.</summary>
    public Button? Closer(GameObject window)
    {
        if (closers.TryGetValue(window, out var own) && Pressable(own, window)) return own;
        Button? cancel = null;
        foreach (var b in buttons)
        {
            if (!Pressable(b, window) || !b.transform.IsChildOf(window.transform)) continue;
            if (b.gameObject.name == CloseName) return b;
            if (b.gameObject.name == CancelName) cancel ??= b;
        }
        return cancel;
    }

    /// <summary>A button that can take the focus now.</summary>
    public bool Pressable(Button b, GameObject? scope)
    {
        if (!b.gameObject.activeInHierarchy || !b.interactable || !b.enabled || b.onClick.count == 0) return false;
        if (scope != null) return b.transform.IsChildOf(scope.transform);
        // with no window open, buttons of closed windows are not shown anyway; the rest is the screen
        return true;
    }

    /// <summary>The button the focus starts on: the first pressable one of the screens (or of the open
    /// window), else the first pressable one anywhere.</summary>
    public Button? First(GameObject? scope)
    {
        if (scope == null && mainButton?.Invoke() is { } main && Pressable(main, null) && InPreferred(main)) return main;
        Button? any = null;
        foreach (var b in buttons)
        {
            if (!Pressable(b, scope)) continue;
            if (scope != null || InPreferred(b)) return b;
            any ??= b;
        }
        return any;
    }

    private bool InPreferred(Button b) => preferred == null || b.transform.IsChildOf(preferred);

    private void AutoFocus(GameObject? scope)
    {
        Focus(Opener(scope) ?? First(scope));
        _autoPlaced = true;
    }

    /// <summary>Keeps the button focused in the window being left for when it is shown again.</summary>
    private void NoteOpener(GameObject? left)
    {
        for (int i = _openers.Count - 1; i >= 0; i--) if (_openers[i].under == left) _openers.RemoveAt(i);
        if (focused != null && Pressable(focused, left)) _openers.Add((left, focused));
    }

    /// <summary>The button that opened the window just closed over <paramref name="scope"/>, if it can still be pressed.</summary>
    private Button? Opener(GameObject? scope)
    {
        for (int i = _openers.Count - 1; i >= 0; i--)
        {
            if (_openers[i].under != scope) continue;
            var b = _openers[i].button;
            _openers.RemoveAt(i);
            return Pressable(b, scope) ? b : null;
        }
        return null;
    }

    /// <summary>The next pressable button in layout order (step -1: the one before, for Shift+Tab).</summary>
    private Button? Following(Button from, GameObject? scope, int step = 1)
    {
        int start = buttons.IndexOf(from), n = buttons.Count;
        for (int i = 1; i <= n; i++)
        {
            var b = buttons[((start + step * i) % n + n) % n];
            if (Pressable(b, scope)) return b;
        }
        return null;
    }

    /// <summary>
    /// The pressable button an arrow leads to from <paramref name="from"/>: the nearest one ahead in that
    /// direction, by the buttons' edges as drawn. A button in the same row (for Left and Right) or column
    /// (Up and Down), one whose extent across the direction overlaps the source's, always wins over one
    /// off to the side; among those the smallest gap wins, then the one best lined up. A button off to the
    /// side counts only when it lies more ahead than aside (within 45°, edge to edge), so Right from a wide
    /// button above a row does not drop into that row. Null when nothing lies that way.
    /// </summary>
    public Button? Nearest(Button from, Vector2 dir, GameObject? scope)
    {
        var src = UILayout.ScreenRect(from.gameObject);
        // screen space is y down; the direction is given y up
        bool horizontal = dir.Y == 0;
        float sign = horizontal ? MathF.Sign(dir.X) : -MathF.Sign(dir.Y);
        Button? best = null;
        bool bestInBeam = false;
        float bestGap = float.MaxValue, bestOffset = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from || !Pressable(b, scope)) continue;
            var r = UILayout.ScreenRect(b.gameObject);
            var (along, across) = Axes(src, r, horizontal, sign);
            // ahead: its middle beyond the source's middle (a button inside the source, like a card's
            // unlock button below the card's middle, is ahead with no gap)
            if (along.centre <= 1f) continue;
            float gap = MathF.Max(0f, along.near);
            bool inBeam = across.gap <= 0f;
            if (!inBeam && along.near < across.gap) continue;
            float offset = MathF.Abs(across.centre);
            if (!inBeam) gap += 2f * across.gap;
            bool better = best == null
                || (inBeam && !bestInBeam)
                || (inBeam == bestInBeam && (gap < bestGap - 0.01f || (MathF.Abs(gap - bestGap) <= 0.01f && offset < bestOffset)));
            if (!better) continue;
            best = b; bestInBeam = inBeam; bestGap = gap; bestOffset = offset;
        }
        return best;
    }

    /// <summary>A candidate's place seen from the source along the pressed direction (centre distance, near-edge gap
    /// past the source's far edge) and across it (centre offset, gap between the extents).</summary>
    private static ((float centre, float near) along, (float centre, float gap) across) Axes(Rect src, Rect r, bool horizontal, float sign)
    {
        float sMin = horizontal ? src.x : src.y, sMax = horizontal ? src.xMax : src.yMax;
        float cMin = horizontal ? r.x : r.y, cMax = horizontal ? r.xMax : r.yMax;
        float sLo = horizontal ? src.y : src.x, sHi = horizontal ? src.yMax : src.xMax;
        float cLo = horizontal ? r.y : r.x, cHi = horizontal ? r.yMax : r.xMax;
        float centre = ((cMin + cMax) - (sMin + sMax)) * 0.5f * sign;
        float near = sign > 0 ? cMin - sMax : sMin - cMax;
        float acrossCentre = ((cLo + cHi) - (sLo + sHi)) * 0.5f;
        float acrossGap = MathF.Max(cLo - sHi, sLo - cHi);
        return ((centre, near), (acrossCentre, acrossGap));
    }

    /// <summary>Centre of an interface element in the virtual screen (origin in the middle, y up).</summary>
    public static Vector2 CenterOf(Transform t)
    {
        var c = UILayout.ScreenCenter(t.gameObject);
        return new Vector2(c.X - UISystem.VirtualWidth / 2f, UISystem.VirtualHeight / 2f - c.Y);
    }
}
