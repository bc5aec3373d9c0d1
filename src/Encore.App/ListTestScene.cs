/*
 * Builds a canvas whose driver loads the list scaffold and fills it in the background. The
 * driver's start runs an asynchronous set-up: open the bundles, copy the scaffold under the
 * canvas, wait a frame, then fill the lists. The row texts are made once into arrays that the
 * ranking list's cell callback only reads, so they must be complete before that list is shown.
 */
using System.Globalization;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.App;

/// <summary>
/// The development scene of the list widgets (<c>--list-test-scene</c>): the packed list scaffold on a screen
/// canvas, its two paged lists filled by the scaffold and its ranking list of a thousand players scrolled half way.
/// The game never leads here.
/// </summary>
public static class ListTestScene
{
    public const string Name = "ListTest";

    public static void Build()
    {
        var canvas = Node.Create("CanvasListTest");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Node.Create(AssetLoadManager.HostNodeName);
        canvas.AddComponent<ListTestDriver>();
    }
}

/// <summary>Loads the scaffold from the packaged bundles and fills its lists.</summary>
public sealed class ListTestDriver : Behaviour
{
    public const int Players = 1000;

    private static readonly string[] Surnames = ["林", "陈", "王", "张", "李", "周", "吴", "苏", "叶", "沈", "顾", "许"];
    private static readonly string[] Given = ["小雨", "星辰", "若曦", "子轩", "安然", "思琪", "一鸣", "梦瑶", "浩然", "语嫣", "乐天", "初夏", "清欢", "南风"];

    private readonly string[] _ranks = new string[Players], _names = new string[Players], _scores = new string[Players];

    protected override void Start() => RunAsync(SetUp);

    private async Task SetUp()
    {
        AssetLoadManager.Create();
        var assets = AssetLoadManager.Instance!;
        assets.BundleFolder = Path.Combine(Node.Runtime!.Folders.Packaged, "bundles");
        // A missing bundle or scaffold is logged and ends the set-up, leaving the canvas without
        // lists.
        if (!await assets.Init()) { Log.Error("list test: the packaged bundles are missing"); return; }
        var bundle = await assets.LoadBundleAsync("dev/listscaffold");
        if (bundle?.LoadAsset<Node>("ListScaffold") is not { } template) { Log.Error("list test: the list scaffold is missing"); return; }
        var screen = Node.Instantiate(template, Node);
        screen.GetComponent<RectTransform>()!.Stretch();
        await Runtime.NextFrame();

        var scaffold = screen.GetComponent<testList>()!;
        scaffold.TestHorizontaList();
        scaffold.TestVerticalList();
        scaffold.m_HorizontalList!.ShowAssignPage(2);
        scaffold.m_VerticalList!.ShowAssignPage(2);

        for (int i = 0; i < Players; i++)
        {
            _ranks[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
            // The steps 7 and 5 share no factor with the 12 surnames and 14 given names, so a full
            // name repeats only after 84 rows; row 1 takes surname 7 and given name 5, 苏思琪.
            _names[i] = Surnames[i * 7 % Surnames.Length] + Given[i * 5 % Given.Length];
            // Scores fall by 731 a row, matching the rank order, from 999,000 to 268,731 at the
            // last row, so none turns negative.
            _scores[i] = (999_000 - i * 731).ToString("N0", CultureInfo.InvariantCulture);
        }
        var ranking = screen.Find("Window/Ranking")!.GetComponent<BaseLoopList>()!;
        ranking.Init(Fill);
        ranking.ShowList(Players);
        ranking.SetToPageIndex(Players / 2);
    }

    /// <summary>
    /// Writes one player's texts into the cell the list hands over. The list's index counts from 1
    /// and the arrays from 0: index 1 shows entry 0, rank "1", and index 1000 shows entry 999.
    /// </summary>
    private void Fill(Node cell, int index)
    {
        int i = index - 1;
        cell.Find("Text_Rank")!.GetComponent<Text>()!.Content = _ranks[i];
        cell.Find("Text_Name")!.GetComponent<Text>()!.Content = _names[i];
        cell.Find("Text_Score")!.GetComponent<Text>()!.Content = _scores[i];
    }
}
