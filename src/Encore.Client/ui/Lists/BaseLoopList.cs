using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// A long list of equal cells in a scroll view that makes cells only for the records near the visible window.
/// It sits beside the <see cref="ScrollRect"/>; the content's cells are laid out in lines of <see cref="m_Row"/>
/// cells (columns of a vertical list, rows of a horizontal one). Cells that scroll out are hidden and pooled,
/// records that scroll in take a pooled cell, and the fill callback gets the cell and the 1-based data index.
/// Cell and content both have their top-left corner as pivot, so a cell's anchored position is its offset from
/// the content's top-left corner and the content's anchored position is the scroll offset.
/// </summary>
public class BaseLoopList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void CallBackFunc(Node obj, int index);

    /// <summary>One record per data index: the cell's top-left corner in content space (y is 0 or below) and its cell.</summary>
    public struct CellInfo
    {
        public Vector3 pos;
        public Node? obj;
    }

    public int m_Row = 1;
    public bool m_IsVertical = true;
    public float m_Spacing;
    /// <summary>The cell that is copied; the content's first child when none is set.</summary>
    public Node? m_CellGameObject;
    protected CallBackFunc? m_CallBackFunc;
    /// <summary>Free for subclasses; the list does not use it.</summary>
    public object? m_Members;

    protected RectTransform? rectTrans;
    protected float m_PlaneWidth, m_PlaneHeight;
    protected float m_ContentWidth, m_ContentHeight;
    protected float m_CellObjectWidth, m_CellObjectHeight;
    protected Node? m_Content;
    protected RectTransform? m_ContentRectTrans;
    private bool m_isInited;
    protected CellInfo[]? m_CellInfos;
    protected bool m_IsInited;
    protected ScrollRect? m_ScrollRect;
    protected int m_MaxCount = -1;
    protected int m_MinIndex = -1, m_MaxIndex = -1;
    public bool m_IsClearList = true;
    protected readonly Stack<Node> poolsObj = new();
    private Action<Vector2>? _listener;

    public CellInfo[]? CellInfos => m_CellInfos;
    public int MinIndex => m_MinIndex;
    public int MaxIndex => m_MaxIndex;

    /// <summary>Binds the fill callback; the first call also takes the template, the content and the scroll listener.</summary>
    public virtual void Init(CallBackFunc callBack)
    {
        m_CallBackFunc = callBack;
        if (m_ScrollRect?.Content is { } scrolled) scrolled.AnchoredPosition3D = scrolled.AnchoredPosition3D with { Y = 0 };
        if (m_isInited) return;

        m_ScrollRect = Node.GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"{Node.Path}: a loop list needs a scroll view on the same object");
        m_Content = m_ScrollRect.Content?.Node ?? throw new InvalidOperationException($"{Node.Path}: the scroll view has no content");
        Runtime.Log.Debug(m_Content.Name);

        if (m_CellGameObject is null)
        {
            if (m_Content.ChildCount == 0) throw new InvalidOperationException($"{Node.Path}: no cell template and no cell under the content");
            m_CellGameObject = m_Content.GetChild(0);
        }
        SetPoolsObj(m_CellGameObject);

        var cell = m_CellGameObject.GetOrAddComponent<RectTransform>();
        cell.Pivot = new Vector2(0, 1);
        CheckAnchor(cell);
        cell.AnchoredPosition = Vector2.Zero;
        cell.AnchoredPosition3D = Vector3.Zero;
        m_CellObjectHeight = cell.Rect.Height;
        m_CellObjectWidth = cell.Rect.Width;

        rectTrans = Node.GetOrAddComponent<RectTransform>();
        UpdateSize();

        m_ContentRectTrans = m_Content.GetOrAddComponent<RectTransform>();
        m_ContentHeight = m_ContentRectTrans.Rect.Height;
        m_ContentWidth = m_ContentRectTrans.Rect.Width;
        m_ContentRectTrans.Pivot = new Vector2(0, 1);
        CheckAnchor(m_ContentRectTrans);

        m_ScrollRect.OnValueChanged.RemoveAllListeners();
        _listener ??= ScrollRectListener;
        m_ScrollRect.OnValueChanged.AddListener(_listener);

        m_ContentRectTrans.AnchoredPosition3D = m_ContentRectTrans.AnchoredPosition3D with { Y = 0 };
        m_isInited = true;
    }

    /// <summary>A vertical list keeps its cells on the top edge, a horizontal one on the left edge.</summary>
    private void CheckAnchor(RectTransform r)
    {
        var (min, max) = (r.AnchorMin, r.AnchorMax);
        if (m_IsVertical)
        {
            if (!(min == new Vector2(0, 1) && (max == new Vector2(0, 1) || max == new Vector2(1, 1))))
                (r.AnchorMin, r.AnchorMax) = (new Vector2(0, 1), new Vector2(1, 1));
        }
        else if (!((min == new Vector2(0, 1) || min == Vector2.Zero) && max == new Vector2(0, 1)))
            (r.AnchorMin, r.AnchorMax) = (Vector2.Zero, new Vector2(0, 1));
    }

    /// <summary>Does nothing: lists are shown by count.</summary>
    public virtual void ShowList(string numStr) { }

    /// <summary>Lays out <paramref name="num"/> records and places cells where they are in view.</summary>
    public virtual void ShowList(int num)
    {
        var content = m_ContentRectTrans ?? throw new InvalidOperationException($"{Node.Path}: ShowList before Init");
        num = Math.Max(0, num);
        m_MinIndex = m_MaxIndex = -1;
        int row = Math.Max(1, m_Row);
        int lines = (num + row - 1) / row;

        if (m_IsVertical)
        {
            float length = (m_Spacing + m_CellObjectHeight) * lines;
            m_ContentHeight = length;
            m_ContentWidth = content.SizeDelta.X;
            length = Math.Max(length, rectTrans!.Rect.Height);
            content.SizeDelta = new Vector2(m_ContentWidth, length);
            if (num != m_MaxCount) content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
        }
        else
        {
            float length = (m_Spacing + m_CellObjectWidth) * lines;
            m_ContentWidth = length;
            m_ContentHeight = content.SizeDelta.Y;
            length = Math.Max(length, rectTrans!.Rect.Width);
            content.SizeDelta = new Vector2(length, m_ContentHeight);
            if (num != m_MaxCount) content.AnchoredPosition = content.AnchoredPosition with { X = 0 };
        }

        int kept = 0;
        if (m_IsInited && m_CellInfos is { } old)
        {
            if (m_IsClearList)
            {
                foreach (var info in old) if (info.obj is { } o) SetPoolsObj(o);
            }
            else
            {
                kept = Math.Min(num, m_MaxCount);
                for (int i = kept; i < m_MaxCount && i < old.Length; i++)
                    if (old[i].obj is { } o) SetPoolsObj(o);
            }
        }

        var previous = m_CellInfos;
        var infos = new CellInfo[num];
        CellNames.Reserve(num);
        for (int i = 0; i < num; i++)
        {
            var pos = PositionOf(i, row);
            if (i >= kept || m_MaxCount == -1 || previous is null)
            {
                infos[i].pos = pos;
                if (IsOutRange(m_IsVertical ? pos.Y : pos.X)) continue;
                Note(i);
                var cell = GetPoolsObj();
                cell.GetOrAddComponent<RectTransform>().AnchoredPosition = new Vector2(pos.X, pos.Y);
                cell.Name = CellNames.Of(i);
                infos[i].obj = cell;
                Func(m_CallBackFunc, cell);
            }
            else
            {
                infos[i].pos = pos;
                var cell = previous[i].obj;
                if (IsOutRange(m_IsVertical ? pos.Y : pos.X))
                {
                    if (cell is not null) SetPoolsObj(cell);
                    continue;
                }
                Note(i);
                cell ??= GetPoolsObj();
                cell.GetOrAddComponent<RectTransform>().AnchoredPosition = new Vector2(pos.X, pos.Y);
                cell.Name = CellNames.Of(i);
                SetActive(cell, true);
                infos[i].obj = cell;
                Func(m_CallBackFunc, cell);
            }
        }
        m_CellInfos = infos;
        m_IsInited = true;
        m_MaxCount = num;
        (_liveFirst, _liveLast, _lineRecords) = (0, num - 1, row);
        _lineStride = m_IsVertical ? m_CellObjectHeight + m_Spacing : m_CellObjectWidth + m_Spacing;
    }

    // Records are laid out line by line, so those the window can show are one run of them, and every record that
    // holds a cell lies in [_liveFirst, _liveLast]: a scroll step looks at those runs alone, and a list of thousands
    // scrolls at the cost of the cells it shows.
    private int _liveFirst, _liveLast = -1, _lineRecords = 1;
    private float _lineStride;

    /// <summary>The records (0-based, clamped) whose line may lie in <paramref name="window"/>; a line more on each side.</summary>
    private (int First, int Last) InView(RangeTest window, int count)
    {
        float stride = _lineStride;
        if (!(stride > 0f) || count == 0) return (0, count - 1);
        float low, high;
        if (m_IsVertical) (low, high) = ((window.Offset - window.Cell) / stride, (window.Offset + window.Window) / stride);
        else (low, high) = ((-window.Cell - window.Offset) / stride, (window.Window - window.Offset) / stride);
        if (!float.IsFinite(low) || !float.IsFinite(high)) return (0, count - 1);
        long first = ((long)MathF.Floor(Math.Clamp(low, -1e9f, 1e9f)) - 1) * _lineRecords;
        long last = ((long)MathF.Ceiling(Math.Clamp(high, -1e9f, 1e9f)) + 2) * _lineRecords - 1;
        return ((int)Math.Clamp(first, 0, count), (int)Math.Clamp(last, -1, count - 1));
    }

    private void Note(int i)
    {
        if (m_MinIndex == -1) m_MinIndex = i;
        m_MaxIndex = i;
    }

    private Vector3 PositionOf(int i, int row)
    {
        float x, y;
        if (m_IsVertical)
        {
            x = i % row * (m_CellObjectWidth + m_Spacing);
            y = i / row * (m_CellObjectHeight + m_Spacing);
        }
        else
        {
            x = i / row * (m_CellObjectWidth + m_Spacing);
            y = i % row * (m_CellObjectHeight + m_Spacing);
        }
        return new Vector3(x, -y, 0);
    }

    /// <summary>
    /// Whether a cell at <paramref name="p"/> on the scroll axis lies outside the window (a cell whose top is one
    /// cell height above the window's top edge still counts as in).
    /// </summary>
    protected bool IsOutRange(float p) => Window().IsOut(p);

    /// <summary>The range test with the content's offset and the window's size read once, for a pass over many records.</summary>
    private RangeTest Window()
    {
        var content = m_ContentRectTrans!.AnchoredPosition;
        var size = rectTrans!.Rect;
        return m_IsVertical
            ? new RangeTest(true, content.Y, m_CellObjectHeight, size.Height)
            : new RangeTest(false, content.X, m_CellObjectWidth, size.Width);
    }

    private readonly record struct RangeTest(bool Vertical, float Offset, float Cell, float Window)
    {
        public bool IsOut(float p)
        {
            float q = Offset + p;
            return Vertical ? q > Cell || q < -Window : q < -Cell || q > Window;
        }
    }

    /// <summary>Calls the fill callback with the cell and the 1-based index its name carries.</summary>
    private static void Func(CallBackFunc? func, Node cell)
    {
        if (func is null || !int.TryParse(cell.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return;
        func(cell, i + 1);
    }

    /// <summary>Fills every record again that holds a cell.</summary>
    public virtual void UpdateList()
    {
        if (m_CellInfos is null) return;
        for (int i = 0; i < m_CellInfos.Length; i++) UpdateCell(i);
    }

    /// <summary>Fills the record <paramref name="index"/> (0-based) again when it holds a cell.</summary>
    public void UpdateCell(int index)
    {
        if (m_CellInfos is null || (uint)index >= (uint)m_CellInfos.Length) return;
        if (m_CellInfos[index].obj is { } cell) Func(m_CallBackFunc, cell);
    }

    public void UpdateSize()
    {
        var r = (rectTrans ??= Node.GetOrAddComponent<RectTransform>()).Rect;
        m_PlaneWidth = r.Width;
        m_PlaneHeight = r.Height;
    }

    // Cells that left the window in this step and are still shown, the last to leave taken first, as the pool would.
    private readonly List<Node> _leaving = new();

    /// <summary>
    /// The scroll step: records that left the window give their cells back, records that entered take one. The
    /// cells are given back first, so a jump in either direction reuses them instead of making new ones; a cell
    /// that a record entering in the same step takes stays shown (it is only moved and filled again), and only the
    /// cells no record took are hidden and pooled.
    /// </summary>
    public virtual void ScrollRectListener(Vector2 value)
    {
        if (m_CellInfos is null) return;
        var window = Window();
        int count = m_CellInfos.Length;
        _leaving.Clear();
        for (int i = Math.Max(0, _liveFirst), last = Math.Min(count - 1, _liveLast); i <= last; i++)
        {
            ref var info = ref m_CellInfos[i];
            if (info.obj is { } o && window.IsOut(m_IsVertical ? info.pos.Y : info.pos.X))
            {
                if (!o.IsDestroyed) _leaving.Add(o);
                info.obj = null;
            }
        }
        var (first, end) = InView(window, count);
        (_liveFirst, _liveLast) = (first, end);
        for (int i = first; i <= end; i++)
        {
            ref var info = ref m_CellInfos[i];
            if (info.obj is not null || window.IsOut(m_IsVertical ? info.pos.Y : info.pos.X)) continue;
            var cell = TakeLeaving() ?? GetPoolsObj();
            cell.LocalPosition = info.pos;
            cell.Name = CellNames.Of(i);
            info.obj = cell;
            Func(m_CallBackFunc, cell);
        }
        foreach (var left in _leaving) SetPoolsObj(left);
        _leaving.Clear();
    }

    // A cell that left in this step, as the pool would hand it back (under the content at scale 1), still shown.
    private Node? TakeLeaving()
    {
        if (_leaving.Count == 0) return null;
        var cell = _leaving[^1];
        _leaving.RemoveAt(_leaving.Count - 1);
        cell.SetParent(m_Content, true);
        cell.LocalScale = Vector3.One;
        return cell;
    }

    /// <summary>An idle cell, or a new copy of the template, shown under the content.</summary>
    public virtual Node GetPoolsObj()
    {
        Node? cell = null;
        while (cell is null && poolsObj.Count > 0)
        {
            var c = poolsObj.Pop();
            if (!c.IsDestroyed) cell = c;
        }
        cell ??= Node.Instantiate(m_CellGameObject!, m_Content);
        cell.SetParent(m_Content, true);
        cell.LocalScale = Vector3.One;
        SetActive(cell, true);
        return cell;
    }

    /// <summary>Hides a cell and keeps it for later.</summary>
    public virtual void SetPoolsObj(Node? cell)
    {
        if (cell is null || cell.IsDestroyed) return;
        poolsObj.Push(cell);
        SetActive(cell, false);
    }

    public void SetActive(Node cell, bool active) => cell.SetActive(active);

    /// <summary>Scrolls so that the line of the 1-based <paramref name="index"/> is at the start.</summary>
    public virtual void SetToPageIndex(int index)
    {
        var content = m_ContentRectTrans ?? throw new InvalidOperationException($"{Node.Path}: SetToPageIndex before Init");
        content.AnchoredPosition = m_IsVertical
            ? new Vector2(0, (m_Spacing + m_CellObjectHeight) * (index - 1))
            : new Vector2(-(m_Spacing + m_CellObjectWidth) * (index - 1), 0);
    }

    public virtual void OnClickCell(Node cell) { }
    public virtual void OnClickExpand() { }
    public virtual void OnBeginDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) { }
    public virtual void OnEndDrag(PointerEventData eventData) { }
    public void OnDragListener(float value) { }
    public void DisposeAll() { }
}

/// <summary>The decimal names of cell indices, made once, so placing cells while scrolling allocates nothing.</summary>
internal static class CellNames
{
    private static readonly object grow = new();
    private static string[] names = [];

    public static void Reserve(int count)
    {
        if (count <= names.Length) return;
        lock (grow)
        {
            var current = names;
            if (count <= current.Length) return;
            var grown = new string[Math.Max(count, current.Length * 2)];
            Array.Copy(current, grown, current.Length);
            for (int i = current.Length; i < grown.Length; i++) grown[i] = i.ToString(CultureInfo.InvariantCulture);
            names = grown;
        }
    }

    public static string Of(int index)
    {
        var current = names;
        if (index < current.Length) return current[index];
        Reserve(index + 1);
        return names[index];
    }
}
