/*
 * Builds the news panel and its row in code. The panel's Build makes the list, has the row's Build
 * put one template row inside the list's scroll content, and passes itself along so that the row's
 * presses can reach it. No news is filled in here: a row gets its texts when the list asks the
 * panel for a cell.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UISocialMesageNewsController
{
    /// <summary>The news list filling <paramref name="parent"/>.</summary>
    public static UISocialMesageNewsController Build(Node parent)
    {
        var node = UIBuild.Stretch(nameof(UISocialMesageNewsController), parent);
        var panel = node.AddBehaviour<UISocialMesageNewsController>();
        var parts = UIKit.List(node, null, spacing: 10);
        panel.list = parts.List;
        panel.cellItem = UISocialMessageNewsItemController.Build(parts.Scroll.Content!, panel);
        // Built hidden; Show activates the node and starts following the news.
        node.SetActive(false);
        return panel;
    }
}

public partial class UISocialMessageNewsItemController
{
    public const float RowHeight = 180;

    /// <summary>The world-chat row's shape: sender, date and staff edit button on the first line, the news text under them.</summary>
    public static UISocialMessageNewsItemController Build(Node parent, UISocialMesageNewsController panel)
    {
        var node = SocialMessageRow.Node("NewsRow", parent, RowHeight);
        var row = node.AddBehaviour<UISocialMessageNewsItemController>();
        row.uiSocialMesageNewsController = panel;
        var parts = SocialMessageRow.Build(node, row.PressShowData, row.PressEdit);
        (row.avatarImg, row.levelTxt, row.displayNameTxt, row.dateTimeSendTxt, row.messageTxt, row.editBtn) =
            (parts.Avatar, parts.Avatar.levelTxt, parts.Name, parts.Time, parts.Message, parts.Edit);
        return row;
    }
}
