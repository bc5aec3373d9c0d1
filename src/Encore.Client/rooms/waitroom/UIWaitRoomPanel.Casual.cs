using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore;

/// <summary>What the casual games ask of the room: the dolls' actions and the placing of couples.</summary>
public sealed partial class UIWaitRoomPanel : ICasualWaitRoom
{
    private (Node Inviter, Node Invited)? _couple;

    bool ICasualWaitRoom.HasRayCamera => _cam is not null;

    // The state displays over the avatars are not built yet: the games show nothing over a doll.
    IGameStateHud? ICasualWaitRoom.StateHud(long playerId) => null;

    private Animator? AnimatorOf(Node doll) => doll.GetComponent<Animator>() ?? m_DollDic.Values.FirstOrDefault(d => d.CharacterObject == doll)?.DollBodyAnimator;

    public void PlaySingleActionAnimation(string playerName, int actionId)
    {
        string name = string.IsNullOrEmpty(playerName) ? protocol.ProtoclLobbyWaitRoom.SendCallback.LobbyDollName : playerName;
        foreach (var doll in m_DollDic.Values)
        {
            if (doll.CharacterObject is not { } body || body.Name != name || doll.DollBodyAnimator is not { } animator) continue;
            animator.SetInteger("SingleActionID", actionId);
            animator.SetTrigger("SingleAction");
        }
    }

    public void SetActionObj(Node inviter, Node invited, Vector3 point)
    {
        Games.IsPlayAction = true;
        _couple = (inviter, invited);
        Place(inviter, invited, point, Games.CoupleActionIdA, Games.CoupleActionIdB);
    }

    public void SetOtherActionObj(Node inviter, Node invited, Vector3 point)
    {
        var entry = Games.LstActionInformation.LastOrDefault(e => e.applyPlayerName == inviter.Name);
        if (entry is not null)
        {
            entry.applyAnimator = AnimatorOf(inviter);
            entry.invitedAnimator = AnimatorOf(invited);
            entry.targetPos = point;
        }
        Place(inviter, invited, point, entry?.coupleActionId ?? 0, 0);
    }

    // The pair meets at the point, facing each other, and plays its two actions.
    private void Place(Node inviter, Node invited, Vector3 point, int inviterAction, int invitedAction)
    {
        inviter.Position = point with { Y = invited.Position.Y };
        Face(inviter, invited.Position);
        Face(invited, inviter.Position);
        foreach (var (doll, action) in new[] { (inviter, inviterAction), (invited, invitedAction) })
            if (AnimatorOf(doll) is { } animator)
            {
                animator.SetInteger("CoupleActionID", action);
                animator.SetTrigger("CoupleAction");
            }
    }

    private static void Face(Node doll, Vector3 target)
    {
        var d = target - doll.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        doll.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    public void CoupleActionEnd()
    {
        if (_couple is not { } pair) return;
        AnimatorOf(pair.Inviter)?.SetTrigger("CoupleActionEnd");
        AnimatorOf(pair.Invited)?.SetTrigger("CoupleActionEnd");
    }

    public void ResetPlayerState(bool isLevel)
    {
        if (isLevel && _couple is { } pair)
        {
            AnimatorOf(pair.Inviter)?.SetTrigger("Reset");
            AnimatorOf(pair.Invited)?.SetTrigger("Reset");
        }
        _couple = null;
    }
}
