using Message;

namespace Encore.Client.Battle;

/// <summary>
/// What the room battle screens reach in features built elsewhere: the per-song score list of the wait room, the
/// bag's reward event, the friend list and request; tests swap
/// single entries.
/// </summary>
public sealed class RoomBattleLinks
{
    private static readonly PerRuntime<RoomBattleLinks> s_links = PerRuntime.Of<RoomBattleLinks>();

    public static RoomBattleLinks Current { get => s_links.Value!; set => s_links.Value = value; }

    /// <summary>Stores the local player's score of a finished room dance for the song.</summary>
    public Action<int, int> UpdateMusicScore { get; set; } = WaitRoomMusicRank.UpdateMusicScore;

    /// <summary>The bag's battle event: the general reward panel shows a dance's reward items from it.</summary>
    public Action<MessageID, object> BagBattleEvent { get; set; } = static (id, msg) =>
    {
        if (msg is Google.Protobuf.IMessage message) protocol.ProtoclBag.SendCallback.RaiseBattleEvent(id, message);
    };

    /// <summary>Whether a player is on the local player's friend list.</summary>
    public Func<long, bool> IsFriend { get; set; } = protocol.ProtoclFriend.SendCallback.IsContainFriend;

    /// <summary>Asks the server for friendship with a player (172).</summary>
    public Action<long> AddFriend { get; set; } = protocol.ProtoclLobbyWaitRoom.ReceiveRequest.C2S_FriendOperator;
}
