using System.Numerics;

namespace Engine;

/// <summary>Hands item objects to a recycling list and takes them back when they scroll away.</summary>
public interface ILoopItemSource
{
    GameObject? GetObject(int index);
    void ReturnObject(Transform trans);
}

/// <summary>Fills one item of a recycling list with the data of its index.</summary>
public interface ILoopDataSource
{
    void ProvideData(Transform transform, int idx);
}

/// <summary>
/// A list over a <see cref="ScrollRect"/> on the same object that keeps only the visible rows
/// (plus one on each side) as objects: rows that scroll out go back to the item source, rows
/// that scroll in are asked of it and filled by the data source. Rows have one fixed size along
/// the scroll axis (<see cref="itemSize"/>, or the first row's own size when 0), stacked from
/// the top (or the left) with <see cref="spacing"/> between them.
/// </summary>
public sealed class RecyclingList : MonoBehaviour
{
    public ILoopItemSource? itemSource { get; set; }
    public ILoopDataSource? dataSource { get; set; }
    public float itemSize { get; set; }
    public float spacing { get; set; }
    public float paddingStart { get; set; }
    public float paddingEnd { get; set; }

    private int _totalCount;
    private readonly SortedDictionary<int, RectTransform> _cells = new();
    private ScrollRect? _scroll;
    private bool _dirty;

    public ScrollRect? Scroll
    {
        get
        {
            if (_scroll == null || !Alive(_scroll))
            {
                _scroll = GetComponent<ScrollRect>();
                if (_scroll != null) _scroll.onValueChanged += _ => _dirty = true;
            }
            return _scroll;
        }
    }

    private bool Vertical => Scroll?.vertical ?? true;

    /// <summary>The number of rows; setting it rebuilds the visible rows (scroll position kept when possible).</summary>
    public int totalCount
    {
        get => _totalCount;
        set
        {
            _totalCount = Math.Max(0, value);
            RefillCells(keepPosition: true);
        }
    }

    /// <summary>The visible rows by index.</summary>
    public IReadOnlyDictionary<int, RectTransform> Cells => _cells;

    /// <summary>Gives every row back and builds the visible ones again from the data source.</summary>
    public void RefillCells(bool keepPosition = false)
    {
        foreach (var kv in _cells) Return(kv.Value);
        _cells.Clear();
        var s = Scroll;
        if (s?.content == null) return;
        if (itemSize <= 0 && _totalCount > 0 && itemSource?.GetObject(0) is { } probe)
        {
            // Rows take the size of the template when none was set.
            itemSize = Vertical ? probe.transform.rect.height : probe.transform.rect.width;
            Return(probe.transform);
        }
        ResizeContent();
        if (!keepPosition) s.SetContentPosition(Vector2.Zero);
        else s.SetContentPosition(s.content.anchoredPosition);
        UpdateCells();
    }

    /// <summary>Refills the row shown by that object.</summary>
    public void RefreshCell(Transform item)
    {
        foreach (var kv in _cells)
            if (ReferenceEquals(kv.Value, item))
            {
                dataSource?.ProvideData(kv.Value, kv.Key);
                return;
            }
    }

    /// <summary>Scrolls so that the row of that index is at the top (or the left).</summary>
    public void ScrollToIndex(int index)
    {
        var s = Scroll;
        if (s?.content == null) return;
        float off = paddingStart + Math.Clamp(index, 0, Math.Max(0, _totalCount - 1)) * Step;
        s.SetContentPosition(Vertical ? new Vector2(s.content.anchoredPosition.X, off) : new Vector2(-off, s.content.anchoredPosition.Y));
        UpdateCells();
    }

    private float Step => Math.Max(1f, itemSize) + spacing;

    private void ResizeContent()
    {
        var c = Scroll!.content!;
        float len = paddingStart + paddingEnd + _totalCount * Step - (_totalCount > 0 ? spacing : 0);
        if (Vertical)
        {
            c.anchorMin = new Vector2(0, 1); c.anchorMax = new Vector2(1, 1); c.pivot = new Vector2(0.5f, 1);
            c.sizeDelta = new Vector2(0, len);
        }
        else
        {
            c.anchorMin = new Vector2(0, 0); c.anchorMax = new Vector2(0, 1); c.pivot = new Vector2(0, 0.5f);
            c.sizeDelta = new Vector2(len, 0);
        }
    }

    private void Return(RectTransform t)
    {
        if (!Alive(t)) return;
        if (itemSource != null) itemSource.ReturnObject(t);
        else t.gameObject.SetActive(false);
    }

    private void UpdateCells()
    {
        _dirty = false;
        var s = Scroll;
        if (s?.content == null) return;
        var view = s.Viewport.rect;
        float viewLen = Vertical ? view.height : view.width;
        float offset = Vertical ? s.content.anchoredPosition.Y : -s.content.anchoredPosition.X;
        int first = 0, last = -1;
        if (_totalCount > 0)
        {
            first = Math.Max(0, (int)MathF.Floor((offset - paddingStart) / Step) - 1);
            last = Math.Min(_totalCount - 1, (int)MathF.Floor((offset - paddingStart + viewLen) / Step) + 1);
        }
        List<int>? gone = null;
        foreach (var kv in _cells)
            if (kv.Key < first || kv.Key > last) (gone ??= new()).Add(kv.Key);
        if (gone != null)
            foreach (var i in gone)
            {
                Return(_cells[i]);
                _cells.Remove(i);
            }
        for (int i = first; i <= last; i++)
        {
            if (_cells.ContainsKey(i)) continue;
            var go = itemSource?.GetObject(i);
            if (go == null) continue;
            var t = go.transform;
            t.SetParent(s.content, false);
            Place(t, i);
            go.SetActive(true);
            _cells[i] = t;
            dataSource?.ProvideData(t, i);
        }
    }

    private void Place(RectTransform t, int i)
    {
        float pos = paddingStart + i * Step;
        if (Vertical)
        {
            t.anchorMin = new Vector2(0, 1); t.anchorMax = new Vector2(1, 1); t.pivot = new Vector2(0.5f, 1);
            t.sizeDelta = new Vector2(0, Math.Max(1f, itemSize));
            t.anchoredPosition = new Vector2(0, -pos);
        }
        else
        {
            t.anchorMin = new Vector2(0, 0); t.anchorMax = new Vector2(0, 1); t.pivot = new Vector2(0, 0.5f);
            t.sizeDelta = new Vector2(Math.Max(1f, itemSize), 0);
            t.anchoredPosition = new Vector2(pos, 0);
        }
    }

    protected internal override void LateUpdate()
    {
        if (_dirty) UpdateCells();
    }
}
