/*
 * Builds the node trees of the room creation popup and the room password popup in code. Each
 * BuildTemplate makes a card, adds the popup behaviour to its root, fills the behaviour's public
 * fields with the controls, hooks the buttons to its Press methods and returns the root. The room
 * creation rows sit at fixed distances below the top of the body, so a change in one row's height
 * means moving the rows under it. Caption, Top and BuildSlider are helpers for that layout.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UICreateRoomPopup
{
    public static Node BuildTemplate(ConfigGame? config, LobbyEdition edition)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UICreateRoomPopup, 980, 1360, LocalizationConstanceId.create_room_popup_title);
        var body = parts.Body;
        var popup = parts.Root.AddBehaviour<UICreateRoomPopup>();
        popup.baseEffect = parts.Effect;
        popup.secondEdition = edition.IsSecond;
        parts.Close!.OnClick += popup.PressClose;

        // mode: a big toggle with the mode's picture
        Caption(body, "ModeCaption", LobbyTextKeys.room_mode_title, 0);
        var mode = UIKit.Button(body, "ModeButton", null, ButtonStyle.Quiet, 820, 130, 0, 0);
        // The button is created at 0, 0 and then moved: with its height of 130 it covers 60 to
        // 190, between its caption and the next one at 220.
        Top(mode.Node, 60);
        mode.OnClick += popup.PressChangeMode;
        popup.gameModeTypeTxt = UIKit.LabelOf(mode);
        // Keeps 140 free at the left for the 96 wide picture placed next at offset 26.
        popup.gameModeTypeTxt.Node.OffsetMin = new Vector2(140, 10);
        popup.gameModeTypeImg = UIBuild.Image(UIKit.Place("Picture", mode.Node, 0, 0.5f, 96, 96, 26), Color.White, null, raycast: false);
        popup.gameModeTypeImg.PreserveAspect = true;
        // The order is fixed by ShowMode, which takes index 0 for classic and 1 for hide. Without
        // a config the array is empty and ShowMode leaves the picture alone.
        popup.gameModeTypeSprs = config == null ? [] : [config.GameModeSpr[0], config.GameModeSpr[1]];
        UIKit.Icon(mode.Node, "Switch", "refresh", 56, UIKit.InkSoft, 360, 0);

        // speed: two buttons, the chosen one lit
        Caption(body, "SpeedCaption", LobbyTextKeys.room_speed_title, 220);
        var speeds = UIKit.Place("Speeds", body, 0.5f, 1, 820, 120, 0, -280);
        // Both arrays are indexed by the numeric value of the speed mode, which ShowSpeed compares
        // with the index, so the order of the keys below must follow the enum.
        popup.speedModeBtns = new Button?[2];
        popup.speedModeTxts = new Text?[2];
        string[] keys = [LocalizationConstanceId.speed_mode_slow_title, LocalizationConstanceId.speed_mode_fast_title];
        for (var i = 0; i < 2; i++)
        {
            // Two 400 wide buttons centred at -210 and 210 fill the 820 row with a gap of 20
            // between them.
            var button = UIKit.Button(speeds, "Speed" + i, keys[i], ButtonStyle.Quiet, 400, 120, i == 0 ? -210 : 210, 0);
            // ShowSpeed disables the chosen button to mark it, so the disabled colour is set to
            // white and the fill carries the choice.
            button.DisabledColor = Color.White;
            // Both buttons share one toggle handler. That works as a choice because the chosen
            // button is disabled, so a press comes from the other one.
            button.OnClick += popup.PressChangeSpeedMode;
            popup.speedModeBtns[i] = button;
            popup.speedModeTxts[i] = UIKit.LabelOf(button);
        }

        popup.chosenSpeedFill = edition.IsSecond ? UIKit.Gold.WithAlpha(0.55f) : UIKit.Accent;
        popup.otherSpeedFill = UIKit.PaperDeep;
        var timing = UIKit.Place("Timing", body, 0.5f, 1, 840, 80, 0, -410);
        popup.timingDescriptionTxt = UIKit.Text(timing, null, TypeScale.Small, UIKit.InkSoft, rich: true);

        // stake: the offered tiers on a slider, or a typed amount
        Caption(body, "WagerCaption", LobbyTextKeys.room_wager_title, 500);
        var wagerRow = UIKit.Place("Wager", body, 0.5f, 1, 840, 110, 0, -560);
        // The range and value are left unset here; SetUpSlider derives them from the player's
        // coins when the popup is shown.
        popup.wagerSlider = BuildSlider(wagerRow);
        // The slider takes 570 of the 840 row from offset 10 and this box the last 230, which
        // leaves 30 between them.
        var wagerValue = UIKit.Place("WagerValue", wagerRow, 1, 0.5f, 230, 90);
        UIBuild.Image(wagerValue, UIKit.PaperDeep, UIBuild.Picture("panel.png", 20), raycast: false);
        var coin = UIBuild.Image(UIKit.Place("Coin", wagerValue, 0, 0.5f, 60, 60, 12), Color.White,
            config?.CurrencySprs[(int)Common.UserCurrencyType.Coin], raycast: false);
        coin.PreserveAspect = true;
        popup.wagerTxt = UIKit.Text(UIKit.Inset("Amount", wagerValue, 76, 0, 14, 0), null, TypeScale.Body, UIKit.Ink, TextAlign.MiddleRight, bold: true);
        // Nine digits reach at most 999,999,999, which still fits an int; ParseWager then applies
        // the real stake range.
        popup.wagerField = UIKit.Field(body, "WagerField", LocalizationConstanceId.room_wager_placeholder_title, 840, 110, ContentType.IntegerNumber,
            characterLimit: 9);
        Top(popup.wagerField.Node, 690);

        Caption(body, "PasswordCaption", LobbyTextKeys.room_password_title, 820);
        popup.passwordField = UIKit.Field(body, "PasswordField", LocalizationConstanceId.private_room_password_placeholder_title, 840, 110,
            ContentType.Password, characterLimit: Constance.MAX_LENGTH_ROOM_PASSWORD);
        Top(popup.passwordField.Node, 880);

        UIKit.FooterButton(parts, "CancelButton", LocalizationConstanceId.cancel_btn, ButtonStyle.Secondary, 340).OnClick += popup.PressClose;
        UIKit.FooterButton(parts, "OkButton", LocalizationConstanceId.create_room_btn, ButtonStyle.Primary, 420).OnClick += popup.PressOk;
        // Not stretched here: OnCustomShow calls SetFullBoard on the first show, whereas the
        // password popup does it in its template.
        popup.uiLoadingController = UILoadingController.Build("Loading", parts.Card);
        return parts.Root;
    }

    /// <summary>
    /// Takes top as a positive distance downwards, hence the minus sign. Moving the pivot to the
    /// upper edge makes it the label's top: 220 with a height of 50 covers 220 to 270, just above
    /// the speed row at 280.
    /// </summary>
    private static void Caption(Node body, string name, string key, float top)
    {
        var label = UIKit.Label(body, name, key, TypeScale.Label, UIKit.InkSoft, 0.5f, 1, 840, 50, 0, -top, TextAlign.MiddleLeft, bold: true);
        label.Node.Pivot = new Vector2(0.5f, 1);
    }

    /// <summary>
    /// Pins a control to the top centre of its parent, replacing the anchors and position it was
    /// created with. As the pivot is its upper edge, its place depends neither on its own height
    /// nor on that of the body.
    /// </summary>
    private static void Top(Node node, float top)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(0, -top);
    }

    /// <summary>A stake slider: a track, a jade fill and a round handle, whole-number steps.</summary>
    private static Slider BuildSlider(Node row)
    {
        var node = UIKit.Place("Slider", row, 0, 0.5f, 570, 90, 10);
        // The insets leave a bar 24 high (90 less twice 33) in the middle of the node. The fill
        // area repeats them so that the fill lies exactly over the track.
        var track = UIKit.Inset("Track", node, 20, 33, 20, 33);
        UIBuild.Image(track, UIKit.PaperDeep, UIBuild.Picture("button.png", 12), raycast: false);
        var fillArea = UIKit.Inset("FillArea", node, 20, 33, 20, 33);
        var fill = UIBuild.Stretch("Fill", fillArea);
        UIBuild.Image(fill, UIKit.Jade, UIBuild.Picture("button.png", 12), raycast: false);
        // Same side insets as the track but no vertical ones, so the handle can be taller than the
        // bar.
        var handleArea = UIKit.Inset("HandleArea", node, 20, 0, 20, 0);
        var handle = UIBuild.Node("Handle", handleArea);
        handle.SizeDelta = new Vector2(70, 0);
        UIBuild.Image(handle, UIKit.Accent, UIBuild.Picture("dot.png"), raycast: false);
        // The track, fill and handle have raycasts turned off, so this almost transparent image is
        // what lets the whole 570 by 90 area take the pointer.
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var slider = node.AddBehaviour<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The value is used as an index into the offered tiers, so it must move in steps of one.
        slider.WholeNumbers = true;
        return slider;
    }
}

public partial class UIEnterPasswordRoomPopup
{
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIEnterPasswordRoomPopup, 920, 760, LocalizationConstanceId.enter_room_password_popup_title);
        var popup = parts.Root.AddBehaviour<UIEnterPasswordRoomPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        // room for two lines of the note above the field, as a long translation wraps
        UIKit.Label(parts.Body, "Note", LocalizationConstanceId.enter_room_password_name_note_title, TypeScale.Body, UIKit.InkSoft,
            0.5f, 1, 820, 150, 0, -40);
        popup.passwordField = UIKit.Field(parts.Body, "PasswordField", LocalizationConstanceId.room_password_placeholder_title, 800, 120,
            ContentType.Password, 0, -60, Constance.MAX_LENGTH_ROOM_PASSWORD);
        UIKit.FooterButton(parts, "CancelButton", LocalizationConstanceId.cancel_btn, ButtonStyle.Secondary, 320).OnClick += popup.PressClose;
        UIKit.FooterButton(parts, "OkButton", LocalizationConstanceId.join_btn, ButtonStyle.Primary, 320).OnClick += popup.PressOk;
        var loading = UILoadingController.Build("Loading", parts.Card);
        // Done while building, since this popup's OnCustomShow only hides the overlay.
        loading.SetFullBoard();
        popup.uiLoadingController = loading;
        return parts.Root;
    }
}
