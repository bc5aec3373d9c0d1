/*
 * Builds the bag and shop templates, then measures the resulting nodes through UiRects, so a
 * template edit that makes things collide fails with both rectangles in the message. The first
 * test takes one cell at a time and compares its marks with its picture. The second fills a shop
 * grid with copies of ShopItem, has UIItemTable place them and compares the cells with the grid
 * and with each other.
 */
using Encore.Client.Tests.Ui;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Economy;

/// <summary>
/// The corner marks of the bag's and the shop's cells ("NEW", "HOT", "VIP", a discount): each lies inside its cell,
/// clear of the cell's picture, with room for its word.
/// </summary>
public sealed class CellMarkLayoutTests : IDisposable
{
    private readonly TestRuntime _t = new();

    /// <summary>
    /// The runtime is made current here so that it is in place before a test builds its first
    /// template.
    /// </summary>
    public CellMarkLayoutTests() => _t.Runtime.MakeCurrent();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// BagItem is taken out of the whole bag panel, while the other cells are built under a fresh
    /// 1920x1080 root. Any name without a case of its own is looked up among the shop cells.
    /// </summary>
    private static Node Cell(string cell)
    {
        var root = UiTree.Rect(null, "Cells", 1920, 1080);
        switch (cell)
        {
            case "BagItem": return UiRects.Named(BagPanelTemplate.Build(Theme.Default), "BagItem");
            case "BagSimpleItem": return BagCellTemplates.SimpleItem(root, cell, Theme.Default);
            default: ShopCellTemplates.AddAll(root, Theme.Default); return root.Find(cell)!;
        }
    }

    /// <summary>
    /// The strings are node names inside the templates and must match them letter for letter, or
    /// the lookup finds nothing.
    /// </summary>
    [Theory]
    [InlineData("BagItem", "_Image_Quality_BG", new[] { "_Image_New" })]
    [InlineData("BagSimpleItem", "_Image_Quality", new[] { "_Image_New" })]
    [InlineData("ShopItem", "_Image_Quility", new[] { "_Image_IsNew", "_Image_IsHot", "_Image_VIP", "_Discount" })]
    [InlineData("ShopGiftBoxItem", "_Image_Icon", new[] { "_Image_IsNew", "_Image_IsHot" })]
    public void EachMarkLiesInItsCellClearOfThePictureWithRoomForItsWord(string name, string picture, string[] marks)
    {
        var cell = Cell(name);
        var (cellRect, pictureRect) = (UiRects.Of(cell), UiRects.Of(cell, picture));
        foreach (var mark in marks)
        {
            var node = cell.Find(mark)!;
            var rect = UiRects.Of(node);
            Assert.True(UiRects.Inside(rect, cellRect), $"{name}/{mark} {UiRects.Show(rect)} lies in the cell {UiRects.Show(cellRect)}");
            Assert.False(UiRects.Overlap(rect, pictureRect), $"{name}/{mark} {UiRects.Show(rect)} crosses the picture {UiRects.Show(pictureRect)}");
            // Single demands exactly one direct child with a Text, so a mark that gains a second
            // label fails here.
            var word = node.Children.Select(c => c.GetComponent<Text>()).Single(t => t is not null)!;
            // A mark whose word is still empty would fit any box, so a sample discount is measured
            // instead.
            if (word.Content.Length == 0) word.Content = "8折";
            // Eight units of width stay free around the word: a mark 60 wide takes a word of up to
            // 52. The height may be used in full.
            Assert.True(word.PreferredWidth <= rect.Width - 8 && word.PreferredHeight <= rect.Height,
                $"{name}/{mark}: \"{word.Content}\" needs {word.PreferredWidth:0}x{word.PreferredHeight:0} in {rect.Width:0}x{rect.Height:0}");
        }
    }

    /// <summary>A full page of goods in each of the shop's grids: the cells stand apart, inside the grid.</summary>
    [Theory]
    [InlineData("_ScrollView_Hot", 10)]
    [InlineData("_ScrollView_Shop", 15)]
    public void AFullPageOfGoodsStandsApartInsideItsGrid(string grid, int cells)
    {
        var shop = ShopPanelTemplate.Build(Theme.Default);
        var scroll = UiRects.Named(shop, grid);
        var content = scroll.Find("_Content")!;
        var template = UiRects.Named(shop, "_ShopTemplates").Find("ShopItem")!;
        for (int i = 0; i < cells; i++) Node.Instantiate(template, content).SetActive(true);
        // SortItem must run after the last copy is added and before the rectangles are read, since
        // it sets the cell positions.
        content.GetComponent<UIItemTable>()!.SortItem();
        var (view, rects) = (UiRects.Of(scroll), content.Children.Select(UiRects.Of).ToList());
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(UiRects.Inside(rects[i], view), $"cell {i} {UiRects.Show(rects[i])} lies in {grid} {UiRects.Show(view)}");
            // Starting at i + 1 compares each pair once, which makes 105 pairs for 15 cells.
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(UiRects.Overlap(rects[i], rects[j]), $"cells {i} {UiRects.Show(rects[i])} and {j} {UiRects.Show(rects[j])} cross");
        }
    }
}
