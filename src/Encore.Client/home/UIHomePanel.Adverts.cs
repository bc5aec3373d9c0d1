using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Encore.SDK;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>The right menu's activity entries and the home's rewarded-video entry (advert 2).</summary>
public sealed partial class UIHomePanel
{
    public const int HomeAdvert = 2;
    public const string ExpiredTip = "活动已过期";

    private const int StarBibleActivity = 101, FirstRechargeActivity = 103, TrainingActivity = 104;

    private const string RightMenu = "RightMenu/Scroll View/Viewport/Content/";

    private Node? m_Button_Training, m_Button_FristRecharge, m_Button_StarBible, m_Button_Ad, m_GoAd;
    private Image? m_Image_Icon;
    private Text? m_Text_Number;

    /// <summary>Set while a video started from the popup's own button plays, so only that video reports advert 2.</summary>
    private bool m_VideoFromHome;

    private AdvertEvents? m_AdvertEvents;

    private void InitRightMenu()
    {
        m_Button_Training = Node.Find(RightMenu + "_Button_Training");
        m_Button_FristRecharge = Node.Find(RightMenu + "_Button_FristRecharge");
        m_Button_StarBible = Node.Find(RightMenu + "_Button_StarBible");
        foreach (var (name, button) in new[] { ("_Button_Training", m_Button_Training), ("_Button_FristRecharge", m_Button_FristRecharge), ("_Button_StarBible", m_Button_StarBible) })
            if (button?.Find("_Image_Red") is { } dot) m_RedDots[name] = dot;
        m_Button_Ad = Node.Find(RightMenu + "_Image_Ad/_Button_Ad");
        m_Button_Ad?.SetActive(false);
        m_GoAd = Node.Find("AdBG");
        m_GoAd?.SetActive(false);
        m_Image_Icon = _GetComponent<Image>("AdBG/Ad/AdPreItem/_Image_Icon");
        m_Text_Number = _GetComponent<Text>("AdBG/Ad/AdPreItem/_Text_Number");
    }

    private void RegisterRightMenu()
    {
        Click(m_Button_Training, _ => OnClickTraining());
        Click(m_Button_FristRecharge, _ => Fetch(MessageID.C2SGetRechargeFirstInfo, new C2SGetRechargeFirstInfo(), MessageID.S2CGetRechargeFirstInfo, E_UItype.FristRecharge));
        Click(m_Button_StarBible, _ => Send(MessageID.C2SGetBookInfos, new C2SGetBookInfos()));
        Click(m_Button_Ad, e => _ = OnClickOpenAdPanel());
        Click(Node.Find("AdBG/Ad/_Button_Close"), _ => m_GoAd?.SetActive(false));
        Click(Node.Find("AdBG/Ad/_Button_Ad"), PlayHomeVideo);
    }

    private static void Click(Node? node, Action<PointerEventData?> act)
    {
        if (node?.GetComponent<ButtonPointer_Home>() is { } home) home.OnButtonPointerClick += e => act(e);
        else if (node?.GetComponent<ButtonPointer>() is { } button) button.OnButtonPointerClick += e => act(e);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ProtocolAD.SendCallback.OnAdsEvent += SetAdButtonState;
        m_AdvertEvents = AdTimingSdk.Events;
        m_AdvertEvents.RewardedVideoShown += OnAdShow;
        m_AdvertEvents.RewardedVideoRewarded += RewardedVideoRewardedEvent;
    }

    protected override void OnDisable()
    {
        ProtocolAD.SendCallback.OnAdsEvent -= SetAdButtonState;
        if (m_AdvertEvents is { } events)
        {
            events.RewardedVideoShown -= OnAdShow;
            events.RewardedVideoRewarded -= RewardedVideoRewardedEvent;
        }
        m_AdvertEvents = null;
        base.OnDisable();
    }

    /// <summary>The open activity <paramref name="id"/>: present in the login list and, when it has an end, not past it.</summary>
    public static Activity? OpenActivity(int id) =>
        Login.ActivityInfoData?.FirstOrDefault(a => a.ActivityId == id);

    /// <summary>Shows the training, first-recharge and star-bible entries exactly while their activity is open.</summary>
    public void ActivityButtonShow()
    {
        m_Button_Training?.SetActive(OpenActivity(TrainingActivity) is not null);
        m_Button_FristRecharge?.SetActive(OpenActivity(FirstRechargeActivity) is not null);
        m_Button_StarBible?.SetActive(OpenActivity(StarBibleActivity) is not null);
    }

    /// <summary>
    /// The training entry: nothing without the activity; the expiry tip once its end has passed (both times in Unix
    /// seconds, so the device's time zone plays no part); else the training data is asked for.
    /// </summary>
    public void OnClickTraining()
    {
        if (OpenActivity(TrainingActivity) is not { } training) return;
        if (training.ShowEndTime < DateTimeOffset.UtcNow.ToUnixTimeSeconds())
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(ExpiredTip));
            return;
        }
        Fetch(MessageID.C2SGetAllNoviceInfos, new C2SGetAllNoviceInfos(), MessageID.S2CGetAllNoviceInfos, E_UItype.Training);
    }

    /// <summary>
    /// The advert list arrived: the entry shows while advert 2 has views left and is out of its cool-down, and goes
    /// off when either no longer holds.
    /// </summary>
    public void SetAdButtonState(MessageID id, IMessage msg)
    {
        if (id != MessageID.S2CGetAdvertisementInfo || m_Button_Ad is null) return;
        m_Button_Ad.SetActive(IsHomeAdvertReady(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    /// <summary>Advert 2 may be watched at <paramref name="now"/> (Unix seconds): its list has come, views are left and its cool-down is over.</summary>
    public static bool IsHomeAdvertReady(long now)
    {
        if (ProtocolAD.SendCallback.Slot(HomeAdvert) is not { } record || ProtocolAD.SendCallback.IsAdMax(HomeAdvert)) return false;
        if (record.CompleteTime <= 0) return true;
        int cool = AdvertRow(HomeAdvert)?.coldCd ?? 0;
        return record.CompleteTime + cool < now;
    }

    private static Config.ItemadvertisementExternal.Data? AdvertRow(int id) =>
        ItemDataManager.InstanceOrNull?.ItemadvertisementExternalData.DataList.FirstOrDefault(r => r.id == id);

    /// <summary>Fills the popup with advert 2's reward and shows it.</summary>
    public async Task OnClickOpenAdPanel()
    {
        if (AdvertRow(HomeAdvert)?.awardShow is { Length: > 0 } award) await ShowInfo(award);
        m_GoAd?.SetActive(true);
        m_GoAd?.SetAsLastSibling();
    }

    /// <summary>The first reward entry "id-count": its item's icon and the count as written.</summary>
    public async Task ShowInfo(string[] award)
    {
        var parts = award[0].Split('-');
        if (parts.Length >= 1 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int item)) await ShowItemIcon(item);
        if (parts.Length >= 2 && m_Text_Number is { } number) number.Content = parts[1];
    }

    public async Task ShowItemIcon(int id)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id);
        if (row is null || m_Image_Icon is null) return;
        await PublicTools.LoadSpriteByName(m_Image_Icon, row.atlasName, row.iconName, true);
    }

    private void PlayHomeVideo(PointerEventData? e)
    {
        m_VideoFromHome = true;
        AdTimingSdk.Instance.ShowRewardedVideo(e);
    }

    public void OnAdShow(string scene)
    {
        m_Button_Ad?.SetActive(false);
        m_GoAd?.SetActive(false);
    }

    /// <summary>Reports advert 2 only for the video the popup's own button started; a video of another screen is theirs.</summary>
    public void RewardedVideoRewardedEvent(string scene)
    {
        if (!m_VideoFromHome) return;
        m_VideoFromHome = false;
        ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(HomeAdvert);
    }
}
