using System.Globalization;
using Encore.Engine;
using Encore.Engine.Hosting;

namespace Encore;

/// <summary>
/// The private chat record files: persistent data folder + "/ChatRecord/" + own id + "/" + partner id + ".txt".
/// Paths are made from the numeric ids only, so nothing a partner writes reaches a path.
/// </summary>
public static class ChatSaveRecord
{
    private static readonly System.Text.UTF8Encoding Utf8NoBom = new(false);

    private static string Folder(long self) =>
        Path.Combine(Application.PersistentDataPath, "ChatRecord", self.ToString(CultureInfo.InvariantCulture));

    public static string FileOf(long self, long partner) =>
        Path.Combine(Folder(self), partner.ToString(CultureInfo.InvariantCulture) + ".txt");

    public static void SavePrivateChat(long self, long playerId, string content)
    {
        try
        {
            Directory.CreateDirectory(Folder(self));
            File.WriteAllText(FileOf(self, playerId), content, Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"私聊记录保存失败 {playerId}: {e.Message}");
        }
    }

    /// <summary>The record files of a player; null (the folder made) when the player has none yet.</summary>
    public static string[]? LoadPrivateChat(long selfId)
    {
        var folder = Folder(selfId);
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        return Directory.GetFiles(folder, "*.txt");
    }

    public static void DeletePrivateChat(long selfId, long friendId)
    {
        Log.Info("删除聊天记录文件:" + Folder(selfId));
        var file = FileOf(selfId, friendId);
        if (File.Exists(file)) File.Delete(file);
    }
}
