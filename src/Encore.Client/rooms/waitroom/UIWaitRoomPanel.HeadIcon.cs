using Encore.Client.assets;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;
using System.Numerics;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

public partial class UIWaitRoomPanel
{
    /// <summary>The atlas of the default head pictures, one sprite per player row's head icon name.</summary>
    public const string HeadIconAtlas = "UserHeadIcon";

    /// <summary>
    /// The head picture of a seat: the uploaded photo when the member has one, else the default head of the first
    /// player row of that sex. A picture that arrives after the seat went to someone else is dropped.
    /// </summary>
    private async Task SetHeadPicture(WaitRoomBattleAndWatchItem item, long playerID, ESex type)
    {
        try
        {
            if (item.ImageHeadIcon is not { } head) return;
            if (head.Node.GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = WaitRoomBattleAndWatchItem.HeadSize;
                rect.AnchoredPosition = Vector2.Zero;
            }
            var baseRow = ItemDataManager.InstanceOrNull?.ItemplayerData.DataList.FirstOrDefault(r => r.sex == (int)type);
            var member = Hall.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == playerID)
                ?? throw new InvalidOperationException($"player {playerID} is not among the room's members");
            bool own = member.Avatar.PlayerId == SelfId;
            string photo = own ? Login.PlayerInfo.HeadPhoto : member.Avatar.HeadPhoto;
            if (!string.IsNullOrEmpty(photo))
            {
                await PublicTools.GetHeadPhoto(photo, own ? SelfId : playerID, head, PlayerSex.None);
                return;
            }
            Sprite? sprite = null;
            if (baseRow is null) Log.Error($"SetPlayerItem: the player table has no row of sex {(int)type}");
            else sprite = await GetHeadIconSprite(baseRow);
            if (head && item.PlayerID == playerID) head.Sprite = sprite;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("SetPlayerItem: " + e.Message);
        }
    }

    /// <summary>
    /// The default head picture of a player row: sprite <c>headIconName</c> of the atlas "UserHeadIcon" in
    /// "uiAtlasInfo/atlasinfo"; none (logged) when the bundle, the texture, the sheet or the sprite is missing.
    /// </summary>
    public async Task<Sprite?> GetHeadIconSprite(Itemplayer.Data itemPlayerData)
    {
        if (AssetLoadManager.Instance?.GetResources() is not { } resources)
        {
            Log.Error("GetHeadIconSprite: no asset loader");
            return null;
        }
        var request = resources.LoadBundleAsync(SpriteAtlasManager.AtlasBundle);
        while (!request.IsDone) await Runtime.Current.NextFrame();
        if (request.Result is not { } bundle)
        {
            Log.Error($"GetHeadIconSprite: the bundle {SpriteAtlasManager.AtlasBundle} did not load: {request.Error}");
            return null;
        }
        var texture = bundle.LoadAsset<Texture2D>(HeadIconAtlas + ".png");
        var sheet = bundle.LoadAsset<TextAsset>(HeadIconAtlas + ".txt");
        if (texture is null || sheet is null)
        {
            Log.Error($"GetHeadIconSprite: {HeadIconAtlas}.png or {HeadIconAtlas}.txt is not in {SpriteAtlasManager.AtlasBundle}");
            return null;
        }
        string name = itemPlayerData.headIconName ?? "";
        try { SpriteAtlasManager.Instance.InitSheetData(sheet, texture.Name); }
        catch (FormatException e)
        {
            Log.Error($"GetHeadIconSprite: the sheet {HeadIconAtlas} does not read: {e.Message}");
            return null;
        }
        if (SpriteAtlasManager.Instance.GetSpriteByName(texture, name) is not { } sprite)
        {
            Log.Error($"GetHeadIconSprite: {HeadIconAtlas} has no sprite \"{name}\"");
            return null;
        }
        return sprite;
    }
}
