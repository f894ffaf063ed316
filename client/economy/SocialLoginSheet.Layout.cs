/*
 * Lays out the chooser's card from the identities it is given and returns its view with the root
 * inactive. The rows and the cancel button all end in the view's Close, so Show has to set the
 * view's answer callback before it attaches and activates the node.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class SocialLoginSheet
{
    private const float RowHeight = 130;

    private static SocialLoginSheetView Build(IReadOnlyList<SocialIdentity> identities)
    {
        var shown = identities.Take(6).ToArray();
        // Each row adds its 130 and a gap of 20, so three identities give 420 + 3 * 150 = 870, and
        // the cap of six holds the card at 1320.
        float height = 420 + shown.Length * (RowHeight + 20);
        var popup = UIKit.Popup(NodeName, 900, height, LocalizationConstanceId.social_login_sheet_title, closeButton: false);
        var view = popup.Root.AddBehaviour<SocialLoginSheetView>();
        UIKit.Label(popup.Body, "Note", LocalizationConstanceId.social_login_sheet_note, TypeScale.Label, UIKit.InkSoft, 0.5f, 1, 820, 80, 0, 0);
        for (int i = 0; i < shown.Length; i++)
        {
            // Declared inside the loop so that each row's click handler captures its own identity.
            var identity = shown[i];
            var row = UIKit.Place("SocialIdentity_" + identity.Id, popup.Body, 0.5f, 1, 820, RowHeight, 0, -100 - i * (RowHeight + 20));
            UIKit.RowBackground(row, i % 2 == 1);
            var button = row.AddBehaviour<Button>();
            button.TargetGraphic = row.Find("Background")!.GetBehaviour<Image>();
            var disc = UIKit.Place("Icon", row, 0, 0.5f, 96, 96, 20);
            UIBuild.Image(disc, UIKit.Sky, UIBuild.Picture("dot.png"), raycast: false);
            UIKit.Icon(disc, "Person", "person", 60, Color.White);
            UIKit.Text(UIKit.Inset("Name", row, 140, 0, 20, 0), null, TypeScale.Body, UIKit.Ink, TextAlign.MiddleLeft, identity.Name, bold: true);
            button.OnClick += () => view.Close(identity);
        }
        UIKit.FooterButton(popup, "SocialLoginCancel", LocalizationConstanceId.cancel_btn, ButtonStyle.Secondary).OnClick += () => view.Close(null);
        popup.Root.SetActive(false);
        popup.Card.AnchoredPosition = Vector2.Zero;
        return view;
    }
}
