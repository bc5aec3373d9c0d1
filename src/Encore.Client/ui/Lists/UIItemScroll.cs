using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// Moves a paged grid (<see cref="UIItemTable"/>) a page at a time: two buttons and the page label, and a drag
/// that turns the page when it is longer than half of <see cref="PagehalfWith"/> and snaps back otherwise.
/// Page moves act on <see cref="Rect"/>, drags on <see cref="MoveTarget"/> (authored as the same object).
/// </summary>
public class UIItemScroll : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float startTouchPosX;
    public float EndTouchPox;
    public RectTransform? Rect;
    public int mPageWith = 916;
    public int PagehalfWith = 330;
    public int m_TotalPage;
    public int m_CurPage;
    /// <summary>Not used.</summary>
    public int dir = -1;
    public DragMode MyDragMode = DragMode.eHorizontal;
    public Text? PageText;
    public ButtonPointer? ButtonNext;
    public ButtonPointer? ButtonPrevious;
    public bool m_IsHideButton;
    public Node? MoveTarget;

    private PageMover _mover;

    private bool Vertical => MyDragMode == DragMode.eVertical;

    public int CurrentPage => m_CurPage;

    protected override void Start()
    {
        _mover.BindButtons(ButtonNext, ButtonPrevious, OnClickPageNext, OnClickPagePrevious);
        HidePageButton();
    }

    protected override void OnDestroy() => _mover.UnbindButtons();

    /// <summary>Counts the pages (none when a page holds nothing) and goes back to the first.</summary>
    public void SetPageInfo(int totalCount, int perPageCount)
    {
        m_TotalPage = PageMover.Pages(totalCount, perPageCount);
        ResetPageMove();
    }

    public void ResetPageMove()
    {
        m_CurPage = 0;
        MoveRect(0, 0.1f);
        ShowPage();
        HidePageButton();
    }

    /// <summary>Stays on <paramref name="page"/>, or on the last page when it no longer exists.</summary>
    public void RefreshCurrentPage(int page)
    {
        if (m_TotalPage == 0) return;
        m_CurPage = page >= m_TotalPage ? m_TotalPage - 1 : page;
        MoveToCurrent(0.1f);
    }

    public void ButtonPageRight()
    {
        if (m_TotalPage == 0) return;
        m_CurPage = Math.Clamp(m_CurPage + 1, 0, m_TotalPage - 1);
        MoveToCurrent(0.25f);
    }

    public void ButtonPageLeft()
    {
        if (m_TotalPage == 0) return;
        m_CurPage = Math.Clamp(m_CurPage - 1, 0, m_TotalPage - 1);
        MoveToCurrent(0.25f);
    }

    private void MoveToCurrent(float seconds)
    {
        MoveRect(Vertical ? mPageWith * m_CurPage : -(mPageWith * m_CurPage), seconds);
        ShowPage();
        HidePageButton();
    }

    private void MoveRect(float to, float seconds)
    {
        if (Rect is not null) _mover.Move(Rect.Node, Vertical, to, seconds);
    }

    /// <summary>Glides the drag target back to <paramref name="x"/> on the drag axis.</summary>
    public void Move(float x)
    {
        Runtime.Log.Debug(x.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (MoveTarget is not null) _mover.Move(MoveTarget, Vertical, x, 0.25f);
    }

    public void ShowPage() => PageMover.ShowPage(PageText, m_CurPage, m_TotalPage);

    public void HidePageButton() => PageMover.HidePageButton(m_IsHideButton, ButtonPrevious, ButtonNext, m_CurPage, m_TotalPage);

    /// <summary>1 turns to the next page, anything else to the previous one.</summary>
    public void HorizontalDragEndEvent(int value)
    {
        if (value == 1) ButtonPageRight();
        else ButtonPageLeft();
    }

    /// <summary>1 turns to the previous page, anything else to the next one.</summary>
    public void VerticalDragEndEvent(int value)
    {
        if (value == 1) ButtonPageLeft();
        else ButtonPageRight();
    }

    public void OnClickPageNext(PointerEventData eventData) => ButtonPageRight();

    public void OnClickPagePrevious(PointerEventData eventData) => ButtonPageLeft();

    private float Axis => MoveTarget is null ? 0 : Vertical ? MoveTarget.LocalPosition.Y : MoveTarget.LocalPosition.X;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _mover.Stop();
        startTouchPosX = Axis;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MoveTarget is null) return;
        var p = MoveTarget.LocalPosition;
        // Window pixels grow downwards, the canvas upwards.
        MoveTarget.LocalPosition = Vertical ? p with { Y = p.Y - eventData.Delta.Y } : p with { X = p.X + eventData.Delta.X };
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        EndTouchPox = Axis;
        float d = startTouchPosX - EndTouchPox;
        if (Math.Abs(d) > PagehalfWith * 0.5f)
        {
            // A horizontal list moved left, or a vertical one moved down, shows what follows.
            bool next = Vertical ? d <= 0 : d > 0;
            if (next) ButtonPageRight();
            else ButtonPageLeft();
        }
        else Move(startTouchPosX);
    }
}
