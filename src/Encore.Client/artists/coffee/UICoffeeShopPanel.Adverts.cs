using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.SDK;
using Google.Protobuf;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The coffee shop's advert (advert 1): watched from the draw-mode dialog, which the advert badge opens, it gives a
/// free draw back. The badge shows while the advert is listed and not used up: "免费" when it can be watched now,
/// else the cool-down counting down each second. Times are Unix seconds on the server's clock. Only a video started
/// from this dialog reports advert 1, so a video of another screen's button never counts as the coffee shop's.
/// </summary>
public sealed partial class UICoffeeShopPanel
{
    public const int CoffeeAdvert = 1;

    public TimeSpan adRestTime;
    public bool isAdFree;
    private Node? m_Image_Ad, m_Text_Free;
    private Text? m_Text_Timer;
    private AdvertEvents? m_AdvertEvents;
    private bool m_AdCompleteHooked, m_VideoFromShop;

    public bool AdBadgeShown => m_Image_Ad?.ActiveSelf == true;
    public bool AdFreeTextShown => m_Text_Free?.ActiveSelf == true;
    public string AdTimerText => m_Text_Timer?.Content ?? "";

    private static Config.ItemadvertisementExternal.Data? AdvertRow(int id) =>
        ItemDataManager.InstanceOrNull?.ItemadvertisementExternalData.DataList.FirstOrDefault(r => r.id == id);

    /// <summary>Decides the badge: hidden without the list or once used up; otherwise available now, or cooling down (false).</summary>
    public bool SetAdButtonState()
    {
        if (ProtocolAD.SendCallback.AdvertisementInfoList.Count == 0 || ProtocolAD.SendCallback.IsAdMax(CoffeeAdvert))
        {
            m_Image_Ad?.SetActive(false);
            return false;
        }
        m_Image_Ad?.SetActive(true);
        long complete = ProtocolAD.SendCallback.AdvertisementInfoList[0].CompleteTime;
        if (complete <= 0)
        {
            SetAdTextFree(true);
            return true;
        }
        double end = complete + (AdvertRow(CoffeeAdvert)?.coldCd ?? 0);
        adRestTime = TimeSpan.FromSeconds(end - Bag.Now());
        if (adRestTime > TimeSpan.Zero)
        {
            WriteTimer();
            SetAdTextFree(false);
            return false;
        }
        SetAdTextFree(true);
        return true;
    }

    /// <summary>One second of the cool-down.</summary>
    public void ADTimer()
    {
        adRestTime -= TimeSpan.FromSeconds(1);
        WriteTimer();
        if (adRestTime > TimeSpan.Zero) return;
        isAdFree = true;
        SetAdTextFree(true);
        CancelInvoke(nameof(ADTimer));
    }

    /// <summary>The cool-down as hours, minutes and seconds (whole days are not shown), such as 00:09:59.</summary>
    public static string TimerText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return $"{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}";
    }

    private void WriteTimer()
    {
        if (m_Text_Timer is not null) m_Text_Timer.Content = TimerText(adRestTime);
    }

    public void SetAdTextFree(bool free)
    {
        m_Text_Free?.SetActive(free);
        m_Text_Timer?.Node.SetActive(!free);
    }

    /// <summary>The server counted a view: the badge hides once used up, else the cool-down starts afresh.</summary>
    public void RefreshADButton(MessageID id, IMessage message)
    {
        if (id != MessageID.S2CSyncAdvertisementComplete) return;
        if (ProtocolAD.SendCallback.IsAdMax(CoffeeAdvert))
        {
            m_Image_Ad?.SetActive(false);
            return;
        }
        isAdFree = false;
        SetAdTextFree(false);
        adRestTime = TimeSpan.FromSeconds(ItemDataManager.InstanceOrNull?.ItemadvertisementExternalData.DataList.FirstOrDefault()?.coldCd ?? 0);
        WriteTimer();
        if (!IsInvoking(nameof(ADTimer))) InvokeRepeating(nameof(ADTimer), 1, 1);
    }

    /// <summary>The draw-mode dialog's advert button: the video, when the advert can be watched now.</summary>
    public void OnClick_Advert(PointerEventData? eventData)
    {
        if (!isAdFree) return;
        m_VideoFromShop = true;
        AdTimingSdk.Instance.ShowRewardedVideo(eventData);
    }

    public void RewardedVideoRewardedEvent(string scene)
    {
        if (!m_VideoFromShop) return;
        m_VideoFromShop = false;
        ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(CoffeeAdvert);
    }

    public void OnAdShow(string scene)
    {
        if (m_VideoFromShop) m_UI_Draw_Mode_Select?.SetActive(false);
    }

    private void HookAdverts()
    {
        if (!m_AdCompleteHooked) ProtocolAD.SendCallback.OnAdsCompleteEvent += RefreshADButton;
        m_AdCompleteHooked = true;
        HookAdvertSdk();
    }

    private void HookAdvertSdk()
    {
        if (m_AdvertEvents is not null) return;
        m_AdvertEvents = AdTimingSdk.Events;
        m_AdvertEvents.RewardedVideoRewarded += RewardedVideoRewardedEvent;
        m_AdvertEvents.RewardedVideoShown += OnAdShow;
    }

    private void UnhookAdvertsOnMove()
    {
        if (m_AdCompleteHooked) ProtocolAD.SendCallback.OnAdsCompleteEvent -= RefreshADButton;
        m_AdCompleteHooked = false;
        UnhookAdvertSdk();
    }

    private void UnhookAdvertSdk()
    {
        if (m_AdvertEvents is not { } events) return;
        events.RewardedVideoRewarded -= RewardedVideoRewardedEvent;
        events.RewardedVideoShown -= OnAdShow;
        m_AdvertEvents = null;
    }

    private void UnhookAdverts() => UnhookAdvertsOnMove();
}
