using Platform;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Desktop;

/// <summary>MonoGame keys to engine keys, and which keys repeat while held.</summary>
public static class KeyMap
{
    /// <summary>Every mapped pair; the host polls these each frame.</summary>
    public static readonly (Keys From, Key To)[] Pairs = Build();

    private static (Keys, Key)[] Build()
    {
        var list = new List<(Keys, Key)>
        {
            (Keys.Escape, Key.Escape), (Keys.Back, Key.Backspace), (Keys.Enter, Key.Enter), (Keys.Tab, Key.Tab),
            (Keys.Space, Key.Space), (Keys.Delete, Key.Delete), (Keys.Insert, Key.Insert), (Keys.Home, Key.Home),
            (Keys.End, Key.End), (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
            (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
        };
        for (var i = 0; i < 26; i++)
            list.Add((Keys.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((Keys.D0 + i, Key.D0 + i));
            list.Add((Keys.NumPad0 + i, Key.D0 + i));
        }
        for (var i = 0; i < 12; i++)
            list.Add((Keys.F1 + i, Key.F1 + i));
        return [.. list];
    }

    /// <summary>Editing and navigation keys send KeyDown again while held, like a text field expects.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right
        or Key.Up or Key.Down or Key.PageUp or Key.PageDown or Key.Enter or Key.Tab;
}
