using System.Numerics;
using Platform;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Desktop;

/// <summary>
/// Collects the window's input events as they arrive (mouse buttons and motion, wheel, keys with the
/// system's key repeat, typed text) and hands them to the engine in arrival order once a frame. Events,
/// not polled states: a click or key tap shorter than a frame still arrives.
/// </summary>
public sealed class DesktopInput
{
    private enum Kind : byte { Move, Down, Up, Wheel, KeyDown, KeyUp, Char, Leave }

    private struct Event
    {
        public Kind Kind;
        public float X, Y;
        public Key Key;
        public char Char;
    }

    private static readonly Dictionary<Keys, Key> Map = KeyMap.Pairs.ToDictionary(p => p.From, p => p.To);

    private readonly object _gate = new();
    private readonly List<Event> _events = [];
    private readonly List<Event> _taking = [];
    private readonly HashSet<Key> _held = [];
    private readonly System.Text.StringBuilder _text = new();
    private char _highSurrogate;
    private float _lastX, _lastY;
    private bool _pointerHeld;

    /// <summary>Where the pointer goes when it leaves the window, so hover effects end.</summary>
    public static readonly Vector2 Away = new(-100000f, -100000f);

    public void MouseMove(float x, float y) => Add(new Event { Kind = Kind.Move, X = x, Y = y });
    public void MouseDown(float x, float y) => Add(new Event { Kind = Kind.Down, X = x, Y = y });
    public void MouseUp(float x, float y) => Add(new Event { Kind = Kind.Up, X = x, Y = y });

    /// <summary>The pointer left the window (ignored while a button is held: the window keeps the drag).</summary>
    public void MouseLeft() => Add(new Event { Kind = Kind.Leave });

    /// <summary>Wheel notches, positive away from the user (scrolls towards the top).</summary>
    public void Wheel(float notches) => Add(new Event { Kind = Kind.Wheel, X = notches });

    /// <summary>A key press; the system's key repeat sends it again while held.</summary>
    public void KeyDown(Keys key)
    {
        if (Map.TryGetValue(key, out var k))
            Add(new Event { Kind = Kind.KeyDown, Key = k });
    }

    public void KeyUp(Keys key)
    {
        if (Map.TryGetValue(key, out var k))
            Add(new Event { Kind = Kind.KeyUp, Key = k });
    }

    /// <summary>One UTF-16 unit of typed text. Control characters come as keys instead and are dropped here.</summary>
    public void Character(char c)
    {
        if (char.IsControl(c) && !char.IsSurrogate(c))
            return;
        Add(new Event { Kind = Kind.Char, Char = c });
    }

    /// <summary>The window lost focus: key-ups for held keys would never come, so release them now.</summary>
    public void FocusLost()
    {
        lock (_gate)
        {
            foreach (var k in _held)
                _events.Add(new Event { Kind = Kind.KeyUp, Key = k });
        }
    }

    private void Add(in Event e)
    {
        lock (_gate)
            _events.Add(e);
    }

    /// <summary>Passes the collected events to the engine, mapping window pixels to canvas pixels.</summary>
    public void Flush(InputQueue queue, float windowWidth, float windowHeight)
    {
        lock (_gate)
        {
            _taking.AddRange(_events);
            _events.Clear();
        }
        for (var i = 0; i < _taking.Count; i++)
        {
            var e = _taking[i];
            if (e.Kind != Kind.Char)
                FlushText(queue);
            switch (e.Kind)
            {
                case Kind.Move:
                    // Only the last of a run of motions matters.
                    if (i + 1 < _taking.Count && _taking[i + 1].Kind == Kind.Move)
                        continue;
                    queue.PointerMove(ToCanvas(e.X, e.Y, windowWidth, windowHeight));
                    break;
                case Kind.Down:
                    _pointerHeld = true;
                    queue.PointerDown(ToCanvas(e.X, e.Y, windowWidth, windowHeight));
                    break;
                case Kind.Up:
                    _pointerHeld = false;
                    queue.PointerUp(ToCanvas(e.X, e.Y, windowWidth, windowHeight));
                    break;
                case Kind.Leave:
                    if (!_pointerHeld)
                        queue.PointerMove(Away);
                    break;
                case Kind.Wheel:
                    queue.Scroll(ToCanvas(_lastX, _lastY, windowWidth, windowHeight), e.X);
                    break;
                case Kind.KeyDown:
                    _held.Add(e.Key);
                    queue.KeyDown(e.Key);
                    break;
                case Kind.KeyUp:
                    if (_held.Remove(e.Key))
                        queue.KeyUp(e.Key);
                    break;
                case Kind.Char:
                    AppendChar(e.Char);
                    break;
            }
            if (e.Kind is Kind.Move or Kind.Down or Kind.Up)
                (_lastX, _lastY) = (e.X, e.Y);
        }
        FlushText(queue);
        _taking.Clear();
    }

    private void AppendChar(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            _highSurrogate = c;
            return;
        }
        if (char.IsLowSurrogate(c))
        {
            if (_highSurrogate != '\0')
                _text.Append(_highSurrogate).Append(c);
            _highSurrogate = '\0';
            return;
        }
        _highSurrogate = '\0';
        _text.Append(c);
    }

    private void FlushText(InputQueue queue)
    {
        if (_text.Length == 0)
            return;
        queue.Text(_text.ToString());
        _text.Clear();
    }

    private static Vector2 ToCanvas(float x, float y, float w, float h) => Canvas.WindowToCanvas(new Vector2(x, y), w, h);
}
