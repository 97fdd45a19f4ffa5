using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Interface controls in the 640 × 360 virtual screen. At the start of every frame it turns the
/// pointer, the touches and the keys bound to buttons into presses: a pointer that goes down on
/// a button holds it (onPress) until it goes up (onRelease), and a release over the same button
/// clicks it (onClick); an interactable slider follows the pointer that grabbed it; a key bound
/// through <see cref="Button.inputButton"/> presses, holds, releases and clicks its button the
/// same way. Input never depends on the time scale.
/// </summary>
public sealed class UISystem
{
    public const int VirtualWidth = 640, VirtualHeight = 360;
    private readonly Engine _engine;
    private readonly UITraversal _hit = new();
    private readonly List<Canvas> _order = new();
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _scratch = new();
    private readonly List<Button> _keyHeld = new();

    private sealed class Pointer
    {
        public int id;
        public Vector2 rawPosition, position;
        public bool rawDown, tapped, lifted, down, pressed, released;
        public Button? held;
        public Slider? dragging;
    }
    private readonly Pointer _mouse = new() { id = 0 };
    private readonly List<Pointer> _touches = new();

    internal UISystem(Engine engine) { _engine = engine; }

    /// <summary>Sets a finger's state (host side, any time before the frame). Ids are the device's touch ids.</summary>
    public void SetTouch(int id, Vector2 virtualScreenPosition, bool down)
    {
        Pointer? p = null;
        foreach (var t in _touches) if (t.id == id) { p = t; break; }
        if (p == null)
        {
            if (!down) return;
            p = new Pointer { id = id };
            _touches.Add(p);
        }
        if (down && !p.rawDown) { p.tapped = true; _engine.input.NoteTouch(); }
        if (!down && p.rawDown) p.lifted = true;
        p.rawDown = down;
        p.rawPosition = virtualScreenPosition;
    }

    /// <summary>Buttons held now by any pointer or key.</summary>
    public int heldButtons { get { int n = 0; foreach (var b in _buttons) if (b.isHeld) n++; return n; } }

    internal void AddButton(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }

    /// <summary>A button that goes away lets go of every hold on it (onRelease, no click).</summary>
    internal void ReleaseButton(Button b)
    {
        _buttons.Remove(b);
        if (b.holders > 0)
        {
            b.holders = 0;
            b.isHeld = false;
            _keyHeld.Remove(b);
            if (_mouse.held == b) _mouse.held = null;
            foreach (var t in _touches) if (t.held == b) t.held = null;
            b.onRelease.Invoke();
        }
    }

    /// <summary>Turns this frame's pointer and touches into button presses, before physics runs.</summary>
    internal void ProcessInput()
    {
        var input = _engine.input;
        _mouse.position = input.pointerPosition;
        _mouse.pressed = input.pointerPressed;
        _mouse.released = input.pointerReleased;
        _mouse.down = input.pointerDown;
        Handle(_mouse);

        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            Latch.Step(t.rawDown, ref t.tapped, ref t.lifted, ref t.down, out t.pressed, out t.released);
            t.position = t.rawPosition;
            Handle(t);
            if (!t.down && !t.rawDown && t.held == null && t.dragging == null) _touches.RemoveAt(i);
        }

        HandleKeys(input);
    }

    private void Handle(Pointer p)
    {
        // let go and pressed again since the last frame: the old press ends (and may click) before the new one
        if (p.pressed && p.released) LetGo(p);
        if (p.pressed)
        {
            var (button, slider) = ControlAt(p.position);
            if (button != null && button.interactable)
            {
                p.held = button;
                Hold(button);
            }
            else if (button == null && slider != null && slider.interactable)
            {
                p.dragging = slider;
            }
        }
        if (p.dragging != null && p.down) Drag(p.dragging, p.position);
        if ((p.released && !p.pressed) || !p.down) LetGo(p);
    }

    private void LetGo(Pointer p)
    {
        var b = p.held;
        p.held = null;
        p.dragging = null;
        if (b == null) return;
        bool inside = p.released && ControlAt(p.position).button == b;
        Let(b);
        if (inside && b.interactable && b.isActiveAndEnabled) b.onClick.Invoke();
    }

    private void HandleKeys(InputState input)
    {
        _scratch.Clear();
        foreach (var b in _buttons) if (b.inputButton != null) _scratch.Add(b);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var b = _scratch[i];
            var name = b.inputButton!;
            if (!input.HasButton(name)) continue;
            bool keyHolds = _keyHeld.Contains(b);
            if (!keyHolds && input.GetButtonDown(name) && b.interactable && b.isActiveAndEnabled)
            {
                _keyHeld.Add(b);
                Hold(b);
            }
            else if (keyHolds && !input.GetButton(name))
            {
                _keyHeld.Remove(b);
                Let(b);
                if (b.interactable && b.isActiveAndEnabled) b.onClick.Invoke();
            }
        }
    }

    private static void Hold(Button b)
    {
        b.holders++;
        if (b.holders == 1) { b.isHeld = true; b.onPress.Invoke(); }
    }

    private static void Let(Button b)
    {
        if (b.holders <= 0) return;
        b.holders--;
        if (b.holders == 0) { b.isHeld = false; b.onRelease.Invoke(); }
    }

    private static void Drag(Slider s, Vector2 screenPoint)
    {
        var r = UILayout.ScreenRect(s.gameObject);
        if (r.width <= 0) return;
        float t = Mathf.Clamp01((screenPoint.X - r.x) / r.width);
        s.value = s.minValue + (s.maxValue - s.minValue) * t;
    }

    /// <summary>The front-most raycast target under a virtual-screen point (top-left origin), or null.</summary>
    public Graphic? GraphicAt(Vector2 screenPoint)
    {
        DrawListBuilder.SortCanvases(_engine.rendering.canvases, _order);
        _hit.BeginHit(screenPoint);
        for (int i = 0; i < _order.Count; i++) _hit.WalkCanvas(_order[i]);
        return _hit.hit;
    }

    /// <summary>The button or slider that a press at this point reaches: the first one at or above the front-most target.</summary>
    public (Button? button, Slider? slider) ControlAt(Vector2 screenPoint)
    {
        var g = GraphicAt(screenPoint);
        for (var t = g?.transform; t != null; t = t.parent)
        {
            if (t.gameObject.TryGetComponent<Button>(out var b) && b.enabled) return (b, null);
            if (t.gameObject.TryGetComponent<Slider>(out var s)) return (null, s);
        }
        return (null, null);
    }
}
