/*
 * Shows a test purchase sheet and reports through one callback whether the player bought and which
 * outcome was chosen. Present builds the nodes under the current scene's root, stores the
 * callback, marks the initial outcome and takes the keyboard focus. The outcome chips only change
 * the selection, while Buy, Cancel and the Escape key finish through End. Destroying the sheet any
 * other way counts as a cancel, except through Dismiss, which gives no answer. The static Current
 * keeps a second sheet from opening over the first.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// The stand-in store's purchase sheet: a card rising from the bottom of the window over a dimmed game, with the
/// product, its price, the outcome to play (succeed, fail, stay pending) and the buy and cancel buttons. The
/// back key cancels. One sheet at a time.
/// </summary>
public sealed class StandInPurchaseSheet : Behaviour, IKeyDownHandler
{
    private static readonly Color SheetColour = Color.FromBytes(248, 248, 250);
    private static readonly Color InkColour = Color.FromBytes(28, 30, 36);
    private static readonly Color SoftInk = Color.FromBytes(96, 100, 110);
    private static readonly Color Blue = Color.FromBytes(34, 110, 220);
    private static readonly Color ChipOff = Color.FromBytes(226, 228, 234);

    /// <summary>
    /// Cleared before it is called or dropped, so a sheet answers at most once.
    /// </summary>
    private Action<bool, StandInPurchaseOutcome>? done;
    private StandInPurchaseOutcome outcome;
    /// <summary>
    /// Filled by Build and read by Select, which needs each chip's image and label to recolour
    /// them.
    /// </summary>
    private readonly List<(StandInPurchaseOutcome Outcome, Image Chip, Text Label)> chips = new();

    public static StandInPurchaseSheet? Current { get; private set; }

    public StandInPurchaseOutcome Chosen => outcome;

    public static string DefaultText(string key) => key switch
    {
        "store_sheet_title" => "Confirm your purchase",
        "store_sheet_buy" => "Buy",
        "store_sheet_cancel" => "Cancel",
        "store_sheet_note" => "Test store: nothing is charged",
        "store_outcome_succeed" => "Succeed",
        "store_outcome_fail" => "Fail",
        "store_outcome_pending" => "Stay pending",
        _ => key,
    };

    /// <summary>Shows the sheet; <paramref name="onDone"/> gets whether the player bought, and the outcome chosen.</summary>
    public static void Present(StoreProduct product, StandInPurchaseOutcome initial, Func<string, string> text,
        Action<bool, StandInPurchaseOutcome> onDone)
    {
        var root = Scene.Current?.Root;
        // With no scene or with a sheet still open, the request is answered at once as not bought,
        // with the initial outcome. A destroyed sheet does not block. There is no switch of
        // threads here, so call it on the main thread.
        if (root == null || (Current != null && !Current.IsDestroyed))
        {
            onDone(false, initial);
            return;
        }
        Current = Build(root, product, text);
        Current.done = onDone;
        // Needs the chips Build has just added. The focus set next is what brings key presses to
        // OnKeyDown.
        Current.Select(initial);
        Input.SetFocus(Current);
    }

    public void Buy() => End(true);

    /// <summary>Takes the sheet away without an answer (tools that only show it).</summary>
    public void Dismiss()
    {
        // Dropping the callback before the node is destroyed keeps OnDestroyed from reporting a
        // cancel.
        done = null;
        if (Current == this) Current = null;
        Node.Destroy();
    }

    public void Cancel() => End(false);

    public void Select(StandInPurchaseOutcome chosen)
    {
        // Repaints the whole row, so the previous choice loses its highlight; the sheet stays open
        // until Buy or Cancel.
        outcome = chosen;
        foreach (var (value, chip, label) in chips)
        {
            chip.Color = value == chosen ? Blue : ChipOff;
            label.Color = value == chosen ? Color.White : InkColour;
        }
    }

    public void OnKeyDown(Key key)
    {
        if (key == Key.Escape) Cancel();
    }

    private void End(bool buy)
    {
        // Taken and cleared before Destroy so that OnDestroyed cannot answer a second time.
        // Current is already null when the callback runs, which lets it present another sheet.
        var callback = done;
        done = null;
        if (Current == this) Current = null;
        Node.Destroy();
        callback?.Invoke(buy, outcome);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
        // Still set only when the sheet was removed without End or Dismiss, for example together
        // with its scene; the buyer is then reported as not buying.
        var callback = done;
        done = null;
        callback?.Invoke(false, outcome);
    }

    private static StandInPurchaseSheet Build(Node parent, StoreProduct product, Func<string, string> text)
    {
        var root = new Node("StoreSheet", parent);
        root.SetFullStretch();
        // Swallows presses around the card; it has no button, so pressing there does not cancel.
        Fill(root, new Color(0, 0, 0, 0.55f), null).RaycastTarget = true;
        var sheet = root.AddBehaviour<StandInPurchaseSheet>();

        var card = new Node("Card", root);
        card.AnchorMin = Vector2.Zero;
        card.AnchorMax = new Vector2(1, 0);
        card.Pivot = new Vector2(0.5f, 0);
        card.OffsetMin = new Vector2(24, 24);
        // The card spans the width less 24 on each side and rises from 24 to 924 above the bottom
        // edge.
        card.OffsetMax = new Vector2(-24, 24 + 900);
        Fill(card, SheetColour, Picture("ui/panel.png", 24)).RaycastTarget = true;

        Label(Row(card, "Title", 40, 80), text("store_sheet_title"), 40, SoftInk, false);
        Label(Row(card, "Product", 150, 100), product.Metadata.LocalizedTitle, 60, InkColour, true);
        Label(Row(card, "Description", 250, 70), product.Metadata.LocalizedDescription, 36, SoftInk, false);
        Label(Row(card, "Price", 330, 110), product.Metadata.LocalizedPriceString, 72, InkColour, true);

        var outcomes = Row(card, "Outcome", 470, 110);
        // The two arrays are matched by index, so an outcome and its text key must stay at the
        // same position.
        var values = new[] { StandInPurchaseOutcome.Succeed, StandInPurchaseOutcome.Fail, StandInPurchaseOutcome.StayPending };
        var keys = new[] { "store_outcome_succeed", "store_outcome_fail", "store_outcome_pending" };
        for (int i = 0; i < values.Length; i++)
        {
            var chipNode = new Node(values[i].ToString(), outcomes);
            // Each chip takes a third of the row, inset by 10 on both sides, which leaves 20
            // between neighbours.
            chipNode.AnchorMin = new Vector2(i / 3f, 0);
            chipNode.AnchorMax = new Vector2((i + 1) / 3f, 1);
            chipNode.OffsetMin = new Vector2(10, 0);
            chipNode.OffsetMax = new Vector2(-10, 0);
            var chip = Fill(chipNode, ChipOff, Picture("ui/button.png", 20));
            chip.RaycastTarget = true;
            // A copy for each pass: the lambda would otherwise share the loop's i, which is 3 by
            // the time a chip is pressed.
            var value = values[i];
            chipNode.AddBehaviour<Button>().OnClick += () => sheet.Select(value);
            var label = Label(Stretch("Label", chipNode), text(keys[i]), 36, InkColour, true);
            sheet.chips.Add((value, chip, label));
        }

        var buy = Row(card, "Buy", 620, 130);
        Fill(buy, Blue, Picture("ui/button.png", 20)).RaycastTarget = true;
        buy.AddBehaviour<Button>().OnClick += sheet.Buy;
        Label(Stretch("Label", buy), text("store_sheet_buy"), 48, Color.White, true);

        var cancel = Row(card, "Cancel", 770, 90);
        // An almost invisible image gives the button an area to press while only its text shows.
        // It is added directly because Fill turns RaycastTarget off.
        cancel.AddBehaviour<Image>().Color = new Color(1, 1, 1, 0.001f);
        cancel.AddBehaviour<Button>().OnClick += sheet.Cancel;
        Label(Stretch("Label", cancel), text("store_sheet_cancel"), 42, Blue, true);

        var note = new Node("Note", root);
        note.AnchorMin = new Vector2(0, 0);
        note.AnchorMax = new Vector2(1, 0);
        note.Pivot = new Vector2(0.5f, 0);
        // Starts at 940, 16 above the card's top edge at 924, so a change of the card's height
        // must move the note too.
        note.OffsetMin = new Vector2(40, 940);
        note.OffsetMax = new Vector2(-40, 1010);
        Label(note, text("store_sheet_note"), 34, Color.White.WithAlpha(0.85f), false);
        return sheet;
    }

    /// <summary>
    /// Measures downwards from the card's top edge, with 60 free on each side. Buy, with top 620
    /// and height 130, gets vertical offsets of -750 to -620; Cancel starts at 770, leaving a gap
    /// of 20.
    /// </summary>
    private static Node Row(Node card, string name, float top, float height)
    {
        var node = new Node(name, card);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        node.OffsetMin = new Vector2(60, -top - height);
        node.OffsetMax = new Vector2(-60, -top);
        return node;
    }

    private static Node Stretch(string name, Node parent)
    {
        var node = new Node(name, parent);
        node.SetFullStretch();
        return node;
    }

    private static Image Fill(Node node, Color colour, Sprite? sprite)
    {
        var image = node.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Type = sprite != null && !sprite.Border.IsZero ? ImageType.Sliced : ImageType.Simple;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Node node, string content, float size, Color colour, bool bold)
    {
        var label = node.AddBehaviour<Text>();
        label.Content = content;
        label.FontSize = size;
        // The lower limit is 28, but never above the requested size: 72 gives 28, while 20 would
        // give 20.
        label.MinFontSize = Math.Min(size, 28);
        label.Color = colour;
        label.Bold = bold;
        label.RichText = false;
        label.Alignment = TextAlign.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    private static Sprite? Picture(string relative, float border = 0)
    {
        // A missing picture yields null, and the sheet is then built with that image lacking a
        // sprite.
        if (!SpriteLoader.TryLoadAsset(relative, out var sprite, out _) || sprite == null) return null;
        return border > 0 ? sprite.WithBorder(SpriteBorder.All(border)) : sprite;
    }

    /// <summary>
    /// Only forgets the sheet: its node is not destroyed and its callback is not called.
    /// </summary>
    internal static void ResetForTests() => Current = null;
}
