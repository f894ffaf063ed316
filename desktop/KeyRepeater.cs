using Platform;

namespace Desktop;

/// <summary>
/// Turns key states polled once a frame into engine key events: KeyDown on press, KeyUp on release, and
/// repeated KeyDowns for held repeatable keys after a delay. Keeps no per-frame garbage.
/// </summary>
public sealed class KeyRepeater
{
    public const double RepeatDelay = 0.45;
    public const double RepeatInterval = 1.0 / 25;

    private static readonly int Slots = (int)Enum.GetValues<Key>().Max() + 1;
    private readonly bool[] _down = new bool[Slots];
    private readonly double[] _nextRepeat = new double[Slots];

    /// <summary>Report whether <paramref name="key"/> is held at time <paramref name="now"/> (seconds).</summary>
    public void Update(Key key, bool isDown, double now, InputQueue queue)
    {
        var k = (int)key;
        if (isDown && !_down[k])
        {
            _down[k] = true;
            _nextRepeat[k] = now + RepeatDelay;
            queue.KeyDown(key);
        }
        else if (!isDown && _down[k])
        {
            _down[k] = false;
            queue.KeyUp(key);
        }
        else if (isDown && KeyMap.Repeats(key))
        {
            while (now >= _nextRepeat[k])
            {
                queue.KeyDown(key);
                _nextRepeat[k] += RepeatInterval;
            }
        }
    }

    /// <summary>Releases every held key (the window lost focus, so key-ups would never arrive).</summary>
    public void ReleaseAll(InputQueue queue)
    {
        for (var k = 0; k < _down.Length; k++)
            if (_down[k])
            {
                _down[k] = false;
                queue.KeyUp((Key)k);
            }
    }
}
