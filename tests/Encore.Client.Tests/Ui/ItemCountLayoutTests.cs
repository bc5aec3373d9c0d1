using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Ui;

/// <summary>A reward or item cell's count, three digits long, stands inside its frame's edge, not on it.</summary>
public sealed class ItemCountLayoutTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public ItemCountLayoutTests() => _t.Runtime.MakeCurrent();

    public void Dispose() => _t.Dispose();

    /// <summary>How far inside the frame's outer rectangle its drawn edge ends.</summary>
    private const float Edge = 4;

    [Theory]
    [InlineData("task", "TaskGrowthItem", "_Image_Quility", "_Text_ItemNumber")]
    [InlineData("task", "TaskDailyItem/_RewardItem", "_Image_Quility", "_Text_Value")]
    [InlineData("bag", "BagSimpleItem", "_Image_Quality", "_Text_Number")]
    public void ACountOfThreeDigitsStandsInsideItsFramesEdge(string screen, string cellPath, string frame, string count)
    {
        var root = screen == "task" ? TaskPanelTemplate.Build(Theme.Default) : UiTree.Rect(null, "Cells", 1920, 1080);
        if (screen == "bag") BagCellTemplates.SimpleItem(root, "BagSimpleItem", Theme.Default);
        var cell = UiRects.Named(root, cellPath.Split('/')[0]);
        if (cellPath.Contains('/')) cell = cell.Find(cellPath[(cellPath.IndexOf('/') + 1)..])!;
        var text = cell.Find(count)!.GetComponent<Text>()!;
        text.Content = "200";
        var (box, edge) = (UiRects.Of(text.Node), UiRects.Of(cell, frame));
        // The digits stand at the box's right end, centred in its height.
        float right = box.XMax, left = right - text.PreferredWidth, middle = box.Y + box.Height / 2;
        float top = middle + text.PreferredHeight / 2, bottom = middle - text.PreferredHeight / 2;
        Assert.True(left >= edge.X + Edge && right <= edge.XMax - Edge && bottom >= edge.Y + Edge && top <= edge.YMax - Edge,
            $"{cellPath}/{count}: the digits ({left:0},{bottom:0})-({right:0},{top:0}) reach the edge of {frame} {UiRects.Show(edge)}");
    }
}
