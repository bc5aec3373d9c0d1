using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore;

/// <summary>
/// The development scaffold of the draggable lists: it fills a horizontal and a vertical
/// <see cref="DraggableList"/> with <see cref="count"/> items "测试001", "测试002", ... through two item caches,
/// and on each page of the horizontal list scales that page's item to 1 and the others to 0.8. Only the
/// development list scene uses it; the game never shows it.
/// </summary>
public class testList : Behaviour
{
    public int count = 10;
    public DraggableList? m_HorizontalList;
    public DraggableList? m_VerticalList;
    public Node? m_HorizontalItem;
    public Node? m_VerticalItem;

    private DraggableItemCache<testItem>? _horizontal;
    private DraggableItemCache<testItem>? _vertical;
    private DraggableList.MoceCompleteDilegate? _onPage;

    public DraggableItemCache<testItem>? HorizontalItems => _horizontal;
    public DraggableItemCache<testItem>? VerticalItems => _vertical;

    public void TestHorizontaList()
    {
        InitHorizontalList();
        if (_horizontal is null || m_HorizontalList is null) return;
        Fill(_horizontal);
        m_HorizontalList.SetPageInfo(count, 0);
    }

    public void TestVerticalList()
    {
        InitVerticalList();
        if (_vertical is null || m_VerticalList is null) return;
        Fill(_vertical);
        m_VerticalList.SetPageInfo(count, 0);
    }

    public void InitHorizontalList()
    {
        if (_horizontal is not null || m_HorizontalList?.Grid is not { } grid || m_HorizontalItem is null) return;
        _horizontal = new DraggableItemCache<testItem>(m_HorizontalItem, grid);
        _onPage ??= OnHorizontalPage;
        m_HorizontalList.MoveCompleteEvent += _onPage;
    }

    public void InitVerticalList()
    {
        if (_vertical is not null || m_VerticalList?.Grid is not { } grid || m_VerticalItem is null) return;
        _vertical = new DraggableItemCache<testItem>(m_VerticalItem, grid);
    }

    public void HideHorizontalList() => _horizontal?.ResetCache();

    public void HideVerticalList() => _vertical?.ResetCache();

    private void Fill(DraggableItemCache<testItem> cache)
    {
        cache.ResetCache();
        for (int i = 1; i <= count; i++)
        {
            var item = cache.OccupyItem();
            if (item?.Node.FindDeep("Text")?.GetComponent<Text>() is { } text)
                text.Content = "测试" + i.ToString("D3", CultureInfo.InvariantCulture);
            item?.Node.SetActive(true);
        }
    }

    private void OnHorizontalPage(int page)
    {
        Log.Debug(page.ToString(CultureInfo.InvariantCulture));
        UpdateItemScale(page);
    }

    /// <summary>The item of <paramref name="page"/> grows to full size over 0.3 s, the others shrink to 0.8.</summary>
    public void UpdateItemScale(int page)
    {
        if (_horizontal is null) return;
        var items = _horizontal.ItemList;
        for (int i = 0; i < items.Count && i < _horizontal.OccupyCount; i++)
            items[i].Node.TweenScale(i == page ? Vector3.One : new Vector3(0.8f, 0.8f, 0.8f), 0.3f);
    }

    protected override void OnDestroy()
    {
        if (m_HorizontalList is not null && _onPage is not null) m_HorizontalList.MoveCompleteEvent -= _onPage;
    }
}

/// <summary>An item of the scaffold's lists; it keeps the empty item hooks.</summary>
public class testItem : DraggableItem
{
}
