/*
 * Drives KeyRepeater with a simulated clock in steps of a 60th of a second, ticking the headless
 * host after each update so that KeyLog records what was delivered.
 */
using Platform;

namespace Desktop.Tests;

[Collection("Global")]
public class KeyRepeatTests
{
    private sealed class KeyLog : Behaviour, IKeyDownHandler
    {
        public readonly List<Key> Keys = [];
        public void OnKeyDown(Key key) => Keys.Add(key);
    }

    [Fact]
    public void Held_editing_keys_repeat_after_a_delay_and_other_keys_do_not()
    {
        var host = new HeadlessHost();
        var log = new Node("Log", host.Scene.Root).AddBehaviour<KeyLog>();
        Input.SetFocus(log);
        var keys = new KeyRepeater();
        double t = 0;
        // The clock t lives outside this function, so two calls in a row for one key form a single
        // unbroken press.
        void Hold(Key key, double seconds)
        {
            for (var end = t + seconds; t < end; t += 1.0 / 60)
            {
                keys.Update(key, true, t, host.InputQueue);
                host.Tick();
            }
        }
        Hold(Key.Backspace, KeyRepeater.RepeatDelay - 0.05);
        Assert.Equal([Key.Backspace], log.Keys);

        // The first press plus about ten repeats; the range absorbs the rounding of the 1/60
        // steps.
        Hold(Key.Backspace, 0.05 + 10 * KeyRepeater.RepeatInterval);
        Assert.InRange(log.Keys.Count, 10, 12);

        keys.Update(Key.Backspace, false, t, host.InputQueue);
        host.Tick();
        Assert.False(Input.GetKey(Key.Backspace));

        log.Keys.Clear();
        Hold(Key.A, 2);
        Assert.Equal([Key.A], log.Keys);

        keys.ReleaseAll(host.InputQueue);
        host.Tick();
        Assert.False(Input.GetKey(Key.A));
    }
}
