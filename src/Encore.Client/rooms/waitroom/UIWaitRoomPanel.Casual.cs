using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Message;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore;

/// <summary>The kind of game entry over a doll: the own doll's or another member's.</summary>
public enum EPlayerType
{
    eSelf = 0,
    eOther = 1,
}

/// <summary>
/// The casual games in the room: a tap on a doll opens its game entry (the own doll's, or another member's standing
/// within 1.5 m), the result bubbles over the dolls, the winner's and loser's dolls after a hand game, the single
/// actions, and the couple actions: the applicant walks to the point (or jumps there from afar), both turn to the
/// camera and play their parts, for the player's own pair and for every other pair in the room.
/// </summary>
public sealed partial class UIWaitRoomPanel : ICasualWaitRoom
{
    public const float TapDistance = 15f;
    public const float MenuDistance = 1.5f;
    public const float EntryHeight = 1.65f;
    public const float StateHeight = 2.2f;
    public const int MissDelayMs = 200;
    public const int CloseMenuDelayMs = 150;
    public const float JumpDistance = 3f;
    public const float OwnArrival = 0.1f;
    public const float OtherArrival = 0.2f;
    public const float ActionWalkSpeed = 0.5f;
    public const float TurnSeconds = 0.5f;
    public const int OtherArrivalPauseMs = 800;
    public const float RequestHighlightSeconds = 2f;
    public const string GuideMaskName = "Image_Guide_Mask";

    private HUDManager? m_HUDManager;
    private Node? goSelfHud, goOtherHud, target;
    private bool isGameMenuOn;
    private Node? applyDoll, invitedDoll;
    private Vector3 trsTarget;
    private Animator? applyPlayerAnimator, applyAnimator, invitedAnimator;
    private string invitedPlayerName = "";
    private float cameraRotateY;
    private bool isMoveOneTime, isRotate, hasNoAnimator;
    private float angleTime;

    public HUDManager? Huds => m_HUDManager;

    public Node? SelfHud => goSelfHud;

    public Node? OtherHud => goOtherHud;

    public bool IsGameMenuOn => isGameMenuOn;

    /// <summary>The point the player's own couple action goes to.</summary>
    public Vector3 ActionPoint => trsTarget;

    bool ICasualWaitRoom.HasRayCamera => _cam is not null;

    IGameStateHud? ICasualWaitRoom.StateHud(long playerId) => m_HUDManager?.GetHud<WaitRoomGameStateHud>(playerId, HUDType.MiniGame);

    private static string LobbyDollName => protocolMiniGame.LobbyDollName;

    private static Node? OwnDoll => (Player.Instance.LobbyDoll as ArtistDoll)?.CharacterObject;

    private void InitCasual()
    {
        m_HUDManager = Node.GetComponent<HUDManager>();
        Games.OnMiniGameEvent += PlayHandAnimation;
    }

    private void ReleaseCasual() => Games.OnMiniGameEvent -= PlayHandAnimation;

    private void CasualCameraReady() => m_HUDManager?.InitUpdate(_cam);

    /// <summary>Each frame, before the members' walks: the colliders of a pair just placed come back on; the own pair walks.</summary>
    private void UpdateOwnCoupleWalk()
    {
        SetDollAnimatorEnable();
        if (Games.IsPlayAction && Games.IsSelfAction && applyDoll is not null && invitedDoll is not null)
            MoveToActionPoint(applyDoll, invitedDoll, trsTarget);
    }

    /// <summary>Each frame, after the members' walks: the other pairs, the tap test, the far close, the request highlight.</summary>
    private void UpdateGames()
    {
        _ = OtherMoveToActionPoint();
        _ = GetGameEntry();
        FarCloseGameMenu();
        RefreshPlayHandState();
    }

    // ---------------------------------------------------------------- game entry

    /// <summary>Whether a tap may act on the room: not while the chat is open, a control is under the pointer or a side dialog is open.</summary>
    public bool CheckCanEnterGame()
    {
        if (UIManager.Instance is { isChatPanelOn: true }) return false;
        if (ControlUnderPointer() is { } control && control.Node.Name != GuideMaskName) return false;
        foreach (var dialog in m_IWaitRoomDialogArray)
        {
            if (dialog is not Behaviour { Node: { } node }) continue;
            if (node.Name == "RoomSet" ? node.ActiveSelf : node.LocalScale.X != 0) return false;
        }
        return true;
    }

    private static Graphic? ControlUnderPointer() =>
        UiSystem.For(Runtime.Current).Raycast(Input.MousePosition) is { } g && g.Node.ActiveInHierarchy ? g : null;

    /// <summary>The tap on the room: the own doll opens its entry, a doll within 1.5 m opens the entry for playing with it.</summary>
    private async Task GetGameEntry()
    {
        if (_cam is not { } camera || !Input.GetMouseButtonDown(0)) return;
        var rt = Runtime.Current;
        if (!CheckCanEnterGame())
        {
            // A press on an entry's own button belongs to that entry, which hides itself once pressed.
            if (ControlUnderPointer() is { } control && IsOnHud(control.Node)) return;
            _ = CloseHUDMenu();
            return;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics3D.Raycast(ray, out var hit, TapDistance, Layers.GetMask(UISceneStatrLobby.PlayerLayerName)) || hit.Node is not { } node)
        {
            await rt.Delay(MissDelayMs);
            _ = CloseHUDMenu();
            return;
        }
        var hitDoll = DollRootOf(node);
        if (hitDoll.Name == LobbyDollName)
        {
            if (Player.Instance.LobbyDoll is ArtistDoll own) goSelfHud = CreateMiniGameHUD(own, EPlayerType.eSelf);
            if (goOtherHud is not null)
            {
                await rt.Delay(MissDelayMs);
                goOtherHud?.SetActive(false);
            }
            return;
        }
        goSelfHud?.SetActive(false);
        if (OwnDoll is not { } self || Vector3.Distance(hitDoll.Position, self.Position) >= MenuDistance) return;
        isGameMenuOn = true;
        target = hitDoll;
        foreach (var doll in m_DollDic.Values)
        {
            if (doll.CharacterObject?.Name != hitDoll.Name) continue;
            goOtherHud = CreateMiniGameHUD(doll, EPlayerType.eOther);
            Games.SelectedPlayerId = doll.ArtistID;
        }
    }

    private bool IsOnHud(Node node) => m_HUDManager?.HudRoot is { } root && node.IsChildOf(root);

    private static Node DollRootOf(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Tag == DollTag) return n;
        return node;
    }

    /// <summary>Hides both game entries after 150 ms.</summary>
    public async Task CloseHUDMenu()
    {
        await Runtime.Current.Delay(CloseMenuDelayMs);
        if (goSelfHud is { IsDestroyed: false }) goSelfHud.SetActive(false);
        if (goOtherHud is { IsDestroyed: false }) goOtherHud.SetActive(false);
    }

    /// <summary>The entry of a kind over a doll: one shared copy of each kind, re-targeted and shown.</summary>
    public Node? CreateMiniGameHUD(ArtistDoll doll, EPlayerType type)
    {
        string template = type == EPlayerType.eSelf ? WaitRoomGameHud.SelfTemplate : WaitRoomGameHud.OtherTemplate;
        if (m_HUDManager?.CreateHUD<WaitRoomGameHud>(template, true) is not { } hud) return null;
        hud.HudType = HUDType.MiniGame;
        hud.ID = doll.ArtistID;
        hud.SetHUDTarget(doll.CharacterObject, EntryHeight);
        hud.SetTargetCamera(m_HUDManager.TargetCamera);
        hud.Node.SetActive(true);
        hud.Follow();
        return hud.Node;
    }

    /// <summary>The result bubble over a member's doll, made with its head plate.</summary>
    private void CreateGameStateHUD(long playerId, ArtistDoll? doll)
    {
        if (doll?.CharacterObject is not { } root || m_HUDManager is not { } huds) return;
        if (huds.CreateHUD<WaitRoomGameStateHud>("GameStateHudItem", false) is not { } hud) return;
        hud.HudType = HUDType.MiniGame;
        hud.ID = playerId;
        hud.SetHUDTarget(root, StateHeight);
        hud.SetTargetCamera(huds.TargetCamera);
        hud.Follow();
    }

    /// <summary>The other member's entry closes once the own doll is more than 1.5 m from that member.</summary>
    private void FarCloseGameMenu()
    {
        if (target is null || target.IsDestroyed || !isGameMenuOn || OwnDoll is not { } self) return;
        if (Vector3.Distance(target.Position, self.Position) <= MenuDistance) return;
        goOtherHud?.SetActive(false);
        isGameMenuOn = false;
    }

    /// <summary>The challenge's highlight lasts 2 s.</summary>
    private static void RefreshPlayHandState()
    {
        if (!Games.IsNewRequest) return;
        Games.HudTimer += Time.DeltaTime;
        if (Games.HudTimer < RequestHighlightSeconds) return;
        Games.IsNewRequest = false;
        Games.HudTimer = 0;
    }

    /// <summary>After an accepted hand game that is no draw: the winner's doll "win", the loser's "lose".</summary>
    private void PlayHandAnimation(MessageID id, object? msg)
    {
        if (id != MessageID.S2CSyncPlayHandResult || Games.IsDraw || Games.Result != 1) return;
        foreach (var doll in m_DollDic.Values)
        {
            if (doll.CharacterObject?.Name is not { } name || doll.DollBodyAnimator is not { } animator) continue;
            if (name == Games.WinName) animator.SetTrigger("win");
            else if (name == Games.LoserName) animator.SetTrigger("lose");
        }
    }

    /// <summary>Hides the game panels and entries.</summary>
    private void CloseMiniGame()
    {
        CasualMiniGameMenu.instance?.HideUI();
        goSelfHud = null;
        target = null;
        isGameMenuOn = false;
        MessageBox.Instance?.Hide();
    }

    private void RemoveHuds(long playerId) => m_HUDManager?.RemoveHud(playerId);

    // ---------------------------------------------------------------- actions

    private Animator? AnimatorOf(Node doll) => doll.GetComponent<Animator>() ?? m_DollDic.Values.FirstOrDefault(d => d.CharacterObject == doll)?.DollBodyAnimator;

    public void PlaySingleActionAnimation(string playerName, int actionId)
    {
        string name = string.IsNullOrEmpty(playerName) ? LobbyDollName : playerName;
        foreach (var doll in m_DollDic.Values)
        {
            if (doll.CharacterObject is not { } body || body.Name != name || doll.DollBodyAnimator is not { } animator) continue;
            animator.SetInteger("SingleActionID", actionId);
            animator.SetTrigger("SingleAction");
        }
    }

    private static void EnableWalking(Node doll, bool on)
    {
        if (doll.GetComponent<PersonCharacter>() is { } walker)
        {
            walker.Enabled = on;
            walker.EnableCharacterController(on);
        }
    }

    /// <summary>The player's own couple action: both dolls held still for a frame, the applicant then walks to <paramref name="point"/>.</summary>
    public void SetActionObj(Node inviter, Node invited, Vector3 point)
    {
        applyDoll = inviter;
        invitedDoll = invited;
        EnableWalking(inviter, false);
        EnableWalking(invited, false);
        trsTarget = point;
        applyPlayerAnimator = AnimatorOf(inviter);
        invitedPlayerName = invited.Name;
        cameraRotateY = _cam?.Node.EulerAngles.Y ?? 0;
        AnimatorOf(invited)?.SetFloat(AnimationParameterName.Walk, 0f);
        applyAnimator = invitedAnimator = null;
        hasNoAnimator = true;
        Games.IsPlayAction = true;
        isMoveOneTime = true;
        isRotate = true;
    }

    /// <summary>Another pair's couple action: its record learns the point and the two dolls' animators.</summary>
    public void SetOtherActionObj(Node inviter, Node invited, Vector3 point)
    {
        foreach (var entry in Games.LstActionInformation)
        {
            if (entry.applyPlayerName == inviter.Name)
            {
                entry.isRotate = true;
                entry.isMoveOneTime = true;
                entry.targetPos = point;
                entry.applyAnimator = AnimatorOf(inviter);
                cameraRotateY = _cam?.Node.EulerAngles.Y ?? 0;
            }
            if (entry.invitedPlayerName == invited.Name)
            {
                entry.invitedAnimator = AnimatorOf(invited);
                entry.invitedAnimator?.SetFloat(AnimationParameterName.Walk, 0f);
            }
        }
    }

    private void SetDollAnimatorEnable()
    {
        if (!hasNoAnimator) return;
        hasNoAnimator = false;
        if (applyDoll is { IsDestroyed: false } a) EnableWalking(a, true);
        if (invitedDoll is { IsDestroyed: false } b) EnableWalking(b, true);
    }

    /// <summary>
    /// One frame of the own pair's approach: from more than 3 m the applicant jumps to the point once; beyond 0.1 m it
    /// walks there at 0.5 m/s; at the point both turn to face the camera and then play their two parts.
    /// </summary>
    public void MoveToActionPoint(Node trsApplyPlayer, Node trsInvitedPlayer, Vector3 pos)
    {
        float d = Vector3.Distance(pos, trsApplyPlayer.Position);
        bool selfApplied = trsApplyPlayer.Name == LobbyDollName;
        if (d > JumpDistance && isMoveOneTime)
        {
            isMoveOneTime = false;
            trsApplyPlayer.EulerAngles = new Vector3(0, cameraRotateY, 0);
            trsApplyPlayer.Position = pos;
            trsInvitedPlayer.EulerAngles = new Vector3(0, cameraRotateY, 0);
            PlayPair(selfApplied, Games.CoupleActionIdApply, Games.CoupleActionIdApply);
            return;
        }
        if (d > OwnArrival)
        {
            WalkStep(trsApplyPlayer, pos);
            applyPlayerAnimator?.SetFloat(AnimationParameterName.Walk, 1f);
            return;
        }
        if (!isRotate) return;
        trsApplyPlayer.Position = pos;
        InvitedPlayerRotate(trsInvitedPlayer);
        var animator = applyPlayerAnimator;
        TurnToCamera(trsApplyPlayer).OnComplete(() =>
        {
            if (animator is null || animator.IsDestroyed) return;
            animator.SetFloat(AnimationParameterName.Walk, 0f);
            PlayPair(selfApplied, Games.CoupleActionIdA, Games.CoupleActionIdB);
        });
        isRotate = false;
    }

    // The own pair's parts: the player's doll is the applicant or the invited one, the partner the other.
    private void PlayPair(bool selfApplied, int applyAction, int invitedAction)
    {
        if (selfApplied)
        {
            PlayCoupleActionAnimation(LobbyDollName, applyAction, true, true);
            PlayCoupleActionAnimation(invitedPlayerName, invitedAction, false, true);
        }
        else
        {
            PlayCoupleActionAnimation(applyDoll?.Name ?? "", applyAction, true, true);
            PlayCoupleActionAnimation(LobbyDollName, invitedAction, false, true);
        }
    }

    /// <summary>A step at 0.5 m/s towards the point, turning about the vertical by a factor that falls with the remaining angle.</summary>
    private void WalkStep(Node doll, Vector3 pos)
    {
        var direction = Vector3.Normalize(pos - doll.Position);
        doll.Position += direction * Time.DeltaTime * ActionWalkSpeed;
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        angleTime = Rotations.Angle(doll.Rotation, look) / 1000f;
        var turned = Quaternion.Slerp(doll.Rotation, look, angleTime);
        doll.Rotation = Quaternion.Normalize(new Quaternion(0, turned.Y, 0, turned.W));
    }

    // A 0.5 s turn to face the camera, the short way round.
    private ValueTween<Vector3> TurnToCamera(Node doll)
    {
        float from = doll.LocalEulerAngles.Y, to = cameraRotateY + 180;
        to = from + ((to - from) % 360 + 540) % 360 - 180;
        return doll.TweenLocalRotate(new Vector3(0, to, 0), TurnSeconds);
    }

    /// <summary>The invited doll turns in 0.5 s to face the camera, stepping while it turns.</summary>
    public void InvitedPlayerRotate(Node invited)
    {
        var animator = AnimatorOf(invited);
        animator?.SetFloat(AnimationParameterName.Walk, 1f);
        TurnToCamera(invited).OnComplete(() =>
        {
            if (animator is { IsDestroyed: false }) animator.SetFloat(AnimationParameterName.Walk, 0f);
        });
    }

    /// <summary>
    /// One frame of every other pair's approach, in list order (a pair whose two animators are not both known stops the
    /// pass until a later frame): as the own pair's, with 0.2 m as the arrival and an 800 ms pause after each arrival.
    /// </summary>
    private async Task OtherMoveToActionPoint()
    {
        var list = Games.LstActionInformation;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.applyAnimator is not { IsDestroyed: false } apply || entry.invitedAnimator is not { IsDestroyed: false } invited) return;
            var applicant = apply.Node;
            float d = Vector3.Distance(entry.targetPos, applicant.Position);
            if (d > JumpDistance && entry.isMoveOneTime)
            {
                entry.isMoveOneTime = false;
                applicant.EulerAngles = new Vector3(0, cameraRotateY, 0);
                applicant.Position = entry.targetPos;
                invited.Node.EulerAngles = new Vector3(0, cameraRotateY, 0);
                PlayOtherPair(entry);
            }
            else if (d > OtherArrival)
            {
                WalkStep(applicant, entry.targetPos);
                apply.SetFloat(AnimationParameterName.Walk, 1f);
            }
            else if (entry.isRotate)
            {
                applicant.Position = entry.targetPos;
                InvitedPlayerRotate(invited.Node);
                TurnToCamera(applicant).OnComplete(() =>
                {
                    if (entry.applyAnimator is not { IsDestroyed: false } a) return;
                    a.SetFloat(AnimationParameterName.Walk, 0f);
                    PlayOtherPair(entry);
                });
                entry.isRotate = false;
                await Runtime.Current.Delay(OtherArrivalPauseMs);
            }
        }
    }

    private void PlayOtherPair(ActionInformation entry)
    {
        PlayCoupleActionAnimation(entry.applyPlayerName, entry.coupleActionId, true, false);
        PlayCoupleActionAnimation(entry.invitedPlayerName, entry.coupleActionId, false, false);
    }

    /// <summary>Every doll of that name plays the couple action as applicant or invited; the own pair's animators are kept for its end.</summary>
    public void PlayCoupleActionAnimation(string playerName, int actionId, bool isApply, bool isSelf)
    {
        foreach (var doll in m_DollDic.Values)
        {
            if (doll.CharacterObject?.Name != playerName || doll.DollBodyAnimator is not { } animator) continue;
            animator.SetInteger("CoupleActionID", actionId);
            animator.SetTrigger(isApply ? "CoupleActionApply" : "CoupleActionInvited");
            if (!isSelf) continue;
            if (isApply) applyAnimator = animator;
            else invitedAnimator = animator;
        }
    }

    private static bool InClosingClip(Animator? animator) => animator?.CurrentClipName?.EndsWith('b') == true;

    /// <summary>
    /// The end of the own pair's action: a pair already in its closing part plays it out; otherwise both go back to
    /// standing and the mask lifts.
    /// </summary>
    public void CoupleActionEnd()
    {
        var own = (Player.Instance.LobbyDoll as ArtistDoll)?.DollBodyAnimator;
        if (own is not null && !InClosingClip(own)) own.SetTrigger("Reset");
        var menu = CasualMiniGameMenu.instance;
        if (applyAnimator is { } a && invitedAnimator is { } b)
        {
            if (InClosingClip(a))
            {
                a.SetTrigger("CoupleActionEnd");
                b.SetTrigger("CoupleActionEnd");
            }
            else
            {
                a.SetTrigger("Reset");
                b.SetTrigger("Reset");
                _ = menu?.SetMask(false);
            }
        }
        else if ((applyAnimator ?? invitedAnimator) is { } one)
        {
            one.SetTrigger("Reset");
            _ = menu?.SetMask(false);
        }
        applyAnimator?.SetFloat(AnimationParameterName.Walk, 0f);
        invitedAnimator?.SetFloat(AnimationParameterName.Walk, 0f);
    }

    /// <summary>The pair walks again; with <paramref name="isLevel"/> both go back to standing.</summary>
    public void ResetPlayerState(bool isLevel)
    {
        if (applyDoll is { IsDestroyed: false } a)
        {
            EnableWalking(a, true);
            if (isLevel) applyAnimator?.SetTrigger("Reset");
        }
        if (invitedDoll is { IsDestroyed: false } b)
        {
            EnableWalking(b, true);
            if (isLevel) invitedAnimator?.SetTrigger("Reset");
        }
        applyDoll = invitedDoll = null;
    }
}
