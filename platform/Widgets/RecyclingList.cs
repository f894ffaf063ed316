using System.Numerics;

namespace Platform;

/// <summary>What a <see cref="RecyclingList"/> asks for its rows.</summary>
public interface IRecyclingListDataSource
{
    int NumberOfCells(RecyclingList list);
    /// <summary>Height (vertical list) or width (horizontal list) of a cell, canvas units.</summary>
    float CellSize(RecyclingList list, int index);
    /// <summary>The cell for <paramref name="index"/>: get one with <see cref="RecyclingList.DequeueReusableCell"/>
    /// and bind it to the item; the list positions it.</summary>
    RecyclingListCell CellView(RecyclingList list, int index);
}

/// <summary>Base of a recycling list's cells. A cell leaving the view is deactivated (its disabled callback
/// runs) and kept for reuse.</summary>
public class RecyclingListCell : Behaviour
{
    public int CellIndex { get; internal set; } = -1;
    public RecyclingList? List { get; internal set; }
    internal RecyclingListCell? Template;

    /// <summary>Called by <see cref="RecyclingList.RefreshActiveCellViews"/>.</summary>
    public virtual void RefreshCellView() { }
}

/// <summary>
/// A list over a <see cref="ScrollView"/> (on the same node unless set) that keeps only the visible cells alive.
/// The content is laid out from the top (vertical) or the left (horizontal): the list sets the content's anchors
/// and size and each cell's anchors, position and size along the axis (cells stretch across, or share the width
/// across in <see cref="Columns"/>).
/// </summary>
public class RecyclingList : Behaviour
{
    private readonly List<RecyclingListCell> _active = [];
    private readonly Dictionary<RecyclingListCell, Stack<RecyclingListCell>> _pools = new(ReferenceEqualityComparer.Instance);
    private float[] _offsets = new float[16];
    private float[] _sizes = new float[16];
    private int _count;
    private int _columns = 1;
    private float _total;
    private int _first = -1, _last = -1;
    private bool _reloading;
    private int _viewVersion = -1;
    private ScrollView? _scrollView;
    private ScrollView? _subscribed;

    public IRecyclingListDataSource? DataSource { get; set; }

    public ScrollView? ScrollView
    {
        get => _scrollView ??= Node.GetBehaviour<ScrollView>();
        set => _scrollView = value;
    }

    public float Spacing { get; set; }
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }
    /// <summary>Cells side by side across the list (a grid of lines): cell i sits in line i / Columns, and a line
    /// takes the size of its largest cell. 1 by default.</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(1, value);
    }

    /// <summary>Extra canvas units beyond each end of the view in which cells are kept alive.</summary>
    public float LookAhead { get; set; }

    public int NumberOfCells => _count;
    public float ContentSize => _total;
    public IReadOnlyList<RecyclingListCell> ActiveCells => _active;
    public bool IsVertical => ScrollView?.Vertical ?? true;

    public float GetCellOffset(int index) => (uint)index < (uint)_count ? _offsets[index] : 0f;
    public float GetCellSize(int index) => (uint)index < (uint)_count ? _sizes[index] : 0f;

    public RecyclingListCell? GetCellViewAtIndex(int index)
    {
        foreach (var c in _active)
            if (c.CellIndex == index) return c;
        return null;
    }

    /// <summary>A cell made from <paramref name="template"/>: a recycled one when available, else a new copy
    /// under the content. It is active when returned.</summary>
    public T DequeueReusableCell<T>(T template) where T : RecyclingListCell
    {
        ArgumentNullException.ThrowIfNull(template);
        T cell;
        if (_pools.TryGetValue(template, out var pool) && pool.Count > 0)
        {
            cell = (T)pool.Pop();
        }
        else
        {
            var content = ScrollView?.Content ?? throw new InvalidOperationException("The recycling list has no scroll view content.");
            cell = Node.Instantiate(template, content);
            cell.Template = template;
        }
        cell.List = this;
        cell.Node.SetActive(true);
        return cell;
    }

    /// <summary>Asks the data source again for the count and all sizes and rebuilds the visible cells.</summary>
    public void ReloadData(bool keepScrollPosition = false)
    {
        float offset = keepScrollPosition ? ScrollOffset : 0f;
        Reload();
        SetScrollOffset(offset);
        UpdateVisible(force: true);
    }

    /// <summary>Reloads and scrolls to a normalized position (vertical: 1 top, 0 bottom; horizontal: 0 left).</summary>
    public void ReloadData(float normalizedPosition)
    {
        Reload();
        var sv = ScrollView;
        if (sv != null)
        {
            _reloading = true;
            try
            {
                if (IsVertical) sv.VerticalNormalizedPosition = normalizedPosition;
                else sv.HorizontalNormalizedPosition = normalizedPosition;
            }
            finally { _reloading = false; }
        }
        UpdateVisible(force: true);
    }

    public void RefreshActiveCellViews()
    {
        foreach (var c in _active.ToArray()) c.RefreshCellView();
    }

    /// <summary>Scrolls so that the cell starts at the top (or left) of the view, as far as bounds allow.</summary>
    public void JumpToIndex(int index)
    {
        if (_count == 0) return;
        SetScrollOffset(_offsets[Math.Clamp(index, 0, _count - 1)]);
        UpdateVisible(force: false);
    }

    /// <summary>Distance from the content's start to the view's start, canvas units.</summary>
    public float ScrollOffset
    {
        get
        {
            var sv = ScrollView;
            if (sv?.Content == null) return 0f;
            var c = sv.ContentBounds;
            var v = sv.ViewBounds;
            return IsVertical ? c.YMax - v.YMax : v.XMin - c.XMin;
        }
    }

    private void SetScrollOffset(float offset)
    {
        var sv = ScrollView;
        if (sv?.Content == null) return;
        float now = ScrollOffset;
        _reloading = true;
        try
        {
            sv.MoveContent(IsVertical ? new Vector2(0, offset - now) : new Vector2(now - offset, 0));
        }
        finally { _reloading = false; }
    }

    private void Reload()
    {
        RecycleAll();
        _count = Math.Max(0, DataSource?.NumberOfCells(this) ?? 0);
        if (_offsets.Length < _count)
        {
            int n = Math.Max(_count, _offsets.Length * 2);
            _offsets = new float[n];
            _sizes = new float[n];
        }
        float pos = PaddingStart;
        for (int start = 0; start < _count; start += _columns)
        {
            int end = Math.Min(_count, start + _columns);
            float line = 0;
            for (int i = start; i < end; i++)
            {
                float s = DataSource!.CellSize(this, i);
                if (float.IsNaN(s) || s < 0) s = 0;
                _sizes[i] = s;
                _offsets[i] = pos;
                line = Math.Max(line, s);
            }
            pos += line + (end < _count ? Spacing : 0f);
        }
        _total = pos + PaddingEnd;
        var content = ScrollView?.Content;
        if (content != null)
        {
            if (IsVertical)
            {
                content.AnchorMin = new Vector2(0, 1);
                content.AnchorMax = new Vector2(1, 1);
                content.Pivot = new Vector2(0.5f, 1);
                content.SizeDelta = new Vector2(0, _total);
                content.AnchoredPosition = new Vector2(0, content.AnchoredPosition.Y);
            }
            else
            {
                content.AnchorMin = new Vector2(0, 0);
                content.AnchorMax = new Vector2(0, 1);
                content.Pivot = new Vector2(0, 0.5f);
                content.SizeDelta = new Vector2(_total, 0);
                content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
            }
        }
        _first = _last = -1;
    }

    private void RecycleAll()
    {
        for (int i = _active.Count - 1; i >= 0; i--) Recycle(_active[i]);
        _active.Clear();
    }

    private void Recycle(RecyclingListCell cell)
    {
        cell.CellIndex = -1;
        if (cell.IsDestroyed) return;
        cell.Node.SetActive(false);
        if (cell.Template == null) return;
        if (!_pools.TryGetValue(cell.Template, out var pool)) _pools[cell.Template] = pool = new Stack<RecyclingListCell>();
        if (!pool.Contains(cell)) pool.Push(cell);
    }

    private void UpdateVisible(bool force)
    {
        var sv = ScrollView;
        if (sv == null || DataSource == null) return;
        if (_count == 0)
        {
            RecycleAll();
            _first = _last = -1;
            return;
        }
        float view = IsVertical ? sv.ViewBounds.Height : sv.ViewBounds.Width;
        float start = ScrollOffset - LookAhead;
        float end = ScrollOffset + view + LookAhead;
        int first = LastAtOrBefore(start);
        first -= first % _columns;
        int last = LastAtOrBefore(end);
        int lastLine = last - last % _columns;
        if (last >= 0 && _offsets[last] >= end && lastLine > first) last = lastLine - 1;
        first = Math.Max(first, 0);
        if (!force && first == _first && last == _last) return;
        _first = first;
        _last = last;

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var c = _active[i];
            if (force || c.CellIndex < first || c.CellIndex > last || c.IsDestroyed)
            {
                _active.RemoveAt(i);
                Recycle(c);
            }
        }
        for (int index = first; index <= last; index++)
        {
            if (GetCellViewAtIndex(index) != null) continue;
            var cell = DataSource.CellView(this, index);
            if (cell == null) continue;
            cell.CellIndex = index;
            cell.List = this;
            if (!cell.Node.ActiveSelf) cell.Node.SetActive(true);
            Place(cell, index);
            _active.Add(cell);
        }
    }

    private void Place(RecyclingListCell cell, int index)
    {
        var n = cell.Node;
        float across = index % _columns / (float)_columns;
        float acrossEnd = across + 1f / _columns;
        if (IsVertical)
        {
            n.AnchorMin = new Vector2(across, 1);
            n.AnchorMax = new Vector2(acrossEnd, 1);
            n.Pivot = new Vector2(0.5f, 1);
            n.SizeDelta = new Vector2(0, _sizes[index]);
            n.AnchoredPosition = new Vector2(0, -_offsets[index]);
        }
        else
        {
            n.AnchorMin = new Vector2(0, 1 - acrossEnd);
            n.AnchorMax = new Vector2(0, 1 - across);
            n.Pivot = new Vector2(0, 0.5f);
            n.SizeDelta = new Vector2(_sizes[index], 0);
            n.AnchoredPosition = new Vector2(_offsets[index], 0);
        }
    }

    // Index of the last cell starting at or before pos (0 when pos lies before the first).
    private int LastAtOrBefore(float pos)
    {
        int lo = 0, hi = _count - 1, ans = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_offsets[mid] <= pos)
            {
                ans = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return ans;
    }

    private void OnScrolled(Vector2 _)
    {
        if (!_reloading) UpdateVisible(force: false);
    }

    protected override void OnEnabled()
    {
        _subscribed = ScrollView;
        if (_subscribed != null) _subscribed.OnValueChanged += OnScrolled;
    }

    protected override void OnDisabled()
    {
        if (_subscribed != null) _subscribed.OnValueChanged -= OnScrolled;
        _subscribed = null;
    }

    protected override void OnAfterFrame()
    {
        var sv = ScrollView;
        if (sv == null) return;
        int v = sv.Viewport.RectVersion;
        if (v == _viewVersion) return;
        _viewVersion = v;
        if (_count > 0) UpdateVisible(force: false);
    }
}
