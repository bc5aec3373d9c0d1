using System.Numerics;
using Encore.Config;
using Encore.Engine.Nodes;
using Shop = protocol.ProtoclShop.SendCallback;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore;

/// <summary>
/// A paged grid of goods cells as the hot and normal lists build it: cells kept and reused in order, each build
/// filling the first ones at once and hiding the rest, its pictures loading together (a new build stops waiting for
/// those of one still running). Also the clothing try-on and selection the two lists share.
/// </summary>
public sealed class ShopGoodsGrid(Node owner, UIItemScroll? pager, UIItemTable? content, ShopItem? template)
{
    private readonly Dictionary<ShopItem, (ButtonPointer.ButtonPointerDelegate Click, ButtonPointer.ButtonPointerDelegate Press)> _handlers = new();

    public List<ShopItem> Cells { get; } = new();

    public UIItemScroll? Pager => pager;

    /// <summary>The latest build, done once its cells' pictures came (its cells and the pager are set at once).</summary>
    public Task Building { get; private set; } = Task.CompletedTask;

    public IEnumerable<ShopItem> ShownCells => Cells.Where(c => c.Node.ActiveSelf);

    /// <summary>The goods of a list the sex shopped for may see: everything but clothing, and clothing of that sex.</summary>
    public static List<Itemshop.Data> SelectDataByGender(IEnumerable<Itemshop.Data> list) =>
        list.Where(r => Shop.FindItemType(r.itemId) != protocol.ProtoclBag.FashionItemType || Shop.FindFashionGender(r.itemId) == (int)Shop.ShopGender).ToList();

    /// <summary>Builds the grid for <paramref name="goods"/>; the click and long-press handlers are bound once per cell.</summary>
    public Task Build(List<Itemshop.Data> goods, Action<ShopItem> click, Action<ShopItem> press) => Building = Run(goods, click, press);

    // Every cell is filled in the same frame, so a build over a shown grid (a tab, the other sex, a refresh) swaps
    // the cells in place: the grid never stands empty while pictures load, and each cell stands where it stays.
    private async Task Run(List<Itemshop.Data> goods, Action<ShopItem> click, Action<ShopItem> press)
    {
        if (content is null || template is null)
        {
            foreach (var cell in Cells) cell.Node.SetActive(false);
            return;
        }
        var pictures = new List<Task>(goods.Count);
        for (int i = 0; i < goods.Count; i++)
        {
            ShopItem cell;
            if (i < Cells.Count) cell = Cells[i];
            else
            {
                cell = Node.Instantiate(template.Node, content.Node).GetComponent<ShopItem>()!;
                Cells.Add(cell);
            }
            if (!cell.Node) continue;
            pictures.Add(cell.InitItem(goods[i]));
            if (cell.m_ButtonPointer is { } button)
            {
                if (!_handlers.TryGetValue(cell, out var pair))
                    _handlers[cell] = pair = (_ => click(cell), _ => press(cell));
                button.OnButtonPointerClick -= pair.Click;
                button.OnButtonPointerPress -= pair.Press;
                button.OnButtonPointerClick += pair.Click;
                button.OnButtonPointerPress += pair.Press;
            }
            cell.Node.Name = "Goods_" + goods[i].id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.Node.SetParent(content.Node, false);
            cell.Node.LocalScale = Vector3.One;
            cell.Node.SetActive(true);
        }
        for (int i = goods.Count; i < Cells.Count; i++) Cells[i].Node.SetActive(false);
        content.SortItem();
        pager?.SetPageInfo(goods.Count, content.GetEveryPageCount());
        RefeshAllClothSelect();
        await Task.WhenAll(pictures);
    }

    /// <summary>Marks the cells of pieces the player now owns for good; the cells stay as they are otherwise.</summary>
    public void RefreshOwned()
    {
        foreach (var cell in ShownCells) cell.RefreshOwned();
    }

    /// <summary>Rebuilds on the page the pager was on (the cells and the pager are set at once, so it does not move); done once the pictures came.</summary>
    public async Task Refresh(Func<Task> rebuild)
    {
        int page = pager?.CurrentPage ?? 0;
        var building = rebuild();
        if (owner) pager?.RefreshCurrentPage(page);
        await building;
    }

    private ShopItem? CellOf(int shopId) => Cells.FirstOrDefault(c => c.m_CurrentData?.id == shopId);

    public void RefeshAllClothSelect()
    {
        foreach (int id in Shop.SelectClothItemDic.Values) CellOf(id)?.RefreshItemSelect(true);
    }

    public void CloseAllClothSelect()
    {
        foreach (int id in Shop.SelectClothItemDic.Values) CellOf(id)?.RefreshItemSelect(false);
    }

    /// <summary>Unmarks the tried-on cells and forgets the selection.</summary>
    public void CloseSelect()
    {
        CloseAllClothSelect();
        Shop.SelectClothItemDic.Clear();
        Shop.ShopSelectItem = null;
    }

    /// <summary>
    /// Tries a clothing piece on: on the other-sex doll while shopping for the other sex, else on the main doll
    /// (nothing when it already wears the piece there).
    /// </summary>
    public static async Task ChangeCloth(UIShopPanel? panel, ShopItem? cell)
    {
        if (cell?.m_CurrentData is not { } goods || Bag.FashionRow(goods.itemId)?.model is not { } model) return;
        int configID = goods.itemId;
        var part = DollAssembling.GetDollAssembing(model);
        if (!Shop.ShopsOwnSex)
        {
            if (panel is not null) await panel.ChangeOtherGenderModel(configID, part);
            return;
        }
        if (Cloth.CurrentClothDic.TryGetValue(part.PartID, out int worn) && worn == configID) return;
        _ = Cloth.ChangeCurrClothID(configID, part, 0);
    }

    /// <summary>Records a tried-on piece: it replaces the piece of its position, or takes off the selected pieces it excludes.</summary>
    public void ChangeClothSelect(ShopItem? cell)
    {
        if (cell?.m_CurrentData is not { } goods) return;
        int position = Shop.FindFashionType(goods.itemId);
        var excluded = Bag.FindFashionInverseType(goods.itemId);
        var selection = Shop.SelectClothItemDic;
        if (selection.TryGetValue(position, out int before))
        {
            CellOf(before)?.RefreshItemSelect(false);
            selection[position] = goods.id;
        }
        else
        {
            foreach (int part in excluded)
            {
                if (!selection.TryGetValue(part, out int other)) continue;
                CellOf(other)?.RefreshItemSelect(false);
                selection.Remove(part);
            }
            selection[position] = goods.id;
        }
        cell.RefreshItemSelect(true);
    }
}
