using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore;

public enum ScrollLayoutType
{
    Grid = 0,
    Vertical = 1,
    Horizontal = 2,
}

/// <summary>
/// Glides a scroll view's content over 0.5 s so that an item comes to the top (or the left), never past the end
/// of the list and never past its start: when every item fits in the view the content stays at the start.
/// </summary>
public class ScrollToItem : Behaviour
{
    public ScrollLayoutType m_type;
    public RectTransform? m_content;
    public RectTransform? m_view;
    /// <summary>Item height of the vertical layout.</summary>
    public float m_cellY;

    private Tween? _glide;

    /// <summary>Brings the item <paramref name="idx"/> (from 0) to the start of the view.</summary>
    public void OnEventScroll(int idx)
    {
        switch (m_type)
        {
            case ScrollLayoutType.Grid: ScrolllToIdx(idx); break;
            case ScrollLayoutType.Vertical: ScrollToIdxVertical(idx); break;
            case ScrollLayoutType.Horizontal: ScrollToIdxHorizontal(idx); break;
        }
    }

    public void ScrolllToIdx(int idx)
    {
        var grid = m_content?.Node.GetComponent<GridLayoutGroup>();
        if (grid is null || m_view is null) return;
        float step = grid.CellSize.Y + grid.Spacing.Y;
        Glide(new Vector3(0, Target(step, idx, m_view.SizeDelta.Y, grid.Spacing.Y), 0));
    }

    public void ScrollToIdxVertical(int idx)
    {
        var layout = m_content?.Node.GetComponent<VerticalLayoutGroup>();
        if (layout is null || m_view is null) return;
        float step = m_cellY + layout.Spacing;
        Glide(new Vector3(0, Target(step, idx, m_view.Rect.Height, layout.Spacing), 0));
    }

    public void ScrollToIdxHorizontal(int idx)
    {
        var grid = m_content?.Node.GetComponent<GridLayoutGroup>();
        if (grid is null || m_view is null) return;
        float step = grid.CellSize.X + grid.Spacing.X;
        Glide(new Vector3(-Target(step, idx, m_view.SizeDelta.X, grid.Spacing.X), 0, 0));
    }

    /// <summary>step x idx, held between the start and the last position that still fills the view.</summary>
    private float Target(float step, int idx, float view, float spacing)
    {
        float limit = step * m_content!.Node.ChildCount - view - spacing;
        return Math.Max(0, Math.Min(step * idx, limit));
    }

    private void Glide(Vector3 to)
    {
        if (_glide is { IsKilled: false, IsComplete: false }) _glide.Kill();
        _glide = m_content!.Node.TweenLocalMove(to, 0.5f);
    }
}
