using System.Globalization;
using Encore.Config;
using Encore.Engine;
using Encore.SDK;
using Message;

namespace Encore;

/// <summary>
/// The purchase manager the screens call: the recharge screen (kind 1, a recharge tier) and the star bible (kind
/// 2, its paid track). One purchase is pending at a time: <see cref="TempProdutID"/> and <see cref="RechargeType"/>
/// describe the last one started, and the order id the server sends back is paired with them.
/// </summary>
public abstract class IpaManager
{
    private static readonly PerRuntime<IpaManager> s_instance = new(static () => new IpaAndroid());

    public static IpaManager Instance => s_instance.Value!;

    public string TempProdutID = "";

    public int RechargeType = 1;

    public abstract void Init();

    public abstract void Ipa(string productId, int rechargeType);
}

/// <summary>
/// The channel's purchase road: the server opens the order, the channel SDK takes the payment, the server credits
/// it. It runs on a device (<see cref="DeviceFlags.OnDevice"/>, on under a channel on the desktop).
/// </summary>
public sealed class IpaAndroid : IpaManager
{
    public const string NotifyPath = "/u8Recharge";

    public override void Init() { }

    /// <summary>Off a device there is no store to pay in: the player is told so instead of the press doing nothing.</summary>
    public const string NoStoreTip = "当前平台暂不支持购买";

    /// <summary>Opens the order: a kind other than 1 or 2 has no price table, so it starts nothing.</summary>
    public override void Ipa(string productId, int rechargeType)
    {
        if (!DeviceFlags.OnDevice)
        {
            NetServices.Ui.ShowTip(NoStoreTip);
            return;
        }
        if (rechargeType is not (1 or 2))
        {
            Log.Error($"purchase of {productId} refused: the kind {rechargeType} is neither a recharge tier (1) nor the star bible (2)");
            return;
        }
        TempProdutID = productId;
        protocol.protocolIOSIPA.ReceiveRequest.C2S_CreateGoogleRechargeOrder(productId, rechargeType);
        Log.Info("安卓充值 platformData.productId ：" + productId);
        Log.Info("安卓充值 rechargeType："+ rechargeType.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The payment order for the order the server opened: the pending product priced by its tier (kind 1) or its
    /// star-bible row (kind 2). A product without a platform row or a price row starts no payment.
    /// </summary>
    public static U8PayParams? PayParams(string orderId)
    {
        var manager = Instance;
        var tables = ItemDataManager.InstanceOrNull;
        var platform = tables?.ItemrechargePlatformData.DataList.FirstOrDefault(r => r.productId == manager.TempProdutID);
        if (tables is null || platform is null)
        {
            Log.Error($"no store product {manager.TempProdutID}: the order {orderId} is left unpaid");
            return null;
        }
        string platformId = platform.id.ToString(CultureInfo.InvariantCulture);
        int? price = manager.RechargeType switch
        {
            1 => tables.ItemrechargeData.DataList.FirstOrDefault(r => r.rechargePlatformId == platformId)?.conditions,
            2 => tables.ItemactivityBookTaskPayData.DataList.FirstOrDefault(r => r.rechargePlatformId == platformId)?.conditions,
            _ => null,
        };
        if (price is not { } paid)
        {
            Log.Error($"no price for {manager.TempProdutID} of kind {manager.RechargeType}: the order {orderId} is left unpaid");
            return null;
        }
        return new U8PayParams
        {
            productId = manager.TempProdutID,
            productName = LocalizationString.GetLocalizationString("钻石"),
            productDesc = LocalizationString.GetLocalizationString("购买钻石描述"),
            price = paid,
            buyNum = 1,
            coinNum = 0,
            serverId = null,
            serverName = "",
            roleId = Player.Instance.PlayerInfo.AccountId.ToString(CultureInfo.InvariantCulture),
            roleName = null,
            roleLevel = 0,
            payNotifyUrl = NotifyUrl(),
            vip = "0",
            extension = orderId + "|" + manager.RechargeType.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The game server's payment notification address: the server saved at login, the settings' port.</summary>
    public static string NotifyUrl() =>
        $"http://{SaveStore.GetString(SaveStoreKeys.Ip)}:{PlatformServices.Settings.PayNotifyPort.ToString(CultureInfo.InvariantCulture)}{NotifyPath}";
}
