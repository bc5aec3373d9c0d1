using Encore.Engine.Nodes;
using Encore.Engine.Ui.Layout;

namespace Encore;

/// <summary>
/// The item widgets of a list, made from a template under a grid and kept: <see cref="ResetCache"/> hides and
/// detaches them all, <see cref="OccupyItem"/> hands them out again from the front and makes a new one only when
/// a list is longer than any shown before. Items not in use are off the grid, so it lays out only those in use.
/// </summary>
public sealed class DraggableItemCache<T> where T : DraggableItem
{
    private readonly List<T> _items = new();
    private int m_OccupyCount;
    private readonly Node m_ItemTemplate;
    private readonly GridLayoutGroup m_ItemGrid;

    public DraggableItemCache(Node itemTemplate, GridLayoutGroup itemGrid)
    {
        m_ItemTemplate = itemTemplate;
        m_ItemGrid = itemGrid;
    }

    /// <summary>Every item made, in order of making.</summary>
    public IReadOnlyList<T> ItemList => _items;

    public int OccupyCount => m_OccupyCount;

    /// <summary>The next item in use: a kept one shown again, or a new copy; none when the template has no <typeparamref name="T"/>.</summary>
    public T? OccupyItem()
    {
        T item;
        if (m_OccupyCount < _items.Count)
        {
            item = _items[m_OccupyCount];
            item.Node.SetActive(true);
            item.Node.SetParent(m_ItemGrid.Node, true);
            item.OnShow();
        }
        else
        {
            var copy = Node.Instantiate(m_ItemTemplate, m_ItemGrid.Node);
            if (copy is null) return null;
            if (copy.GetComponent<T>() is not { } made)
            {
                Node.Destroy(copy);
                return null;
            }
            item = made;
            item.OnCreate();
            _items.Add(item);
        }
        m_OccupyCount++;
        return item;
    }

    public void ResetCache()
    {
        m_OccupyCount = 0;
        foreach (var item in _items)
        {
            item.Node.SetActive(false);
            item.Node.SetParent(null, true);
            item.OnHide();
        }
    }
}
