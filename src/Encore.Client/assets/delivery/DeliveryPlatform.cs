using Encore.Engine;

namespace Encore.Client.assets.delivery;

/// <summary>How the device reaches the network, as the launcher and the downloader ask it.</summary>
public enum NetReachability { NotReachable, ViaCarrierData, ViaLocalArea }

/// <summary>
/// What the asset delivery asks of the device: reachability, the system language, free memory, the update notice,
/// the orientation and the screen's sleep. On the desktop the network is reached by local area (tests switch it), memory always
/// suffices, and orientation and keep-awake are logged no-ops. One value per runtime.
/// </summary>
public sealed class DeliveryPlatform
{
    private static readonly PerRuntime<DeliveryPlatform> s_current = new(() => new DeliveryPlatform());

    public static DeliveryPlatform Current { get => s_current.Value!; set => s_current.Value = value; }

    public Func<NetReachability> Reachability { get; set; } = static () => NetReachability.ViaLocalArea;

    /// <summary>Whether the download texts show in English; the game's language is Chinese, so off unless set.</summary>
    public bool SystemLanguageEnglish { get; set; }

    public Func<string, bool> IsAvailMemEnough { get; set; } = static _ => true;

    /// <summary>The desktop's update notice, pieces separated by "|".</summary>
    public const string DesktopNotice = "欢迎来到 Encore 的舞台！|本次更新：新增舞曲与全新舞台服装|首次启动从安装包拷贝资源，不消耗流量|完整资源包可在游戏内下载";

    /// <summary>The update notice the launcher shows, pieces separated by "|", asked when the update screen starts
    /// (under a channel, the channel's SDK).</summary>
    public Func<string> GetNotice { get; set; } = static () => DesktopNotice;

    public static bool Reachable => Current.Reachability() != NetReachability.NotReachable;

    public static void SetOrientation(string orientation) => Log.Debug($"orientation {orientation} (no-op on the desktop)");

    public static void KeepAwake() => Log.Debug("screen kept awake (no-op on the desktop)");
}
