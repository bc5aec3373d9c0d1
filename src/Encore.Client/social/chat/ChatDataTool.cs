using Encore.Engine;
using System.Globalization;
using Encore.Client.assets;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>The chat's pictures: the emoji of the "ChatEmoji" sheet by token and the two default head portraits by sex.</summary>
public static class ChatDataTool
{
    public const string EmojiAtlas = "ChatEmoji";

    private sealed class State
    {
        public readonly Dictionary<int, Sprite> ChatIcon = new();
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    /// <summary>Default portraits by sex value (1 boy, 2 girl); only those that loaded.</summary>
    public static Dictionary<int, Sprite> ChatIcon => s_state.Value!.ChatIcon;

    /// <summary>The token of emoji <paramref name="n"/>: "&lt;emoji_n&gt;".</summary>
    public static string Token(int n) => "<emoji_" + n.ToString(CultureInfo.InvariantCulture) + ">";

    /// <summary>The sprite of emoji <paramref name="n"/>: "chat_emoji_" and n in two digits.</summary>
    public static string SpriteName(int n) => "chat_emoji_" + n.ToString("00", CultureInfo.InvariantCulture);

    public static async Task LoadExpression(int count)
    {
        try
        {
            var texture = await SpriteAtlasManager.Instance.LoadAtlas(EmojiAtlas);
            var map = new Dictionary<string, Sprite?>();
            for (int n = 1; n <= count; n++) map[Token(n)] = SpriteAtlasManager.Instance.GetSpriteByName(texture, SpriteName(n));
            if (map.Count == count) protocol.ProtocolChat.SendCallback.expressionDir = map;
            else Log.Error("expression dictionary is not ready");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning("chat emoji not loaded: " + e.Message);
        }
        Log.Info($"读取表情完成 count：{protocol.ProtocolChat.SendCallback.expressionDir.Count}");
    }

    public static async Task LoadChatIcon()
    {
        if (AssetLoadManager.Instance is not { } assets) return;
        foreach (var (sex, path) in new[] { (2, "image/portrait-girl"), (1, "image/portrait-boy") })
        {
            var texture = await assets.LoadAssetAsync<Texture2D>(path);
            if (texture is not null)
                ChatIcon[sex] = new Sprite(texture.Name, texture, new System.Drawing.RectangleF(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero);
        }
    }
}
