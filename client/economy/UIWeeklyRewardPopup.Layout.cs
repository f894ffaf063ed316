/*
 * Builds the weekly check-in popup's node tree and stores the parts that change later in the
 * popup's fields. BuildTemplate works out where the seven days go, and Day builds one cell at that
 * place with its focus frame, background, picture, amount and check mark. The cells start in the
 * open look, with frame and mark hidden, so showing the state of a real week is left to whoever
 * fills them.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIWeeklyRewardPopup
{
    /// <summary>
    /// Four days and three gaps take 4 × 212 + 3 × 20 = 908, which fits the popup's width of 1000.
    /// </summary>
    public const float DayWidth = 212;
    public const float DayHeight = 300;
    public const float DayGap = 20;

    /// <summary>
    /// The position in this list is the day's index, and its length decides how many cells are
    /// built.
    /// </summary>
    private static readonly string[] DayKeys =
    [
        LocalizationConstanceId.day_0_title, LocalizationConstanceId.day_1_title, LocalizationConstanceId.day_2_title,
        LocalizationConstanceId.day_3_title, LocalizationConstanceId.day_4_title, LocalizationConstanceId.day_5_title,
        LocalizationConstanceId.day_6_title,
    ];

    /// <summary>The balances on top, the seven days in rows of four and three, the next check-in's count-down and the receive button.</summary>
    public static Node BuildTemplate(ConfigGame? config)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIWeeklyRewardPopup, 1000, 1200, LocalizationConstanceId.weekly_checkin_popup_title);
        var popup = parts.Root.AddBehaviour<UIWeeklyRewardPopup>();
        popup.baseEffect = parts.Effect;
        popup.closeBtn = parts.Close;
        var balances = RewardLayout.Balances(parts.Body, config);
        (popup.coinTxt, popup.gemTxt, popup.fakeCoinTransf, popup.fakeGemTransf, popup.fakeExpTransf) =
            (balances.Coin, balances.Gem, balances.CoinIcon, balances.GemIcon, balances.ExpIcon);

        // Both backgrounds are made once and shared by the seven cells.
        var received = UIBuild.ColouredPicture("panel.png", UIKit.PaperDeep, 24);
        var open = UIBuild.ColouredPicture("panel.png", Color.White, 24);
        popup.uiWeeklyRewardItemControllers = new UIWeeklyRewardItemController?[DayKeys.Length];
        for (int day = 0; day < DayKeys.Length; day++)
        {
            // Centres each row on its own number of cells. Day 0 is in a row of four, so x = (0 -
            // 1.5) × 232 = -348; day 5 is in row 1, column 1 of three, so x = 0 and y = -130 - 330
            // = -460.
            int row = day / 4, inRow = row == 0 ? 4 : DayKeys.Length - 4, column = day % 4;
            float x = (column - (inRow - 1) / 2f) * (DayWidth + DayGap);
            float y = -130 - row * (DayHeight + DayGap + 10);
            popup.uiWeeklyRewardItemControllers[day] = Day(parts.Body, day, x, y, received, open);
        }

        // Two rows of 330 below the first 130, plus 10, put the count-down at 800, clear of the
        // days.
        var note = UIKit.Band("Next", parts.Body, 130 + 2 * (DayHeight + DayGap + 10) + 10, 70);
        popup.nextTxt = UIKit.Text(note, null, TypeScale.Label, UIKit.InkSoft, wrap: false);
        note.SetActive(false);

        // white while the day can be received (its text is the muted ink of the calendar), dark while it waits
        popup.receiveBtn = UIKit.FooterButton(parts, "ReceiveButton", null, ButtonStyle.Gold, 480);
        var faceNode = UIKit.Inset("Face", popup.receiveBtn.Node, 6, 6, 6, 8);
        // The label already exists at this point, so the face has to move to the front of the
        // child list to be drawn behind it.
        faceNode.SetAsFirstSibling();
        var face = UIBuild.Image(faceNode, Color.White, UIBuild.ColouredPicture("button.png", Color.White, 20), raycast: false);
        // Makes the button tint this face, so the disabled colour darkens it.
        popup.receiveBtn.TargetGraphic = face;
        popup.receiveBtn.DisabledColor = UIKit.NightSoft;
        popup.receiveTxt = UIKit.LabelOf(popup.receiveBtn);
        popup.uiLoadingController = UILoadingController.Build("Loading", parts.Card);
        return parts.Root;
    }

    private static UIWeeklyRewardItemController Day(Node body, int day, float x, float y, Sprite? received, Sprite? open)
    {
        var root = UIKit.Place("Day" + day, body, 0.5f, 1, DayWidth, DayHeight, x, y);
        var cell = root.AddBehaviour<UIWeeklyRewardItemController>();
        // Negative insets make the frame stick out 10 on each side, half the gap between days. It
        // is added before the background, which covers its middle and leaves a gold border.
        var focus = UIKit.Inset("Focus", root, -10, -10, -10, -10);
        cell.focusImg = UIBuild.Image(focus, UIKit.Gold, UIBuild.Picture("panel.png", 24), raycast: false);
        focus.SetActive(false);
        cell.mainImg = UIBuild.Image(UIBuild.Stretch("Main", root), Color.White, open, raycast: false);
        // Index 0 is the received look and index 1 the open one; code that picks by index relies
        // on this order.
        cell.sprs = [received, open];
        UIKit.Label(root, "Day", DayKeys[day], TypeScale.Label, UIKit.InkSoft, 0.5f, 1, DayWidth - 16, 56, 0, -8, bold: true);
        var gift = UIBuild.Centred("Gift", root, 128, 128, 0, -4);
        cell.giftImg = UIBuild.Image(gift, Color.White, null, raycast: false);
        cell.giftImg.PreserveAspect = true;
        cell.giftValueTxt = UIKit.Label(root, "Value", null, TypeScale.Body, UIKit.Ink, 0.5f, 0, DayWidth - 16, 60, 0, 12, bold: true);
        // on the corner, clear of the day's name (a longer translation ran under it) and within the gap to the next day
        var check = UIKit.Place("Check", root, 1, 1, 56, 56, 18, 22);
        cell.checkImg = UIBuild.Image(check, UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(check, "Mark", "check", 40, Color.White);
        // Hidden at first, together with the mark inside it.
        check.SetActive(false);
        return cell;
    }
}
