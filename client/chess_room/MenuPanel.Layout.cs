/*
 * Builds the menu panel's node tree in code: Build lays a dimming layer and a card under the
 * parent, attaches the MenuPanel behaviour to the root, wires four buttons to its Press methods
 * through AddButton, and leaves the root inactive.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class MenuPanel
{
    /// <summary>A centred card with the four buttons stacked; hidden until <see cref="Show"/>.</summary>
    public static MenuPanel Build(Node parent, ChineseChessRoomPopup? board)
    {
        var root = UIBuild.Stretch(nameof(MenuPanel), parent);
        UIBuild.Image(root, UIBuild.Dim);
        var card = UIBuild.Centred("Card", root, 760, 900);
        UIBuild.Image(card, UIBuild.Paper, UIBuild.Picture("panel.png", 24));

        var panel = root.AddBehaviour<MenuPanel>();
        panel.chineseChessRoomPopup = board;
        // The offsets 270, 90, -90 and -270 are 180 apart, which leaves 40 between buttons 140
        // high.
        AddButton(card, "NewGameClassic", LocalizationConstanceId.mode_classic_title, UIBuild.Jade, 270, panel.PressNewGameClassic);
        AddButton(card, "NewGameHide", LocalizationConstanceId.mode_hide_title, UIBuild.Jade, 90, panel.PressNewGameHide);
        AddButton(card, "Cancel", LocalizationConstanceId.cancel_btn, UIBuild.Wood, -90, panel.PressCancel);
        AddButton(card, "Quit", "quit_game_btn", UIBuild.Ink, -270, panel.PressQuit);
        root.SetActive(false);
        return panel;
    }

    static void AddButton(Node card, string name, string key, Color colour, float y, Action onClick)
    {
        var button = UIBuild.Button(card, name, 600, 140, colour, "", 48, 0, y);
        button.OnClick += onClick;
        // The button is made with empty text; the component takes its key here, and the "Label"
        // child must exist for that.
        button.Node.Find("Label")!.AddBehaviour<LocalizationComponent>().Key = key;
    }
}
