/*
 * Fills the host's scene with sample widgets that carry fixed texts and numbers and have no
 * handlers attached. Build works from top to bottom: it picks the edition, makes the screen and
 * hangs the widgets on it, then adds the popup as a second child of the scene root. Most widgets
 * are made first and get their text, picture or value afterwards, through the object the kit call
 * returns.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

namespace Gallery;

/// <summary>
/// The house UI kit on one screen (--kit): a screen with its top bar and balances, tabs, a list of rows with
/// avatars and badges, a progress bar, and a popup card with fields and footer buttons over it.
/// </summary>
public static class KitSample
{
    /// <summary>
    /// A load that reports failure gives null, which the callers pass straight on to the chip or
    /// avatar.
    /// </summary>
    private static Sprite? Picture(string path) => SpriteLoader.TryLoadAsset(path, out var sprite, out _) ? sprite : null;

    public static void Build(EngineHost host, bool secondEdition)
    {
        // No later call is told the edition, so it is chosen before the first widget is made.
        UIKit.UseEdition(secondEdition ? Common.ChineseChessSkinType.DIZuvo : Common.ChineseChessSkinType.RIZoza);
        var screen = UIKit.Screen("KitScreen");
        screen.SetParent(host.Scene.Root);
        var bar = UIKit.TopBar(screen, null, out _);
        bar.Find("Title")!.GetBehaviour<Text>()!.Content = "Sảnh chờ · Lobby";
        foreach (var (i, picture, amount) in new[] { (0, "1", "1,250,000"), (1, "2", "320") })
        {
            // Chips are 330 wide and start 360 apart, at x 40 and 400, which leaves a gap of 30.
            var chip = UIKit.Place("Chip" + i, screen, 0, 1, 330, 80, 40 + i * 360, -180);
            UIKit.CurrencyChip(chip, Picture("pictures/currency/" + picture + ".png")).Content = amount;
        }
        UIKit.Tabs(UIKit.Place("Tabs", screen, 0.5f, 1, 1000, 110, 0, -290), ["friend_title", "invite_title", "search_title"]).SetSelectedWithoutNotify(0);
        for (var r = 0; r < 5; r++)
        {
            // Rows are 150 high with a step of 165, so y runs from -430 to -1090 with 15 between
            // neighbours.
            var row = UIKit.Place("Row" + r, screen, 0.5f, 1, 1000, 150, 0, -430 - r * 165);
            UIKit.RowBackground(row, r % 2 == 1);
            var avatar = UIKit.Avatar(UIKit.Place("Avatar", row, 0, 0.5f, 130, 130, 16), withLevel: true);
            avatar.SetAvatar(Picture("pictures/avatar/" + r + ".png"));
            // Frame names count from 1 and avatar names from 0: row 0 takes avatar 0 and frame 1.
            avatar.SetFrame(Picture("pictures/frame/" + (r + 1) + ".png"));
            // Gives 3, 10, 17, 24 and 31; the Detail text repeats the formula, so change both
            // together.
            avatar.SetLevel(3 + r * 7);
            UIKit.Label(row, "Name", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 520, 60, 170, 28, TextAlign.MiddleLeft, bold: true)
                .Content = r == 2 ? "Nguyễn Thị Phương Thảo Quỳnh" : "Người chơi " + (r + 1);
            UIKit.Label(row, "Detail", null, TypeScale.Small, UIKit.InkSoft, 0, 0.5f, 520, 50, 170, -30, TextAlign.MiddleLeft)
                .Content = "Cấp " + (3 + r * 7) + " · 1,500 điểm";
            var invite = UIKit.Button(row, "Invite", null, r == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary, 220, 96);
            var node = invite.Node;
            // With anchors and pivot on the middle of the right edge, the -24 below is the gap
            // between the two right edges.
            node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(1, 0.5f);
            node.AnchoredPosition = new Vector2(-24, 0);
            UIKit.LabelOf(invite).Content = "Mời chơi ngay";
            if (r == 1) UIKit.Badge(invite.Node).SetCount(3);
        }
        UIKit.ProgressBar(UIKit.Place("Progress", screen, 0.5f, 0, 900, 40, 0, 200), UIKit.Jade).FillAmount = 0.6f;
        UIKit.Spinner(screen, 100).Node.AnchoredPosition = new Vector2(0, -760);

        // Just the exact value "1" leaves the popup out; an unset variable shows it.
        if (Environment.GetEnvironmentVariable("KIT_NO_POPUP") == "1") return;
        var popup = UIKit.Popup("KitPopup", 900, 900, null);
        popup.Root.SetParent(host.Scene.Root);
        popup.Title.Content = "Đăng nhập";
        UIKit.Field(popup.Body, "User", null, 780, 120, y: 200).PlaceholderText = "Tên đăng nhập";
        UIKit.Field(popup.Body, "Password", null, 780, 120, ContentType.Password, y: 40).Text = "secret";
        UIKit.Label(popup.Body, "Hint", null, TypeScale.Small, UIKit.InkSoft, 0.5f, 0.5f, 780, 90, 0, -110)
            .Content = "Mật khẩu từ 6 đến 32 ký tự; quên mật khẩu thì chọn khôi phục.";
        UIKit.LabelOf(UIKit.FooterButton(popup, "Cancel", null, ButtonStyle.Secondary)).Content = "Hủy bỏ";
        UIKit.LabelOf(UIKit.FooterButton(popup, "Ok", null, ButtonStyle.Primary)).Content = "Đăng nhập";
        popup.Root.SetActive(true);
    }
}
