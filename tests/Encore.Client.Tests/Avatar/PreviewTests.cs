/*
 * Checks the try-on preview, from completing a list of pieces to showing, replacing and hiding the
 * doll, and the drag that turns a doll. The fixture supplies tables and bundles, and the
 * constructor makes the player a girl and loads the default clothes. Panel tests work on a copy of
 * a prebuilt template, and ShowPreModel has to be awaited before PreDoll is read.
 */
using System.Numerics;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Message;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore.Tests.Avatar;

/// <summary>The try-on preview and the doll drag, with the game's tables, dolls and preview template.</summary>
public sealed class PreviewTests : IDisposable
{
    private const int Hair = 2020001, Coat = 2020002, Trousers = 2020003, Shoes = 2020004;
    private const int Coat4 = 2020204, Hair3 = 2020103, Suit3 = 2020503, Hat1 = 2021001;

    /// <summary>
    /// Built once, on first use; each panel is an instance of it, so a test's changes stay out of
    /// the template.
    /// </summary>
    private static readonly Lazy<Node> s_template = new(() => PreViewPanelTemplate.Build(new Theme()));

    private readonly DollFixture _f = new();

    public PreviewTests()
    {
        Player.Links.PlayerInfo = static () => new PlayerData();
        Player.Instance.Gender = PlayerSex.Girl;
        Cloth.LoadDefultCloth();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The piece tried on stays first, and defaults follow for the main slots still empty: hair,
    /// shoes, coat, trousers. A suit covers both coat and trousers, so neither is added; a hat
    /// covers none, so all four are.
    /// </summary>
    [Theory]
    [InlineData(Suit3, new[] { Suit3, Hair, Shoes })]
    [InlineData(Coat4, new[] { Coat4, Hair, Shoes, Trousers })]
    [InlineData(Hair3, new[] { Hair3, Shoes, Coat, Trousers })]
    [InlineData(Hat1, new[] { Hat1, Hair, Shoes, Coat, Trousers })]
    public void ThePreviewFillsTheMainSlotsWithDefaults(int piece, int[] expected)
    {
        // The method extends the list it is given and returns nothing to compare.
        var list = new List<int> { piece };
        UIPreViewPanel.AddDefultCloth(list);
        Assert.Equal(expected, list);
    }

    private UIPreViewPanel Panel()
    {
        var node = Node.Instantiate(s_template.Value, Node.Create("Canvas"));
        return node.GetComponent<UIPreViewPanel>()!;
    }

    [Fact]
    public async Task ThePreviewDollStandsUnderTheCameraFacingTheViewerAndTheNextReplacesIt()
    {
        var panel = Panel();
        await _f.OnMain(() => panel.ShowPreModel([Suit3, Hair, Shoes]));
        var first = panel.PreDoll!;
        var root = first.CharacterObject!;
        Assert.Equal(UIPreViewPanel.DollName, root.Name);
        Assert.Same(UIPreViewPanel.m_Tran_Camera!.Node, root.Parent);
        Assert.Equal(180f, root.EulerAngles.Y, 0.01f);
        Assert.Equal(["hair_01_2_0001", "shoes_04_2_0001", "suit_05_2_0003"], DollFixture.Worn(first).Values.Order());
        Assert.Same(root, ((UIModelDrag)panel.DragModel!).Target);

        // An id of 0 means no piece: it is passed over without an error, leaving coat and shoes.
        await _f.OnMain(() => panel.ShowPreModel([Coat4, 0, Shoes]));
        // The doll shown before must lose its object, or two would stand under the same camera.
        Assert.Null(first.CharacterObject);
        Assert.Equal(["coat_02_2_0004", "shoes_04_2_0001"], DollFixture.Worn(panel.PreDoll!).Values.Order());
        Assert.Empty(_f.T.Errors);

        var second = panel.PreDoll!;
        panel.OnClickHideBtn();
        Assert.Null(second.CharacterObject);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void DraggingTurnsTheTargetAboutItsVerticalAxis()
    {
        var drag = Node.Create("Drag").AddComponent<UIModelDrag>();
        var doll = Node.Create("Doll");
        doll.EulerAngles = new Vector3(10, 30, 5);
        drag.SetModelTarget(doll);
        // Setting the target discards its whole rotation, tilt included, and faces it to the
        // viewer.
        Assert.True(Vector3.Distance(new Vector3(0, 180, 0), doll.EulerAngles) < 0.01f, doll.EulerAngles.ToString());
        // A drag of 100 turns by -10 degrees, 180 to 170, so equal drags to and fro cancel out.
        drag.Turn(100);
        Assert.Equal(170f, doll.EulerAngles.Y, 0.01f);
        drag.Turn(50);
        drag.Turn(-50);
        Assert.Equal(170f, doll.EulerAngles.Y, 0.01f);
        drag.SetModelTarget_Ranking(doll);
        Assert.Equal(0f, doll.EulerAngles.Y, 0.01f);
        Node.DestroyImmediate(doll);
        // Nothing is asserted: turning a destroyed target must simply not throw.
        drag.Turn(30);
    }
}
