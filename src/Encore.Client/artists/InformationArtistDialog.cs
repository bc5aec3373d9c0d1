using System.Globalization;
using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The artists tab of a player card: that player's artists as items, and the 3D doll of one of them beside the list;
/// touching the doll plays one of the artist's voices. The card fetches the summaries (195 → 196), hands them over
/// and shows the tab. Dolls are made once per artist and kept, hidden between uses, until the card is closed.
/// </summary>
public sealed class InformationArtistDialog : UIDialog
{
    internal sealed class Shared
    {
        public List<UIArtistAvatar>? ArtistInfoList;
        public readonly Dictionary<long, ArtistDoll> ArtistList = new();
        public bool IsOtherPlayer;
        public Node? CameraHolder;
        public Action? SetHelpArtistEvent;
        public Action<List<UIArtistAvatar>>? CardEvent;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();
    private static Shared C => s_shared.Value!;

    /// <summary>The card's summaries, the card's own list (the help answer changes it in place).</summary>
    public static List<UIArtistAvatar>? m_ArtistInfoList { get => C.ArtistInfoList; set => C.ArtistInfoList = value; }

    /// <summary>The dolls made for this tab, by artist id.</summary>
    public static Dictionary<long, ArtistDoll> ArtistList => C.ArtistList;

    /// <summary>Set by the card: true exactly when the card shown is the local player's own.</summary>
    public static bool IsOtherPlayer { get => C.IsOtherPlayer; set => C.IsOtherPlayer = value; }

    /// <summary>The help artist moved (162); the tab refills its items.</summary>
    public static event Action? SetHelpArtistEvent { add => C.SetHelpArtistEvent += value; remove => C.SetHelpArtistEvent -= value; }

    /// <summary>A card's summaries arrived (196), already turned into the card's list.</summary>
    public static event Action<List<UIArtistAvatar>>? CardEvent { add => C.CardEvent += value; remove => C.CardEvent -= value; }

    public Node? m_Content_ArtistList, m_ItemTemplate;
    public Camera? cameraModel;
    public readonly List<Node> obj_Item = new();
    public float lastTime, nowTime;

    /// <summary>The last doll shown (tests await it).</summary>
    public Task? DollShown { get; private set; }

    protected override void InitUIComponent()
    {
        m_Content_ArtistList = Node.Find("_ArtistList/Viewport/Content");
        cameraModel = Node.Parent?.Find("Camera")?.GetComponent<Camera>();
        C.CameraHolder = Node.Parent?.Find("Camera/DollHolder") ?? cameraModel?.Node;
        m_ItemTemplate = Node.Find("ArtistItem");
    }

    protected override void RegisterUIEvent() => SetHelpArtistEvent += SetHelpArtistCallBack;

    protected override void UnRegisterUIEvent() => SetHelpArtistEvent -= SetHelpArtistCallBack;

    public static void GetArtistInfoList(List<UIArtistAvatar>? artistInfos)
    {
        m_ArtistInfoList = new List<UIArtistAvatar>();
        if (artistInfos is null) Log.Info("InfomationArtistDialog artistInfos null");
        else m_ArtistInfoList = artistInfos;
    }

    public override void Show()
    {
        EnsureCreated();
        base.Show();
        SetArtistInfo();
        if (m_ArtistInfoList is [var first, ..]) DollShown = CreateArtistDoll(first.ArtistId);
    }

    public void SetArtistInfo()
    {
        foreach (var item in obj_Item) Node.Destroy(item);
        obj_Item.Clear();
        if (m_ItemTemplate is null || m_Content_ArtistList is null) return;
        m_ItemTemplate.SetActive(false);
        foreach (var summary in m_ArtistInfoList ?? [])
        {
            var copy = Node.Instantiate(m_ItemTemplate, m_Content_ArtistList);
            copy.SetActive(true);
            obj_Item.Add(copy);
            if (copy.GetComponent<ArtistInfoDialog>() is { } item)
            {
                item.Show();
                item.RefreshArtistInfo(summary);
            }
        }
    }

    public void SetHelpArtistCallBack()
    {
        var list = m_ArtistInfoList ?? [];
        for (int i = 0; i < list.Count && i < obj_Item.Count; i++) obj_Item[i].GetComponent<ArtistInfoDialog>()?.RefreshArtistInfo(list[i]);
    }

    /// <summary>Shows one artist's doll in the skin its summary names; a doll made once is shown again.</summary>
    public static async Task CreateArtistDoll(long id)
    {
        try
        {
            HideArtistDoll();
            int skin = 0;
            foreach (var s in m_ArtistInfoList ?? []) if (s.ArtistId == id) skin = s.Skin;
            var tables = ItemDataManager.InstanceOrNull;
            string? model = skin != 0 ? tables?.ArtistSkinData.DataDic.GetValueOrDefault(skin)?.model : tables?.ArtistData.DataDic.GetValueOrDefault((int)id)?.model;
            if (!ArtistList.TryGetValue(id, out var doll))
            {
                if (model is null || CharacterManager.Instance is not { } manager || await manager.CreateArtisDoll(model, false, true) is not { } made) return;
                ArtistList[id] = doll = made;
            }
            doll.ArtistID = id;
            if (doll.CharacterObject is not { } root) return;
            if (C.CameraHolder is { } holder) root.SetParent(holder, false);
            doll.Show(true);
            root.LocalEulerAngles = new Vector3(0, 180, 0);
            root.LocalPosition = new Vector3(-1.04f, -0.97f, 0);
            await doll.AddBodyRuntimeAnimatorController("ArtistGirl");
            var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
            box.Enabled = true;
            box.Center = new Vector3(0, 0.8f, 0);
            box.Size = new Vector3(1, 1.6f, 1);
        }
        finally { UIManager.Instance?.ShowNetWait(false, false); }
    }

    public static void HideArtistDoll()
    {
        foreach (var doll in ArtistList.Values)
        {
            doll.Hide();
            if (doll.CharacterObject?.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        }
    }

    public static void DestoryArtistDoll()
    {
        foreach (var doll in ArtistList.Values) doll.Destroy();
        ArtistList.Clear();
    }

    protected override void Update()
    {
        nowTime = Time.TimeSinceStart;
        if (!Input.GetMouseButtonDown(0) || cameraModel is null) return;
        if (!Physics3D.Raycast(cameraModel.ScreenPointToRay(Input.MousePosition), out var hit, float.PositiveInfinity, Layers.GetMask("Player"))) return;
        string name = hit.Node.Name;
        int cut = name.IndexOf('(');
        if (cut >= 0) name = name[..cut];
        Log.Info("物体名字---" + name);
        var tables = ItemDataManager.InstanceOrNull;
        var skin = tables?.ArtistSkinData.DataList.FirstOrDefault(r => r.model == name);
        var artist = skin is null ? null : tables!.ArtistData.DataDic.GetValueOrDefault(skin.artistId);
        if (artist is null) return;
        Log.Info("lastTime-------:" + lastTime + " nowTime-------:" + nowTime);
        // A voice at most every 5 s; an artist without voices plays nothing.
        if (nowTime - lastTime < 5f || artist.interactSound is not { Length: > 0 } voices) return;
        lastTime = nowTime;
        SoundMnager.Instance?.StopSFX();
        ArtistTool.PlaySound(voices[Random.Shared.Next(voices.Length)]);
    }

    // ---- the card's answers ----

    /// <summary>162: the help mark moves to the named artist on the card's list, then the tab refills.</summary>
    public static void HelpArtistSet(int helpArtistId)
    {
        foreach (var s in m_ArtistInfoList ?? []) s.Ishelper = s.ArtistId == helpArtistId ? 1 : 0;
        C.SetHelpArtistEvent?.Invoke();
    }

    /// <summary>196: the card's summaries, told to the tab's host as the card's list.</summary>
    internal static void CardArrived(S2CArtistAvatar card) => C.CardEvent?.Invoke(card.ArtistAvatars.Select(UIArtistAvatar.From).ToList());

    /// <summary>Asks for a player's artist summaries (195).</summary>
    public static void AskCard(long playerId) =>
        NetWorkManager.Instance?.SendMsg(MessageID.C2SArtistAvatar, new C2SArtistAvatar { PlayerId = playerId }.ToByteArray());
}

/// <summary>One artist of a player card: picture, name, level, job background, stars and the help mark. A touch shows
/// its doll and, on the player's own card, makes it the help artist (161).</summary>
public sealed class ArtistInfoDialog : UIDialog
{
    public const string JobAtlas = "Plot-3";

    public Text? ArtistName, ArtistLv;
    public int ArtistJobID, StartLv;
    public Image? bg, Image_Help;
    public RawImage? Image_Lihui;
    public ButtonPointer? Button_Artist;
    public Image?[] Image_Star = new Image?[3];
    public Sprite? m_SpriteStar, m_SpriteStarGreen, m_SpriteStarYellow, m_SpriteStarRed, m_SpriteStarBlue, m_SpriteStarPurpel;
    public Texture2D? m_CardMask;

    /// <summary>The last touch (tests await it).</summary>
    public Task? Touched { get; private set; }

    protected override void InitUIComponent()
    {
        bg = _GetComponent<Image>("_Image_Bg");
        Button_Artist = _GetComponent<ButtonPointer>("_Image_Bg");
        Image_Help = _GetComponent<Image>("_Image_Help");
        ArtistLv = _GetComponent<Text>("_Text_ArtistLv");
        ArtistName = _GetComponent<Text>("_Text_ArtistName-01");
        Image_Lihui = _GetComponent<RawImage>("_Image_Mask/Image_Lihui");
        string[] stars = ["Star/Image_Star_N_01", "Star/Image_Star_N_02", "Star/Image_Star_N_03"];
        for (int i = 0; i < 3; i++) Image_Star[i] = _GetComponent<Image>(stars[i]);
    }

    protected override void RegisterUIEvent() { if (Button_Artist is { } b) b.OnButtonPointerClick += OnClickButtonArtist; }

    protected override void UnRegisterUIEvent() { if (Button_Artist is { } b) b.OnButtonPointerClick -= OnClickButtonArtist; }

    public void RefreshArtistInfo(UIArtistAvatar summary)
    {
        EnsureCreated();
        Image_Help?.Node.SetActive(summary.Ishelper == 1);
        var row = ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault(summary.ArtistId);
        if (ArtistName is { } name) name.Content = TableArtistRows.Text(row?.nameId ?? 0) ?? "";
        if (ArtistLv is { } lv) lv.Content = "Lv:" + summary.Level.ToString(CultureInfo.InvariantCulture);
        StartLv = summary.Star;
        ArtistJobID = row?.job ?? 0;
        if (Button_Artist is { } button) button.Node.Name = summary.ArtistId.ToString(CultureInfo.InvariantCulture);
        _ = RefreshBgImage(ArtistJobID);
        _ = SetLihui(row?.bigAtlasName1);
        ShowStarLevel(summary.Star);
    }

    public async Task RefreshBgImage(int job)
    {
        string? sprite = job switch
        {
            1 => "bj-pickteammemberdance-plot", 2 => "bj-pickteammembermusic-plot", 3 => "bj-pickteammemberperform-plot", _ => null,
        };
        if (sprite is not null && bg is { } image) await PublicTools.LoadSpriteByName(image, JobAtlas, sprite, false);
    }

    public async Task SetLihui(string? picture)
    {
        if (AssetLoadManager.Instance is not { } assets || picture is null || Image_Lihui is not { } image) return;
        var texture = await assets.LoadAssetAsync<Texture2D>("image/" + picture.ToLowerInvariant());
        if (texture is null || !image)
        {
            Log.Info("LoadLihui  null");
            return;
        }
        image.Texture = texture;
        m_CardMask = await assets.LoadAssetAsync<Texture2D>("image/Mask_avatar_artist");
        if (image) image.Node.SetActive(true);
    }

    public void ShowStarLevel(int star)
    {
        Log.Info("ArtistInfoDialog star level " + star);
        var colour = star switch { < 4 => m_SpriteStarGreen, < 7 => m_SpriteStarBlue, < 10 => m_SpriteStarPurpel, < 13 => m_SpriteStarRed, _ => m_SpriteStarYellow };
        SetStarColor(star, colour);
    }

    public void SetStarColor(int star, Sprite? sprite)
    {
        foreach (var image in Image_Star) if (image is not null) image.Sprite = m_SpriteStar;
        int lit = star % 3 == 0 ? 3 : star % 3;
        for (int i = 0; i < lit; i++) if (Image_Star[i] is { } image) image.Sprite = sprite;
    }

    /// <summary>How many stars show the sprite (the card's tests read it).</summary>
    public int LitCount(Sprite? sprite) => Image_Star.Count(i => i is not null && ReferenceEquals(i.Sprite, sprite));

    private void OnClickButtonArtist(PointerEventData e) => Touched = Touch();

    private async Task Touch()
    {
        UIManager.Instance?.ShowNetWait(true, false);
        if (Button_Artist is null || !long.TryParse(Button_Artist.Node.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)) return;
        await InformationArtistDialog.CreateArtistDoll(id);
        if (InformationArtistDialog.IsOtherPlayer
            && InformationArtistDialog.m_ArtistInfoList?.FirstOrDefault(s => s.ArtistId == id) is { Ishelper: not 1 })
        {
            NetWorkManager.Instance?.SendMsg(MessageID.C2SSetHelpAritstID, new C2SSetHelpAritstID { HelpArtistId = (int)id }.ToByteArray());
            Log.Info("发协议设置助战艺人");
        }
        UIManager.Instance?.ShowNetWait(false, false);
    }
}
