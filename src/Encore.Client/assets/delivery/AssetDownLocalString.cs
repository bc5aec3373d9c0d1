namespace Encore.Client.assets.delivery;

/// <summary>
/// A second table of the download texts' English forms. Unlike <see cref="MiniGameDownLocalString"/> it answers the
/// English text whatever the system language is. Nothing shows it today.
/// </summary>
public static class AssetDownLocalString
{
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
        ["下载初始资源包 否则无法进入游戏"] = "Download complete, need to restart the game",
        ["正在下载资源......"] = "Downloading Game Resources",
    };

    /// <summary>The English text of <paramref name="str"/> when the table holds it, else the text itself.</summary>
    public static string GetLocalString(string str) => LocalStringDic.TryGetValue(str, out var english) ? english : str;
}
