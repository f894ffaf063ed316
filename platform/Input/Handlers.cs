using System.Numerics;

namespace Platform;

/// <summary>
/// The pointer event handed to handlers. One instance is reused for every event: read it inside the handler,
/// do not keep it. Positions are canvas pixels (origin top-left, y down).
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous pointer event, canvas pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>The node whose graphic is under the pointer (null over nothing).</summary>
    public Node? Target { get; internal set; }
    /// <summary>Wheel notches for scroll events; positive scrolls towards the top (or left).</summary>
    public float ScrollDelta { get; internal set; }
}

// Handlers are behaviours that implement these interfaces. An event goes to the hit node or, when it has no
// active handler of that kind, its nearest ancestor that has one (events bubble up); every active handler of
// that kind on that node receives it.
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Press and release over the same handler. When a drag handled by another node begins, the press is
/// cancelled (pointer up, no click); when the same node handles both, the click comes before the drag's end.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
/// <summary>The drag target is the nearest node with a behaviour implementing this; begin and end go to it too.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// <summary>Enter and leave go to every handler on the hovered node's chain of ancestors as it changes.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerLeaveHandler { void OnPointerLeave(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A behaviour that can hold the keyboard focus (<see cref="Input.Focused"/>). A pointer press
/// focuses the nearest one on the pressed node's chain, or clears the focus when there is none.</summary>
public interface IFocusHandler
{
    void OnFocusGained();
    void OnFocusLost();
}

/// <summary>Key presses (including repeats) reach the focused behaviour when it implements this.</summary>
public interface IKeyDownHandler { void OnKeyDown(Key key); }

/// <summary>Typed text (already composed Unicode) reaches the focused behaviour when it implements this.</summary>
public interface ITextInputHandler { void OnTextInput(string text); }
