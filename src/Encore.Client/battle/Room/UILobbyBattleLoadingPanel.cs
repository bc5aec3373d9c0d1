using System.Globalization;
using System.Numerics;
using Encore.Client.assets;
using Encore.Config;
using Encore.Engine.Assets;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Scenes;
using Encore.Engine.Ui;
using protocol;

namespace Encore.Client.Battle;

/// <summary>
/// A dancer's card on the room dance's loading screen: the card picture under the card mask, the name and a
/// progress bar with its whole percent.
/// </summary>
public sealed class LobbyBattleLoadingPlayerCardItem : UIDialog
{
    /// <summary>The card picture's material property that holds the mask.</summary>
    public const string MaskProperty = "_ArtisCard_Mask";

    public Image? mImage_PlayerCard;
    public Text? mText_PlayerName;
    public Image? mImage_Slider;
    public Text? mText_Slider;

    public long PlayerID { get; set; }

    public string PlayerName { set { if (mText_PlayerName is { } t) t.Content = value; } }

    protected override void InitUIComponent() => Bind();

    /// <summary>Finds the card's parts below its own node (again on a copy, whose references are the template's).</summary>
    public void Bind()
    {
        mImage_PlayerCard = Node.Find("Image_PlayerCard")?.GetComponent<Image>();
        mText_PlayerName = Node.Find("Text_PlayerName")?.GetComponent<Text>();
        mImage_Slider = Node.Find("Slider/Image_Slider")?.GetComponent<Image>();
        mText_Slider = Node.Find("Text_Slider")?.GetComponent<Text>();
    }

    private bool _progressed;

    // A new card shows an empty bar until its first progress; one made and filled in the same frame keeps its fill.
    protected override void Start()
    {
        base.Start();
        if (!_progressed && mImage_Slider is { } bar) bar.FillAmount = 0f;
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void SetImageCardMaterial(Material? material)
    {
        if (mImage_PlayerCard is { } card) card.Material = material;
    }

    public void SetImageCardMask(Texture2D? mask) => mImage_PlayerCard?.Material?.SetTexture(MaskProperty, mask);

    /// <summary>Shows the loading progress, from empty to full; a value that is not a number shows an empty bar.</summary>
    public void UpdateBattleCardProgress(float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        _progressed = true;
        if (mImage_Slider is { } bar) bar.FillAmount = v;
        if (mText_Slider is { } text) text.Content = ((int)(v * 100f)).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The screen between the start of a room dance and its battle screen: all sound stops, a card per dancer, the
/// stage loads beside the open scenes, and after half a second more the room battle screen opens.
/// </summary>
public sealed class UILobbyBattleLoadingPanel : UIBasePanel
{
    public const string CardMaskPath = "image/loading-bg-mask";
    public const string CardMaterialFolder = "dollcard/";

    /// <summary>How long the stage may take before the dance is given up.</summary>
    public static TimeSpan StageTimeout { get; } = TimeSpan.FromSeconds(30);

    public Node? mPlayerCardItemParent;
    public LobbyBattleLoadingPlayerCardItem? CardTemplate;
    public Texture2D? m_CardMask;
    public readonly List<LobbyBattleLoadingPlayerCardItem> m_BattleCardList = new(4);
    public int PlayerCout = 2;
    public int jx = 200;

    public override E_UItype UIType => E_UItype.LobbyLoadBattle;

    protected override void InitUIComponent()
    {
        mPlayerCardItemParent = Node.Find("PlayerCardItemParent");
        CardTemplate = Node.Find("PlayerCardItem")?.GetComponent<LobbyBattleLoadingPlayerCardItem>();
        CardTemplate?.Node.SetActive(false);
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public override void Show()
    {
        base.Show();
        SoundMnager.Instance?.StopAll();
        _ = ShowSteps();
    }

    private async Task ShowSteps()
    {
        await CreatePlayerCrad();
        await LoadScene();
    }

    public override void Hide()
    {
        base.Hide();
        foreach (var card in m_BattleCardList) card.Node.SetActive(false);
    }

    /// <summary>The x of card i of n: centred, wider apart for four.</summary>
    public static float CardX(int i, int n)
    {
        int extra = n < 4 ? 0 : 200;
        int w = (1920 + extra) / (n + 1);
        return w * (i + 1) - (1920 + extra) / 2f + 18f;
    }

    public async Task CreatePlayerCrad()
    {
        var loads = AssetLoadManager.Instance;
        if (m_CardMask is null && loads is not null) m_CardMask = await loads.LoadAssetAsync<Texture2D>(CardMaskPath);
        string? atlas = ItemDataManager.InstanceOrNull?.ArtistData.DataList.FirstOrDefault()?.bigAtlasName;
        var dancers = ProtocolPaopaoBatttle.SendCallback.DanceMemberAvatar.Avatars;
        int n = dancers.Count;
        PlayerCout = n;
        jx = n < 4 ? 0 : 200;
        for (int i = 0; i < n; i++)
        {
            if (i >= m_BattleCardList.Count)
            {
                if (CardTemplate is null) break;
                var copy = Node.Instantiate(CardTemplate.Node);
                var made = copy.GetComponent<LobbyBattleLoadingPlayerCardItem>()!;
                made.Bind();
                m_BattleCardList.Add(made);
            }
            var card = m_BattleCardList[i];
            card.Node.SetActive(true);
            if (mPlayerCardItemParent is { } parent) card.Node.SetParent(parent, keepWorld: false);
            card.Node.LocalScale = Vector3.One;
            card.Node.LocalPosition = new Vector3(CardX(i, n), 0, 0);
            if (atlas is not null && loads is not null && await loads.LoadAssetAsync<Material>(CardMaterialFolder + atlas) is { } material)
            {
                // Each card gets its own copy, so setting the mask touches no other user of the material.
                card.SetImageCardMaterial(new Material(material));
                card.SetImageCardMask(m_CardMask);
            }
            card.PlayerName = dancers[i].PlayerName;
            card.PlayerID = dancers[i].PlayerId;
        }
        foreach (var card in m_BattleCardList) card.UpdateBattleCardProgress(1f);
    }

    /// <summary>
    /// The stage loads beside the open scenes; half a second after it is done the room battle screen opens. A battle
    /// that is not a bubble battle, or a stage that fails or takes too long, is given up: the dance is left and the
    /// room list opens.
    /// </summary>
    public async Task LoadScene()
    {
        var ui = UIManager.Instance;
        if (BattleManager.Instance?.Battle is not BattlePaopao battle)
        {
            GiveUp("the room dance has no bubble battle");
            return;
        }
        ui?.ShowLoadAssetAsyncMask(true);
        var request = AssetLoadManager.Instance?.LoadSceneBundleAsyncResult("scene/" + battle.SceneName, LoadSceneMode.Additive);
        ui?.ShowLoadAssetAsyncMask(false);
        var until = Time.RealtimeSinceStartup + (float)StageTimeout.TotalSeconds;
        while (request is not null && !request.IsDone && request.State != SceneLoadState.Completed)
        {
            if (Time.RealtimeSinceStartup > until) break;
            await Runtime.NextFrame();
        }
        if (request?.Result is not { } scene)
        {
            GiveUp($"the stage scene/{battle.SceneName} did not load");
            return;
        }
        await Runtime.Delay(500);
        battle.BattleScene = scene;
        ui?.ShowUIPanel(E_UItype.LobbyRoomInBattle, true);
    }

    private static void GiveUp(string why)
    {
        Engine.Log.Error(why + "; the dance is left");
        ProtocolPaopaoBatttle.ReceiveRequest.C2S_LeaveDanceRoom(Google.Protobuf.MessageExtensions.ToByteArray(new Message.C2SLeaveDanceRoom()));
        UIManager.Instance?.ShowUIPanel(E_UItype.LobbyRoom, true);
    }
}
