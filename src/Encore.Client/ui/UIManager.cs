using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Owns the screens opened by type: loads each template ("uiPanel/" + type in lower case + "panel") on first use,
/// keeps one hidden instance per type under the panel root until <see cref="Destroy"/>, shows main panels (one at
/// a time, the last two remembered) and overlays, keeps the return stack, and switches the shared backgrounds and
/// masks of the main scene.
/// </summary>
/// <remarks>
/// Requests for a type that is still loading share that load, so overlapping requests get the same instance.
/// Show requests are not serialised otherwise; the wait overlay raised during a load keeps the pointer buttons
/// from starting a second one.
/// </remarks>
public sealed partial class UIManager : BaseManager, IAssetLoadingMask, IGameUi
{
    public const string MissingTemplate = "UI-- AB资源不存在";
    public const string LoadingError = "loading... error";

    private readonly Dictionary<E_UItype, Task<UIDialog?>> _loading = new();
    private readonly HashSet<E_UItype> _failed = new();

    private Dictionary<E_UItype, UIDialog> m_UIPanel_Dictionary = new();
    private E_UItype m_LastUI = E_UItype.eNull;
    private Node? m_PanelRoot;
    private Image? Image_Mask;
    private Image? Image_Guide_Mask;
    private RawImage? m_ImageBG;
    private Image? m_NormalBG;
    private Image? m_NormalBG1;
    private Node? m_DollBgPos;
    private IWaitOverlay? m_UINetWait;
    private readonly Stack<E_UItype> m_OpenState = new(5);
    private Node? m_MiniGameUI;

    /// <summary>True after the chat screen was shown; the chat screen clears it when it hides.</summary>
    public bool isChatPanelOn;

    /// <summary>True after the player-information screen was looked up; that screen clears it when it hides.</summary>
    public bool isinformation;

    /// <summary>The main panel before the last one.</summary>
    public E_UItype m_LastTwoUI = E_UItype.eNull;

    private static readonly PerRuntime<UIManager> s_instance = new();

    /// <summary>The single manager (one per engine runtime).</summary>
    public static UIManager? Instance => s_instance.Value;

    public static void Create() => s_instance.Value = new UIManager();

    /// <summary>Forgets the single instance (a fresh game, or a test).</summary>
    internal static void ResetInstance() => s_instance.Value = null;

    public E_UItype LastUI => m_LastUI;
    public Node? UIRoot => m_PanelRoot;
    public IReadOnlyDictionary<E_UItype, UIDialog> PanelDic => m_UIPanel_Dictionary;
    public Image? m_NormalBG_Coffee { get; set; }
    public IWaitOverlay? WaitUIMask => m_UINetWait;

    /// <summary>The mini-game layer: whether it is active itself; setting it switches it on or off.</summary>
    public bool OpenMiniGameUI
    {
        get => m_MiniGameUI is { ActiveSelf: true };
        set => m_MiniGameUI?.SetActive(value);
    }

    /// <summary>The template path of a screen type: "uiPanel/homepanel" for <see cref="E_UItype.Home"/>.</summary>
    public static string PanelPath(E_UItype type) => PanelPath(type.ToString());

    public static string PanelPath(string panelName) => "uiPanel/" + panelName.ToLowerInvariant() + "panel";

    public override async Task<bool> Init()
    {
        m_UIPanel_Dictionary = new Dictionary<E_UItype, UIDialog>();
        var root = UiLinks.GameRoot();
        if (root is null) Log.Error("UIManager: the game object's node was not found; the screens have nowhere to go");
        m_PanelRoot = Find(root, "CanvasManager/PanelRoot");
        Image_Mask = Find(root, "CanvasManager/PanelRoot/Image_Mask")?.GetComponent<Image>();
        Image_Guide_Mask = Find(root, "CanvasManager/PanelRoot/Image_Guide_Mask")?.GetComponent<Image>();
        // The backgrounds lie behind the dolls: the background camera, the lowest of the screens', films them.
        if (Find(root, "CanvasBG")?.GetComponent<Canvas>() is { } backgrounds) backgrounds.Camera = CameraManager.Instance?.UIBGCamera;
        m_ImageBG = Find(root, "CanvasBG/Panel/_Raw_ImageBG")?.GetComponent<RawImage>();
        m_NormalBG = Find(root, "CanvasBG/Panel/_Image")?.GetComponent<Image>();
        m_DollBgPos = Find(root, "CanvasBG/Panel/_Image/_DollBgPos");
        m_NormalBG1 = Find(root, "CanvasBG/Panel/_Image1")?.GetComponent<Image>();
        m_NormalBG_Coffee = Find(root, "CanvasBG/Panel/_Image_Coffee")?.GetComponent<Image>();
        m_UINetWait = Find(root, "CanvasManager/PanelRoot/NetWating")?.GetComponent<IWaitOverlay>();
        m_MiniGameUI = Find(root, "CanvasManager/PanelRoot/MiniGame");
        IsLoad = true;
        foreach (var bg in Backgrounds()) bg?.SetActive(false);
        if (AssetLoadManager.Instance is { } assets) assets.LoadingMask = this;
        // Time texts read the server clock once a login has set it, the device's clock before.
        var deviceClock = UI.DisplayTime.ServerNow;
        UI.DisplayTime.ServerNow = () => UiLinks.ServerClock().SeverTime > 0 ? PublicTools.CurrentTime() : deviceClock();
        await Runtime.Current.Delay(1);
        return IsLoad;
    }

    private static Node? Find(Node? root, string path)
    {
        if (root is null) return null;
        var node = root.Find(path);
        if (node is null) Log.Error($"UIManager: the main scene has no \"{path}\"");
        return node;
    }

    public override void Update(float time) { }

    /// <summary>The game object's message for a failed start: the shared message box.</summary>
    public void ShowMessageBox(string text) => MessageBox.Show(text);

    public override void Destroy()
    {
        m_UIPanel_Dictionary.Clear();
        _loading.Clear();
    }

    // ---- opening and looking up ----

    /// <summary>Opens a screen; the work goes on over the next frames and nothing waits for it.</summary>
    public void ShowUIPanel(E_UItype uiType, bool closeLastUI = true) =>
        _ = Guarded(ShowCore(uiType, closeLastUI, honourLobbyFlag: true, markChat: true), uiType);

    /// <summary>Opens a screen; completes once it is shown.</summary>
    public Task ShowUIPanel2(E_UItype uiType, bool closeLastUI = true) =>
        Guarded(ShowCore(uiType, closeLastUI, honourLobbyFlag: false, markChat: false), uiType);

    /// <summary>
    /// Opens a screen as <see cref="ShowUIPanel"/> does and says whether it is shown: a caller that changes its own
    /// screen for the one it opens (hides it, moves it away) does so only on true.
    /// </summary>
    public Task<bool> TryShowUIPanel(E_UItype uiType, bool closeLastUI = true) =>
        Guarded(ShowCore(uiType, closeLastUI, honourLobbyFlag: true, markChat: true), uiType);

    private static async Task<bool> Guarded(Task<bool> work, E_UItype type)
    {
        try { return await work; }
        catch (Exception e)
        {
            Log.Error($"UIManager: showing {type} failed: {e}");
            return false;
        }
    }

    /// <summary>
    /// Shows the screen, or, when it cannot be made, changes nothing: the screen the player is on stays shown and
    /// the failure is logged once per type, so a button pressed again does not fill the log.
    /// </summary>
    private async Task<bool> ShowCore(E_UItype uiType, bool closeLastUI, bool honourLobbyFlag, bool markChat)
    {
        if (uiType == m_LastUI && !(honourLobbyFlag && UiLinks.IsLobbyFunction())) return m_UIPanel_Dictionary.ContainsKey(uiType);
        ShowNetWait(true, false);
        try
        {
            var screen = await Ensure(uiType);
            if (screen is null)
            {
                if (_failed.Add(uiType))
                {
                    Log.Error($"{LoadingError} {uiType}: the screen cannot be made; the player stays on {m_LastUI}");
                    ClientHost.Current?.ScreenFailed(uiType, PanelPath(uiType.ToString()));
                }
                return false;
            }
            if (uiType == E_UItype.Chat)
            {
                Open(screen, uiType);
                if (markChat) isChatPanelOn = true;
                return true;
            }
            if (m_LastUI != E_UItype.eNull && !closeLastUI)
            {
                Open(screen, uiType);
                return true;
            }
            if (m_LastUI != E_UItype.eNull && m_UIPanel_Dictionary.TryGetValue(m_LastUI, out var last)) last.Hide();
            if (closeLastUI)
            {
                m_LastTwoUI = m_LastUI;
                m_LastUI = uiType;
            }
            Open(screen, uiType);
            return true;
        }
        finally
        {
            ShowNetWait(false, false);
        }
    }

    /// <summary>Shows a screen and says so in the log, one line per opening ("screen opened: UserLogin").</summary>
    private static void Open(UIDialog screen, E_UItype type)
    {
        screen.Show();
        Log.Info("screen opened: " + type);
        ClientHost.Current?.ScreenOpened(type);
    }

    /// <summary>The screen of a type as <typeparamref name="T"/>, loaded hidden when needed; never shown, no overlay.</summary>
    public async Task<T?> GetUIPanel<T>(E_UItype panel) where T : class
    {
        if (panel == E_UItype.Information) isinformation = true;
        else if (panel == E_UItype.Share) return UiLinks.ShareInstance() as T;
        return await Ensure(panel) as T;
    }

    /// <summary>The loaded screen, or one load of it shared by every request made while it runs.</summary>
    private Task<UIDialog?> Ensure(E_UItype type)
    {
        if (m_UIPanel_Dictionary.TryGetValue(type, out var known) && known) return Task.FromResult<UIDialog?>(known);
        if (_loading.TryGetValue(type, out var running)) return running;
        var load = LoadAndKeep(type);
        if (!load.IsCompleted) _loading[type] = load;
        return load;
    }

    private async Task<UIDialog?> LoadAndKeep(E_UItype type)
    {
        try
        {
            var screen = await LoadUIPanel(type);
            if (screen is not null) m_UIPanel_Dictionary[type] = screen;
            return screen;
        }
        finally
        {
            _loading.Remove(type);
        }
    }

    /// <summary>Loads a type's template and makes its hidden instance under the panel root; null when it cannot.</summary>
    public async Task<UIDialog?> LoadUIPanel(E_UItype uiType)
    {
        if (uiType == E_UItype.eNull || uiType == m_LastUI) return null;
        string name = uiType.ToString();
        var template = await LoadPanel(name);
        if (template is null)
        {
            // The caller that wanted it shown logs the failure; a look-up alone is worth a note.
            Log.Info(name + MissingTemplate);
            return null;
        }
        template.SetActive(false);
        var instance = Node.Instantiate(template, m_PanelRoot, keepWorld: true);
        instance.SetActive(false);
        if (instance.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition3D = Vector3.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        instance.LocalScale = Vector3.One;
        instance.LocalPosition = Vector3.Zero;
        // A screen's root may carry its parts' scripts beside the screen's own (the chat's send part before its
        // panel): the screen is the panel script, so that its Show and Hide are the ones that run.
        var dialog = instance.GetComponent<UIBasePanel>() ?? instance.GetComponent<UIDialog>();
        if (dialog is null)
        {
            Log.Error($"UIManager: the template {PanelPath(name)} has no screen script");
            Node.Destroy(instance);
            return null;
        }
        dialog.EnsureCreated();
        return dialog;
    }

    /// <summary>Loads the template of a screen by its type name; null when it is missing.</summary>
    public async Task<Node?> LoadPanel(string panelName)
    {
        if (AssetLoadManager.Instance is not { } assets) return null;
        return await assets.LoadAssetAsync<Node>(PanelPath(panelName));
    }

    /// <summary>Loads every type's template in order, logging each name, and keeps none (a check of the content).</summary>
    public async Task InitPanle()
    {
        foreach (var type in Enum.GetValues<E_UItype>())
        {
            Log.Info(type.ToString());
            await LoadPanel(type.ToString());
        }
    }

    // ---- hiding ----

    public void HideUIPanel(E_UItype uiType)
    {
        if (uiType == E_UItype.eNull) return;
        if (m_UIPanel_Dictionary.TryGetValue(uiType, out var screen) && screen) screen.Hide();
    }

    /// <summary>Hides every loaded screen; the wait-room flag is accepted and changes nothing.</summary>
    public void HideAllUI(bool isHideLobbywaitRoom = true)
    {
        foreach (var screen in m_UIPanel_Dictionary.Values)
            if (screen) screen.Hide();
        m_LastTwoUI = m_LastUI;
        m_LastUI = E_UItype.eNull;
    }

    public void RemoveUIPanel(E_UItype uiType)
    {
        if (!m_UIPanel_Dictionary.Remove(uiType, out var screen)) return;
        if (screen) Node.Destroy(screen.Node);
    }

    // ---- return stack ----

    public void PushOpenUI(E_UItype ui)
    {
        if (!m_OpenState.Contains(ui)) m_OpenState.Push(ui);
    }

    /// <summary>The type to go back to; <see cref="E_UItype.Home"/> when the stack is empty.</summary>
    public E_UItype PopOpenUI() => m_OpenState.Count == 0 ? E_UItype.Home : m_OpenState.Pop();

    public void ClearPushPanel() => m_OpenState.Clear();
}
