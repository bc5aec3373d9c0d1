/*
 * Translates by using the Chinese text itself as the lookup key, so callers such as MiniGame pass
 * the literal they would otherwise display.
 */
namespace Encore.Client.assets.delivery;

/// <summary>The English form of the download screens' fixed Chinese texts, used when the system language is English.</summary>
public static class MiniGameDownLocalString
{
    /// <summary>
    /// Keys match by exact characters, punctuation and dots included, so rewording a caller's
    /// literal without its key here leaves that text in Chinese.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> LocalStringDic = new Dictionary<string, string>
    {
        ["游戏结束"] = "Game Over",
        ["网络不通"] = "The network is not working",
        ["连接状态"] = "Connection status",
        ["耗时"] = "time consuming",
        ["解压中"] = "Decompressing",
        ["更新进度"] = "Update progress",
        ["下载中"] = "Downloading",
        ["资源下载完成,需要重启游戏"] = "Download complete, need to restart the game",
        ["正在下载资源......"] = "Downloading Game Resources",
        ["无聊就来玩小游戏吧"] = "play game",
        ["资源校验中..."] = "Check Resources...",
        ["重试"] = "retry",
        ["取消"] = "cancel",
        ["资源大小"] = "Res Size",
        ["内存空间不足"] = "Out of memory",
        ["私聊"] = "private",
        ["当前"] = "current",
        ["喇叭"] = "public",
        ["对"] = "to",
    };

    /// <summary>
    /// The language is checked on each call; in English "资源大小" gives "Res Size", while an unlisted
    /// text comes back unchanged. A null text throws only in English, where the lookup runs.
    /// </summary>
    public static string GetLocalString(string str) =>
        DeliveryPlatform.Current.SystemLanguageEnglish && LocalStringDic.TryGetValue(str, out var english) ? english : str;
}
