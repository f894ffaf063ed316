/*
 * Checks a list that builds cells for the visible part of its content and reuses them while
 * scrolling. Make sets up a 400 x 400 scroll view, an inactive template row and a data source,
 * reloads and ticks once; the tests then scroll or reload and look at the active cells. Sizes
 * alternate between 100 and 50, so a pair of cells takes 150 pixels, and the expected offsets
 * follow from that.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class RecyclingListTests
{
    /// <summary>
    /// The counters tell a reused cell from a new one: reuse raises Disabled, while Created stays
    /// at 1.
    /// </summary>
    private sealed class Row : RecyclingListCell
    {
        public int Created;
        public int Disabled;
        public string? Item;
        protected override void OnCreated() => Created++;
        protected override void OnDisabled() => Disabled++;
    }

    private sealed class Source : IRecyclingListDataSource
    {
        public Row Template = null!;
        public List<string> Items = [];
        /// <summary>
        /// Records the indexes in the order asked, so a test can see that a reload asks for each
        /// size once and in order.
        /// </summary>
        public List<int> SizesAsked = [];
        public int NumberOfCells(RecyclingList list) => Items.Count;
        public float CellSize(RecyclingList list, int index)
        {
            SizesAsked.Add(index);
            return index % 2 == 0 ? 100 : 50;
        }
        public RecyclingListCell CellView(RecyclingList list, int index)
        {
            // The cell may come back from an earlier index and still carry its old content, so
            // Item has to be set each time.
            var row = list.DequeueReusableCell(Template);
            row.Item = Items[index];
            return row;
        }
    }

    private static (HeadlessHost host, RecyclingList list, Source source, Node content) Make(int count, bool vertical = true)
    {
        var host = new HeadlessHost();
        // The content starts with height 0; the list sets its real size on reload.
        var (view, content) = ScrollViewTests.MakeScrollView(host, new(400, 400), new(400, 0), vertical);
        var templateNode = new Node("RowTemplate", content);
        // Hidden before Row is added, so the template itself is never created or drawn. It stays a
        // child of the content.
        templateNode.SetActive(false);
        var source = new Source { Template = templateNode.AddBehaviour<Row>() };
        source.Items.AddRange(Enumerable.Range(0, count).Select(i => "item" + i));
        var list = view.AddBehaviour<RecyclingList>();
        // The source must be set before ReloadData, which asks it for the count and sizes.
        list.DataSource = source;
        list.ReloadData();
        host.Tick();
        return (host, list, source, content);
    }

    /// <summary>
    /// Sorted by index, so the tests do not depend on the order in which the list keeps its active
    /// cells.
    /// </summary>
    private static List<Row> Visible(RecyclingList list) =>
        [.. list.ActiveCells.Cast<Row>().OrderBy(r => r.CellIndex)];

    /// <summary>
    /// With a scale of zero the view covers no area on the canvas, so a list that measured it there
    /// would build too few cells. The visible range has to come from the view's own size.
    /// </summary>
    [Fact]
    public void A_list_reloaded_while_its_popup_is_still_scaled_from_zero_fills_its_view()
    {
        var host = new HeadlessHost();
        var card = new Node("Card", host.Scene.Root) { LocalScale = Vector3.Zero };
        var (view, content) = ScrollViewTests.MakeScrollView(host, new(400, 400), new(400, 0));
        // Passing false keeps the local placement; no world position could be kept under a parent
        // scaled to zero.
        view.SetParent(card, false);
        var templateNode = new Node("RowTemplate", content);
        templateNode.SetActive(false);
        var source = new Source { Template = templateNode.AddBehaviour<Row>() };
        source.Items.AddRange(Enumerable.Range(0, 20).Select(i => "item" + i));
        var list = view.AddBehaviour<RecyclingList>();
        list.DataSource = source;
        host.Tick();

        list.ReloadData();
        card.LocalScale = Vector3.One;
        host.Tick();

        Assert.Equal(Enumerable.Range(0, 5), Visible(list).Select(r => r.CellIndex));
    }

    [Fact]
    public void Reload_asks_every_size_and_builds_only_the_visible_cells_in_place()
    {
        var (_, list, source, content) = Make(100);
        Assert.Equal(Enumerable.Range(0, 100), source.SizesAsked);
        Assert.Equal(50 * 100 + 50 * 50, list.ContentSize);
        Assert.Equal(50 * 100 + 50 * 50, content.RectSize.Y);

        var rows = Visible(list);
        // 400 px of view: 100+50+100+50+100 = 400, so cells 0..4 (5 starts at the view's bottom edge).
        Assert.Equal([0, 1, 2, 3, 4], rows.Select(r => r.CellIndex));
        Assert.Equal(["item0", "item1", "item2", "item3", "item4"], rows.Select(r => r.Item));
        // Cells 0 to 2 take 100 + 50 + 100 = 250, and the value is negative because positions are
        // y up.
        Assert.Equal(new Vector2(0, -250), rows[3].Node.AnchoredPosition);
        Assert.Equal(50, rows[3].Node.RectSize.Y);
    }

    [Fact]
    public void Scrolling_reuses_cells_instead_of_making_new_ones()
    {
        var (host, list, _, content) = Make(100);
        var sv = list.Node.GetBehaviour<ScrollView>()!;
        // Collects distinct cells by reference, so its count is the number of cells ever seen, not
        // the number of times they were shown.
        var made = new HashSet<Row>(Visible(list));

        for (int step = 0; step < 40; step++)
        {
            sv.MoveContent(new Vector2(0, 90));
            host.Tick();
            foreach (var r in list.ActiveCells.Cast<Row>()) made.Add(r);
        }
        // About five cells fit at once, so eight leaves a little room for cells at the edges.
        // Without reuse the count would grow with the distance scrolled.
        Assert.True(made.Count <= 8, $"{made.Count} cells made");
        Assert.All(made, r => Assert.Equal(1, r.Created));

        var rows = Visible(list);
        float offset = list.ScrollOffset;
        // 40 steps of 90 pixels give 3600, which is 24 pairs of 150, so cell 48 starts at the top
        // of the view.
        Assert.Equal(3600, offset, 3);
        // Each visible cell shows its own item and overlaps the view.
        foreach (var r in rows)
        {
            Assert.Equal("item" + r.CellIndex, r.Item);
            float top = list.GetCellOffset(r.CellIndex), bottom = top + list.GetCellSize(r.CellIndex);
            Assert.True(bottom > offset && top < offset + 400);
        }
        // Recycled cells were disabled, so rows drop their subscriptions.
        Assert.Contains(made, r => r.Disabled > 0);
        Assert.Equal(made.Count + 1, content.ChildCount); // the cells plus the template
    }

    [Fact]
    public void Horizontal_list_lays_cells_left_to_right_and_scrolls_by_wheel()
    {
        var (host, list, _, _) = Make(30, vertical: false);
        var rows = Visible(list);
        Assert.Equal([0, 1, 2, 3, 4], rows.Select(r => r.CellIndex));
        var view = list.Node.CanvasRect;
        // Cell 1 starts after the 100 pixels of cell 0, is 50 wide and fills the full height of
        // the view.
        LayoutTests.AssertRect(new Rect(view.X + 100, view.Y, 50, 400), rows[1].Node.CanvasRect);

        host.Scroll(view.Center, -2); // wheel down moves a horizontal list towards its end
        Assert.True(list.ScrollOffset > 0);
        Assert.All(Visible(list), r => Assert.True(r.Node.CanvasRect.XMax > view.X && r.Node.CanvasRect.X < view.XMax));
    }

    [Fact]
    public void A_grid_sets_cells_side_by_side_in_lines_of_their_largest_cell_and_keeps_whole_lines_alive()
    {
        var (host, list, _, _) = Make(11);
        // The new column count is followed by a reload, which lays the cells out again.
        list.Columns = 2;
        list.ReloadData();
        host.Tick();
        // sizes alternate 100 and 50: six lines of 100, the last with one cell
        Assert.Equal(600, list.ContentSize);
        var rows = Visible(list);
        Assert.Equal(Enumerable.Range(0, 8), rows.Select(r => r.CellIndex)); // line 4 starts at the view's bottom edge
        var right = rows[3].Node;
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(1, 1)), (right.AnchorMin, right.AnchorMax));
        Assert.Equal(new Vector2(0, -100), right.AnchoredPosition);
        Assert.Equal(new Vector2(200, 50), right.RectSize);

        list.Node.GetBehaviour<ScrollView>()!.MoveContent(new Vector2(0, 150));
        host.Tick();
        Assert.Equal(Enumerable.Range(2, 9), Visible(list).Select(r => r.CellIndex)); // from the start of the line the view cuts
    }

    [Fact]
    public void Reload_keeps_or_sets_the_scroll_position()
    {
        var (_, list, source, _) = Make(100);
        list.JumpToIndex(10);
        // Ten cells are five pairs, 5 * 150 = 750. The cells are checked without a tick, so the
        // jump must update them at once.
        Assert.Equal(750, list.ScrollOffset, 3);
        Assert.Equal(10, Visible(list)[0].CellIndex);

        source.Items.RemoveRange(50, 50);
        // The 50 cells left are 3750 long, so offset 750 is still in range and can be kept.
        list.ReloadData(keepScrollPosition: true);
        Assert.Equal(750, list.ScrollOffset, 3);
        Assert.Equal(10, Visible(list)[0].CellIndex);

        // The number is a normalized position: 0 is the bottom. Without an argument the list goes
        // back to the top.
        list.ReloadData(0f); // bottom
        Assert.Equal(49, Visible(list)[^1].CellIndex);
        list.ReloadData();
        Assert.Equal(0, Visible(list)[0].CellIndex);

        source.Items.Clear();
        // Keeping the position of a list that is now empty must neither fail nor leave old cells
        // showing.
        list.ReloadData(keepScrollPosition: true);
        Assert.Empty(list.ActiveCells);
    }
}
