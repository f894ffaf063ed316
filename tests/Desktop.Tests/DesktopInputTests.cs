/*
 * Checks how DesktopInput turns raw window events into engine input. Each test feeds events to a
 * DesktopInput, calls Flush to move them into the headless host's InputQueue, then ticks the host
 * so that the widgets or the focused KeyLog react; an assertion made before both steps would see
 * the old state. Input focus and key state are static, so the class joins the "Global" collection,
 * whose test classes do not run in parallel with each other.
 */
using System.Numerics;
using Platform;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Desktop.Tests;

[Collection("Global")]
public class DesktopInputTests
{
    private sealed class KeyLog : Behaviour, IKeyDownHandler, ITextInputHandler
    {
        public readonly List<Key> Keys = [];
        public readonly List<string> Texts = [];
        public void OnKeyDown(Key key) => Keys.Add(key);
        public void OnTextInput(string text) => Texts.Add(text);
    }

    // A 540 x 960 window shows the canvas at half size, so window pixel = canvas pixel / 2.
    private const float W = 540, H = 960;

    [Fact]
    public void A_click_that_starts_and_ends_between_two_frames_still_clicks()
    {
        var host = new HeadlessHost();
        var node = new Node("Button", host.Scene.Root);
        node.SetSize(new Vector2(200, 100));
        node.AddBehaviour<Image>();
        var clicks = 0;
        node.AddBehaviour<Button>().OnClick += () => clicks++;
        host.Tick();
        var input = new DesktopInput();
        var centre = node.CanvasRect.Center / 2;

        input.MouseMove(centre.X - 3, centre.Y);
        input.MouseMove(centre.X, centre.Y);
        input.MouseDown(centre.X, centre.Y);
        input.MouseUp(centre.X, centre.Y);
        // Press and release travel in one flush and reach the same tick. Input that only sampled
        // the button's state once a frame would see no press at all.
        input.Flush(host.InputQueue, W, H);
        host.Tick();
        Assert.Equal(1, clicks);

        // Outside the button, in the letterbox's canvas coordinates.
        input.MouseDown(5, 5);
        input.MouseUp(5, 5);
        input.Flush(host.InputQueue, W, H);
        host.Tick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Leaving_the_window_ends_hover_unless_a_button_is_held()
    {
        var host = new HeadlessHost();
        var node = new Node("Button", host.Scene.Root);
        node.SetSize(new Vector2(200, 100));
        node.AddBehaviour<Image>();
        var button = node.AddBehaviour<Button>();
        host.Tick();
        var input = new DesktopInput();
        var centre = node.CanvasRect.Center / 2;
        void Frame()
        {
            input.Flush(host.InputQueue, W, H);
            host.Tick();
        }

        input.MouseMove(centre.X, centre.Y);
        Frame();
        Assert.True(button.IsHovered);
        input.MouseLeft();
        Frame();
        Assert.False(button.IsHovered);

        input.MouseMove(centre.X, centre.Y);
        input.MouseDown(centre.X, centre.Y);
        // The press and the leave share a flush. The held button must outlive the leave, or a drag
        // that strays outside the window would drop its widget.
        input.MouseLeft();
        Frame();
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void Keys_repeat_as_the_system_sends_them_and_focus_loss_releases_held_keys()
    {
        var host = new HeadlessHost();
        var log = new Node("Log", host.Scene.Root).AddBehaviour<KeyLog>();
        Input.SetFocus(log);
        var input = new DesktopInput();

        input.KeyDown(Keys.Back);
        input.KeyDown(Keys.Back); // system key repeat
        input.KeyDown(Keys.Back);
        input.KeyDown(Keys.LeftShift);
        input.KeyDown(Keys.OemTilde); // not an engine key: ignored
        input.Flush(host.InputQueue, W, H);
        host.Tick();
        // Five KeyDown calls without a KeyUp give four entries: each repeated Back counts, and
        // OemTilde adds nothing.
        Assert.Equal([Key.Backspace, Key.Backspace, Key.Backspace, Key.LeftShift], log.Keys);
        Assert.True(Input.ShiftHeld);

        // No KeyUp was sent for Back or LeftShift, so only the focus loss can release them.
        input.FocusLost();
        input.Flush(host.InputQueue, W, H);
        host.Tick();
        Assert.False(Input.ShiftHeld);
        Assert.False(Input.GetKey(Key.Backspace));
    }

    [Fact]
    public void Typed_characters_arrive_as_text_with_surrogate_pairs_joined_and_control_characters_dropped()
    {
        var host = new HeadlessHost();
        var log = new Node("Log", host.Scene.Root).AddBehaviour<KeyLog>();
        Input.SetFocus(log);
        var input = new DesktopInput();

        // Iterating a string yields UTF-16 units, so the emoji arrives as two separate Character
        // calls that must be joined again.
        foreach (var c in "Việt\b\r" + "\U0001F600" + "ơ")
            input.Character(c);
        // A key between characters splits the text: what was typed before Enter is delivered as
        // one string, and 'x' starts a second, although all of it shares one flush.
        input.KeyDown(Keys.Enter);
        input.Character('x');
        input.Flush(host.InputQueue, W, H);
        host.Tick();

        Assert.Equal(["Việt\U0001F600ơ", "x"], log.Texts);
        Assert.Equal([Key.Enter], log.Keys);
    }
}
