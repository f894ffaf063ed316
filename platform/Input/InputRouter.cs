/*
 * Turns queued input events into calls on the scene's behaviours, one by one in list order.
 * Pointer events raycast the tree from its root, refresh one shared event object and look for the
 * nearest active handler at or above the hit node. A press fixes its up, click and drag targets;
 * later moves and the release work on those fields, so a gesture can span frames. Key downs and
 * text need no raycast and go to the focused behaviour.
 */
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
    private Node? _upTarget;
    private Node? _clickTarget;
    private Node? _dragTarget;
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
                case InputKind.KeyDown: KeyDown(e.Key); break;
                case InputKind.KeyUp: Input.SetKey(e.Key, false); break;
                case InputKind.Text: TextTyped(e.Text!); break;
            }
        }
        events.Clear();
    }

    // Kept out of the dispatch loop so that pointer events create no closures.
    private static void KeyDown(Key key)
    {
        // State is stored first, so the handler already sees the key as held. SetKey ignores a
        // repeat, yet the handler still gets it.
        Input.SetKey(key, true);
        if (Input.Focused is IKeyDownHandler h) Call(() => h.OnKeyDown(key));
    }

    private static void TextTyped(string raw)
    {
        var text = StripControl(raw);
        if (text.Length > 0 && Input.Focused is ITextInputHandler h) Call(() => h.OnTextInput(text));
    }

    private static string StripControl(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return string.Concat(s.Where(ch => !char.IsControl(ch)));
        return s;
    }

    /// <summary>
    /// Delta is taken before _lastPosition moves on, so it is the step since the previous pointer
    /// or scroll event. The event object is reused: a handler that keeps it will see the values of
    /// later events.
    /// </summary>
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
        // Set before Fill, so a press reports a zero Delta instead of the jump from the pointer's
        // former place.
        _lastPosition = p;
        _dragging = false;
        Fill(p, hit);
        UpdateHover(hit);
        LastPressTarget = hit;

        // A press that finds no focus handler passes null and so drops the focus.
        Input.SetFocus(FindHandler<IFocusHandler>(hit));
        var down = FindTarget<IPointerDownHandler>(hit);
        // Each role is looked up on its own: for a button inside a scroll view, click can resolve
        // to the button and drag to the view.
        _upTarget = FindTarget<IPointerUpHandler>(hit);
        _clickTarget = FindTarget<IPointerClickHandler>(hit);
        _dragTarget = FindTarget<IDragHandler>(hit);
        Send<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void PointerMove(Scene scene, Vector2 p)
    {
        var hit = Raycast(scene.Root, p);
        Fill(p, hit);
        UpdateHover(hit);
        if (!_pressed || _dragTarget == null) return;
        if (!_dragging)
        {
            // Straight distance from the press point, not the sum of steps: from (100,100), a move
            // to (106,107) is about 9.2 and waits, while (106,108) is exactly 10 and starts the
            // drag.
            if (Vector2.Distance(p, _pressPosition) < DragThreshold) return;
            _dragging = true;
            _event.IsDragging = true;
            // A node that takes both click and drag keeps its click, even after a drag.
            if (_clickTarget != null && _clickTarget != _dragTarget)
            {
                // Someone else (a scroll view) takes the gesture: the press ends without a click.
                var up = _upTarget;
                // Cleared before the send, so the release does not deliver a second up or a click.
                _upTarget = null;
                _clickTarget = null;
                Send<IPointerUpHandler>(up, static (h, e) => h.OnPointerUp(e));
            }
            Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void PointerUp(Scene scene, Vector2 p)
    {
        if (!_pressed) return;
        // A release at a new point is played as a move first, so the drag target gets the last
        // step and a far jump can still start a drag.
        if (p != _lastPosition) PointerMove(scene, p);
        var hit = Raycast(scene.Root, p);
        Fill(p, hit);
        _pressed = false;
        Input.PointerHeld = false;
        // The press state is taken down before the handlers below run; these copies keep its
        // targets for them.
        var up = _upTarget;
        var click = _clickTarget;
        var drag = _dragging ? _dragTarget : null;
        _upTarget = _clickTarget = _dragTarget = null;
        bool wasDragging = _dragging;
        _dragging = false;
        _event.IsDragging = wasDragging;

        Send<IPointerUpHandler>(up, static (h, e) => h.OnPointerUp(e));
        // Searched after the up handlers have run. Press and release must resolve to the same
        // click node, though the hit nodes may be different children of it.
        if (click != null && FindTarget<IPointerClickHandler>(hit) == click)
            Send<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
    }

    private void Scroll(Scene scene, Vector2 p, float notches)
    {
        var hit = Raycast(scene.Root, p);
        Fill(p, hit);
        // Fill has just zeroed this, so it must be set afterwards.
        _event.ScrollDelta = notches;
        Send<IScrollHandler>(FindTarget<IScrollHandler>(hit), static (h, e) => h.OnScroll(e));
    }

    /// <summary>Every active handler of type T on the target node gets the event, in behaviour order.</summary>
    private void Send<T>(Node? target, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        var list = target.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T h && list[i].IsActiveAndEnabled)
            {
                Guard.Run(call, h, _event, "input handler");
            }
        }
    }

    /// <summary>The hit node or its nearest ancestor with an active handler of type T.</summary>
    private static Node? FindTarget<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var b in n.BehaviourList)
                if (b is T && b.IsActiveAndEnabled) return n;
        return null;
    }

    /// <summary>
    /// The hovered set covers the hit node and all its ancestors, so moving between two buttons of
    /// a panel leaves one and enters the other while the panel hears nothing. Leaves go out before
    /// enters.
    /// </summary>
    private void UpdateHover(Node? hit)
    {
        var next = _hoverScratch;
        next.Clear();
        for (var n = hit; n != null; n = n.Parent)
            foreach (var b in n.BehaviourList)
                if ((b is IPointerEnterHandler || b is IPointerLeaveHandler) && b.IsActiveAndEnabled) next.Add(b);
        foreach (var b in _hovered)
            if (!next.Contains(b) && b is IPointerLeaveHandler && b.IsActiveAndEnabled)
                Guard.Run(static (h, e) => ((IPointerLeaveHandler)h).OnPointerLeave(e), b, _event, "input handler");
        foreach (var b in next)
            if (!_hovered.Contains(b) && b is IPointerEnterHandler)
                Guard.Run(static (h, e) => ((IPointerEnterHandler)h).OnPointerEnter(e), b, _event, "input handler");
        (_hovered, _hoverScratch) = (next, _hovered);
    }

    /// <summary>
    /// Returns the behaviour rather than its node, because the focus belongs to a single behaviour.
    /// </summary>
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
        // A mask hides only the children outside it; the node's own graphics are still tested
        // below, as they are drawn without that mask.
        if (!masked || n.ContainsCanvasPoint(p))
        {
            // Children go before the node and last to first, the reverse of draw order, so the
            // topmost graphic wins.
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

    /// <summary>
    /// Drops the gesture silently: no up, end-drag or leave calls are made, and a later release is
    /// ignored until a new press.
    /// </summary>
    public void Reset()
    {
        _pressed = _dragging = false;
        _upTarget = _clickTarget = _dragTarget = null;
        _hovered.Clear();
        LastPressTarget = null;
    }
}
