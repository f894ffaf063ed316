/*
 * Drives the social button through simulated pointer input and through its own handlers, and
 * compares its position with the one kept in preferences. Place builds a button on a new screen,
 * At reads where it is and Stored reads what was saved, so most tests place a button, move it and
 * compare the two. The popup stack tells whether a press counted as a tap.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

namespace Client.Tests.ProfileSocial;

/// <summary>The floating social button: where it starts and is kept, dragging, what counts as a tap, and its badge.</summary>
[Collection("Global")]
public sealed class SocialButtonTests : IDisposable
{
    private readonly SocialKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Each call adds another screen and button under the same root, so a second call acts like
    /// moving to another screen while the preferences stay.
    /// </summary>
    private UISocialButtonController Place()
    {
        var screen = UIBuild.Stretch("Screen", kit.Host.Scene.Root);
        var button = UISocialButtonController.Build(screen);
        kit.Tick();
        return button;
    }

    private static Vector2 At(UISocialButtonController button) => new(button.RectTransform.LocalPosition.X, button.RectTransform.LocalPosition.Y);

    private static Vector2 Stored() => new(Preferences.GetFloat(UISocialButtonController.KeyX), Preferences.GetFloat(UISocialButtonController.KeyY));

    private static bool SocialShown() => UIManager.Instance!.PopupStack.Any(p => p.Node.Name == UIPopupConstanceId.UISocialPopup);

    [Theory]
    // the first run's place lies inside the canvas and stays
    [InlineData(null, null, -89, 702)]
    // a place stored for another window size is brought back inside when read
    [InlineData(5000f, -5000f, 540 - UISocialButtonController.Size / 2, -960 + UISocialButtonController.Size / 2)]
    public void The_button_starts_where_it_was_left_inside_the_canvas_and_stores_that_place(float? x, float? y, float expectedX, float expectedY)
    {
        // A null writes nothing, which leaves the key missing as on a first run.
        if (x is { } sx) Preferences.SetFloat(UISocialButtonController.KeyX, sx);
        if (y is { } sy) Preferences.SetFloat(UISocialButtonController.KeyY, sy);
        var button = Place();

        Assert.Equal(new Vector2(expectedX, expectedY), At(button));
        // The corrected place must be saved too: a stored x of 5000 is replaced by 540 less half
        // the button's size, not only shown there.
        Assert.Equal(new Vector2(expectedX, expectedY), Stored());
    }

    [Fact]
    public void A_drag_moves_the_button_and_a_release_half_outside_the_edge_puts_it_back_on_the_edge()
    {
        var button = Place();
        var from = kit.Host.CentreOf(button.Node);
        kit.Host.Drag(from, from + new Vector2(300, 200), steps: 10);
        // Pointer y grows downwards and local y upwards, so moving by (300, 200) takes the button
        // from (-89, 702) to (211, 502).
        Assert.Equal(new Vector2(-89 + 300, 702 - 200), At(button));
        Assert.Equal(At(button), Stored());
        Assert.False(SocialShown());

        // half of its width over the right edge
        var start = kit.Host.CentreOf(button.Node);
        // The centre is dragged onto the right edge, leaving half the button outside. On release x
        // must come back by half the button's size.
        kit.Host.Drag(start, new Vector2(Canvas.ReferenceWidth, start.Y), steps: 10);
        Assert.Equal(Canvas.ReferenceWidth / 2 - UISocialButtonController.Size / 2, At(button).X);
        Assert.Equal(At(button), Stored());
        Assert.False(button.IsSelecting);

        // a new button on another screen takes the same place
        var other = Place();
        Assert.Equal(At(button), At(other));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_press_opens_the_social_popup_only_when_the_button_moved_less_than_five_units(float moved, bool opens)
    {
        var button = Place();
        var press = kit.Host.CentreOf(button.Node);
        // The press starts at the centre and the drag ends `moved` units to the right, so 4 still
        // counts as a tap and 5 does not.
        button.PressDown();
        button.BeginDrag(press);
        button.Drag(press + new Vector2(moved, 0));
        // the click comes before the end of the drag
        button.Click();
        // The click has already been judged by now, so the distance must be known before the drag
        // ends.
        button.EndDrag();
        kit.Tick();

        Assert.Equal(opens, SocialShown());
    }

    [Fact]
    public void A_tap_opens_the_social_popup()
    {
        var button = Place();
        // Goes through the host's pointer input, unlike the test above, which calls the handlers
        // itself.
        kit.Host.Click(button.Node);
        kit.Tick();
        Assert.True(SocialShown());
    }

    [Fact]
    public void The_badge_shows_while_anything_social_waits()
    {
        // The counts are static and may hold values from earlier tests, so they are cleared before
        // the button is built.
        NotificationManager.WorldChatPingCount = 0;
        NotificationManager.NewsPingCount = 0;
        var button = Place();
        Assert.False(button.socialUINotificationController!.Node.ActiveSelf);

        // No frame runs before the check: the badge has to react to the change of the count
        // itself.
        NotificationManager.WorldChatPingCount++;
        Assert.True(button.socialUINotificationController.Node.ActiveSelf);
    }
}
