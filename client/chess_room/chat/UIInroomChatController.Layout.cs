/*
 * Builds the in-room chat panel in code and hands back the finished controller. Build creates the
 * node and its controller first, because the later steps store the list, row template, text field,
 * cooldown cover and emoji picker in the controller's fields and wire clicks to its press methods.
 * The vertical layout is anchored to the bottom edge and derived from the shared height constants,
 * so changing one moves the strips that depend on it. The panel is returned inactive, so the
 * caller has to activate it.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UIInroomChatController
{
    public const float RowHeight = 150;
    private const float InputHeight = 120;
    private const float QuickHeight = 96;

    /// <summary>The quick phrases, in the order the panel offers them.</summary>
    public static readonly string[] QuickChatKeys =
    [
        "quick_chat_0_title", "quick_chat_1_title", "quick_chat_2_title", "quick_chat_3_title", "quick_chat_4_title",
        "quick_chat_5_title", "quick_chat_6_title", "quick_chat_7_title", "quick_chat_8_title",
    ];

    /// <summary>
    /// The panel filling <paramref name="parent"/>: the message list, a scrolling row of quick phrases, and the
    /// line with the emoji button, the field and the send button (whose dark cover shows the cooldown).
    /// </summary>
    public static UIInroomChatController Build(Node parent)
    {
        var node = UIBuild.Stretch(nameof(UIInroomChatController), parent);
        var panel = node.AddBehaviour<UIInroomChatController>();

        // The 256 units kept free (120 + 96 + 40) hold the input line, a gap of 20, the phrase
        // strip from 140 to 236, and another gap of 20.
        var listArea = UIKit.Inset("Messages", node, 0, 0, 0, InputHeight + QuickHeight + 40);
        var parts = UIKit.List(listArea, null, spacing: 10);
        panel.list = parts.List;
        panel.cellItem = UIInroomChatItemController.Build(parts.Scroll.Content!, panel);

        var quick = UIKit.Inset("QuickChat", node, 0, 0, 0, 0);
        quick.AnchorMin = Vector2.Zero;
        quick.AnchorMax = new Vector2(1, 0);
        quick.OffsetMin = new Vector2(0, InputHeight + 20);
        quick.OffsetMax = new Vector2(0, InputHeight + 20 + QuickHeight);
        quick.AddBehaviour<RectMask>();
        // The almost transparent image gives the strip a graphic of its own, so the gaps between
        // chips are not empty to the pointer.
        UIBuild.Image(quick, Color.White.WithAlpha(0.001f));
        var scroll = quick.AddBehaviour<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var chips = UIBuild.Node("Content", quick);
        chips.AnchorMin = Vector2.Zero;
        chips.AnchorMax = new Vector2(0, 1);
        chips.Pivot = new Vector2(0, 0.5f);
        const float chipWidth = 330;
        // The width is set by hand from the phrase count: 9 * (330 + 14) = 3096, so a new key
        // widens the scroll range by itself.
        chips.SizeDelta = new Vector2(QuickChatKeys.Length * (chipWidth + 14), 0);
        scroll.Content = chips;
        for (int i = 0; i < QuickChatKeys.Length; i++)
        {
            var chip = UIKit.Button(chips, "Quick" + i, QuickChatKeys[i], ButtonStyle.Quiet, chipWidth, QuickHeight - 12, 0, 0, TypeScale.Label);
            var chipNode = chip.Node;
            chipNode.AnchorMin = chipNode.AnchorMax = chipNode.Pivot = new Vector2(0, 0.5f);
            chipNode.AnchoredPosition = new Vector2(i * (chipWidth + 14), 0);
            // Declared inside the loop so that each click handler captures its own chip's label;
            // one shared variable would make every chip send the last phrase.
            var label = UIKit.LabelOf(chip);
            chip.OnClick += () => panel.PressQuickChatItem(label);
        }

        var line = UIKit.Band("Line", node, 0, InputHeight);
        line.AnchorMin = Vector2.Zero;
        line.AnchorMax = new Vector2(1, 0);
        line.Pivot = new Vector2(0.5f, 0);
        line.OffsetMin = Vector2.Zero;
        line.OffsetMax = new Vector2(0, InputHeight);
        var emoji = UIKit.IconButton(line, "Emoji", "star", 110, UIKit.Gold, Color.White);
        emoji.Node.AnchorMin = emoji.Node.AnchorMax = emoji.Node.Pivot = new Vector2(0, 0.5f);
        emoji.Node.AnchoredPosition = Vector2.Zero;
        emoji.OnClick += panel.PressEmoji;

        panel.chatField = UIKit.Field(line, "Field", LocalizationConstanceId.message_placeholder_btn, 100, InputHeight,
            characterLimit: Constance.MAX_LENGTH_CHAT_MESSAGE_IN_ROOM);
        var field = panel.chatField.Node;
        field.AnchorMin = new Vector2(0, 0);
        field.AnchorMax = new Vector2(1, 1);
        // Left 130 is the 110 wide emoji button plus 20; right 250 is the 230 wide send button
        // plus 20. Resize them together.
        field.OffsetMin = new Vector2(130, 0);
        field.OffsetMax = new Vector2(-250, 0);
        panel.chatField.OnSubmit += _ => panel.PressOk();

        var send = UIKit.Button(line, "Send", LocalizationConstanceId.send_btn, ButtonStyle.Primary, 230, InputHeight);
        send.Node.AnchorMin = send.Node.AnchorMax = send.Node.Pivot = new Vector2(1, 0.5f);
        send.Node.AnchoredPosition = Vector2.Zero;
        send.OnClick += panel.PressOk;
        // With raycast off, the cover does not take presses meant for the send button beneath it.
        var cover = UIBuild.Image(UIBuild.Stretch("Cooldown", send.Node), Color.Black.WithAlpha(0.35f), UIBuild.Picture("button.png", 20), raycast: false);
        cover.Type = ImageType.Filled;
        cover.FillMethod = FillMethod.Horizontal;
        cover.FillOrigin = FillOrigin.Left;
        // Zero fill leaves the button uncovered at first; 0.5 would darken its left half.
        cover.FillAmount = 0;
        panel.delaySendImg = cover;

        panel.uiSocialEmojiController = UISocialEmojiController.Build(node, panel.PressUISocialEmojiItemController, InputHeight + 10, 400);
        node.SetActive(false);
        return panel;
    }
}
