/*
 * Types, pastes, clicks and presses keys in a text field through a headless host, then checks the
 * text, caret, focus, events and drawn quads. The nested Field helper builds the scene, logs the
 * three events as strings in one list, so their relative order can be asserted, and offers Type
 * for chained input. The second class builds its own narrow field to test horizontal scrolling.
 * Both classes are in the Global collection, since fonts and the clipboard are reached through
 * static members shared by the process.
 */
using System.Numerics;
using Platform.Tests.Text;

namespace Platform.Tests.UI;

[Collection("Global")]
public class TextInputTests
{
    /// <summary>
    /// Each instance owns its own host, so focus and events do not carry over from one test to the
    /// next.
    /// </summary>
    private sealed class Field
    {
        public readonly HeadlessHost Host = new();
        public readonly TextInput Input;
        public readonly List<string> Events = new();

        public Field(Action<TextInput>? setup = null)
        {
            var node = new Node("Field", Host.Scene.Root) { SizeDelta = new Vector2(600, 100), AnchoredPosition = new Vector2(0, 300) };
            Input = node.AddBehaviour<TextInput>();
            Input.TextComponent!.Font = TestFonts.Ui;
            Input.Placeholder!.Font = TestFonts.Ui;
            // Setup runs before the handlers are attached, so changes made in it never reach
            // Events.
            setup?.Invoke(Input);
            Input.OnValueChanged += t => Events.Add("changed " + t);
            Input.OnEndEdit += t => Events.Add("end " + t);
            Input.OnSubmit += t => Events.Add("submit " + t);
            // A second target far below the field, for tests that need a click to take the focus
            // away.
            new Node("Elsewhere", Host.Scene.Root) { SizeDelta = new Vector2(200, 200), AnchoredPosition = new Vector2(0, -500) }
                .AddBehaviour<Image>();
            Host.Tick();
        }

        /// <summary>
        /// Clicks only when the field is not focused, because a click inside the text also moves
        /// the caret. The focus is not checked afterwards, which lets the non-interactable test use
        /// the same helper.
        /// </summary>
        public Field Type(string text)
        {
            if (!Input.IsFocused)
                Host.Click("Field");
            Host.TypeText(text);
            return this;
        }
    }

    /// <summary>
    /// A limit of 0 means no limit. Integers keep a minus only at the front and drop the point, so
    /// "-12-3.4a" gives "-1234". Decimals keep the first point only. Email drops spaces, a second @
    /// and a dot that follows a dot. For the pin, "12a345" loses its letter and is then cut to four
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Cờ tướng 1!", "Cờ tướng 1!")]
    [InlineData(ContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(ContentType.Alphanumeric, 0, "ab-c 1_2é", "abc12")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3.4a", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "-1.2.3-", "-1.23")]
    [InlineData(ContentType.Pin, 4, "12a345", "1234")]
    [InlineData(ContentType.Email, 0, "me @x@y..z.vn", "me@xy.z.vn")]
    [InlineData(ContentType.Password, 0, "pa ss!", "pa ss!")]
    public void TypingIsFilteredByContentTypeAndLimit(ContentType type, int limit, string typed, string expected)
    {
        var f = new Field(i => { i.ContentType = type; i.CharacterLimit = limit; });
        f.Type(typed);
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void PasswordsAndPinsShowOnlyTheMask()
    {
        var f = new Field(i => i.ContentType = ContentType.Password).Type("secret");
        Assert.Equal("secret", f.Input.Text);
        Assert.Equal("******", f.Input.TextComponent!.Content);
        Assert.False(f.Input.TextComponent.RichText);
        // Changing the content type must redraw the label from the stored text, with no new text
        // assigned.
        f.Input.ContentType = ContentType.Standard;
        Assert.Equal("secret", f.Input.TextComponent.Content);
    }

    [Fact]
    public void ValueChangesAsTypedAndEditEndsOnceOnEnter()
    {
        var f = new Field();
        f.Type("ab");
        f.Host.TypeText("c");
        // Each TypeText call gives one event for the whole string: "ab" reports once, not once per
        // letter.
        Assert.Equal(["changed ab", "changed abc"], f.Events);
        f.Host.PressKey(Key.Enter);
        // Enter raises the end event before the submit event and drops the focus, so the "zzz"
        // typed next goes nowhere.
        Assert.Equal(["changed ab", "changed abc", "end abc", "submit abc"], f.Events);
        Assert.False(f.Input.IsFocused);
        f.Host.TypeText("zzz");
        Assert.Equal("abc", f.Input.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEditWithoutSubmit()
    {
        var f = new Field().Type("hi");
        f.Host.Click("Elsewhere");
        Assert.Equal(["changed hi", "end hi"], f.Events);
        // The edit has already ended, so a second click outside must not raise the end event
        // again.
        f.Host.Click("Elsewhere");
        Assert.Equal(2, f.Events.Count);
    }

    [Fact]
    public void SettingTextNotifiesUnlessToldNotTo()
    {
        var f = new Field(i => i.CharacterLimit = 4);
        // The limit holds on the quiet path too: five letters are cut to "quie". Only the
        // notification is skipped.
        f.Input.SetTextWithoutNotify("quiet");
        Assert.Equal("quie", f.Input.Text);
        Assert.Empty(f.Events);
        f.Input.Text = "loud";
        // Assigning the text it already has raises no event, so one entry is expected for the two
        // assignments.
        f.Input.Text = "loud";
        Assert.Equal(["changed loud"], f.Events);
        Assert.Equal("loud", f.Input.TextComponent!.Content);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndDelete()
    {
        // The caret starts at 4. Left moves it to 3, Backspace removes the "c", Home and Delete
        // remove the "a", and "X" goes in at the front, giving "Xbd".
        var f = new Field().Type("abcd");
        f.Host.PressKey(Key.Left);
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("abd", f.Input.Text);
        f.Host.PressKey(Key.Home);
        f.Host.PressKey(Key.Delete);
        f.Host.TypeText("X");
        Assert.Equal("Xbd", f.Input.Text);
        f.Host.PressKey(Key.End);
        // The emoji takes two UTF-16 units, so one Backspace has to remove both. Removing one
        // would leave half a surrogate pair in the text and the caret at 4.
        f.Host.TypeText("😀");
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("Xbd", f.Input.Text);
        Assert.Equal(3, f.Input.CaretPosition);
    }

    [Fact]
    public void MultiLineFieldsTakeEnterAsALineBreakAndMoveBetweenLines()
    {
        var f = new Field(i => i.MultiLine = true).Type("ab");
        f.Host.PressKey(Key.Enter);
        f.Host.TypeText("cd");
        Assert.Equal("ab\ncd", f.Input.Text);
        Assert.True(f.Input.IsFocused);
        Assert.Equal(2, f.Input.TextComponent!.LineCount);
        // The caret is at 5, the end of "cd". Up goes to 2, the end of "ab", and Left to 1. The
        // second line starts at index 3, so Down from column 1 lands on 4.
        f.Host.PressKey(Key.Up);
        Assert.Equal(2, f.Input.CaretPosition);
        f.Host.PressKey(Key.Left);
        f.Host.PressKey(Key.Down);
        Assert.Equal(4, f.Input.CaretPosition);
    }

    [Fact]
    public void SeparatelyTypedAccentsJoinTheirLetters()
    {
        // Six characters are typed: the circumflex and the dot below are separate combining marks.
        // They must merge with the "e" into one character, which leaves four and puts the caret at
        // 4.
        var f = new Field().Type("Vie\u0302\u0323t");
        Assert.Equal("Việt", f.Input.Text);
        Assert.Equal(4, f.Input.CaretPosition);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmpty()
    {
        var f = new Field(i => i.PlaceholderText = "Tên đăng nhập");
        Assert.True(f.Input.Placeholder!.Enabled);
        f.Type("a");
        Assert.False(f.Input.Placeholder.Enabled);
        f.Host.PressKey(Key.Backspace);
        Assert.True(f.Input.Placeholder.Enabled);
    }

    [Fact]
    public void ANonInteractableFieldTakesNoFocusOrText()
    {
        var f = new Field(i => i.Interactable = false).Type("x");
        Assert.False(f.Input.IsFocused);
        Assert.Equal("", f.Input.Text);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void PasteGoesThroughTheSameFilterAndLimit()
    {
        // The paste loses its "x" and line break, which would make "123456789" with the "1"
        // already there, and the limit cuts that to six digits. The whole paste raises one event.
        var f = new Field(i => { i.ContentType = ContentType.IntegerNumber; i.CharacterLimit = 6; }).Type("1");
        Device.Clipboard.SetText("23x45\n6789");
        // Control is queued as held down around the V press, so that the two keys act as the paste
        // shortcut.
        f.Host.InputQueue.KeyDown(Key.LeftControl);
        f.Host.PressKey(Key.V);
        f.Host.InputQueue.KeyUp(Key.LeftControl);
        Assert.Equal("123456", f.Input.Text);
        Assert.Equal(["changed 1", "changed 123456"], f.Events);
    }

    [Fact]
    public void ACanvasGroupTurningOffInteractionEndsTheEdit()
    {
        var f = new Field().Type("x");
        var group = f.Input.Node.AddBehaviour<CanvasGroup>();
        group.Interactable = false;
        // The group is switched off without any input to the field, so the edit is given one frame
        // to end.
        f.Host.Tick();
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["changed x", "end x"], f.Events);
    }

    [Fact]
    public void FocusedFieldDrawsACaretAtTheEndOfItsText()
    {
        var f = new Field().Type("ab");
        // The caret is recognised as a plain white-texture quad in the caret colour. Single also
        // fails if two such quads are drawn.
        bool IsCaret(DrawQuad q) => q.Texture == Texture.White && q.Color == f.Input.CaretColor;
        var caret = f.Host.LastDrawList.Quads.ToArray().Single(IsCaret);
        var label = f.Input.TextComponent!;
        float expectedX = label.Node.CanvasRect.XMin + label.Layout.CaretX(2);
        Assert.Equal(expectedX, (caret.P0.X + caret.P1.X) / 2, 1);
        f.Host.Click("Elsewhere");
        Assert.DoesNotContain(f.Host.LastDrawList.Quads.ToArray(), IsCaret);
    }

    [Fact]
    public void PressingInsideTheTextPlacesTheCaret()
    {
        var f = new Field().Type("abcdef");
        var label = f.Input.TextComponent!;
        var rect = label.Node.CanvasRect;
        // One unit right of the boundary after "b" is nearer to that boundary than to the next, so
        // the click gives index 2.
        float x = rect.XMin + label.Layout.CaretX(2) + 1;
        f.Host.Click(new Vector2(x, rect.Center.Y));
        Assert.Equal(2, f.Input.CaretPosition);
    }
}

[Collection("Global")]
public class TextInputScrollTests
{
    [Fact]
    public void LongSingleLineTextSlidesToKeepTheCaretInsideTheClippedField()
    {
        var host = new HeadlessHost();
        Fonts.Default = TestFonts.Ui;
        var node = new Node("Field", host.Scene.Root) { SizeDelta = new Vector2(300, 80) };
        node.AddBehaviour<Image>();
        var input = node.AddBehaviour<TextInput>();
        host.Tick();
        host.Click("Field");
        // Long enough to overflow a 300-wide field at the default size, so the text has to slide
        // left for the caret to stay in view.
        host.TypeText("một hai ba bốn năm sáu bảy tám chín mười");

        var field = node.CanvasRect;
        Assert.True(input.ScrollOffset > 0);
        var caret = host.LastDrawList.Quads.ToArray().Single(q => q.Texture == Texture.White && q.Color == input.CaretColor);
        Assert.InRange(caret.P0.X, field.XMin, field.XMax);
        var glyphs = host.LastDrawList.Quads.ToArray().Where(q => q.Texture != Texture.White).ToList();
        // Glyphs may lie beyond the field, so the clip rectangle is checked instead of their
        // positions, with half a unit of slack for rounding.
        Assert.All(glyphs, q => Assert.True(q.HasClip && q.ClipRect.XMin >= field.XMin - 0.5f && q.ClipRect.XMax <= field.XMax + 0.5f));

        // Home puts the caret at the start, which must bring the slide back to 0. The short text
        // set afterwards fits and needs no slide.
        host.PressKey(Key.Home);
        Assert.Equal(0, input.ScrollOffset);
        input.Text = "ngắn";
        Assert.Equal(0, input.ScrollOffset);
    }
}
