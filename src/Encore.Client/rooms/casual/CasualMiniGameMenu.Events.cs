/*
 * Turns the mini-game messages into what the player sees: hand and dice displays, invitation
 * questions, refusal tips and the dolls' single or couple actions. NetMessageEvent picks the
 * handler, which reads the ids, names and offsets kept in the static Games state. A couple action
 * goes from StartCoupleAction, which decides who is the player's own doll, to PlayCoupleAction,
 * which waits for the camera and places the pair. EndCoupleAction, CancleAction and GameStateReset
 * undo it, and SetMask blocks input meanwhile.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Message;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.Client.Rooms.Casual;

public sealed partial class CasualMiniGameMenu
{
    public void NetMessageEvent(MessageID id, object? msg)
    {
        // The message's type picks the case and the id is not read. Cases with Result: 1 must
        // stand before the bare case of the same type, which takes the other results as a refusal.
        switch (msg)
        {
            case S2CBeginPlayDice dice:
                SetHUD(dice.PlayerId, EGameType.eDice, dice.DiceResult, EGameStateType.eApplyWait);
                break;
            case S2CInvitePlayHandNotice notice:
                Games.ApplyPlayerId = notice.ApplyPlayerId;
                Games.ApplyHandType = notice.ApplyHandType;
                SetInviterName(notice.ApplyPlayerId);
                invitedPlayHandPanel?.SetActive(true);
                break;
            case S2CSyncPlayHandResult { Result: 1 } hands:
                ShowHands(hands);
                break;
            case S2CSyncPlayHandResult:
                // The refusal names Games.InvitedPlayerId, so that id must still hold the member
                // who was asked when the answer arrives.
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("{0}拒绝了你的{1}邀请",
                    [Name(Games.InvitedPlayerId), LocalizationString.GetLocalizationString("猜拳")]));
                CloseHUD();
                break;
            case S2CSyncSingleAction single:
                PlaySingleAction(single);
                break;
            case S2CInviteCoupleActionNotice couple:
                Games.ApplyPlayerId = couple.ApplyPlayerId;
                Games.CoupleActionIdApply = couple.ConfigId;
                ShowActionTips();
                break;
            case S2CHandleCoupleActionInvite { Result: 1 }:
                StartCoupleAction();
                break;
            case S2CHandleCoupleActionInvite:
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("{0}拒绝了你的{1}邀请", [Name(Games.InvitedPlayerId), ""]));
                break;
            case S2CSyncCoupleActionEnd:
                EndCoupleAction();
                break;
        }
    }

    private void ShowHands(S2CSyncPlayHandResult r)
    {
        // The player's own hand gets eEnd and is set after the opponent's eProcess. An onlooker,
        // whose id matches neither side, sees both hands with eProcess.
        if (r.ApplyPlayerId == SelfId)
        {
            SetHUD(r.InvitedPlayerId, EGameType.ePlayHand, r.InviteHandType, EGameStateType.eProcess);
            SetHUD(r.ApplyPlayerId, EGameType.ePlayHand, r.ApplyHandType, EGameStateType.eEnd);
        }
        else if (r.InvitedPlayerId == SelfId)
        {
            SetHUD(r.ApplyPlayerId, EGameType.ePlayHand, r.ApplyHandType, EGameStateType.eProcess);
            SetHUD(r.InvitedPlayerId, EGameType.ePlayHand, r.InviteHandType, EGameStateType.eEnd);
        }
        else
        {
            SetHUD(r.ApplyPlayerId, EGameType.ePlayHand, r.ApplyHandType, EGameStateType.eProcess);
            SetHUD(r.InvitedPlayerId, EGameType.ePlayHand, r.InviteHandType, EGameStateType.eProcess);
        }
    }

    private void PlaySingleAction(S2CSyncSingleAction single)
    {
        string name = protocolMiniGame.MemberName(single.PlayerId) ?? "";
        // Only the player's own action raises the mask; another member's action leaves input
        // alone.
        if (single.PlayerId == SelfId) _ = SetMask(true);
        uiWaitRoomPanel?.PlaySingleActionAnimation(name, single.ActionId);
        var rows = Games.Rows;
        // The chat line needs both a table row and a text for its showId; without them the
        // animation still plays. An empty member name is replaced by SelfName in the text.
        if (rows.Interacts.FirstOrDefault(r => r.id == single.ActionId) is { } row && rows.Text(row.showId) is { } template)
        {
            string text = LocalizationString.GetLocalizationString(template, string.IsNullOrEmpty(name) ? protocolMiniGame.SelfName : name);
            ProtocolChat.SendCallback.AddGameResultMsg(protocolMiniGame.RoomChannel, ResultType.SingleAction, 0, text, single.PlayerId, 0, "", "");
        }
        singleActionMenu?.SetActive(false);
    }

    /// <summary>The couple-action question; not shown when the invited action has no row.</summary>
    public void ShowActionTips()
    {
        var rows = Games.Rows;
        // The row comes from the shared ActionItem.actionId, so that must hold the invited action
        // before this is called.
        if (rows.Interacts.FirstOrDefault(r => r.id == ActionItem.actionId) is not { } row) return;
        string action = rows.Text(row.nameId) ?? "";
        if (m_ActionText_Tip is { } tip) tip.Content = LocalizationString.GetLocalizationString("是否接受{0}的{1}邀请?", [Name(Games.ApplyPlayerId), action]);
        m_InvitedPanel?.SetActive(true);
    }

    /// <summary>
    /// An empty name counts as the player too, so a member whose name can't be found is treated as
    /// the own doll.
    /// </summary>
    private static bool IsSelf(string name) => string.IsNullOrEmpty(name) || name == protocolMiniGame.LobbyDollName;

    private void StartCoupleAction()
    {
        string applyName, invitedName;
        // IsSelfAction chooses which pair of ids in the shared state describes this action: the
        // player's own or the one between two others.
        if (Games.IsSelfAction)
        {
            applyName = protocolMiniGame.MemberName(Games.ApplyPlayerId) ?? "";
            invitedName = protocolMiniGame.MemberName(Games.InvitedPlayerId) ?? "";
        }
        else
        {
            applyName = protocolMiniGame.MemberName(Games.OtherApplyPlayerId) ?? "";
            invitedName = protocolMiniGame.MemberName(Games.OtherInvitedPlayerId) ?? "";
        }
        string doll = protocolMiniGame.LobbyDollName;
        if (Games.IsSelfAction || IsSelf(applyName) || IsSelf(invitedName))
        {
            Tweens.PlayForward(ActionTweenId);
            ShowCancel(true);
            _ = SetMask(true);
            CloseHUD();
            isCoupleActionState = true;
            // The own side is passed as the lobby doll's name, since the dolls are looked up by
            // node name. If the player applied, the invited member's action point is removed,
            // otherwise the applicant's.
            if (IsSelf(applyName))
            {
                _ = PlayCoupleAction(doll, invitedName, true);
                uiWaitRoomPanel?.RemoveActionPoint(Games.InvitedPlayerId);
            }
            else
            {
                _ = PlayCoupleAction(applyName, doll, true);
                uiWaitRoomPanel?.RemoveActionPoint(Games.ApplyPlayerId);
            }
        }
        else
        {
            uiWaitRoomPanel?.RemoveActionPoint(Games.OtherApplyPlayerId);
            uiWaitRoomPanel?.RemoveActionPoint(Games.OtherInvitedPlayerId);
            _ = PlayCoupleAction(applyName, invitedName, false);
        }
        Games.ApplyPlayerName = applyName;
    }

    /// <summary>
    /// Tested again after each delay, because the menu or room can go away during the wait. The
    /// room is held through an interface, so its destruction is seen by testing it as an
    /// EngineObject.
    /// </summary>
    private bool Gone => IsDestroyed || !Node.ActiveInHierarchy || uiWaitRoomPanel is null
        || (uiWaitRoomPanel is EngineObject { IsDestroyed: true });

    /// <summary>
    /// Places a couple action once the room's camera is there (looked for every 200 ms; the wait ends when the menu
    /// or the wait room is hidden or destroyed): at the invited doll plus the offset in thousandths of a metre along
    /// the camera's right and forward (its y unused).
    /// </summary>
    public async Task PlayCoupleAction(string applyPlayerName, string invitedPlayerName, bool isSelf)
    {
        var rt = Runtime;
        var players = rt.Scenes.FindAllWithTag("Player");
        while (!Gone && uiWaitRoomPanel is { HasRayCamera: false }) await rt.Delay(CameraWaitMilliseconds);
        if (Gone || uiWaitRoomPanel is not { } room) return;
        // If several dolls share a name the last one found is used; if either doll is missing
        // nothing is placed.
        var invited = players.LastOrDefault(p => p.Name == invitedPlayerName);
        var inviter = players.LastOrDefault(p => p.Name == applyPlayerName);
        if (invited is null || inviter is null) return;
        var camera = RoomCamera;
        if (isSelf)
        {
            room.SetActionObj(inviter, invited, PointFrom(invited.Position, Games.ActionOffset, camera));
            return;
        }
        // Looping over a copy lets the list change while the dolls are being placed.
        foreach (var entry in Games.LstActionInformation.Where(e => e.applyPlayerName == applyPlayerName).ToList())
            room.SetOtherActionObj(inviter, invited, PointFrom(invited.Position, entry.actionOffset, camera));
    }

    /// <summary>The camera the placement follows: the room camera (tagged "LobbyWaitRoomCamera") or the main one.</summary>
    private Camera? RoomCamera =>
        Runtime.Scenes.FindWithTag("LobbyWaitRoomCamera")?.GetComponent<Camera>() ?? Camera.Main;

    /// <summary>
    /// Example: target (1, 0, 2) and offset (500, 0, 1000) with no camera give (1.5, 0, 3), as the
    /// world X and Z axes stand in. A tilted camera also shifts the height, because its axes are
    /// not flattened.
    /// </summary>
    public static Vector3 PointFrom(Vector3 target, Vector3 offset, Camera? camera)
    {
        var right = camera?.Node.Right ?? Vector3.UnitX;
        var forward = camera?.Node.Forward ?? Vector3.UnitZ;
        return target + (right * offset.X + forward * offset.Z) * 0.001f;
    }

    private void EndCoupleAction()
    {
        // Equal ids mean the ended action is the player's own, so the player's state is released
        // before the recorded entries are cleaned up.
        if (Games.CancelCoupleId == Games.CoupleId)
        {
            CancleAction(true);
            Games.ApplyPlayerName = "";
        }
        // The copy is needed because entries are removed inside the loop. With both animators
        // present each gets the end trigger; if just one is there it is reset instead.
        foreach (var entry in Games.LstActionInformation.Where(e => e.coupleId == Games.CancelCoupleId).ToList())
        {
            if (entry.applyAnimator is { } a && entry.invitedAnimator is { } b)
            {
                a.SetTrigger("CoupleActionEnd");
                b.SetTrigger("CoupleActionEnd");
            }
            else (entry.applyAnimator ?? entry.invitedAnimator)?.SetTrigger("Reset");
            Games.LstActionInformation.Remove(entry);
        }
    }

    /// <summary>Ends the player's own couple action at once.</summary>
    public void CancleAction(bool isLevel)
    {
        // Reverses the tween that StartCoupleAction played forward. The ids are cleared last; 0
        // stands for no partner here.
        Tweens.PlayBackward(ActionTweenId);
        ShowCancel(false);
        Games.IsPlayAction = false;
        uiWaitRoomPanel?.CoupleActionEnd();
        if (isLevel) _ = SetMask(false);
        Games.InvitedPlayerId = 0;
        Games.ApplyPlayerId = 0;
    }

    public void GameStateReset(bool isLevel)
    {
        // isLevel forces the reset even if the cancelled couple is not the player's.
        if (Games.CancelCoupleId == Games.CoupleId || isLevel)
        {
            // The flag set by StartCoupleAction keeps the doll reset and backward tween from
            // running when no couple action was started, or twice for the same one.
            if (isCoupleActionState)
            {
                uiWaitRoomPanel?.ResetPlayerState(isLevel);
                Tweens.PlayBackward(ActionTweenId);
                isCoupleActionState = false;
            }
            Games.CoupleId = 0;
            _ = SetMask(false);
        }
        if (isLevel) Games.IsPlayAction = false;
    }

    public void ResetApplyPanelState() { }

    /// <summary>Switching the mask on is immediate and brings it to the top; switching it off while it is on takes 2 s.</summary>
    public async Task SetMask(bool isOn)
    {
        if (m_Image_Mask is not { } mask) return;
        // The mask's present state picks the path, not the request: SetMask(true) on a mask
        // already on writes true again after 2 s, without moving it.
        if (mask.Enabled)
        {
            await Runtime.Delay(MaskOffMilliseconds);
            // The mask may be destroyed during the delay, so it is checked before the write.
            if (!mask.IsDestroyed) mask.Enabled = isOn;
            return;
        }
        mask.Node.SetAsLastSibling();
        mask.Enabled = isOn;
    }

    /// <summary>
    /// With 5 siblings, false puts the mask at index 3, just under the top one; with a single child
    /// the index is held at 0. Nothing happens without a mask or a parent.
    /// </summary>
    public void SetMaskLayer(bool isLast)
    {
        if (m_Image_Mask?.Node is not { Parent: { } parent } node) return;
        if (isLast) node.SetAsLastSibling();
        else node.SetSiblingIndex(Math.Max(0, parent.ChildCount - 2));
    }
}
