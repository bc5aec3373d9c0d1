using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// Turns the children of its object into an endless strip of equal cells (banners): laid out one step apart,
/// and whenever a gap opens at one end of the window the cell at the other end is moved over. After a drag, or
/// when an automatic advance is due, the strip glides so that a cell sits exactly on the window's origin. The
/// glide runs on the game clock and lasts <see cref="mTweenStepNum"/> sixtieths of a second, whatever the frame
/// rate. <see cref="CurrentIndex"/> is the index of the cell on the origin and follows every move.
/// </summary>
public class NewCarouselImage : Behaviour, IBeginDragHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    public enum AxisType { Horizontal = 0, Vertical = 1 }

    public enum LoopDirType { RightOrUp = -1, LeftOrDown = 1 }

    /// <summary>Frames per second the glide length is counted in.</summary>
    public const float GlideFramesPerSecond = 60f;

    public Vector2 mCellSize;
    public Vector2 mSpacing;
    public AxisType MMoveAxisType = AxisType.Horizontal;
    public LoopDirType mLoopDirType = LoopDirType.LeftOrDown;
    /// <summary>Length of one glide, in sixtieths of a second.</summary>
    public int mTweenStepNum = 150;
    public bool mAutoLoop;
    public bool mDrag;
    public float mLoopSpaceTime = 1f;

    public event Action<int>? mOnIndexChange;

    protected bool m_Dragging;
    protected bool m_IsNormalizing;
    protected Vector2 m_CurrentPos;
    /// <summary>Seconds of the running glide done.</summary>
    protected float m_GlideTime;
    /// <summary>How much of <see cref="m_CurrentPos"/> the running glide has moved so far.</summary>
    protected Vector2 m_Glided;
    protected RectTransform? viewRectTran;
    protected Vector2 m_PrePos;
    protected int m_index;
    protected int m_preIndex;
    protected RectTransform? header;
    protected bool contentCheckCache = true;
    protected float currTimeDelta;
    private Action<int>? _onChange;

    public int CurrentIndex => m_index;

    public int CellCount => Node.ChildCount;

    public bool IsGliding => m_IsNormalizing;

    private bool Horizontal => MMoveAxisType == AxisType.Horizontal;

    private Vector2 Step => Horizontal ? new Vector2(mCellSize.X + mSpacing.X, 0) : new Vector2(0, mCellSize.Y + mSpacing.Y);

    private float StepLength => Horizontal ? mCellSize.X + mSpacing.X : mCellSize.Y + mSpacing.Y;

    private RectTransform View => viewRectTran ??= Node.GetOrAddComponent<RectTransform>();

    public float viewRectXMin => Corner(0).X;
    public float viewRectXMax => Corner(2).X;
    public float viewRectYMin => Corner(0).Y;
    public float viewRectYMax => Corner(2).Y;

    private Vector3 Corner(int i)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        View.GetWorldCorners(c);
        return c[i];
    }

    /// <summary>Lays the cells out from the origin, one step apart, each sized to <see cref="mCellSize"/>.</summary>
    public void OnInitChild()
    {
        viewRectTran = Node.GetOrAddComponent<RectTransform>();
        header = GetChild(viewRectTran, 0);
        _onChange ??= OnChangeIndex;
        mOnIndexChange -= _onChange;
        mOnIndexChange += _onChange;
        var step = Step;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            if (Node.GetChild(i).GetComponent<RectTransform>() is not { } cell) continue;
            cell.Node.LocalPosition = new Vector3(step * i, 0);
            cell.SizeDelta = mCellSize;
        }
        m_IsNormalizing = false;
        m_CurrentPos = Vector2.Zero;
        m_GlideTime = 0;
        m_Glided = Vector2.Zero;
    }

    public RectTransform? GetChild(RectTransform? parent, int index)
    {
        if (parent is null || index >= parent.Node.ChildCount || index < 0) return null;
        return parent.Node.GetChild(index).GetComponent<RectTransform>();
    }

    /// <summary>Puts <paramref name="t"/> after the last cell (or on the origin as the first).</summary>
    public virtual void AddChild(RectTransform? t)
    {
        if (t is null) return;
        bool hadCells = Node.ChildCount > 0;
        var last = hadCells ? Node.GetChild(Node.ChildCount - 1) : null;
        t.Node.SetParent(Node, false);
        t.Node.SetAsLastSibling();
        if (!hadCells)
        {
            t.Node.LocalPosition = Vector3.Zero;
            header = t;
        }
        else t.Node.LocalPosition = last!.LocalPosition + new Vector3(Step, 0);
    }

    protected override void Update()
    {
        if (!ContentIsLongerThanRect()) return;
        LoopCell(GetBoundaryState());

        if (m_IsNormalizing && EnsureListCanAdjust())
        {
            float length = mTweenStepNum / GlideFramesPerSecond;
            if (m_GlideTime >= length)
            {
                m_GlideTime = 0;
                m_Glided = Vector2.Zero;
                m_IsNormalizing = false;
                m_CurrentPos = Vector2.Zero;
                return;
            }
            // Each frame moves to the share of the offset its time has reached, and the last frame to all
            // of it, so a glide always ends exactly on a cell.
            m_GlideTime = length > 0 ? Math.Min(length, m_GlideTime + Runtime.Clock.DeltaTime) : 1;
            var reached = m_CurrentPos * (length > 0 ? m_GlideTime / length : 1);
            TweenToCorrect(-(reached - m_Glided));
            m_Glided = reached;
        }

        if (mAutoLoop && !m_IsNormalizing && EnsureListCanAdjust())
        {
            currTimeDelta += Runtime.Clock.DeltaTime;
            if (currTimeDelta > mLoopSpaceTime)
            {
                currTimeDelta = 0;
                MoveToIndex(m_index + (int)mLoopDirType);
            }
        }

        int index = IndexOfHeader();
        m_index = index;
        if (index != m_preIndex) mOnIndexChange?.Invoke(index);
        m_preIndex = index;
    }

    /// <summary>The index of the cell on the origin, read from where the first cell of the layout has gone.</summary>
    private int IndexOfHeader()
    {
        if (header is null) return 0;
        float p = Horizontal ? header.Node.LocalPosition.X : header.Node.LocalPosition.Y;
        int c = (int)(p / (StepLength - 1));
        return c <= 0 ? -c : CellCount - c;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!mDrag || !contentCheckCache || eventData.Button != 0 || !IsActiveAndEnabled) return;
        if (!View.ScreenPointToLocal(eventData.Position, eventData.PressCamera, out var local)) return;
        m_Dragging = true;
        m_PrePos = local;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!mDrag || !contentCheckCache || eventData.Button != 0 || !IsActiveAndEnabled) return;
        if (!View.ScreenPointToLocal(eventData.Position, eventData.PressCamera, out var local)) return;
        m_IsNormalizing = false;
        m_CurrentPos = Vector2.Zero;
        m_GlideTime = 0;
        m_Glided = Vector2.Zero;
        var delta = local - m_PrePos;
        TweenToCorrect(Horizontal ? new Vector2(delta.X, 0) : new Vector2(0, delta.Y));
        m_PrePos = local;
    }

    /// <summary>Glides <paramref name="ind"/> - <see cref="CurrentIndex"/> cells on; ignored while a glide runs.</summary>
    public virtual void MoveToIndex(int ind)
    {
        if (m_IsNormalizing || ind == m_index) return;
        m_IsNormalizing = true;
        m_CurrentPos = CalcCorrectDeltaPos() + Step * (ind - m_index);
        m_GlideTime = 0;
        m_Glided = Vector2.Zero;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!mDrag || !contentCheckCache) return;
        m_Dragging = false;
        m_IsNormalizing = true;
        m_CurrentPos = CalcCorrectDeltaPos();
        m_GlideTime = 0;
        m_Glided = Vector2.Zero;
    }

    public virtual void Rebuild() { }

    public virtual bool EnsureListCanAdjust() => !m_Dragging && ContentIsLongerThanRect();

    public virtual bool ContentIsLongerThanRect()
    {
        var r = View.Rect;
        float length = Horizontal
            ? (mCellSize.X + mSpacing.X) * CellCount - mSpacing.X
            : (mCellSize.Y + mSpacing.Y) * CellCount - mSpacing.Y;
        contentCheckCache = length > (Horizontal ? r.Width : r.Height);
        return contentCheckCache;
    }

    /// <summary>-1 when a gap opens before the first cell, 1 when one opens after the last, else 0.</summary>
    public virtual int GetBoundaryState()
    {
        if (Node.ChildCount == 0) return 0;
        var first = Node.GetChild(0).GetComponent<RectTransform>();
        var last = Node.GetChild(Node.ChildCount - 1).GetComponent<RectTransform>();
        if (first is null || last is null) return 0;
        Span<Vector3> view = stackalloc Vector3[4], a = stackalloc Vector3[4], b = stackalloc Vector3[4];
        View.GetWorldCorners(view);
        first.GetWorldCorners(a);
        last.GetWorldCorners(b);
        if (Horizontal)
        {
            if (a[0].X >= view[0].X) return -1;
            if (b[2].X < view[2].X) return 1;
            return 0;
        }
        if (a[0].Y >= view[0].Y) return -1;
        if (b[2].Y < view[2].Y) return 1;
        return 0;
    }

    /// <summary>1: the first cell goes after the last; -1: the last cell goes before the first.</summary>
    public virtual void LoopCell(int dir)
    {
        if (dir == 0 || Node.ChildCount == 0) return;
        var step = new Vector3(Step, 0);
        if (dir == 1)
        {
            var first = Node.GetChild(0);
            var last = Node.GetChild(Node.ChildCount - 1);
            first.SetAsLastSibling();
            first.LocalPosition = last.LocalPosition + step;
        }
        else if (dir == -1)
        {
            var first = Node.GetChild(0);
            var last = Node.GetChild(Node.ChildCount - 1);
            last.SetAsFirstSibling();
            last.LocalPosition = first.LocalPosition - step;
        }
    }

    /// <summary>The offset of the cell nearest the origin (by |x| + |y|), which a glide takes back to zero.</summary>
    public virtual Vector2 CalcCorrectDeltaPos()
    {
        var kept = Vector2.Zero;
        float smallest = float.MaxValue;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var p = Node.GetChild(i).LocalPosition;
            float d = MathF.Abs(p.X) + MathF.Abs(p.Y);
            if (d > smallest) break;
            smallest = d;
            kept = new Vector2(p.X, p.Y);
        }
        return kept;
    }

    /// <summary>Moves every cell by <paramref name="delta"/>.</summary>
    public virtual void TweenToCorrect(Vector2 delta)
    {
        var d = new Vector3(delta, 0);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            child.LocalPosition += d;
        }
    }

    protected virtual void OnChangeIndex(int index) { }

    protected override void OnDisable()
    {
        if (_onChange is not null) mOnIndexChange -= _onChange;
    }
}
