using System.Numerics;
using Encore.Config;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.UI;
using Google.Protobuf;
using Message;
using protocol;
using Titles = protocol.ProtoclTitle.SendCallback;

namespace Encore;

/// <summary>
/// One title of the table: its banner, its validity (for ever, whole days when not owned, the time left when owned
/// and timed), the worn and new marks, and the buttons its state allows (show and wear or take off when owned, the
/// description otherwise). An owned timed title counts down every frame and is forgotten when it runs out.
/// </summary>
public sealed class TitleItem : UIDialog
{
    public const string ForeverText = "永久", DayText = "天";

    private Node? m_Title_Pre, m_Image_IsUsed, m_Image_IsNew, m_Image_diMask;
    private Text? m_Text_Time;
    private ButtonPointer? m_Button_Show, m_Button_Use, m_Button_Remove, m_Button_Tips, m_Button_Blocking;

    private readonly DisplayTime _time = new();

    /// <summary>The table row the item shows; none before it is filled.</summary>
    public Itemtitle.Data? m_CurrentInfo { get; private set; }

    /// <summary>Seconds left of an owned timed title; 0 for any other.</summary>
    public double m_cutdownTime { get; private set; }

    /// <summary>The effect loading for the row, for callers (tests) that want to see it end.</summary>
    public Task? Loading { get; private set; }

    public bool Owned { get; private set; }

    protected override void InitUIComponent()
    {
        m_Title_Pre = Node.Find("_Title_Pre");
        m_Text_Time = Node.Find("_Text_Time")?.GetComponent<Text>();
        m_Image_IsUsed = Node.Find("_Image_IsUsed");
        m_Image_IsNew = Node.Find("_Image_IsNew");
        m_Button_Show = Node.Find("_Button_Show")?.GetComponent<ButtonPointer>();
        m_Button_Use = Node.Find("_Button_Use")?.GetComponent<ButtonPointer>();
        m_Button_Remove = Node.Find("_Button_Remove")?.GetComponent<ButtonPointer>();
        m_Button_Tips = Node.Find("_Button_Tips")?.GetComponent<ButtonPointer>();
        m_Image_diMask = Node.Find("_Image_diMask");
        m_Button_Blocking = Node.Find("_Button_Blocking")?.GetComponent<ButtonPointer>();
    }

    private IEnumerable<(ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)> Buttons =>
    [
        (m_Button_Use, OnClickUse), (m_Button_Remove, OnClickRemove), (m_Button_Tips, OnClickTips),
        (m_Button_Show, OnClickShow), (m_Button_Blocking, OnClickBlocking),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick += handler;
        Titles.OnBattleEvent += OnBattleEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Titles.OnBattleEvent -= OnBattleEvent;
    }

    /// <summary>Fills the row from a table row and the title state.</summary>
    public void InitItem(Itemtitle.Data row)
    {
        EnsureCreated();
        m_CurrentInfo = row;
        var owned = Titles.m_TitleInfoList.FirstOrDefault(t => t.TitleId == row.id);
        Owned = owned is not null;
        if (owned is not null)
        {
            m_cutdownTime = 0;
            if (row.effectiveTime == -1) SetTime(LocalizationString.GetLocalizationString(ForeverText));
            else
            {
                double left = Titles.GetCountdownTime(owned, row);
                if (left <= 0)
                {
                    // Already run out when the row is filled: forgotten at once, as the countdown would have.
                    Expire();
                    return;
                }
                m_cutdownTime = left;
                RefreshItemTime();
            }
        }
        else
        {
            // A row that is not owned has no countdown, whatever it had before.
            m_cutdownTime = 0;
            ShowTime(row.effectiveTime);
        }
        RefreshIsNew();
        RefreshItemBtn(Owned, row.id == Titles.m_CurrentTitleID);
        if (m_Title_Pre is not null && m_Title_Pre.ChildCount == 0 && row.effect is { Length: > 0 } effect)
            Loading = LoadEffect(effect, m_Title_Pre);
    }

    private static async Task LoadEffect(string effect, Node holder)
    {
        var loaded = await PublicTools.LoadEffect(effect, holder, Vector3.Zero);
        loaded?.GetComponent<Encore.Client.Rooms.Casual.TitleEffectHUD>()?.SetImageSize(false);
    }

    /// <summary>The validity of a title not owned: for ever, or its hours as whole days.</summary>
    public void ShowTime(int hours) =>
        SetTime(hours == -1 ? LocalizationString.GetLocalizationString(ForeverText)
            : (hours / 24).ToString(System.Globalization.CultureInfo.InvariantCulture) + LocalizationString.GetLocalizationString(DayText));

    private void SetTime(string text)
    {
        if (m_Text_Time is not null) m_Text_Time.Content = text;
    }

    /// <summary>The row's buttons and marks for the owned and worn states.</summary>
    public void RefreshItemBtn(bool owned, bool worn)
    {
        m_Image_IsUsed?.SetActive(worn);
        m_Button_Show?.Node.SetActive(owned);
        m_Button_Tips?.Node.SetActive(!owned);
        m_Image_diMask?.SetActive(!owned);
        m_Button_Use?.Node.SetActive(owned && !worn);
        m_Button_Remove?.Node.SetActive(owned && worn);
    }

    public void RefreshIsNew()
    {
        bool isNew = m_CurrentInfo is { } row && Titles.m_RedList.Contains(row.id);
        m_Image_IsNew?.SetActive(isNew);
        m_Button_Blocking?.Node.SetActive(isNew);
    }

    public void RefreshItemTime() => SetTime(_time.parseTimeSeconds((long)m_cutdownTime, 0));

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>Counts an owned timed title down; at 0 it is forgotten and the row shows it as not owned.</summary>
    public void Tick(double seconds)
    {
        if (m_CurrentInfo is not { effectiveTime: not -1 } || m_cutdownTime <= 0) return;
        m_cutdownTime = Math.Max(0, m_cutdownTime - seconds);
        if (m_cutdownTime > 0) RefreshItemTime();
        else Expire();
    }

    /// <summary>The title has run out: forgotten, shown as not owned, and no longer worn; the server is not asked.</summary>
    private void Expire()
    {
        if (m_CurrentInfo is not { } row) return;
        Titles.RefreshTitleState(row);
        if (row.id == Titles.m_CurrentTitleID)
        {
            Titles.m_CurrentTitleID = 0;
            ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID = 0;
        }
        InitItem(row);
    }

    public void OnBattleEvent(MessageID id, Google.Protobuf.IMessage message)
    {
        if (id != MessageID.S2CSetTitleID || m_CurrentInfo is not { } row) return;
        RefreshItemBtn(Titles.m_TitleInfoList.Any(t => t.TitleId == row.id), row.id == Titles.m_CurrentTitleID);
    }

    // The worn and taken-off tips come with the server's answer (the title state shows them), never with the request.
    public void OnClickUse(PointerEventData? e)
    {
        if (m_CurrentInfo is { } row) ProtoclTitle.ReceiveRequest.SetTitle(row.id);
    }

    public void OnClickRemove(PointerEventData? e) => ProtoclTitle.ReceiveRequest.SetTitle(0);

    public void OnClickTips(PointerEventData? e)
    {
        if (m_CurrentInfo is not { } row) return;
        if (ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == row.descriptionId) is { text: { } text })
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(text));
    }

    public void OnClickShow(PointerEventData? e)
    {
        if (m_CurrentInfo is { } row) Titles.OpenShowUI(row.id);
    }

    /// <summary>The first click on a new title only clears its mark (and, with the last one, the title dot).</summary>
    public void OnClickBlocking(PointerEventData? e)
    {
        if (m_CurrentInfo is not { } row) return;
        ProtoclTitle.ReceiveRequest.C2SChangeTitleIdStatus(MessageID.C2SChangeTitleIdStatus, new C2SChangeTitleIdStatus { TitleID = row.id }.ToByteArray());
        Titles.RemoveRedID(row.id);
        if (Titles.m_RedList.Count == 0)
        {
            ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(ProtoclTitle.TitleRedNotice);
            ProtoclLogin.ClientCallBack.SendCallback.RedNoticeRefresh();
        }
        RefreshIsNew();
    }
}
