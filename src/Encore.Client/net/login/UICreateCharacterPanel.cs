using System.Text;
using Encore.Client.assets.delivery;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The character creation screen over the lobby scene: with a doll chosen it shows the sex, the name field (only
/// CJK ideographs, Latin letters and digits stay in it), the random name and confirm, which checks the name and
/// sends the creation request with the chosen doll's sex and starting outfit.
/// </summary>
public sealed class UICreateCharacterPanel : UIBasePanel
{
    public const string InformationAtlas = "Information0";
    public const string FemaleIcon = "icon-female-information";
    public const string MaleIcon = "icon-male-information";
    public const string SensitiveName = "名称包含敏感词汇！";
    public const string EmptyName = "名字不能为空";
    public const string LongName = "名字长度超过8个字";
    public const string BlankInName = "名字中含有空格";
    public const string NoNameData = "名字数据为null";

    /// <summary>The widest name: 8 CJK characters or 16 Latin letters and digits.</summary>
    public const int MaxNameWidth = 16;

    public delegate void OnClickCloseUIDelegate();

    private static readonly PerRuntime<Holder> s_close = PerRuntime.Of<Holder>();

    private sealed class Holder
    {
        public OnClickCloseUIDelegate? Close;
    }

    /// <summary>Raised when the screen goes back to "nothing chosen".</summary>
    public static event OnClickCloseUIDelegate? OnClickCloseUIEvent
    {
        add => s_close.Value!.Close += value;
        remove => s_close.Value!.Close -= value;
    }

    public CreateCharacterPanelComponet m_CreateCharacterPanelComponet = new();
    public PlayerSex e_Gender = PlayerSex.None;
    public Node? Obj_Name;
    public Node? Obj_NotSelect;
    public Node? Obj_Title;

    /// <summary>The dice of the random names (tests give it a seed).</summary>
    public Random NameDice = new();

    public override E_UItype UIType => E_UItype.CreateCharacter;

    private CreateCharacterPanelComponet C => m_CreateCharacterPanelComponet;

    protected override void InitUIComponent()
    {
        C.m_InputField_Name = _GetComponent<InputField>("Obj_Name/InputField_Name");
        C.m_Btn_RandomName = _GetComponent<ButtonPointer>("Obj_Name/Btn_RandomName");
        C.m_Button_OK = _GetComponent<ButtonPointer>("_Button_OK");
        C.Btn_Back = _GetComponent<ButtonPointer>("_Button_Back");
        C.Image_Sex = _GetComponent<Image>("Obj_Name/_Image_Sex/Image");
        Obj_Name = Node.Find("Obj_Name");
        Obj_NotSelect = Node.Find("NotSelect");
        Obj_Title = Node.Find("TitleBackground2");
        NetServices.Sdk.EventCount(AssetPath.EntetrCreateDollScene);
    }

    protected override void RegisterUIEvent()
    {
        if (C.m_Btn_RandomName is { } random) random.OnButtonPointerClick += OnBtnRandomName;
        if (C.m_Button_OK is { } ok) ok.OnButtonPointerClick += OnCreatePlayerBtnOk;
        if (C.Btn_Back is { } back) back.OnButtonPointerClick += OnBtnCancel;
        C.m_InputField_Name?.OnValueChanged.AddListener(ChangedValue);
    }

    protected override void UnRegisterUIEvent()
    {
        if (C.m_Btn_RandomName is { } random) random.OnButtonPointerClick -= OnBtnRandomName;
        if (C.m_Button_OK is { } ok) ok.OnButtonPointerClick -= OnCreatePlayerBtnOk;
        if (C.Btn_Back is { } back) back.OnButtonPointerClick -= OnBtnCancel;
        C.m_InputField_Name?.OnValueChanged.RemoveListener(ChangedValue);
    }

    protected override void OnEnable() => UISceneStatrLobby.OpenCloseUIEvent += IsShowSelectImage;

    protected override void OnDisable() => UISceneStatrLobby.OpenCloseUIEvent -= IsShowSelectImage;

    public override void Show()
    {
        _VideoPlayer.Show(false);
        base.Show();
        IsShowSelectImage(false);
        DevelopmentLogin.CharacterScreenShown(this);
    }

    /// <summary>The name widgets with a doll chosen, the hint without one (which also returns the scene to its overview).</summary>
    public void IsShowSelectImage(bool isShow)
    {
        C.Image_Sex?.Node.SetActive(isShow);
        Obj_Name?.SetActive(isShow);
        Obj_Title?.SetActive(isShow);
        C.m_Button_OK?.Node.SetActive(isShow);
        C.Btn_Back?.Node.SetActive(isShow);
        Obj_NotSelect?.SetActive(!isShow);
        if (!isShow)
        {
            s_close.Value!.Close?.Invoke();
            return;
        }
        GetCreatePlayerId(UISceneStatrLobby.SelectDollName);
        SetPlayerSexImage();
    }

    /// <summary>The model id (the player table's row) of a doll, setting <see cref="e_Gender"/>; 0 for another name.</summary>
    public int GetCreatePlayerId(string modelName)
    {
        (int id, PlayerSex sex) = modelName switch
        {
            "boy1" => (1, PlayerSex.Boy), "boy2" => (2, PlayerSex.Boy), "boy3" => (3, PlayerSex.Boy),
            "girl1" => (4, PlayerSex.Girl), "girl2" => (5, PlayerSex.Girl), "girl3" => (6, PlayerSex.Girl),
            _ => (0, e_Gender),
        };
        e_Gender = sex;
        return id;
    }

    public void SetPlayerSexImage()
    {
        if (C.Image_Sex is not { } image) return;
        _ = PublicTools.LoadSpriteByName(image, InformationAtlas, e_Gender == PlayerSex.Girl ? FemaleIcon : MaleIcon, true);
    }

    /// <summary>Keeps only CJK ideographs, Latin letters and digits of the typed name, in their order.</summary>
    public void ChangedValue(string value)
    {
        string kept = FilterName(value);
        if (kept != value && C.m_InputField_Name is { } field) field.Content = kept;
    }

    public static string FilterName(string value)
    {
        var kept = new StringBuilder(value.Length);
        foreach (char c in value)
            if (c is >= '\u4E00' and <= '\u9FA5' or >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') kept.Append(c);
        return kept.ToString();
    }

    public void OnBtnRandomName(PointerEventData? e)
    {
        if (RandomName() is { } name && C.m_InputField_Name is { } field) field.Content = name;
    }

    /// <summary>A name for the chosen doll's sex from the name table, in the game's language; null (logged) when the table has too little.</summary>
    public string? RandomName()
    {
        var rows = ItemDataManager.InstanceOrNull?.ChineseNameData.DataList ?? [];
        bool chinese = LoginScreens.InChinese;
        return RandomName(rows, e_Gender, chinese, NameDice);
    }

    /// <summary>
    /// In Chinese a family name of one row and a given name of another (of the sex's columns); otherwise an English
    /// first name of the sex and a last name. Null (logged) when there are fewer than two full rows, or no first or
    /// last name: the draw never loops and never fails.
    /// </summary>
    public static string? RandomName(IReadOnlyList<ItemChineseName.Data> rows, PlayerSex sex, bool chinese, Random dice)
    {
        bool boy = sex == PlayerSex.Boy;
        if (chinese)
        {
            var candidates = rows.Where(static r => Full(r.boyName1) && Full(r.boyName2) && Full(r.girlName1) && Full(r.girlName2)).ToList();
            // The second row is drawn from the others, so the two always differ and the draw always ends.
            if (candidates.Count < 2) return NoData();
            var a = candidates[dice.Next(candidates.Count)];
            candidates.Remove(a);
            var b = candidates[dice.Next(candidates.Count)];
            return boy ? a.boyName1 + b.boyName2 : a.girlName1 + b.girlName2;
        }
        var first = rows.Select(r => boy ? r.boyNameEnglish : r.girlNameEnglish).Where(Full).ToList();
        var last = rows.Select(static r => r.lastNameEnglish).Where(Full).ToList();
        if (first.Count == 0 || last.Count == 0) return NoData();
        return first[dice.Next(first.Count)] + last[dice.Next(last.Count)];
    }

    private static bool Full(string? s) => !string.IsNullOrEmpty(s);

    private static string? NoData()
    {
        Log.Error(NoNameData);
        return null;
    }

    /// <summary>Checks the name (sensitive words, empty, too wide, blanks) and sends the creation request.</summary>
    public void OnCreatePlayerBtnOk(PointerEventData? e)
    {
        NetServices.Sdk.EventCount(AssetPath.CreatePlayerBtnUI);
        var ui = UIManager.Instance;
        ui?.ShowNetWait(true, false);
        string name = C.m_InputField_Name?.Content ?? "";
        string? refusal = null;
        if (StringFilter.GetTheString(name).Contains(StringFilter.Mask))
        {
            refusal = SensitiveName;
            C.m_InputField_Name!.Content = "";
        }
        else if (name.Length == 0) refusal = EmptyName;
        else if (PublicTools.GetValueIsEng(name) > MaxNameWidth) refusal = LongName;
        else if (name.Any(char.IsWhiteSpace)) refusal = BlankInName;
        if (refusal is not null)
        {
            TipsPanel.Instance?.ShowTip(refusal);
            ui?.ShowNetWait(false, false);
            return;
        }
        int model = GetCreatePlayerId(UISceneStatrLobby.SelectDollName);
        var row = ItemDataManager.InstanceOrNull?.ItemplayerData.DataList.FirstOrDefault(r => r.id == model);
        if (row is null)
        {
            Log.Error($"no player table row for the model {model} (doll \"{UISceneStatrLobby.SelectDollName}\"): no character is created");
            ui?.ShowNetWait(false, false);
            return;
        }
        var request = new C2SCreatePlayer
        {
            AccountId = protocol.ProtoclLogin.ClientCallBack.SendCallback.AccountId,
            PlayerName = name,
            Sex = e_Gender,
            ClothGroupId = row.sendGroupId,
        };
        protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_CreatePlayer(MessageID.C2SCreatePlayer, request.ToByteArray());
        NetServices.Sdk.EventCount(AssetPath.CreatePlayerRequest);
    }

    /// <summary>The back button does nothing itself: its tap lands on the scene's empty space, which lets the doll go.</summary>
    public void OnBtnCancel(PointerEventData? e) { }
}

/// <summary>The creation screen's controls.</summary>
public sealed class CreateCharacterPanelComponet
{
    public InputField? m_InputField_Name;
    public ButtonPointer? m_Btn_RandomName;
    public ButtonPointer? m_Button_OK;
    public ButtonPointer? Btn_Back;
    public Image? Image_Sex;
}
