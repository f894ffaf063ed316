/*
 * Builds the report popup's node tree in code and ties it to the view. BuildTemplate attaches the
 * view to the popup's root, fills selectImgs and otherField, and hooks the buttons to PressClose,
 * PressOption and PressOk. Those handlers later find the marks and the typed text through these
 * two fields, and ReasonKeys sets how many rows there are.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIReportUserPopup
{
    /// <summary>The reasons the popup offers, in option order (option n is reason n - 1 here).</summary>
    public static readonly string[] ReasonKeys =
        [LocalizationConstanceId.report_0_txt, LocalizationConstanceId.report_1_txt, LocalizationConstanceId.report_2_txt];

    /// <summary>A card with one radio row per reason, the free-text field and the send button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIReportUserPopup, 960, 1100, LocalizationConstanceId.report_user_txt);
        var view = popup.Root.AddBehaviour<UIReportUserPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        view.selectImgs = new Node?[ReasonKeys.Length];
        for (var i = 0; i < ReasonKeys.Length; i++)
        {
            // Rows are 110 high at a step of 130, so three of them start at 0, 130 and 260 with
            // gaps of 20.
            var row = UIKit.Band("Reason" + (i + 1), popup.Body, i * 130, 110);
            var background = UIKit.RowBackground(row, alternate: true);
            var button = row.AddBehaviour<Button>();
            button.TargetGraphic = background;
            // Each handler needs its own copy, because a for loop's variable is shared by its
            // closures. With i captured directly, every row would pass 4 after three rows, and
            // PressOption(4) marks nothing.
            var option = i + 1;
            button.OnClick += () => view.PressOption(option);
            var box = UIKit.Place("Box", row, 0, 0.5f, 72, 72, 24);
            UIBuild.Image(box, Color.White, UIBuild.Picture("dot.png"), raycast: false);
            var mark = UIBuild.Centred("Mark", box, 44, 44);
            UIBuild.Image(mark, UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
            // Hidden until PressOption turns on the mark at index n - 1.
            mark.SetActive(false);
            view.selectImgs[i] = mark;
            UIKit.Text(UIKit.Inset("Label", row, 120, 0, 20, 0), ReasonKeys[i], TypeScale.Body, UIKit.Ink, TextAlign.MiddleLeft);
        }
        view.otherField = UIKit.Field(popup.Body, "OtherField", LocalizationConstanceId.other_report_field, 880, 300, y: -180,
            characterLimit: MaxOtherLength);
        view.otherField.MultiLine = true;
        view.otherField.TextComponent!.Wrap = true;
        view.otherField.TextComponent.Alignment = TextAlign.UpperLeft;
        view.otherField.Placeholder!.Alignment = TextAlign.UpperLeft;
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.send_btn, ButtonStyle.Danger, 480).OnClick += view.PressOk;
        return popup.Root;
    }
}
