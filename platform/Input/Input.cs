using System.Numerics;

namespace Platform;

/// <summary>Keyboard state of the current frame, the pointer, and the keyboard focus.</summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length + 1;
    private static bool[] _held = new bool[KeyCount];
    private static bool[] _down = new bool[KeyCount];
    private static bool[] _up = new bool[KeyCount];
    private static bool _anyDown;
    private static Behaviour? _focused;

    /// <summary>True in the frame in which the key went down. The system's key repeat does not count (holding the
    /// back key closes one popup); repeats still reach the focused <see cref="IKeyDownHandler"/>.</summary>
    public static bool GetKeyDown(Key key) => _down[(int)key];
    public static bool GetKeyUp(Key key) => _up[(int)key];
    public static bool GetKey(Key key) => _held[(int)key];
    public static bool AnyKeyDown => _anyDown;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape);
    public static bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public static bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public static Vector2 PointerPosition { get; internal set; }
    public static bool PointerHeld { get; internal set; }

    /// <summary>The behaviour holding the keyboard focus; null when none or when it is no longer active.</summary>
    public static Behaviour? Focused
    {
        get
        {
            if (_focused != null && !_focused.IsActiveAndEnabled) _focused = null;
            return _focused;
        }
    }

    /// <summary>Moves the focus; the old holder gets <see cref="IFocusHandler.OnFocusLost"/>, the new one
    /// <see cref="IFocusHandler.OnFocusGained"/>.</summary>
    public static void SetFocus(Behaviour? behaviour)
    {
        var old = Focused;
        if (ReferenceEquals(old, behaviour)) return;
        _focused = behaviour;
        if (old is IFocusHandler lost) lost.OnFocusLost();
        if (behaviour is IFocusHandler gained && ReferenceEquals(_focused, behaviour)) gained.OnFocusGained();
    }

    internal static void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _anyDown = false;
    }

    internal static void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount) return;
        if (down)
        {
            if (_held[i]) return; // a repeat
            _down[i] = true;
            _held[i] = true;
            _anyDown = true;
        }
        else
        {
            _up[i] = true;
            _held[i] = false;
        }
    }

    /// <summary>Clears all key state and the focus (tests; a new host).</summary>
    public static void Reset()
    {
        _held = new bool[KeyCount];
        _down = new bool[KeyCount];
        _up = new bool[KeyCount];
        _anyDown = false;
        _focused = null;
        PointerPosition = default;
        PointerHeld = false;
    }
}
