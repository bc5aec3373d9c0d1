/*
 * Counts a player's online minutes for the day and lets them claim a reward at each step of a
 * table. UIActivityPanel calls Show when the server's online data arrives; that takes over the
 * server's seconds, builds the rows once through InitInfo and draws them through ShowItem. Update
 * then carries the count forward and draws again when a step is passed. A tap in an OnlinePrefab
 * row sends a claim request, and the answer comes back through RefreshItemInfo to another
 * ShowItem. Claims are read from the shared activity state, and each drawing passes the red flag
 * on to the login state and the centre's tabs.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Activities = protocol.ProtoclActivity.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The online-time rewards: today's minutes online by the server's count (its 118 answer plus the unscaled seconds
/// since this dialog was shown with it) and one row per step of the online table, claimable once the minutes reach
/// it. The rows redraw when a step is crossed or a claim is answered; a newer drawing supersedes one still loading.
/// </summary>
public sealed class CumulativeOnlinePanel : UIDialog, ActivityDialog
{
    public const int ActivityId = 203;
    /// <summary>
    /// Both texts go through GetLocalizationString before Fill puts the minutes in, so a changed
    /// text here is also a changed lookup argument.
    /// </summary>
    public const string StepText = "累积在线{0}分钟", MinutesText = "{0}<size=24>分钟</size>";

    public E_ActivityDialogPanel DialogType => E_ActivityDialogPanel.CumulativeOnline;

    private Node? _Tran_Content;
    private OnlinePrefab? _RowTemplate;
    private UIText? _Text_ActivityTime, _Text_ActivityInfo, _TextOnlineTime;
    private bool Inited;
    private long _baseSeconds;
    private float _shownAt;
    /// <summary>
    /// _lastMinutes is the minute last drawn, with -1 before the first drawing. _generation numbers
    /// the ShowItem calls so that an older one can tell it has been overtaken.
    /// </summary>
    private int _lastMinutes = -1, _generation;

    /// <summary>
    /// InitInfo fills these three together: each row added to datas gets an entry in _OnlineObj,
    /// which ShowItem relies on when it indexes without a check.
    /// </summary>
    public List<Config.ItemactivityOnline.Data> datas { get; } = new();
    public Dictionary<int, string[]?> _Reward { get; } = new();
    public Dictionary<int, OnlinePrefab> _OnlineObj { get; } = new();

    /// <summary>Seconds online today as this dialog counts them now.</summary>
    public long OnlineTime => _baseSeconds + (long)Math.Max(0, Time.UnscaledTime - _shownAt);

    /// <summary>
    /// Whole minutes, rounded down: 3599 seconds give 59, and 3600 give 60.
    /// </summary>
    public int Minutes => (int)(OnlineTime / 60);

    /// <summary>The online red flag: some step reached and not claimed.</summary>
    public static bool IsShowRedNotice { get => s_flag.Value!.On; set => s_flag.Value!.On = value; }

    /// <summary>
    /// A class, so that the static setter changes On in the shared object and not in a copy.
    /// </summary>
    private sealed class Flag
    {
        public bool On;
    }

    private static readonly PerRuntime<Flag> s_flag = PerRuntime.Of<Flag>();

    /// <summary>The last drawing's work.</summary>
    public Task? Drawing { get; private set; }

    protected override void InitUIComponent()
    {
        _Tran_Content = Node.Find("bg/_ScrollView_OnlinePrefab/Viewport/Content");
        _RowTemplate = Node.Find("bg/Online_Prefab")?.GetComponent<OnlinePrefab>();
        _Text_ActivityTime = _GetComponent<UIText>("bg/_Text_ActivityTime");
        _Text_ActivityInfo = _GetComponent<UIText>("bg/_Text_ActivityInfo");
        _TextOnlineTime = _GetComponent<UIText>("bg/DayLength/_Text_Time");
    }

    protected override void RegisterUIEvent()
    {
        Activities.OnActivityEvent += RefreshItemInfo;
        showText();
    }

    /// <summary>
    /// The event belongs to a type and outlives the dialog, so a handler left on it would keep
    /// drawing into this dialog's nodes and hold it in memory.
    /// </summary>
    protected override void UnRegisterUIEvent() => Activities.OnActivityEvent -= RefreshItemInfo;

    /// <summary>The description (the activity row's language text) and the period "y.m.d-y.m.d" of the centre's dates.</summary>
    public void showText()
    {
        var row = ItemDataManager.InstanceOrNull?.ItemactivityData.DataList.FirstOrDefault(r => r.id == ActivityId);
        if (row is not null && ProtoclTask.SendCallback.Language(row.descriptionId) is { } info) _Text_ActivityInfo!.Content = info;
        // An activity without a known date gives an empty text, so the period reads "-" when both
        // ends are missing.
        static string Date(Dictionary<int, DateTime> map) => map.TryGetValue(ActivityId, out var d) ? $"{d.Year}.{d.Month}.{d.Day}" : "";
        _Text_ActivityTime!.Content = Date(UIActivityPanel.StartTime) + "-" + Date(UIActivityPanel.EndTime);
    }

    public override void Show()
    {
        base.Show();
        RefreshOnlineInfoData();
    }

    public void RefreshOnlineInfoData()
    {
        // Without an answer the earlier base stays, which is 0 at first. The seconds and the
        // moment they were taken must be set together, because OnlineTime adds the time since
        // _shownAt to _baseSeconds. An empty claim list leaves OnlineClaimed as it was.
        if (Activities.ActiveOnlineInfo is { } info)
        {
            _baseSeconds = info.AccTimes;
            _shownAt = Time.UnscaledTime;
            if (info.AccTimeInfos.Count > 0) Activities.OnlineClaimed = info.AccTimeInfos.ToArray();
        }
        // The rows must exist before ShowItem walks them; later calls return at once and reuse the
        // same copies.
        InitInfo();
        Drawing = ShowItem();
    }

    private void InitInfo()
    {
        if (Inited) return;
        Inited = true;
        // The lists of the main doll's sex, as every progress row shows them.
        bool girl = ProtoclTask.SendCallback.MainDollSex() == PlayerSex.Girl;
        foreach (var row in ItemDataManager.InstanceOrNull?.ItemactivityOnlineData.DataList ?? [])
        {
            datas.Add(row);
            // TryAdd keeps the first list when an id comes twice, where Add would throw.
            _Reward.TryAdd(row.id, girl ? row.rewardShow2 : row.rewardShow1);
            var copy = Node.Instantiate(_RowTemplate!.Node, _Tran_Content);
            copy.LocalScale = Vector3.One;
            copy.SetActive(true);
            var item = copy.GetComponent<OnlinePrefab>()!;
            // Needed before the first drawing, which uses the row's text and button fields without
            // null checks.
            item.EnsureCreated();
            _OnlineObj[row.id] = item;
        }
    }

    /// <summary>Whether today's minutes reach a step's condition.</summary>
    public bool IsShowGetButton(int minutes) => Minutes >= minutes;

    public async Task ShowItem()
    {
        // Each drawing takes the next number. If drawing 4 is waiting for a row's icons when a
        // claim starts drawing 5, then 4 finds the numbers unequal before its next row and stops,
        // leaving the rest to 5.
        int generation = ++_generation;
        ShowOnlineTime();
        _lastMinutes = Minutes;
        // No claim list counts as nothing claimed; the set makes each row's check a plain lookup.
        var claimed = (Activities.OnlineClaimed ?? []).Select(c => c.OnLineID).ToHashSet();
        bool red = false;
        // This loop awaits nothing, so times, buttons and the red flag are settled for all rows
        // before the slower icons begin to load.
        foreach (var row in datas)
        {
            var item = _OnlineObj[row.id];
            item.Node.SetActive(true);
            item.ShowItemInfo(row.conditions.ToString(CultureInfo.InvariantCulture));
            bool reached = IsShowGetButton(row.conditions), taken = claimed.Contains(row.id);
            item.IsShowGetButton(row.id, taken, reached);
            // One reached, unclaimed step is enough. At 45 minutes with steps 30 and 60, the flag
            // is on until step 30 is claimed, then off until minute 60.
            red |= reached && !taken;
        }
        IsShowRedNotice = red;
        ShowRedNotice();
        foreach (var row in datas)
        {
            // Checked before each row, since a newer drawing can only start while this one is
            // waiting.
            if (generation != _generation) return;
            await _OnlineObj[row.id].ShowRewardItem(row.id, _Reward);
        }
    }

    public static void ShowRedNotice()
    {
        Log.Info("UICumulativeOnline是否显示红点------------------" + IsShowRedNotice);
        if (IsShowRedNotice) ProtoclLogin.ClientCallBack.SendCallback.AddRedNotice((int)PublicStruct.FunctionType.eCumulativeOnline);
        else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice((int)PublicStruct.FunctionType.eCumulativeOnline);
        // Comes last because the tabs' dots are painted from the login state's notices, which the
        // lines above have just asked to change.
        UIActivityPanel.GetActivityRed();
    }

    public void ShowOnlineTime() =>
        _TextOnlineTime!.Content = ProtoclTask.SendCallback.Fill(LocalizationString.GetLocalizationString(MinutesText), [Minutes.ToString(CultureInfo.InvariantCulture)]);

    public void RefreshItemInfo(MessageID id, IMessage message)
    {
        // Only the claim's answer is handled here. The answer with the online seconds reaches this
        // dialog through UIActivityPanel, which calls Show.
        if (id == MessageID.S2CActiveOnline) Drawing = ShowItem();
    }

    /// <summary>The minutes move on while the dialog is open; a step crossed redraws the rows.</summary>
    protected override void Update()
    {
        int minutes = Minutes;
        if (minutes == _lastMinutes) return;
        // The range leaves out the last minute and takes in the present one, so a step counts
        // once: step 30 is crossed going from 29 to 30, but not from 30 to 31. A jump from 28 to
        // 31 still catches it.
        bool crossed = datas.Any(r => r.conditions > _lastMinutes && r.conditions <= minutes);
        _lastMinutes = minutes;
        if (crossed)
        {
            // ShowItem writes the time text too, which is why only the other branch calls
            // ShowOnlineTime.
            Log.Info("可以領取 刷新界面");
            Drawing = ShowItem();
        }
        else ShowOnlineTime();
    }
}

/// <summary>One online step: its minutes, its reward cells and its get button.</summary>
public sealed class OnlinePrefab : UIDialog
{
    private ItemPrefab? _ItemPrefab;
    private UIText? _Text_Time, _Text_Button;
    private ButtonPointer? _Btn_Get;
    private Node? _Tran_Content;
    private Image? _Image_Gary;
    /// <summary>
    /// The list the present cells were made from, compared by reference in ShowRewardItem.
    /// </summary>
    private string[]? reward;

    public List<ItemPrefab> ItemObj { get; } = new();
    public bool Grey => _Image_Gary?.Node.ActiveSelf == true;
    public string ButtonText => _Text_Button?.Content ?? "";

    /// <summary>The get button (named after its row once drawn).</summary>
    public Node? GetButton => _Btn_Get?.Node;

    protected override void InitUIComponent()
    {
        _ItemPrefab = Node.Find("Limite_Item_Prefab")?.GetComponent<ItemPrefab>();
        _Text_Time = _GetComponent<UIText>("Text");
        _Btn_Get = _GetComponent<ButtonPointer>("Button_Get/_Image_H");
        _Tran_Content = Node.Find("Content");
        _Image_Gary = _GetComponent<Image>("Button_Get/_Image_Gray");
        _Text_Button = _GetComponent<UIText>("Button_Get/_Text");
    }

    protected override void RegisterUIEvent()
    {
        // The template cell is only a source for copies; LimitePrefab.Fill switches each copy on.
        _ItemPrefab?.Node.SetActive(false);
        _Btn_Get!.OnButtonPointerClick += OnClickButtonGet;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_Btn_Get is not null) _Btn_Get.OnButtonPointerClick -= OnClickButtonGet;
    }

    public void ShowItemInfo(string minutes) =>
        _Text_Time!.Content = ProtoclTask.SendCallback.Fill(LocalizationString.GetLocalizationString(CumulativeOnlinePanel.StepText), [minutes]);

    public void IsShowGetButton(int id, bool claimed, bool reached)
    {
        // The node's name carries the row id to OnClickButtonGet, which parses it back, so
        // renaming the node elsewhere would break the claim.
        _Btn_Get!.Node.Name = id.ToString(CultureInfo.InvariantCulture);
        // A claim outranks the minutes: the row stays grey whatever reached says.
        if (claimed)
        {
            _Image_Gary!.Node.SetActive(true);
            _Text_Button!.Content = LocalizationString.GetLocalizationString("已领取");
            return;
        }
        _Text_Button!.Content = LocalizationString.GetLocalizationString("领取");
        _Image_Gary!.Node.SetActive(!reached);
        if (reached) _Btn_Get.Node.SetActive(true);
    }

    /// <summary>The step's cells, made once for its list: each entry shown exactly once however often the rows redraw.</summary>
    public Task ShowRewardItem(int id, Dictionary<int, string[]?> rewards)
    {
        // An id without a list gives null, in which case the cells are remade from the list kept
        // in reward, if there is one. The count test holds even while icons load, because Fill
        // adds all its cells before its first await.
        rewards.TryGetValue(id, out var list);
        if (list is not null && ReferenceEquals(list, reward) && ItemObj.Count == list.Length) return Task.CompletedTask;
        foreach (var cell in ItemObj) Node.Destroy(cell.Node);
        ItemObj.Clear();
        if (list is not null) reward = list;
        return reward is null ? Task.CompletedTask : LimitePrefab.Fill(reward, _ItemPrefab!, _Tran_Content, ItemObj);
    }

    private void OnClickButtonGet(PointerEventData? e)
    {
        // Before the first drawing the name is not a number, so a tap sends nothing. The row is
        // not marked here; it changes when the server's answer triggers a drawing.
        if (int.TryParse(_Btn_Get!.Node.Name, CultureInfo.InvariantCulture, out int id))
            ProtoclActivity.ClientRequest.ReceiveRequest.C2S_ActiveOnline(MessageID.C2SActiveOnline, new C2SActiveOnline { OnLineID = id }.ToByteArray());
    }
}
