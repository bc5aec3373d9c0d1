using Encore.Client.Tests.Ui;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using static Encore.BagStruct;
using static Encore.Client.Tests.Inventory.BagFixture;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Function = Encore.PublicStruct.FunctionType;

namespace Encore.Client.Tests.Inventory;

/// <summary>The bag window from its template over the small item table: the tab accordion, pushes and red marks.</summary>
public sealed class BagAccordionTests : IDisposable
{
    private const string Menu = "_RightMenu/ExpandMenu/";
    private static readonly string[] Tabs = ["_Button_Cloth", "_Button_Accessories", "_Button_Props"];
    private static readonly string[] Menus = ["_Cloth_Submenu", "_Accessories_Submenu", "_Props_Submenu"];

    private readonly BagFixture _f = new();
    private readonly Node _screen;
    private readonly UIBagPanel _bag;

    public BagAccordionTests()
    {
        _f.Login(_f.Entry(Hair), _f.Entry(Ring), _f.Entry(Material, 2));
        _screen = _f.OnCanvas(BagPanelTemplate.Build(Theme.Default));
        _bag = _screen.GetComponent<UIBagPanel>()!;
        _bag.Show();
        _f.T.Step(30);
    }

    public void Dispose() => _f.Dispose();

    private void Tap(string tab)
    {
        switch (tab)
        {
            case "cloth": _bag.OnClickOpenCloth(null); break;
            case "accessories": _bag.OnClickOpenAccessories(null); break;
            case "props": _bag.OnClickOpenProps(null); break;
        }
        _f.T.Step(30);   // the buttons glide into place
    }

    /// <summary>
    /// Taps after the opening, then the tab left open, the list's tab and the three buttons' heights: each button
    /// sits one button and gap (86) below the one above, and further by the height of a sub-menu open above it
    /// (clothing 468, accessories 416).
    /// </summary>
    public static TheoryData<string, string?, BagBigType, float[]> Taps => new()
    {
        { "", "_Button_Cloth", BagBigType.eCloth, [380, -174, -260] },
        { "props", "_Button_Props", BagBigType.eProps, [380, 294, 208] },
        { "props props", null, BagBigType.eProps, [380, 294, 208] },
        { "accessories", "_Button_Accessories", BagBigType.eAccessories, [380, 294, -208] },
        { "cloth", null, BagBigType.eCloth, [380, 294, 208] },
        { "cloth props accessories", "_Button_Accessories", BagBigType.eAccessories, [380, 294, -208] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void EachTabOpensItsMenuAndListATapOnTheOpenOneFoldsItAndTheButtonsStackUnderTheOpenMenu(string taps, string? open, BagBigType list, float[] heights)
    {
        foreach (var tab in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(tab);
        Assert.Equal(open, _bag.OpenTab?.Name);
        Assert.Equal(list, _bag.List!.m_CurrentBigType);
        for (int i = 0; i < Tabs.Length; i++)
        {
            Assert.Equal(Tabs[i] == open, _screen.Find(Menu + Menus[i])!.ActiveSelf);
            Assert.Equal(heights[i], _screen.Find(Menu + Tabs[i])!.LocalPosition.Y, 1);
        }
    }

    [Fact]
    public void APushWhileShownRebuildsTheListAndLightsTheGiftMarksAndHidingStartsTheNextOpeningOnClothing()
    {
        Tap("props");
        Node Red(string path) => _screen.Find(Menu + path)!;
        string[] marks = ["_Button_Props/_PropsRed", "_Props_Submenu/_Button_All/_AllRed", "_Props_Submenu/_Button_GiftPackage/_GiftPackageRed"];
        Assert.All(marks, m => Assert.False(Red(m).ActiveSelf));

        Bag.Refresh(Push(_f.Entry(Gift)));
        Assert.All(marks, m => Assert.True(Red(m).ActiveSelf));
        Assert.Contains(_bag.List!.ShownCells, c => c.m_CurrentitemInfo!.ItemConfigId == Gift);

        Bag.m_CurrentSelectData = _f.Tables.ItemData.DataList[0];
        _bag.Hide();
        Assert.Equal((BagBigType.eCloth, (byte)0, (Itemitem.Data?)null), (Bag.m_CurrentBigType, Bag.m_CurrentSmallType, Bag.m_CurrentSelectData));
        int shown = _bag.List.ShownCells.Count();
        Bag.Refresh(Push(_f.Entry(RareMaterial)));
        Assert.Equal(shown, _bag.List.ShownCells.Count());

        _bag.Show();
        _f.T.Step(30);
        Assert.Equal("_Button_Cloth", _bag.OpenTab?.Name);
    }
}

/// <summary>The bag cell and the compact item cell from the bag screen's template: day lines, countdown, marks.</summary>
public sealed class BagCellTests : IDisposable
{
    private readonly BagFixture _f = new();
    private readonly Node _screen;

    public BagCellTests()
    {
        _f.Login();
        _screen = _f.OnCanvas(BagPanelTemplate.Build(Theme.Default));
        // Only the cells under test fill: the screen's own list would take the new marks.
        _screen.SetActive(false);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A copy of a cell template, active on the canvas beside the screen.</summary>
    private T Cell<T>(string template) where T : UIDialog
    {
        var cell = Node.Instantiate(_screen.Find(template)!, _screen.Parent!);
        cell.SetActive(true);
        _f.T.Step();
        return cell.GetComponent<T>()!;
    }

    [Theory]
    [InlineData(Hair, 3, "3天")]
    [InlineData(Hair, 0, "永久")]
    [InlineData(Hair, -1, "永久")]
    [InlineData(Material, 3, null)]   // not clothing: no day line
    public void TheCompactCellGivesClothingItsDaysOrPermanentAndOtherItemsNoDayLine(int item, int days, string? line)
    {
        var cell = Cell<BagSimpleItem>("_TipsTemplates/_GiftItem");
        var filling = cell.InitItem(item, 2, days);
        _f.T.StepUntil(() => filling.IsCompleted, TimeSpan.FromSeconds(5), "the cell");
        var day = cell.Node.Find("_Text_Day")!;
        Assert.Equal(line is not null, day.ActiveSelf);
        if (line is not null) Assert.Equal(line, day.GetComponent<Text>()!.Content);
        Assert.Equal("2", cell.Node.Find("_Text_Number")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void ARunningEntryCountsDownEachFrameAndAtZeroSaysSoAndIsDeletedOnce()
    {
        var entry = _f.Entry(Material, 1, duration: 100, validTime: (long)_f.Now - 99);
        Bag.Refresh(Push(entry));
        var cell = Cell<BagItem>("_BagTemplates/BagItem");
        cell.InitItem(entry);
        var time = new UI.DisplayTime();
        Assert.Equal(1, cell.m_cutdownTime, 3);
        _f.T.Step();
        double dt = Engine.Loop.Time.DeltaTime;
        Assert.Equal(1 - dt, cell.m_cutdownTime, 3);
        Assert.Equal(time.parseTimeSeconds((long)cell.m_cutdownTime, 0), cell.Details);

        _f.T.Step((int)Math.Ceiling(1 / dt));
        Assert.Equal((0, "已过期"), (cell.m_cutdownTime, cell.Details));
        Assert.DoesNotContain(Bag.PropsList, i => i.ItemId == entry.ItemId);
        // The same entry back (a stack the server sends again): the cell that ran out deletes nothing more.
        Bag.Refresh(Push(new Message.Item(entry) { Duration = -1, ValidTime = 0 }));
        _f.T.Step(5);
        Assert.Contains(Bag.PropsList, i => i.ItemId == entry.ItemId);
    }

    [Fact]
    public void ANewEntryIsMarkedOnTheFirstFillOnlyGiftPacksHaveTheRedDotAndTheWornMarkFollowsTheWardrobe()
    {
        var gift = _f.Entry(Gift);
        var hair = _f.Entry(Hair);
        Bag.Refresh(Push(gift, hair));
        var cell = Cell<BagItem>("_BagTemplates/BagItem");

        cell.InitItem(gift);
        Assert.Equal((true, true, false), (cell.NewShown, cell.RedShown, cell.WornShown));
        cell.InitItem(gift);
        Assert.False(cell.NewShown);

        cell.InitItem(hair);
        Assert.Equal((true, false, false), (cell.NewShown, cell.RedShown, cell.WornShown));
        Cloth.CurrentUUIDDic[1] = hair.ItemId;
        Cloth.RefreshSelect();
        Assert.True(cell.WornShown);
        Cloth.CurrentUUIDDic.Remove(1);
        Cloth.RefreshSelect();
        Assert.False(cell.WornShown);
    }
}

/// <summary>An access path pressed from the room hall, over the UI framework's test screens.</summary>
public sealed class BagJumpTests : IDisposable
{
    private const int Path = 90001;
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The path's function, then whether the bag stays shown, the tip, and whether the jump left the room.</summary>
    [Theory]
    [InlineData(Function.eLobby, false, "您已经在大厅中", false)]
    [InlineData(Function.eChat, true, "", false)]
    [InlineData(Function.ePlot, false, "", true)]
    [InlineData(Function.eFriend, false, "", false)]
    public void FromTheRoomHallAPathToTheLobbyOnlySaysSoOneToTheStoryLeavesTheRoomAndOneToChatKeepsTheBag(Function function, bool bagShown, string tip, bool leftRoom)
    {
        _f.Tables.ItemJumpPathData.DataList.Add(new ItemjumpPath.Data { id = Path, functionId = (int)function });
        _f.Run(_f.Ui.ShowUIPanel2(E_UItype.Bag));
        _f.Ui.PushOpenUI(E_UItype.Shop);
        UIWaitRoomPanel.IsLobbyFunction = true;
        var row = BagCellTemplates.JumpItem(_f.Ui.UIRoot!, "_JumpItem", Theme.Default);
        _f.T.Step();
        var jump = row.GetComponent<BagJumpItem>()!;
        jump.InitItem(0, Path);

        jump.Jump();
        _f.T.Step(3);
        Assert.Equal(bagShown, _f.Panel(E_UItype.Bag).IsShow);
        Assert.Equal(tip, _f.Tips.InfoMsg);
        Assert.Equal(leftRoom, UIWaitRoomPanel.IsBagJump);
        // Leaving the room for the story forgets the screens to go back to.
        if (leftRoom) Assert.Equal(E_UItype.Home, _f.Ui.PopOpenUI());
    }
}
