using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Activities = protocol.ProtoclActivity.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The limited-time logins: every row of the table with its window, its rewards and a get button that follows the
/// window (strictly inside it, on the server's clock) and the claims. The red flag is "some row open and unclaimed",
/// computed afresh at every drawing; while a window runs the buttons follow the clock.
/// </summary>
public sealed class UILimitedPanel : UIDialog, ActivityDialog
{
    public const int ExplanationRow = 1559;

    /// <summary>The one form the window texts are written in, read in the invariant culture as UTC+8 times.</summary>
    public const string WindowFormat = "yyyy/MM/dd HH:mm:ss";

    public E_ActivityDialogPanel DialogType => E_ActivityDialogPanel.LimitLogin;

    private Node? _Tran_Content;
    private LimitePrefab? _LimitedPrefab;
    private Text? _Text_LimitedText;
    private bool Inited;
    private readonly HashSet<int> _warned = new();

    public List<Config.ItemactivityLogon.Data> datas { get; } = new();
    public Dictionary<int, string[]?> _Reward { get; } = new();
    public Dictionary<int, LimitePrefab> _LimitedObj { get; } = new();

    /// <summary>The limited-login red flag: some row open and not claimed.</summary>
    public static bool IsShowRedNotice { get => s_flag.Value!.On; set => s_flag.Value!.On = value; }

    private sealed class Flag
    {
        public bool On;
    }

    private static readonly PerRuntime<Flag> s_flag = PerRuntime.Of<Flag>();

    protected override void InitUIComponent()
    {
        _Tran_Content = Node.Find("bg/ScrollView/Viewport/Content");
        _LimitedPrefab = Node.Find("_Templates/LimitePrefab")?.GetComponent<LimitePrefab>();
        _Text_LimitedText = Node.Find("bg/Text")?.GetComponent<Text>();
    }

    protected override void RegisterUIEvent()
    {
        if (PublicTools.GetUICommpentText(ExplanationRow) is { } text && _Text_LimitedText is not null) _Text_LimitedText.Content = text;
        Activities.OnActivityEvent += RefreshShowInfo;
    }

    protected override void UnRegisterUIEvent() => Activities.OnActivityEvent -= RefreshShowInfo;

    public override void Show()
    {
        base.Show();
        ShowhLimitInfoData();
    }

    public void ShowhLimitInfoData()
    {
        Log.Info("限时登陆");
        if (Activities.LimitSignInfo is { LimitInfos.Count: > 0 } answer) Activities.LimitClaimed = answer.LimitInfos.ToArray();
        if (!Inited) BuildRows();
        ShowItem();
    }

    private void BuildRows()
    {
        Inited = true;
        // The lists of the main doll's sex, as every progress row shows them.
        bool girl = ProtoclTask.SendCallback.MainDollSex() == PlayerSex.Girl;
        foreach (var row in ItemDataManager.InstanceOrNull?.ItemactivityLogonData.DataList ?? [])
        {
            datas.Add(row);
            _Reward.TryAdd(row.id, girl ? row.rewardShow2 : row.rewardShow1);
            var copy = Node.Instantiate(_LimitedPrefab!.Node, _Tran_Content);
            copy.LocalScale = Vector3.One;
            var item = copy.GetComponent<LimitePrefab>()!;
            item.EnsureCreated();
            _LimitedObj[row.id] = item;
        }
    }

    /// <summary>The window's ends read in the one form; none (and one warning) for a text that does not read.</summary>
    public (DateTime Start, DateTime End)? Window(Config.ItemactivityLogon.Data row)
    {
        if (ParseWindow(row.startTime, row.endTime) is { } window) return window;
        if (_warned.Add(row.id)) Log.Warning($"UILimitedPanel: row {row.id}'s window \"{row.startTime}\"-\"{row.endTime}\" does not read as {WindowFormat}; it stays closed");
        return null;
    }

    /// <summary>Both ends in "yyyy/MM/dd HH:mm:ss", read in the invariant culture; none when either does not read.</summary>
    public static (DateTime Start, DateTime End)? ParseWindow(string? start, string? end) =>
        DateTime.TryParseExact(start, WindowFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var s)
        && DateTime.TryParseExact(end, WindowFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var e) ? (s, e) : null;

    /// <summary>Open strictly between the ends.</summary>
    public static bool CompareDate(DateTime start, DateTime end, DateTime now) => start < now && end > now;

    public bool IsOpen(Config.ItemactivityLogon.Data row, DateTime now) => Window(row) is { } w && CompareDate(w.Start, w.End, now);

    public void ShowItem()
    {
        var claimed = (Activities.LimitClaimed ?? []).Select(c => c.LimitLoginID).ToHashSet();
        var now = PublicTools.CurrentTime();
        bool red = false;
        foreach (var row in datas)
        {
            if (!_LimitedObj.TryGetValue(row.id, out var item)) continue;
            item.Node.SetActive(true);
            item._Text_Time!.Content = row.startTime + "-" + row.endTime;
            bool open = IsOpen(row, now), taken = claimed.Contains(row.id);
            item.ShowRewardItem(row.id, _Reward);
            item.IsShowGetButton(row.id, taken, open);
            red |= open && !taken;
        }
        IsShowRedNotice = red;
        Log.Info("UILimitedPanel是否显示红点------------------" + IsShowRedNotice);
        if (IsShowRedNotice) ProtoclLogin.ClientCallBack.SendCallback.AddRedNotice((int)PublicStruct.FunctionType.elimitLogin);
        else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice((int)PublicStruct.FunctionType.elimitLogin);
        UIActivityPanel.GetActivityRed();
    }

    public void RefreshShowInfo(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CActiveLogin) ShowItem();
    }

    /// <summary>While a window runs the buttons follow the clock (the cells stay as they are).</summary>
    protected override void Update()
    {
        var now = PublicTools.CurrentTime();
        var claimed = (Activities.LimitClaimed ?? []).Select(c => c.LimitLoginID).ToHashSet();
        foreach (var row in datas)
            if (_LimitedObj.TryGetValue(row.id, out var item) && item.ShownOpen != IsOpen(row, now) && !claimed.Contains(row.id))
            {
                ShowItem();
                return;
            }
    }
}

/// <summary>One limited-login row: its window, its reward cells and its get button (grey when closed or claimed).</summary>
public sealed class LimitePrefab : UIDialog
{
    private ItemPrefab? _ItemPrefab;
    private ButtonPointer? _Btn_Get;
    private Node? _Tran_Content;
    private Image? _Image_Gary;
    private UIText? _Text_Button;
    private string[]? reward;

    public Text? _Text_Time { get; private set; }
    public List<ItemPrefab> ItemObj { get; } = new();

    /// <summary>Whether the row was drawn open (and not claimed).</summary>
    public bool ShownOpen { get; private set; }
    public bool Grey => _Image_Gary?.Node.ActiveSelf == true;
    public string ButtonText => _Text_Button?.Content ?? "";

    /// <summary>The get button (named after its row once drawn).</summary>
    public Node? GetButton => _Btn_Get?.Node;
    public int RowId { get; private set; }

    protected override void InitUIComponent()
    {
        _ItemPrefab = Node.Find("Limite_Item_Prefab")?.GetComponent<ItemPrefab>();
        _Text_Time = _GetComponent<Text>("_Text_Time");
        _Btn_Get = _GetComponent<ButtonPointer>("Button_Get/_Image_H");
        _Tran_Content = Node.Find("Content");
        _Image_Gary = _GetComponent<Image>("Button_Get/_Image_Gray");
        _Text_Button = _GetComponent<UIText>("Button_Get/_Text");
    }

    protected override void RegisterUIEvent()
    {
        _ItemPrefab?.Node.SetActive(false);
        _Btn_Get!.OnButtonPointerClick += OnClickGet;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_Btn_Get is not null) _Btn_Get.OnButtonPointerClick -= OnClickGet;
    }

    /// <summary>Claimable: the button shown with "领取"; closed: grey; claimed: grey with "已领取".</summary>
    public void IsShowGetButton(int id, bool claimed, bool open)
    {
        RowId = id;
        _Btn_Get!.Node.Name = id.ToString(CultureInfo.InvariantCulture);
        ShownOpen = open && !claimed;
        if (claimed)
        {
            _Image_Gary!.Node.SetActive(true);
            _Text_Button!.Content = LocalizationString.GetLocalizationString("已领取");
            return;
        }
        _Text_Button!.Content = LocalizationString.GetLocalizationString("领取");
        _Image_Gary!.Node.SetActive(!open);
        if (open) _Btn_Get.Node.SetActive(true);
    }

    /// <summary>The row's reward cells, made once per list and kept while it stays the same: each entry shown exactly once.</summary>
    public void ShowRewardItem(int id, Dictionary<int, string[]?> rewards)
    {
        if (rewards.TryGetValue(id, out var list) && list is not null && ReferenceEquals(list, reward) && ItemObj.Count == list.Length) return;
        foreach (var cell in ItemObj) Node.Destroy(cell.Node);
        ItemObj.Clear();
        if (list is not null) reward = list;
        if (reward is null) return;
        _ = Fill(reward, _ItemPrefab!, _Tran_Content, ItemObj);
    }

    /// <summary>Makes one cell per entry at once (so a drawing never sees half a list), then loads their icons in order.</summary>
    internal static async Task Fill(string[] entries, ItemPrefab template, Node? parent, List<ItemPrefab> cells)
    {
        var made = new List<(ItemPrefab Cell, string Id)>();
        foreach (var entry in entries)
        {
            var parts = entry.Split('-');
            var copy = Node.Instantiate(template.Node, parent);
            copy.LocalScale = Vector3.One;
            copy.SetActive(true);
            var cell = copy.GetComponent<ItemPrefab>()!;
            cell.EnsureCreated();
            cells.Add(cell);
            cell.ShowInfo(parts.Length > 1 ? parts[1] : "", parts[0]);
            made.Add((cell, parts[0]));
        }
        foreach (var (cell, id) in made)
            if (cell && int.TryParse(id, CultureInfo.InvariantCulture, out int item)) await cell.ShowItemIcon(item);
    }

    private void OnClickGet(PointerEventData? e)
    {
        if (int.TryParse(_Btn_Get!.Node.Name, CultureInfo.InvariantCulture, out int id))
            ProtoclActivity.ClientRequest.ReceiveRequest.C2S_ActiveLogin(MessageID.C2SActiveLogin, new C2SActiveLogin { LimitLoginID = id }.ToByteArray());
    }
}

/// <summary>One reward cell of the activity dialogs: the item's icon, name and count; a tap shows the item.</summary>
public sealed class ItemPrefab : UIDialog
{
    private Image? _Image_Icon;
    private Text? _Text_Num, _Text_Name;
    private ButtonPointer? _Button_ShowItemInfo;

    protected override void InitUIComponent()
    {
        _Image_Icon = _GetComponent<Image>("RawImage_Item");
        _Text_Num = _GetComponent<Text>("Text_Num");
        _Text_Name = _GetComponent<Text>("Text_Name");
        _Button_ShowItemInfo = _GetComponent<ButtonPointer>("_Button_ShowItemInfo");
    }

    protected override void RegisterUIEvent() => _Button_ShowItemInfo!.OnButtonPointerClick += ShowItem;

    protected override void UnRegisterUIEvent()
    {
        if (_Button_ShowItemInfo is not null) _Button_ShowItemInfo.OnButtonPointerClick -= ShowItem;
    }

    public void ShowInfo(string num, string id)
    {
        _Text_Num!.Content = num;
        _Button_ShowItemInfo!.Node.Name = id;
    }

    public async Task ShowItemIcon(int id)
    {
        if (ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id) is not { } item) return;
        if (ProtoclTask.SendCallback.Language(item.nameId) is { } name) _Text_Name!.Content = name;
        await PublicTools.LoadSpriteByName(_Image_Icon!, item.atlasName, item.iconName, false);
    }

    private void ShowItem(PointerEventData? e)
    {
        if (int.TryParse(_Button_ShowItemInfo!.Node.Name, CultureInfo.InvariantCulture, out int id)) ItemDetailPanel.Instance?.ShowShopItemTips(id, false, false);
    }
}
