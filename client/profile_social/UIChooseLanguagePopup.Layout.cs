/*
 * Builds the language chooser's node tree and hands its parts to the view's fields, which the
 * popup's other methods read. One tile is made as a template: OnCustomStart hides it and
 * OnCustomShow clones it per language. A single mark moves to whichever tile is chosen.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIChooseLanguagePopup
{
    /// <summary>
    /// OnCustomShow reads this width back from the template's size. Three tiles with gaps of 40
    /// fill the 800 wide area: 3 * 240 + 2 * 40.
    /// </summary>
    private const float TileWidth = 240;
    private const float TileHeight = 300;

    /// <summary>A card with a note, the language tiles (flag discs with their names) and OK; the close button hides in first-run mode.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIChooseLanguagePopup, 900, 820, LocalizationConstanceId.choose_language_popup_title);
        var view = popup.Root.AddBehaviour<UIChooseLanguagePopup>();
        view.baseEffect = popup.Effect;
        view.closeBtn = popup.Close;
        popup.Close!.OnClick += view.PressClose;
        UIKit.Label(popup.Body, "Note", LocalizationConstanceId.choose_language_note_title, TypeScale.Body, UIKit.InkSoft, 0.5f, 1, 800, 80, 0, 0);

        var tiles = UIKit.Place("Languages", popup.Body, 0.5f, 0.5f, 800, TileHeight, 0, -40);
        var tile = UIBuild.Node("LanguageTemplate", tiles);
        tile.AnchorMin = tile.AnchorMax = new Vector2(0.5f, 1);
        // With the left edge as pivot and a centred anchor, OnCustomShow can place tiles by their
        // left edges: two tiles total 520 and start at -260 and 20.
        tile.Pivot = new Vector2(0, 1);
        tile.SizeDelta = new Vector2(TileWidth, TileHeight);
        UIKit.RowBackground(tile);
        var row = tile.AddBehaviour<UILanguageItemController>();
        var press = tile.AddBehaviour<Button>();
        press.TargetGraphic = tile.Find("Background")!.GetBehaviour<Image>();
        press.OnClick += row.Press;
        // The offsets put the disc's centre at (120, -90), which must match
        // defaultCurrentLanguagePos or the mark sits off the flag.
        var flag = UIKit.Place("Flag", tile, 0, 1, 150, 150, 120 - 75, -90 + 75);
        row.flagImg = UIBuild.Image(flag, UIKit.Accent, UIBuild.Picture("dot.png"), raycast: false);
        row.flagImg.PreserveAspect = true;
        row.codeTxt = UIKit.Text(UIBuild.Stretch("Code", flag), null, TypeScale.Heading, Color.White, bold: true);
        row.nameTxt = UIKit.Label(tile, "Name", null, TypeScale.Body, UIKit.Ink, 0.5f, 0, TileWidth - 20, 80, 0, 24, bold: true);
        view.cellItem = row;

        var mark = UIBuild.Node("CurrentLanguage", tiles);
        mark.SizeDelta = new Vector2(186, 186);
        UIBuild.Image(mark, UIKit.Jade, UIBuild.Picture("ring.png"), raycast: false);
        var check = UIKit.Place("Check", mark, 1, 0, 64, 64, -4, 4);
        UIBuild.Image(check, UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(check, "Icon", "check", 44, Color.White);
        // Stays hidden until ChooseLanguage moves it onto a tile and activates it.
        mark.SetActive(false);
        view.currentLanguageImg = mark;

        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Primary, 480).OnClick += view.PressOk;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
