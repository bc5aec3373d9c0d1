/*
 * Runs the activity centre, where tabs on one side choose which dialog is shown. The first Show
 * builds the tabs from the open activities and switches the first on; OnToggle then requests that
 * activity's data, and only the server's answer, through RefreshInfoData and ChangeDialog, shows
 * the dialog. The tabs and activity dates sit in state shared across the runtime, so that static
 * code can reach them without a panel: CumulativeOnlinePanel reads the dates, and the dialogs call
 * GetActivityRed after changing a notice.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Activities = protocol.ProtoclActivity.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>The activity centre's dialogs: the monthly sign-in (201), the limited-time logins (202) and the online-time rewards (203).</summary>
public enum E_ActivityDialogPanel
{
    /// <summary>
    /// The values equal the activity ids, which also appear as plain numbers in InitUIComponent,
    /// RefreshInfoData, ChangeDialog and GetActivityRed. A new dialog needs its id in all of them.
    /// </summary>
    Sign = 201,
    LimitLogin = 202,
    CumulativeOnline = 203,
}

/// <summary>A dialog of the activity centre.</summary>
public interface ActivityDialog
{
    /// <summary>
    /// The panel also uses this interface to pick the right component from a dialog's node, so a
    /// dialog that lacks it is not found.
    /// </summary>
    E_ActivityDialogPanel DialogType { get; }
}

/// <summary>One cloned tab of the activity centre: its names (plain and selected), highlight, dot and activity.</summary>
public sealed class ToggleLabel
{
    public UIText? _TextName { get; }
    public UIText? _Text_H_Name { get; }
    public Image? _Image_H { get; }
    public Toggle? _ToggleLabel { get; }
    public int ActivityId { get; }
    public Image? _Image_Red { get; }

    /// <summary>
    /// A child missing from the clone leaves its property null, and later uses skip it. The tab
    /// starts in its unselected look, with highlight and selected name hidden.
    /// </summary>
    public ToggleLabel(Node clone, string name, int id)
    {
        _TextName = clone.Find("Label")?.GetComponent<UIText>();
        _Text_H_Name = clone.Find("_Text_H_Name")?.GetComponent<UIText>();
        _Image_H = clone.Find("Background/Checkmark/Image")?.GetComponent<Image>();
        _ToggleLabel = clone.GetComponent<Toggle>();
        _Image_Red = clone.Find("_Image_Red")?.GetComponent<Image>();
        ActivityId = id;
        if (_TextName is not null) _TextName.Content = name;
        if (_Text_H_Name is not null) _Text_H_Name.Content = name;
        _Image_H?.Node.SetActive(false);
        _Text_H_Name?.Node.SetActive(false);
    }
}

/// <summary>
/// The activity centre: a tab for each open activity the activity table places here (entrance 2), by its order;
/// choosing a tab asks for its data, and the answer brings up its dialog (sign-in, limited login, online time).
/// The tabs' red dots follow the login state's red notices 16, 17 and 18.
/// </summary>
public sealed class UIActivityPanel : UIBasePanel
{
    public const int TitleRow = 1550, CentreEntrance = 2;

    public override E_UItype UIType => E_UItype.Activity;

    private ButtonPointer? _Button_Back;
    private Node? _Toggle_LabelPrefab, _Tran_Content;
    private Text? _TextUIPanelTitle;
    /// <summary>
    /// Set when the tabs are built, so they reflect the activities known at the first Show and
    /// later shows reuse them.
    /// </summary>
    private bool IsInit;

    /// <summary>
    /// Holds only the dialogs found in the scene, keyed by activity id; readers must allow for a
    /// missing key.
    /// </summary>
    public Dictionary<int, UIDialog> DialogPanel { get; } = new();
    public List<Toggle> togglesActivity { get; } = new();
    public List<Config.Itemactivity.Data> _Datas { get; } = new();

    /// <summary>
    /// Kept outside the panel instance because GetActivityRed and the dialogs use it statically.
    /// The dates are keyed by activity id and filled along with the tabs.
    /// </summary>
    private sealed class Shared
    {
        public readonly Dictionary<int, DateTime> StartTime = new(), EndTime = new();
        public readonly List<ToggleLabel> OpenActicity = new();
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    public static Dictionary<int, DateTime> StartTime => s_shared.Value!.StartTime;
    public static Dictionary<int, DateTime> EndTime => s_shared.Value!.EndTime;
    public static List<ToggleLabel> OpenActicity => s_shared.Value!.OpenActicity;

    protected override void InitUIComponent()
    {
        _Button_Back = _GetComponent<ButtonPointer>("_Button_Back");
        _Toggle_LabelPrefab = Node.Find("_Toggle_LabelPrefab");
        _Tran_Content = Node.Find("_ScrollView_Label/Viewport/Content");
        _TextUIPanelTitle = Node.Find("TitleBackground2/Text")?.GetComponent<Text>();
        // A path without a node, or a node without an ActivityDialog, is left out of DialogPanel,
        // and its tab then brings up nothing.
        foreach (var (id, path) in new[] { (201, "_SignPanel"), (202, "_LimitedPanel"), (203, "_CumulativeOnlinePanel") })
            if (Node.Find(path)?.GetComponents<UIDialog>().FirstOrDefault(d => d is ActivityDialog) is { } dialog)
            {
                dialog.EnsureCreated();
                DialogPanel[id] = dialog;
            }
    }

    protected override void RegisterUIEvent()
    {
        if (PublicTools.GetUICommpentText(TitleRow) is { } title && _TextUIPanelTitle is not null) _TextUIPanelTitle.Content = title;
        _Button_Back!.OnButtonPointerClick += OnClickBackBtn;
        // The dots follow events from registration to unregistration, a separate span from the
        // dialog switching that OnEnable and OnDisable control.
        Activities.OnActivityEvent += RefreshRed;
        ProtoclLogin.ClientCallBack.SendCallback.RedNoticeEvent += GetActivityRed;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_Button_Back is not null) _Button_Back.OnButtonPointerClick -= OnClickBackBtn;
        Activities.OnActivityEvent -= RefreshRed;
        ProtoclLogin.ClientCallBack.SendCallback.RedNoticeEvent -= GetActivityRed;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Subscribed only while enabled, so an answer that arrives after the panel is disabled
        // does not bring up a dialog.
        Activities.OnActivityEvent += RefreshInfoData;
    }

    protected override void OnDisable()
    {
        Activities.OnActivityEvent -= RefreshInfoData;
        base.OnDisable();
    }

    private static void RefreshRed(MessageID id, IMessage message) => GetActivityRed();

    public override void Show()
    {
        base.Show();
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue, 0);
        // The order matters: the tabs must exist before the first is switched on, which is what
        // requests the first dialog's data, and before GetActivityRed can paint their dots.
        if (!IsInit) BuildTabs();
        if (togglesActivity.Count > 0) togglesActivity[0].IsOn = true;
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        GetActivityRed();
    }

    /// <summary>The centre's tabs: the open activities with a row of entrance 2, by the row's order (ties as the list came).</summary>
    public static List<(Config.Itemactivity.Data Row, Activity Open)> CentreActivities(IEnumerable<Activity>? open)
    {
        // A missing table or a null activity list counts as empty, so the result is an empty list
        // and never null.
        var rows = ItemDataManager.InstanceOrNull?.ItemactivityData.DataList ?? [];
        var found = new List<(Config.Itemactivity.Data, Activity)>();
        // An activity is dropped when it is null, has no table row, or its row names another
        // entrance.
        foreach (var activity in open ?? [])
            if (activity is not null && rows.FirstOrDefault(r => r.id == activity.ActivityId) is { entrance: CentreEntrance } row) found.Add((row, activity));
        // OrderBy is stable: activities arriving as 201, 203, 202 with orders 2, 1, 2 come out as
        // 203, 201, 202.
        return found.OrderBy(f => f.Item1.order).ToList();
    }

    private void BuildTabs()
    {
        IsInit = true;
        // The list outlives a panel instance, so labels left by an earlier one are removed before
        // new ones are added.
        OpenActicity.Clear();
        var time = new UI.DisplayTime();
        foreach (var (row, open) in CentreActivities(Activities.OpenActivityData))
        {
            // Converted here once; the dialogs take the dates from these maps instead of from the
            // server's activity.
            StartTime[row.id] = time.ConvertLongToDateTime(open.ShowStartTime);
            EndTime[row.id] = time.ConvertLongToDateTime(open.ShowEndTime);
            _Datas.Add(row);
            string name = ProtoclTask.SendCallback.Language(row.nameId) ?? "";
            var clone = Node.Instantiate(_Toggle_LabelPrefab!, _Tran_Content);
            clone.SetActive(true);
            var label = new ToggleLabel(clone, name, row.id);
            OpenActicity.Add(label);
            // A clone without a Toggle keeps its label and dot but cannot be chosen.
            if (label._ToggleLabel is { } toggle)
            {
                togglesActivity.Add(toggle);
                toggle.OnValueChanged.AddListener(on => OnToggle(label, on));
            }
        }
        // The tab group may have switched a clone on as it came; the centre starts with none on, so the first showing asks.
        foreach (var toggle in togglesActivity) toggle.SetIsOnWithoutNotify(false);
        // The silent reset above does not reach OnToggle, so the unselected look has to be set by
        // hand.
        foreach (var label in OpenActicity) OnLook(label, false);
    }

    private static void OnLook(ToggleLabel label, bool on)
    {
        label._Image_H?.Node.SetActive(on);
        label._TextName?.Node.SetActive(!on);
        label._Text_H_Name?.Node.SetActive(on);
    }

    private static void OnToggle(ToggleLabel label, bool on)
    {
        // Runs for both changes. Moving from one tab to another restores the old tab's plain look
        // and selects the new one, but only the tab going on requests data.
        OnLook(label, on);
        if (!on) return;
        ActivityTool.GetActicityData(label.ActivityId);
        Log.Info("toggleLabel._TextName:" + label._TextName?.Content);
    }

    /// <summary>A dialog's answer brings up that dialog and hides the others.</summary>
    public void RefreshInfoData(MessageID id, IMessage message)
    {
        // Other messages, such as the answers to claims, pass through here unhandled; the dialogs
        // listen for those themselves.
        switch (id)
        {
            case MessageID.S2CGetActiveOnlineInfo: ChangeDialog(203); break;
            case MessageID.S2CGetLimitSignInfo: ChangeDialog(202); break;
            case MessageID.S2CGetSignInfo: ChangeDialog(201); break;
        }
    }

    public void ChangeDialog(int id)
    {
        // Walks all three ids so that the others are hidden in the same pass. An id outside them
        // hides every dialog found. Show is called even on a dialog already visible, which makes
        // it take in the new answer.
        foreach (int key in new[] { 201, 202, 203 })
        {
            if (!DialogPanel.TryGetValue(key, out var dialog)) continue;
            if (key == id) dialog.Show();
            else dialog.Hide();
        }
    }

    /// <summary>Every tab's dot from the login state's red notices: 16 the sign-in, 17 the limited logins, 18 the online time.</summary>
    public static void GetActivityRed()
    {
        // All dots go off first, so a notice that has been closed loses its dot; the loop below
        // lights only those still listed. Before the tabs are built there is nothing to paint.
        foreach (var label in OpenActicity) label._Image_Red?.Node.SetActive(false);
        foreach (int notice in ProtoclLogin.ClientCallBack.SendCallback.RedNotice)
        {
            // A notice of another kind becomes 0, which stands for no activity, so it lights none
            // of the three dialogs' tabs.
            int activity = (PublicStruct.FunctionType)(byte)notice switch
            {
                PublicStruct.FunctionType.eCumulativeOnline => 203,
                PublicStruct.FunctionType.elimitLogin => 202,
                PublicStruct.FunctionType.eSignin => 201,
                _ => 0,
            };
            foreach (var label in OpenActicity.Where(l => l.ActivityId == activity)) label._Image_Red?.Node.SetActive(true);
        }
    }

    public void OnClickBackBtn(PointerEventData? e)
    {
        // Hides this panel before the one taken from the open-panel stack is shown; without a
        // UIManager it only hides.
        Hide();
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }
}
