using System.Numerics;

namespace Platform;

internal enum InputKind : byte { PointerDown, PointerMove, PointerUp, Scroll, KeyDown, KeyUp, Text }

internal struct InputEvent
{
    public InputKind Kind;
    public Vector2 Position;
    public float Amount;
    public Key Key;
    public string? Text;
}

/// <summary>
/// Where a host puts raw input (canvas pixels; map window pixels with <see cref="Canvas.WindowToCanvas"/>).
/// Events are routed at the start of the next frame, in the order they arrived. Safe to fill from any thread.
/// </summary>
public sealed class InputQueue
{
    private readonly object _gate = new();
    private List<InputEvent> _incoming = [];
    private List<InputEvent> _dispatching = [];

    public void PointerDown(Vector2 canvasPoint) => Add(new InputEvent { Kind = InputKind.PointerDown, Position = canvasPoint });
    public void PointerMove(Vector2 canvasPoint) => Add(new InputEvent { Kind = InputKind.PointerMove, Position = canvasPoint });
    public void PointerUp(Vector2 canvasPoint) => Add(new InputEvent { Kind = InputKind.PointerUp, Position = canvasPoint });
    /// <summary>Mouse wheel at a point; <paramref name="notches"/> positive scrolls towards the top.</summary>
    public void Scroll(Vector2 canvasPoint, float notches) => Add(new InputEvent { Kind = InputKind.Scroll, Position = canvasPoint, Amount = notches });
    /// <summary>A key went down; hosts send it again for each key repeat (without a key up in between).</summary>
    public void KeyDown(Key key) => Add(new InputEvent { Kind = InputKind.KeyDown, Key = key });
    public void KeyUp(Key key) => Add(new InputEvent { Kind = InputKind.KeyUp, Key = key });
    /// <summary>Typed text (one or more characters). Control characters are dropped; use keys for those.</summary>
    public void Text(string text)
    {
        if (!string.IsNullOrEmpty(text)) Add(new InputEvent { Kind = InputKind.Text, Text = text });
    }

    private void Add(in InputEvent e)
    {
        lock (_gate) _incoming.Add(e);
    }

    internal List<InputEvent> TakeAll()
    {
        lock (_gate)
        {
            (_incoming, _dispatching) = (_dispatching, _incoming);
            _incoming.Clear();
        }
        return _dispatching;
    }
}
