using System.Numerics;

namespace Platform;

/// <summary>Routes the queued pointer and key events of a frame to handlers in the scene.</summary>
internal sealed class InputRouter
{
    /// <summary>Canvas pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly PointerEvent _event = new();
    private bool _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private Behaviour? _upHandler;
    private Behaviour? _clickHandler;
    private Behaviour? _dragHandler;
    private bool _dragging;
    private List<Behaviour> _hovered = [];
    private List<Behaviour> _hoverScratch = [];

    public Node? LastPressTarget { get; private set; }

    public void Dispatch(Scene scene, List<InputEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputKind.PointerDown: PointerDown(scene, e.Position); break;
                case InputKind.PointerMove: PointerMove(scene, e.Position); break;
                case InputKind.PointerUp: PointerUp(scene, e.Position); break;
                case InputKind.Scroll: Scroll(scene, e.Position, e.Amount); break;
                case InputKind.KeyDown:
                    Input.SetKey(e.Key, true);
                    if (Input.Focused is IKeyDownHandler kh) Call(() => kh.OnKeyDown(e.Key));
                    break;
                case InputKind.KeyUp: Input.SetKey(e.Key, false); break;
                case InputKind.Text:
                    var text = StripControl(e.Text!);
                    if (text.Length > 0 && Input.Focused is ITextInputHandler th) Call(() => th.OnTextInput(text));
                    break;
            }
        }
        events.Clear();
    }

    private static string StripControl(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return string.Concat(s.Where(ch => !char.IsControl(ch)));
        return s;
    }

    private void Fill(Vector2 p, Node? target)
    {
        _event.Delta = p - _lastPosition;
        _event.Position = p;
        _event.PressPosition = _pressPosition;
        _event.IsDragging = _dragging;
        _event.Target = target;
        _event.ScrollDelta = 0;
        _lastPosition = p;
        Input.PointerPosition = p;
    }

    private void PointerDown(Scene scene, Vector2 p)
    {
        if (_pressed) PointerUp(scene, _lastPosition); // a lost release: finish the old press first
        var hit = Raycast(scene.Root, p);
        _pressed = true;
        Input.PointerHeld = true;
        _pressPosition = p;
        _lastPosition = p;
        _dragging = false;
        Fill(p, hit);
        UpdateHover(hit);
        LastPressTarget = hit;

        Input.SetFocus(FindHandler<IFocusHandler>(hit));
        var down = FindHandler<IPointerDownHandler>(hit);
        _upHandler = FindHandler<IPointerUpHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit);
        if (down != null) Call(() => ((IPointerDownHandler)down).OnPointerDown(_event));
    }

    private void PointerMove(Scene scene, Vector2 p)
    {
        var hit = Raycast(scene.Root, p);
        Fill(p, hit);
        UpdateHover(hit);
        if (!_pressed || _dragHandler == null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(p, _pressPosition) < DragThreshold) return;
            _dragging = true;
            _event.IsDragging = true;
            if (_clickHandler != null && _clickHandler.Node != _dragHandler.Node)
            {
                // Someone else (a scroll view) takes the gesture: the press ends without a click.
                var up = _upHandler;
                _upHandler = null;
                _clickHandler = null;
                if (up != null && up.IsActiveAndEnabled) Call(() => ((IPointerUpHandler)up).OnPointerUp(_event));
            }
            var drag = _dragHandler;
            if (drag is IBeginDragHandler begin && drag.IsActiveAndEnabled) Call(() => begin.OnBeginDrag(_event));
        }
        var d = _dragHandler;
        if (d != null && d.IsActiveAndEnabled) Call(() => ((IDragHandler)d).OnDrag(_event));
    }

    private void PointerUp(Scene scene, Vector2 p)
    {
        if (!_pressed) return;
        if (p != _lastPosition) PointerMove(scene, p);
        var hit = Raycast(scene.Root, p);
        Fill(p, hit);
        _pressed = false;
        Input.PointerHeld = false;
        var up = _upHandler;
        var click = _clickHandler;
        var drag = _dragging ? _dragHandler : null;
        _upHandler = _clickHandler = _dragHandler = null;
        bool wasDragging = _dragging;
        _dragging = false;
        _event.IsDragging = wasDragging;

        if (up != null && up.IsActiveAndEnabled) Call(() => ((IPointerUpHandler)up).OnPointerUp(_event));
        if (click != null && click.IsActiveAndEnabled && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
            Call(() => ((IPointerClickHandler)click).OnPointerClick(_event));
        if (drag is IEndDragHandler end && drag.IsActiveAndEnabled) Call(() => end.OnEndDrag(_event));
    }

    private void Scroll(Scene scene, Vector2 p, float notches)
    {
        var hit = Raycast(scene.Root, p);
        Fill(p, hit);
        _event.ScrollDelta = notches;
        var h = FindHandler<IScrollHandler>(hit);
        if (h != null) Call(() => ((IScrollHandler)h).OnScroll(_event));
    }

    private void UpdateHover(Node? hit)
    {
        var next = _hoverScratch;
        next.Clear();
        for (var n = hit; n != null; n = n.Parent)
            foreach (var b in n.BehaviourList)
                if ((b is IPointerEnterHandler || b is IPointerLeaveHandler) && b.IsActiveAndEnabled) next.Add(b);
        foreach (var b in _hovered)
            if (!next.Contains(b) && b is IPointerLeaveHandler l && b.IsActiveAndEnabled) Call(() => l.OnPointerLeave(_event));
        foreach (var b in next)
            if (!_hovered.Contains(b) && b is IPointerEnterHandler en) Call(() => en.OnPointerEnter(_event));
        (_hovered, _hoverScratch) = (next, _hovered);
    }

    private static Behaviour? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var b in n.BehaviourList)
                if (b is T && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>The node of the topmost raycast-target graphic under <paramref name="p"/>, or null.</summary>
    public static Node? Raycast(Node n, Vector2 p)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return null;
        bool masked = false;
        foreach (var b in n.BehaviourList)
        {
            if (!b.Enabled) continue;
            if (b is CanvasGroup { BlocksRaycasts: false }) return null;
            if (b is RectMask) masked = true;
        }
        var children = n.ChildNodes;
        if (!masked || n.ContainsCanvasPoint(p))
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var r = Raycast(children[i], p);
                if (r != null) return r;
            }
        }
        foreach (var b in n.BehaviourList)
            if (b is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitTest(p)) return n;
        return null;
    }

    private static void Call(Action a) => Guard.Run(a, "input handler");

    public void Reset()
    {
        _pressed = _dragging = false;
        _upHandler = _clickHandler = _dragHandler = null;
        _hovered.Clear();
        LastPressTarget = null;
    }
}
