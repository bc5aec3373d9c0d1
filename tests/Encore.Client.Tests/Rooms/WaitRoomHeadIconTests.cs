using Encore.Client.assets;
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using protocol;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// Seat head pictures of the wait room screen from its template, over a packed atlas bundle with the game's own
/// "UserHeadIcon" atlas. The player is 7; 8 and 9 are other members. The player rows are boy "boy1" and girl "girl9"
/// (a name the atlas lacks).
/// </summary>
public sealed class WaitRoomHeadIconTests : IDisposable
{
    private const long Self = 7;
    private ClientFixture? _f;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private UIWaitRoomPanel _room = null!;

    private void Open(bool withAtlas)
    {
        _f = new ClientFixture(packer =>
        {
            if (!withAtlas) return;
            var (texture, sheet) = Content.Art.UserHeadIcons.Build(Theme.Default, [("boy1", 1), ("girl1", 2)]);
            packer.Bundle(SpriteAtlasManager.AtlasBundle).Add(texture.Name, texture).Add(texture.Name, sheet);
        });
        _f.T.Runtime.MakeCurrent();
        ClientComponentKinds.RegisterAll();
        UIManager.Create();
        _tables.ItemplayerData.DataList.Add(new Itemplayer.Data { id = 1, sex = 1, headIconName = "boy1", atlasName = "UserHeadIcon" });
        _tables.ItemplayerData.DataList.Add(new Itemplayer.Data { id = 2, sex = 1, headIconName = "boy2", atlasName = "UserHeadIcon" });
        _tables.ItemplayerData.DataList.Add(new Itemplayer.Data { id = 4, sex = 2, headIconName = "girl9", atlasName = "UserHeadIcon" });
        ItemDataManager.UseInstance(_tables);
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = Self;
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.HeadPhoto = "";
        Hall.PlayerAvatarInfoList.Add(new Member { Avatar = new PlayerAvatar { PlayerId = Self, PlayerName = "me", Sex = 1 }, Pos = 0, Owner = true });
        Hall.PlayerAvatarInfoList.Add(new Member { Avatar = new PlayerAvatar { PlayerId = 8, PlayerName = "阿杰", Sex = 1 }, Pos = 1 });
        Hall.PlayerAvatarInfoList.Add(new Member { Avatar = new PlayerAvatar { PlayerId = 9, PlayerName = "小雨", Sex = 2 }, Pos = 5 });
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var screen = LobbyWaitRoomPanelTemplate.Build(Theme.Default);
        screen.SetParent(canvas, false);
        _room = screen.GetComponent<UIWaitRoomPanel>()!;
        _f.T.Step(2);
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _f?.Dispose();
    }

    [Theory]
    [InlineData(true, Self, ESex.eBoy, 0, "boy1")]      // the player, no own photo: the first boy row's head
    [InlineData(true, 8L, ESex.eBoy, 1, "boy1")]        // another member without a photo
    [InlineData(true, 9L, ESex.eGril, 5, null)]         // the girl row names a sprite the atlas lacks
    [InlineData(false, 8L, ESex.eBoy, 1, null)]         // no atlas in the bundle at all
    public async Task AMemberWithoutPhotoGetsTheDefaultHeadOfHisSexAndAMissingOneLeavesTheImageEmpty(
        bool withAtlas, long player, ESex sex, int pos, string? sprite)
    {
        Open(withAtlas);
        string name = "n" + player;
        await _f!.Run(() => _room.SetPlayerItem(player, sex, pos, name, EPlayerState.eJoin));

        var seat = _room.Seat(pos);
        Assert.Equal(sprite, seat.ImageHeadIcon!.Sprite?.Name);
        if (sprite is not null) Assert.Equal(UIWaitRoomPanel.HeadIconAtlas, seat.ImageHeadIcon.Sprite!.Texture.Name);
        Assert.Equal((player, name, true), (seat.PlayerID, seat.PlayerName, seat.HasPlayer));
        Assert.Equal(WaitRoomBattleAndWatchItem.HeadSize, seat.ImageHeadIcon.Node.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public async Task APictureThatArrivesAfterTheSeatWentToSomeoneElseIsDropped()
    {
        Open(withAtlas: true);
        var first = _f!.T.OnMain(() => _room.SetPlayerItem(8, ESex.eBoy, 1, "阿杰", EPlayerState.eJoin));
        // The seat is taken by another before the atlas has loaded; his photo fails and leaves the seat's look.
        _room.Seat(1).PlayerID = 9;
        await _f!.Run(() => first);
        Assert.NotEqual("boy1", _room.Seat(1).ImageHeadIcon!.Sprite?.Name);
    }
}
