/*
 * Builds the form of the automatic world chat popup and wires its fields and buttons to the
 * popup's PressOk and PressClose.
 */
using Common;
using Platform;
using Tavrin.MiniUI;

public partial class UIAdminToolAutoChatPopup
{
    public static Node BuildTemplate()
    {
        // The three line gaps match Line(0) to Line(2) below; another line needs another gap.
        var parts = StaffLayout.Popup(UIPopupConstanceId.UIAdminToolAutoChatPopup, height: 160 + 40 + 3 * StaffFormLayout.LineGap + 170);
        var popup = parts.Root.AddBehaviour<UIAdminToolAutoChatPopup>();
        popup.baseEffect = parts.Effect;
        popup.adminToolCmd = AdminToolCmd.SendMessageTopFloat;
        parts.Title.Content = "Automatic world chat";
        parts.Close!.OnClick += popup.PressClose;
        popup.chatField = StaffLayout.Field(parts.Body, "ChatField", "Message", StaffFormLayout.Line(0), 920, 300, limit: 200);
        // PressOk ignores the press when this is empty or not a number, and turns a negative value
        // into 10.
        popup.minuteField = StaffLayout.Field(parts.Body, "MinuteField", "Every (min)", StaffFormLayout.Line(1), 920, 300,
            ContentType.IntegerNumber, 6);
        UIKit.Label(UIKit.Band("Note", parts.Body, StaffFormLayout.Line(2), 100), "Text", null, TypeScale.Small, UIKit.InkSoft, 0.5f, 0.5f, 900, 100)
            .Content = "The first message goes at once; closing this keeps it going.";
        StaffLayout.Button(parts.Footer, "CancelButton", "Close", ButtonStyle.Secondary, 340, 120).OnClick += popup.PressClose;
        var ok = StaffLayout.Button(parts.Footer, "OkButton", "Run", ButtonStyle.Primary, 340, 120);
        ok.OnClick += popup.PressOk;
        // Kept so that ShowLabel can switch the same button between "Run" and "Stop".
        popup.okTxt = UIKit.LabelOf(ok);
        return parts.Root;
    }
}
