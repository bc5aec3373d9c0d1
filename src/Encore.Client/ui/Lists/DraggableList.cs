using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.Engine.Ui.Layout;

namespace Encore;

/// <summary>
/// A paged list the player drags with a finger: the pages lie side by side (or one above the other) in
/// <see cref="Grid"/>, a drag moves <see cref="Rect"/> directly, and on release the list goes to the next or
/// previous page when the drag was longer than half a page, or back to where it started. Every move raises
/// <see cref="MoveCompleteEvent"/> with the page as it starts.
/// </summary>
public class DraggableList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void MoceCompleteDilegate(int page);

    public DragMode MyDragMode = DragMode.eHorizontal;
    public bool CanDrag = true;
    public GridLayoutGroup? Grid;
    public RectTransform? Rect;
    public int CountPerPage;
    public float PageLength;
    public ButtonPointer? ButtonNext;
    public ButtonPointer? ButtonPrevious;
    public Text? PageText;
    public bool m_IsHideButton;
    /// <summary>Not used.</summary>
    public bool m_ButtonInit;
    public int m_TotalPage;
    public int m_CurPage;
    public float m_Offset;
    public float m_StartDragPos;
    public float m_EndDragPos;

    public event MoceCompleteDilegate? MoveCompleteEvent;

    private PageMover _mover;

    private bool Vertical => MyDragMode == DragMode.eVertical;

    protected override void Start()
    {
        _mover.BindButtons(ButtonNext, ButtonPrevious, OnClickPageNext, OnClickPagePrevious);
        HidePageButton();
    }

    protected override void OnDestroy() => _mover.UnbindButtons();

    /// <summary>
    /// Counts the pages for <paramref name="count"/> items (none when a page holds nothing), sizes
    /// <see cref="Rect"/> to them and shows <paramref name="page"/> (clamped). When the list shrinks while its last
    /// page is shown it first moves to the new last page.
    /// </summary>
    public void SetPageInfo(int count, int page)
    {
        int pages = PageMover.Pages(count, CountPerPage);
        if (pages < m_TotalPage && m_CurPage == m_TotalPage - 1)
        {
            m_CurPage = Math.Max(0, pages - 1);
            PageMove();
        }
        m_TotalPage = pages;
        var spacing = Grid?.Spacing ?? default;
        if (Rect is not null)
        {
            var size = Rect.SizeDelta;
            if (Vertical)
            {
                m_Offset = PageLength - spacing.Y;
                Rect.SizeDelta = size with { Y = PageLength * pages };
            }
            else
            {
                m_Offset = PageLength - spacing.X;
                Rect.SizeDelta = size with { X = PageLength * pages };
            }
        }
        ShowAssignPage(page);
    }

    public void ShowAssignPage(int page)
    {
        m_CurPage = m_TotalPage == 0 ? 0 : Math.Clamp(page, 0, m_TotalPage - 1);
        PageMove();
        ShowPage();
        HidePageButton();
    }

    public void PageMove()
    {
        float position = m_Offset * m_CurPage;
        Move(Vertical ? position : -position);
    }

    /// <summary>Glides <see cref="Rect"/> to <paramref name="pos"/> on the drag axis and reports the page at once.</summary>
    public void Move(float pos)
    {
        if (Rect is not null) _mover.Move(Rect.Node, Vertical, pos, 0.25f);
        MoveComplete();
    }

    public void PageNext()
    {
        m_CurPage = Math.Min(m_CurPage + 1, m_TotalPage - 1);
        HidePageButton();
    }

    public void PagePrevious()
    {
        m_CurPage = Math.Max(m_CurPage - 1, 0);
        HidePageButton();
    }

    public void OnClickPageNext(PointerEventData eventData)
    {
        PageNext();
        PageMove();
        ShowPage();
    }

    public void OnClickPagePrevious(PointerEventData eventData)
    {
        PagePrevious();
        PageMove();
        ShowPage();
    }

    public void MoveComplete() => MoveCompleteEvent?.Invoke(m_CurPage);

    public void ShowPage() => PageMover.ShowPage(PageText, m_CurPage, m_TotalPage);

    public void HidePageButton() => PageMover.HidePageButton(m_IsHideButton, ButtonPrevious, ButtonNext, m_CurPage, m_TotalPage);

    private float Axis => Rect is null ? 0 : Vertical ? Rect.Node.LocalPosition.Y : Rect.Node.LocalPosition.X;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanDrag) return;
        _mover.Stop();
        m_StartDragPos = Axis;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CanDrag || Rect is null) return;
        var p = Rect.Node.LocalPosition;
        // Window pixels grow downwards, the canvas upwards.
        Rect.Node.LocalPosition = Vertical ? p with { Y = p.Y - eventData.Delta.Y } : p with { X = p.X + eventData.Delta.X };
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!CanDrag) return;
        m_EndDragPos = Axis;
        float d = m_StartDragPos - m_EndDragPos;
        if (Math.Abs(d) > PageLength * 0.5f)
        {
            bool next = Vertical ? d <= 0 : d > 0;
            if (next) PageNext();
            else PagePrevious();
            PageMove();
        }
        else Move(m_StartDragPos);
        ShowPage();
    }
}
