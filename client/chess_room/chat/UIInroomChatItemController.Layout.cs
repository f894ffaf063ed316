/*
 * Builds the node tree of one chat row and hands its parts to the controller placed on the same
 * node. The labels are created without text, since the controller's Draw fills them from the row's
 * item. A press on the row goes through PressMain back to the panel passed in here.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UIInroomChatItemController
{
    /// <summary>A chat row: avatar with level, name and time on the first line, the message under them.</summary>
    public static UIInroomChatItemController Build(Node parent, UIInroomChatController panel)
    {
        var node = UIBuild.Node("ChatRow", parent);
        // When this row serves as the panel's cellItem, CellSize reads this height back through
        // SizeDelta.Y for each index.
        node.SizeDelta = new System.Numerics.Vector2(0, UIInroomChatController.RowHeight);
        var background = UIKit.RowBackground(node);
        var row = node.AddBehaviour<UIInroomChatItemController>();
        row.uiInroomChatController = panel;
        var tap = node.AddBehaviour<Button>();
        tap.TargetGraphic = background;
        tap.OnClick += row.PressMain;

        var avatar = UIKit.Place("Avatar", node, 0, 0.5f, 110, 110, 16);
        row.avatarView = UIKit.Avatar(avatar, withLevel: true);
        row.levelTxt = row.avatarView.levelTxt;
        row.displayNameTxt = UIKit.Label(node, "Name", null, TypeScale.Label, UIKit.Ink, 0, 1, 520, 50, 144, -10, TextAlign.MiddleLeft, bold: true);
        row.displayNameTxt.Wrap = false;
        row.dateTimeTxt = UIKit.Label(node, "Time", null, TypeScale.Small, UIKit.InkSoft, 1, 1, 140, 50, -20, -10, TextAlign.MiddleRight);
        row.messageTxt = UIKit.Label(node, "Message", null, TypeScale.Label, UIKit.Ink, 0, 0, 760, 84, 144, 8, TextAlign.UpperLeft);
        row.messageTxt.RichText = false;
        return row;
    }
}
