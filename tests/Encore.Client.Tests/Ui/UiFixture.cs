using System.Numerics;
using Encore.Client.assets;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Content.Tables;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Ui;

/// <summary>
/// The UI framework on a headless runtime: the packed main-scene canvases under a root "Game", the UI manager
/// initialised over them, the message box and the tips started under the panel root, the game's tables loaded,
/// and test screens packed as "uiPanel/" templates. Every static it touches is put back on dispose.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>The screen types that have a test template; the others are missing.</summary>
    public static readonly E_UItype[] Packed = [E_UItype.Home, E_UItype.Bag, E_UItype.Chat, E_UItype.Shop, E_UItype.Information, E_UItype.Recharge, E_UItype.Guide];

    public UiFixture(IReadOnlyDictionary<string, string>? tables = null)
    {
        ComponentKinds.Register<TestPanel>("TestPanel", f => f.Add("type", c => c.Type, (c, v) => c.Type = v));
        T = new TestRuntime();
        // Awaited UI work resumes in the frames this test steps, as it does in the game's main loop.
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(T.Runtime.Context);
        Folder = Path.Combine(T.DataDir, "bundles");
        var packer = new BundlePacker();
        UiFrameworkContent.Add(packer, Theme.Default);
        foreach (var type in Packed)
        {
            var template = UiTree.Stretch(null, type == E_UItype.Guide ? "GuidePanel" : type + "Panel").Picture(Theme.Default.Panel);
            UiTree.Rect(template, "_Button", 200, 80).Picture(Theme.Default.Accent).AddComponent<ButtonPointer>();
            template.AddComponent<TestPanel>().Type = type;
            packer.Bundle(UIManager.PanelPath(type).ToLowerInvariant()).Add(type.ToString().ToLowerInvariant() + "panel", template, UIManager.PanelPath(type));
        }
        var card = new Engine.Rendering.Material { Color = new Engine.Rendering.Color(1f, 0.8f, 0.6f) };
        var mask = Engine.Rendering.Texture2D.Solid("card-mask", 2, 2, 255, 255, 255);
        card.SetTexture(PublicTools.CardMask, mask);
        packer.Bundle("dollcard/testcard").Add("card-mask", mask).Add("testcard", card, "dollcard/testcard");
        packer.WriteTo(Folder);

        T.Runtime.Scenes.Register("Start", _ => Node.Create("Game"));
        T.Runtime.Scenes.LoadScene("Start");
        T.Step();
        Game = T.Runtime.Scenes.Find("Game")!;
        AssetLoadManager.Create();
        Assets = AssetLoadManager.Instance!;
        Assets.BundleFolder = Folder;
        Assert.True(Assets.Init().Result);

        LoadTables(tables);
        var canvases = Run(Assets.LoadBundleAsync(UiFrameworkContent.SceneBundle))!;
        Place(canvases.LoadAsset<Node>(CanvasBGTemplate.Name)!, Game, CanvasBGTemplate.Name);
        Place(canvases.LoadAsset<Node>(CanvasManagerTemplate.Name)!, Game, CanvasManagerTemplate.Name);
        // The packed overlay's own timing is the network's; here every request is recorded instead.
        var wait = Game.Find("CanvasManager/PanelRoot/NetWating")!;
        Assert.NotNull(wait.GetComponent<UINetWait>());
        Node.DestroyImmediate(wait.GetComponent<UINetWait>());
        Overlay = wait.AddComponent<RecordingOverlay>();

        UiLinks.GameRoot = () => Game;
        UiLinks.PlaySFX = Sounds.Add;
        UIManager.Create();
        Ui = UIManager.Instance!;
        Run(Ui.Init());

        var popups = Run(Assets.LoadBundleAsync(UiFrameworkContent.PopupBundle))!;
        Place(popups.LoadAsset<Node>(MessageBoxPanelTemplate.Name)!, Ui.UIRoot!, null).SetActive(true);
        Place(popups.LoadAsset<Node>(TipsPanelTemplate.Name)!, Ui.UIRoot!, null).SetActive(true);
        T.Step();
        Driver = new UiDriver(T);
        T.ClearLog();
        Overlay.Calls.Clear();
    }

    private readonly SynchronizationContext? _previousContext;

    public TestRuntime T { get; }
    public string Folder { get; }
    public Node Game { get; }
    public AssetLoadManager Assets { get; }
    public UIManager Ui { get; }
    public RecordingOverlay Overlay { get; }
    public UiDriver Driver { get; }
    public ItemDataManager Tables { get; private set; } = null!;
    public List<string> Sounds { get; } = new();

    public MessageBox Box => MessageBox.Instance!;
    public TipsPanel Tips => TipsPanel.Instance!;

    private void LoadTables(IReadOnlyDictionary<string, string>? overrides)
    {
        var texts = GameTables.Assets().ToDictionary(a => a.Key, a => a.Value);
        foreach (var (name, text) in overrides ?? new Dictionary<string, string>()) texts[name] = text;
        Tables = new ItemDataManager(new MemoryConfigBundle(texts), ConfigWiring.ToJsonTable);
        Run(Tables.Init());
        ItemDataManager.UseInstance(Tables);
    }

    private static Node Place(Node template, Node parent, string? name)
    {
        var copy = Node.Instantiate(template, parent);
        if (name is not null) copy.Name = name;
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        return copy;
    }

    /// <summary>Steps frames until the task is done and gives its result.</summary>
    public TResult Run<TResult>(Task<TResult> task)
    {
        Wait(task);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task)
    {
        Wait(task);
        task.GetAwaiter().GetResult();
    }

    // File reads of the bundles run on worker threads, so the wait is bounded by time as well as frames.
    private void Wait(Task task)
    {
        var bound = Waits.Bound(TimeSpan.FromSeconds(10));
        var deadline = DateTime.UtcNow + bound;
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the task did not finish within {bound}");
            T.Step();
            if (!task.IsCompleted) Thread.Sleep(1);
        }
    }

    /// <summary>The screen instance of a type under the panel root, whether or not it is registered.</summary>
    public IEnumerable<Node> Instances(E_UItype type)
    {
        string name = (type == E_UItype.Guide ? "GuidePanel" : type + "Panel") + "(Clone)";
        return Ui.UIRoot!.Children.Where(c => c.Name == name);
    }

    public TestPanel Panel(E_UItype type) => (TestPanel)Ui.PanelDic[type];

    public void Dispose()
    {
        UIManager.ResetInstance();
        MessageBox.ResetInstance();
        TipsPanel.ResetInstance();
        UiLinks.Reset();
        PublicTools.Reset();
        Encore.UI.DisplayTime.ServerNow = null!;
        ItemDataManager.UseInstance(null);
        LocalizationString.Rows = LanguageRowTable.Empty;
        AssetLoadManager.Instance = null;
        SpriteAtlasManager.Reset();
        ButtonPointer.IsDown = false;
        ButtonPointer_Home.IsDown = false;
        ButtonPointerLong.IsGuideUp = false;
        T.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}

/// <summary>A screen that counts its hooks and shows.</summary>
public sealed class TestPanel : UIBasePanel
{
    public E_UItype Type;
    public int Created, Registered, Shown, Hidden;
    public bool ActiveWhenCreated;

    public override E_UItype UIType => Type;

    protected override void InitUIComponent()
    {
        Created++;
        ActiveWhenCreated = Node.ActiveInHierarchy;
    }

    protected override void RegisterUIEvent() => Registered++;

    protected override void UnRegisterUIEvent() { }

    public override void Show()
    {
        Shown++;
        base.Show();
    }

    public override void Hide()
    {
        Hidden++;
        base.Hide();
    }
}

/// <summary>The wait overlay as a switch on its image that records every request.</summary>
public sealed class RecordingOverlay : Behaviour, IWaitOverlay
{
    public List<bool> Calls { get; } = new();

    public bool WaitUIShow => Node.GetComponent<Image>() is { Enabled: true };

    public Task Show(bool value, bool immediately)
    {
        Calls.Add(value);
        if (Node.GetComponent<Image>() is { } image) image.Enabled = value;
        if (value) Node.SetAsLastSibling();
        return Task.CompletedTask;
    }
}
