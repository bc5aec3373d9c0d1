using System.Numerics;
using Encore.Engine.Nodes;
using protocol;

namespace Encore.Client.Rooms.Casual;

/// <summary>The state display over one avatar: the hand or the dice face it shows (the heads-up displays).</summary>
public interface IGameStateHud
{
    void SetHandSprite(EHandType hand, EGameStateType state);

    void SetDiceSprite(int value);
}

/// <summary>What the casual games ask of the wait room they sit in; the wait room screen implements it.</summary>
public interface ICasualWaitRoom
{
    /// <summary>The room's ray camera; none while the room scene is not there yet.</summary>
    bool HasRayCamera { get; }

    /// <summary>The state display over a member's avatar; none when the member has none.</summary>
    IGameStateHud? StateHud(long playerId);

    void PlaySingleActionAnimation(string playerName, int actionId);

    void SetActionObj(Node inviter, Node invited, Vector3 point);

    void SetOtherActionObj(Node inviter, Node invited, Vector3 point);

    void RemoveActionPoint(long playerId);

    void CoupleActionEnd();

    void ResetPlayerState(bool isLevel);
}

public enum EGameType
{
    eNone = 0,
    eDice = 1,
    ePlayHand = 2,
}

public enum EGameStateType
{
    eApplyWait = 0,
    eInvitedWait = 1,
    eProcess = 2,
    eEnd = 3,
    eCancle = 4,
}
