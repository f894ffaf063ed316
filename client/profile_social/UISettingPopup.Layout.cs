/*
 * Builds the settings popup's node tree in code and hands its controls to the view. BuildTemplate
 * attaches the view to the popup's root, then lays out the switches, account, tiles and info
 * sections from top to bottom, storing the controls the view needs later and hooking buttons to
 * its Press handlers. AddSwitches makes the switch rows and gives each control and its picture
 * pair to the matching fields, and BuildSwitch works out the geometry of one switch.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UISettingPopup
{
    public const float CardWidth = 1000;
    public const float CardHeight = 1520;
    /// <summary>
    /// Sets both the height of the switches section and the step between its rows, so the two stay
    /// in agreement.
    /// </summary>
    private const float SwitchRowHeight = 108;
    /// <summary>
    /// Side of the square knob. The switch's width, height, pivot and caption insets are derived
    /// from it.
    /// </summary>
    private const float HandleSize = 76;

    /// <summary>
    /// Sections sit at fixed offsets, so one that grows must push down those after it: the switches
    /// take 0 to 4 * 108 + 20 = 452, the account 480 to 760, the tiles start at 800 and the info
    /// takes 1030 to 1130.
    /// </summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UISettingPopup, CardWidth, CardHeight, LocalizationConstanceId.setting_popup_title);
        var view = popup.Root.AddBehaviour<UISettingPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var body = popup.Body;

        var switches = ProfileLayout.Section(body, "Switches", 0, 4 * SwitchRowHeight + 20, Color.White);
        AddSwitches(view, switches);

        // account: e-mail and its confirmation, the social account, the password
        var account = ProfileLayout.Section(body, "Account", 480, 280);
        view.emailField = UIKit.Field(account, "EmailField", LocalizationConstanceId.email_placeholder_title, 560, 110, x: -150, y: 70);
        view.emailField.ReadOnly = true;
        // Made with no caption key. The label is kept in confirmEmailTxt so that its text can be
        // set later, and the social account button below works the same way.
        view.confirmEmailBtn = UIKit.Button(account, "ConfirmEmailButton", null, ButtonStyle.Primary, 260, 110, 300, 70, TypeScale.Label);
        view.confirmEmailTxt = UIKit.LabelOf(view.confirmEmailBtn);
        view.confirmEmailBtn.OnClick += view.PressConfirmEmail;
        view.connectFBBtn = UIKit.Button(account, "ConnectFBButton", null, ButtonStyle.Secondary, 560, 110, -150, -65, TypeScale.Label);
        view.connectFBTxt = UIKit.LabelOf(view.connectFBBtn);
        view.connectFBBtn.OnClick += view.PressConnectFB;
        UIKit.Icon(view.connectFBBtn.Node, "Icon", "people", 56, Color.White, -235);
        view.changePasswordBtn = UIKit.Button(account, "ChangePasswordButton", LocalizationConstanceId.change_password_btn, ButtonStyle.Quiet, 260,
            110, 300, -65, TypeScale.Small);
        view.changePasswordBtn.OnClick += view.PressChangePassword;

        // the doors to the other screens
        var tiles = ProfileLayout.Row(body, "Tiles", 800, ProfileLayout.TileHeight, 14);
        // Six tiles of 142 come to 852 of the card's 1000, which leaves 148 for gaps and edges. A
        // wider or seventh tile has to fit in that.
        const float tile = 142;
        var language = ProfileLayout.Tile(tiles, "LanguageButton", "flag", LocalizationConstanceId.language_btn, UIKit.Sky, tile);
        language.OnClick += view.PressLanguage;
        // This tile shows the flag and language code in place of its stock icon, so the icon is
        // hidden and both are put on the disc. The lookups rely on the tile having a "Disc" with
        // an "Icon" inside; without them this would throw.
        var disc = language.Node.Find("Disc")!;
        disc.Find("Icon")!.SetActive(false);
        view.languageImg = UIBuild.Image(UIBuild.Centred("Flag", disc, 100, 100), Color.White, raycast: false);
        view.languageImg.PreserveAspect = true;
        view.languageCodeTxt = UIKit.Text(UIBuild.Stretch("Code", disc), null, TypeScale.Label, Color.White, bold: true);
        view.giftCodeBtn = ProfileLayout.Tile(tiles, "GiftCodeButton", "gift", LocalizationConstanceId.giftcode_btn, UIKit.Gold, tile);
        view.giftCodeBtn.OnClick += view.PressGiftCode;
        ProfileLayout.Tile(tiles, "SupportButton", "chat", LocalizationConstanceId.support_btn, UIKit.Jade, tile).OnClick += view.PressSupport;
        ProfileLayout.Tile(tiles, "TermButton", "news", LocalizationConstanceId.term_policy_btn, UIKit.Accent, tile).OnClick += view.PressTermAndPolicy;
        ProfileLayout.Tile(tiles, "HandLogButton", "list", LocalizationConstanceId.get_hand_log_btn, UIKit.NightSoft, tile).OnClick += view.PressHandLog;
        ProfileLayout.Tile(tiles, "AboutButton", "star", LocalizationConstanceId.about_btn, UIKit.InkSoft, tile).OnClick += view.PressAbout;

        // version and ping
        var info = ProfileLayout.Section(body, "Info", 1030, 100);
        ProfileLayout.Caption(info, "VersionLabel", ProfileTextKeys.version_title, TypeScale.Small, UIKit.InkSoft, 30, 10, 200, 80);
        view.versionTxt = ProfileLayout.Caption(info, "Version", null, TypeScale.Small, UIKit.Ink, 230, 10, 300, 80, bold: true);
        ProfileLayout.Caption(info, "PingLabel", ProfileTextKeys.ping_title, TypeScale.Small, UIKit.InkSoft, 560, 10, 140, 80);
        var pingBack = UIKit.Place("PingBack", info, 0, 1, 190, 70, 700, -15);
        UIKit.Card(pingBack, UIKit.Night);
        view.pingTxt = UIKit.Text(pingBack, null, TypeScale.Small, PingRed, bold: true);

        UIKit.FooterButton(popup, "LogoutButton", LocalizationConstanceId.logout_btn, ButtonStyle.Danger, 480).OnClick += view.PressLogout;
        return popup.Root;
    }

    /// <summary>The four switch rows: the two pictures of each (off, on), its name and its switch.</summary>
    protected static void AddSwitches(UISettingPopup view, Node section)
    {
        (string Icon, string Key)[] rows =
        [
            ("bell", LocalizationConstanceId.notification_title), ("spin", LocalizationConstanceId.vibrate_title),
            ("sound", LocalizationConstanceId.sound_title), ("music", LocalizationConstanceId.music_title),
        ];
        // Filled in the order of rows and read back by index below, so reordering the rows means
        // reordering those assignments too. In each picture pair, index 0 is off and 1 is on.
        var made = new (Switch Control, Node?[] Images)[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UIKit.Band("Switch" + i, section, 10 + i * SwitchRowHeight, SwitchRowHeight);
            if (i > 0) UIKit.Divider(row, 0, 30);
            var pictures = UIKit.Place("Pictures", row, 0, 0.5f, 80, 80, 30);
            var off = UIKit.Icon(pictures, "Off", rows[i].Icon, 70, UIKit.Disabled).Node;
            var on = UIKit.Icon(pictures, "On", rows[i].Icon, 70, UIKit.Jade).Node;
            // The 340 kept clear at the right is room for the switch, whose width plus its margin
            // of 30 must stay within it.
            UIKit.Text(UIKit.Inset("Label", row, 140, 0, 340, 0), rows[i].Key, TypeScale.Body, UIKit.Ink, TextAlign.MiddleLeft);
            made[i] = (BuildSwitch(row), [off, on]);
        }
        (view.notificationSwitch, view.notificationImgs) = made[0];
        (view.vibrateSwitch, view.vibrateImgs) = made[1];
        (view.soundSwitch, view.soundImgs) = made[2];
        (view.musicSwitch, view.musicImgs) = made[3];
    }

    /// <summary>
    /// A switch at the right of its row, in the layout the switch reads: the track with its "on" colour, the two
    /// captions, the knob with its "on" picture. The knob travels as far as the edition's knob does.
    /// </summary>
    public static Switch BuildSwitch(Node row)
    {
        float on = UIKit.Edition == ChineseChessSkinType.DIZuvo ? 105 : 50;
        float off = Switch.OffHandleX;
        // Knob travel, plus one knob, plus 8 of margin at each end. With on at 105 the switch
        // comes out 55 wider than with on at 50.
        float width = on - off + HandleSize + 16;
        var root = UIKit.Place("Switch", row, 1, 0.5f, width, HandleSize + 12);
        // the knob's positions are offsets from the pivot: put the pivot where they are measured from
        float pivotX = (-off + HandleSize / 2 + 8) / width;
        root.Pivot = new Vector2(pivotX, 0.5f);
        // The right edge lies (1 - pivotX) * width beyond the pivot, so shifting by that and 30
        // more leaves the edge 30 inside the row, whatever the width.
        root.AnchoredPosition = new Vector2(-30 - (1 - pivotX) * width, 0);
        // Practically invisible, but left open to raycasts, so the whole area can be pressed while
        // the pictures inside let hits through.
        UIBuild.Image(root, Color.White.WithAlpha(0.001f));
        var track = UIBuild.Stretch("Track", root);
        UIBuild.Image(UIBuild.Stretch("Off", track), UIKit.Disabled, UIBuild.Picture("button.png", 20), raycast: false);
        UIBuild.Image(UIBuild.Stretch("On", track), UIKit.Jade, UIBuild.Picture("button.png", 20), raycast: false).Alpha = 0;
        var captions = UIBuild.Stretch("Captions", root);
        // The off caption keeps clear of the knob's place at the left, and the on caption mirrors
        // it at the right.
        UIKit.Text(UIKit.Inset("OffText", captions, HandleSize + 12, 0, 14, 0), LocalizationConstanceId.switch_off_title, TypeScale.Minimum,
            Color.White, bold: true);
        var onText = UIKit.Text(UIKit.Inset("OnText", captions, 14, 0, HandleSize + 12, 0), LocalizationConstanceId.switch_on_title,
            TypeScale.Minimum, Color.White, bold: true);
        // The on caption, on track and on knob picture start at alpha 0 and the knob starts at
        // off, so a new switch is drawn as off.
        onText.Alpha = 0;
        var handle = UIBuild.Node("Handle", root);
        // Anchoring at the root's pivot makes the knob's position count from there. At off its
        // centre is then 76 / 2 + 8 = 46 from the left edge, and at on 46 from the right.
        handle.AnchorMin = handle.AnchorMax = root.Pivot;
        handle.SizeDelta = new Vector2(HandleSize, HandleSize);
        handle.LocalPosition = new Vector3(off, 0, 0);
        UIBuild.Image(UIBuild.Stretch("Knob", handle), Color.White, UIBuild.Picture("dot.png"), raycast: false);
        UIBuild.Image(UIBuild.Centred("KnobOn", handle, 34, 34), UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false).Alpha = 0;
        // Added last, once the named children that the switch reads are in place.
        return root.AddBehaviour<Switch>();
    }
}
