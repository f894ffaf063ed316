/*
 * Builds the avatar and frame chooser for both editions from one generic method. Build lays out
 * the header, the tabs, the grids and the confirm button, and stores the parts in the view's
 * fields; Tab, Grid and Cell make the repeated pieces. Only the fixed parts and one pattern cell
 * per grid are made here, and the grids' Fill later copies the pattern for each row. Parts that an
 * edition lacks leave their fields null, so code that uses them must allow for that.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIChangeAvatarPopup
{
    public const float CardWidth = 1000;
    public const float CardHeight = 1720;
    /// <summary>
    /// Measured down from the top of the body: the avatar ends at 10 + 250 = 260, the tab band runs
    /// from 290 to 410, and the grids start at 430. Changing one value means moving those below it.
    /// </summary>
    private const float TabBandTop = 290;
    private const float TabBandHeight = 120;
    private const float GridTop = 430;

    public static Node BuildTemplate() => Build<UIChangeAvatarPopup>(secondEdition: false);

    /// <summary>
    /// A tall card: the player's avatar, name and level with the display-name button; a band of two tabs (a gold
    /// marker under the open one in the first edition, a paper pill behind it in the second); the two grids in one
    /// place; the confirm button.
    /// </summary>
    protected static Node Build<T>(bool secondEdition) where T : UIChangeAvatarPopup, new()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIChangeAvatarPopup, CardWidth, CardHeight, LocalizationConstanceId.change_avatar_popup_title);
        // The behaviour is added as T, so a derived popup's overrides for colours and profile
        // cache take effect on the shared layout.
        var view = popup.Root.AddBehaviour<T>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var body = popup.Body;

        var avatarNode = UIKit.Place("Avatar", body, 0, 1, 250, 250, 0, -10);
        var avatar = UIKit.Avatar(avatarNode, withLevel: true);
        view.avatarImg = avatar.avatarImg;
        view.frameImg = avatar.frameImg;
        view.levelTxt = avatar.levelTxt;
        view.displayNameTxt = ProfileLayout.Caption(body, "DisplayName", null, TypeScale.Heading, UIKit.Ink, 280, 20, 640, 90, bold: true);
        // In the second edition levelSlider and expTxt stay null; the level number still shows,
        // because it belongs to the avatar.
        if (!secondEdition)
        {
            view.levelSlider = UIKit.ProgressBar(UIKit.Place("LevelBar", body, 0, 1, 380, 40, 280, -132), UIKit.Gold);
            view.expTxt = ProfileLayout.Caption(body, "Exp", null, TypeScale.Small, UIKit.InkSoft, 280, 180, 380, 60);
        }
        var rename = UIKit.Button(body, "ChangeDisplayNameButton", ProfileTextKeys.change_display_name_btn, ButtonStyle.Secondary, 250, 100,
            fontSize: TypeScale.Label);
        // Anchors and pivot at (1, 1) pin the button by its top right corner, so the offset of
        // -120 puts it 120 to 220 below the body's top, just under the name, which ends at 110.
        rename.Node.AnchorMin = rename.Node.AnchorMax = rename.Node.Pivot = Vector2.One;
        rename.Node.AnchoredPosition = new Vector2(0, -120);
        rename.OnClick += view.PressChangeDisplayName;

        var band = UIKit.Band("Tabs", body, TabBandTop, TabBandHeight);
        UIKit.Card(band, secondEdition ? UIKit.Accent : UIKit.NightSoft);
        (view.changeAvatarBtn, view.changeAvatarTxt, view.changeAvatarTabImg) = Tab(band, "AvatarTab", LocalizationConstanceId.avatar_btn, -225,
            secondEdition);
        view.changeAvatarBtn.OnClick += view.PressAvatar;
        (view.changeFrameBtn, view.changeFrameTxt, view.changeFrameTabImg) = Tab(band, "FrameTab", LocalizationConstanceId.frame_btn, 225,
            secondEdition);
        view.changeFrameBtn.OnClick += view.PressFrame;
        if (!secondEdition)
        {
            var marker = UIBuild.Centred("FocusLine", band, 300, 10);
            UIBuild.Image(marker, UIKit.Gold, UIBuild.Picture("button.png", 4), raycast: false);
            view.tabFocusLineImg = marker;
            // Offset from the band's centre: -120 / 2 + 14 = -46, which sets the 10-high marker
            // just above the band's lower edge.
            view.tabFocusOffsetY = -TabBandHeight / 2 + 14;
        }

        var area = UIKit.Inset("Grids", body, 0, GridTop, 0, 0);
        UIKit.Card(area, Color.White);
        // Both grids fill the same rectangle, so only one should be active at a time; the template
        // starts with the frame grid switched off.
        view.uiChangeAvatarController = Grid<UIChangeAvatarController, UIChangeAvatarItemController>(area, "AvatarGrid", view, avatar: true,
            out var social);
        view.uiChangeAvatarController.facebookAvatarItemController = social;
        view.uiChangeFrameController = Grid<UIChangeFrameController, UIChangeFrameItemController>(area, "FrameGrid", view, avatar: false, out _);
        view.uiChangeFrameController.Node.SetActive(false);

        // Built without a text key; the label is kept in okTxt so that the view can set the
        // caption itself.
        view.okBtn = UIKit.FooterButton(popup, "OkButton", null, secondEdition ? ButtonStyle.Primary : ButtonStyle.Quiet, 480);
        view.okBtn.OnClick += view.PressOk;
        view.okTxt = UIKit.LabelOf(view.okBtn);
        if (!secondEdition)
        {
            view.okBtn.Node.GetBehaviour<Image>()!.Sprite = UIBuild.ColouredPicture("button.png", Color.White, 20);
            view.okBtn.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 1);
        }
        return popup.Root;
    }

    private static (Button Button, Text Label, Image Pill) Tab(Node band, string name, string key, float x, bool secondEdition)
    {
        // At 430 wide, centres of -225 and 225 give spans of -440 to -10 and 10 to 440, a gap of
        // 20 between the tabs.
        var node = UIBuild.Centred(name, band, 430, TabBandHeight - 20, x);
        var pill = UIBuild.Image(node, secondEdition ? UIKit.PaperDeep : Color.White.WithAlpha(0.001f), UIBuild.Picture("panel.png", 20));
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = pill;
        // the open tab cannot be pressed, yet reads as open, not as disabled
        button.DisabledColor = Color.White;
        var label = UIKit.Text(UIKit.Inset("Label", node, 10, 0, 10, 0), key, TypeScale.Heading, Color.White, bold: true);
        // The first edition gets null for the pill despite the non-null type, so the view's tab
        // image fields must be checked before use.
        return (button, label, secondEdition ? pill : null!);
    }

    private static TGrid Grid<TGrid, TCell>(Node area, string name, UIChangeAvatarPopup view, bool avatar, out UIChangeAvatarItemController? social)
        where TGrid : Behaviour, new()
        where TCell : Behaviour, new()
    {
        var node = UIKit.Inset(name, area, 16, 16, 16, 16);
        node.AddBehaviour<RectMask>();
        // Almost clear, but still a graphic, so the gaps between cells can take the pointer for
        // scrolling.
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var scroll = node.AddBehaviour<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        // The height starts at 0 because Fill sets it from the row count. With the social cell and
        // 9 avatars there are 10 places, (10 + 3) / 4 = 3 lines, and 3 * 224 - 24 = 648 units.
        var content = UIKit.Band("Content", node, 10, 0);
        scroll.Content = content;
        var grid = node.AddBehaviour<TGrid>();
        social = null;
        if (grid is UIChangeAvatarController avatars)
        {
            avatars.uiChangeAvatarPopup = view;
            avatars.scrollRect = scroll;
            social = Cell<UIChangeAvatarItemController>(content, "SocialCell", avatar: true);
            // Makes the cell keep its own picture. It has no row, so it counts as usable, and it
            // takes grid place 0 ahead of the table's avatars.
            social.isFacebook = true;
            var mark = UIKit.Place("SocialMark", social.Node, 0, 0, 64, 64, 10, 10);
            UIBuild.Image(mark, UIKit.Sky, UIBuild.Picture("dot.png"), raycast: false);
            UIKit.Icon(mark, "Icon", "people", 40, Color.White);
            // The pattern that Fill instantiates under the same parent, one copy for each row
            // beyond the cells already made.
            avatars.cellItem = Cell<UIChangeAvatarItemController>(content, "AvatarCell", avatar: true);
            avatars.uiLoadingController = UILoadingController.Build("Loading", node);
        }
        else if (grid is UIChangeFrameController frames)
        {
            frames.uiChangeAvatarPopup = view;
            frames.scrollRect = scroll;
            frames.cellItem = Cell<UIChangeFrameItemController>(content, "FrameCell", avatar: false);
            frames.uiLoadingController = UILoadingController.Build("Loading", node);
        }
        return grid;
    }

    /// <summary>A cell: white tile, the picture, the lock mark at the lower right and the highlight ring.</summary>
    private static T Cell<T>(Node content, string name, bool avatar) where T : Behaviour, new()
    {
        var node = UIBuild.Node(name, content);
        node.SizeDelta = new Vector2(200, 200);
        var background = UIKit.RowBackground(node, alternate: true);
        var cell = node.AddBehaviour<T>();
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = background;
        var picture = UIBuild.Image(UIBuild.Centred("Picture", node, 164, 164), Color.White, raycast: false);
        picture.PreserveAspect = true;
        var select = UIBuild.Image(UIBuild.Stretch("Select", node), UIKit.Jade, UIBuild.Picture("ring.png"), raycast: false);
        select.Alpha = 0;
        var lockNode = UIKit.Place("Lock", node, 1, 0, 64, 64, -8, 8);
        UIBuild.Image(lockNode, UIKit.Ink.WithAlpha(0.8f), UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(lockNode, "Icon", "lock", 38, Color.White);
        // Off until a row is assigned and OnChangeValue decides; the social cell gets no row, so
        // it stays unlocked.
        lockNode.SetActive(false);
        // T is only known to be a Behaviour, so the fields are wired by runtime type; another cell
        // type would need its own case here to get its picture and press handler.
        switch (cell)
        {
            case UIChangeAvatarItemController a:
                a.avatarImg = picture;
                a.selectAvatarImg = select;
                a.lockTransf = lockNode;
                button.OnClick += a.Press;
                break;
            case UIChangeFrameItemController f:
                // a frame is shown around a plain avatar, as it will be worn
                var sample = UIBuild.Image(UIBuild.Centred("Sample", node, 130, 130), UIKit.Line, UIBuild.Picture("dot.png"), raycast: false);
                // Taking the picture's place among the siblings moves the disc behind it, so the
                // 164-wide frame is drawn over the 130-wide sample.
                sample.Node.SetSiblingIndex(picture.Node.SiblingIndex);
                f.frameImg = picture;
                f.selectFrameImg = select;
                f.lockTransf = lockNode;
                button.OnClick += f.Press;
                break;
        }
        return cell;
    }
}
