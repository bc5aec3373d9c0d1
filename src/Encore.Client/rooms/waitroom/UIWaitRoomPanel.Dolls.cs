using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Message;
using protocol;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;

namespace Encore;

/// <summary>
/// The members' dolls in the room scene: made on entry and as members come in, placed where the server says,
/// walked towards the positions other members send (1 m/s, a point within 0.2 m counts as reached), and each
/// carrying a head plate with its name, role and ready mark.
/// </summary>
public sealed partial class UIWaitRoomPanel
{
    public const string DollTag = "Player";
    public const float ArrivalDistance = 0.2f;
    public const float RemoteSpeed = 1f;

    /// <summary>A received point: where to walk to and the facing there (whole degrees).</summary>
    public readonly record struct PlayerPos(Vector3 Position, int Angle);

    /// <summary>What a member's head plate shows, and the plate itself once it is made.</summary>
    public sealed class HeadPlate
    {
        public required string Name { get; set; }
        public int TitleId { get; set; }
        public EPlayerState State { get; set; }
        public bool Ready { get; set; }
        public PlayerHeadManager? View { get; set; }

        /// <summary>Whether the plate over the doll shows its ready mark.</summary>
        public bool ReadyShown => View is { } view && view && view.ReadyState;
    }

    public const string HeadPlateBundle = "ui/UIBundle";
    public const string HeadPlateAsset = "CanvasHEAD";
    public static readonly Vector3 HeadPlatePosition = new(0, 2.2f, 0);
    public static readonly Vector3 HeadPlateScale = new(0.1f, 0.1f, 1f);

    private readonly Dictionary<long, ArtistDoll> m_DollDic = new();
    private readonly Dictionary<long, Queue<PlayerPos>> PosDic = new();
    private readonly Dictionary<long, HeadPlate> m_Plates = new();
    private Vector3 playerPos, playerRot;
    private Vector3 modeCamOldPos;
    private Quaternion modeCamOldQua = Quaternion.Identity;

    public IReadOnlyDictionary<long, ArtistDoll> Dolls => m_DollDic;

    public HeadPlate? PlateOf(long playerId) => m_Plates.GetValueOrDefault(playerId);

    public int QueuedPoints(long playerId) => PosDic.TryGetValue(playerId, out var q) ? q.Count : 0;

    /// <summary>A copy of the points a member's doll has still to walk to, oldest first.</summary>
    public PlayerPos[] PointsOf(long playerId) => PosDic.TryGetValue(playerId, out var q) ? q.ToArray() : [];

    private void SaveModelCamera()
    {
        if (CameraManager.Instance?.ModelCamera is not { } model) return;
        modeCamOldPos = model.Node.Position;
        modeCamOldQua = model.Node.Rotation;
        model.Enabled = false;
    }

    private void RestoreModelCamera()
    {
        if (CameraManager.Instance?.ModelCamera is not { } model) return;
        model.Node.Position = modeCamOldPos;
        model.Node.Rotation = modeCamOldQua;
    }

    /// <summary>The own room doll: built from what the main doll wears, named after it with "_A", walkable by the stick.</summary>
    private async Task CreateOwnDoll()
    {
        if (Player.Instance.LobbyDoll is not ArtistDoll doll)
        {
            var main = Player.Instance.MainDoll as ArtistDoll;
            var parts = main?.CharacterPartList?.ToArray() ?? [];
            var made = CharacterManager.Instance is { } dolls ? await dolls.CreatePlayerDollAsync(parts, Player.Instance.Gender, false) : null;
            if (made is null)
            {
                Log.Error("doll 未完成");
                return;
            }
            Player.Instance.LobbyDoll = doll = made;
        }
        if (doll.CharacterObject is not { } root) return;
        // The lobby films its doll under its own camera; in the room it stands in the room, whatever screen hides.
        if (root.Parent is not null) root.SetParent(null, true);
        string mainName = (Player.Instance.MainDoll as ArtistDoll)?.CharacterObject?.Name ?? Login.PlayerInfo.PlayerName;
        root.Name = mainName + "_A";
        WaitRoom.LobbyDollName = root.Name;
        MarkDoll(root);
        doll.ArtistID = SelfId;
        var stick = root.GetComponent<JoystickController>() ?? root.AddComponent<JoystickController>();
        stick.UpdateCamera();
        doll.AddPersonCharacterController();
        await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.Lobby(Player.Instance.Gender));
        doll.EnablePersonCharacter(true);
        doll.EnablePersonCharacter(false);
        doll.Show(true);
    }

    /// <summary>Every room doll is tagged "Player" and has a "foot_point" at its soles.</summary>
    private static void MarkDoll(Node root)
    {
        root.Tag = DollTag;
        // The room's taps look for dolls on this layer; the meshes below keep theirs.
        root.Layer = UISceneStatrLobby.PlayerLayer;
        if (root.FindDeep(PersonCharacter.FootPoint) is null)
        {
            var foot = new Node(PersonCharacter.FootPoint);
            foot.SetParent(root, false);
            foot.LocalPosition = Vector3.Zero;
        }
    }

    private static Vector3 WorldOf(PlayerPoint? p) => p is null ? Vector3.Zero : new Vector3(p.X / 1000f, p.Y / 1000f, p.Z / 1000f);

    /// <summary>The own doll on its point (always at height 0.1), walkable, and in the doll map.</summary>
    private async Task PlaceOwnDoll(Member self)
    {
        if (Player.Instance.LobbyDoll is not ArtistDoll doll || doll.CharacterObject is not { } root) return;
        var p = self.Point ?? new PlayerPoint();
        root.Position = new Vector3(p.X / 1000f, 0.1f, p.Z / 1000f);
        root.EulerAngles = new Vector3(0, p.F / 1000f, 0);
        doll.AddPersonCharacterController();
        await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.Lobby(Player.Instance.Gender));
        Register(SelfId, doll);
        doll.EnablePersonCharacter(true);
    }

    internal void Register(long playerId, ArtistDoll doll)
    {
        if (m_DollDic.Remove(playerId, out var older) && !ReferenceEquals(older, doll)) older.Destroy();
        m_DollDic[playerId] = doll;
    }

    /// <summary>The dolls of everyone already in the room, one after another.</summary>
    private async Task CreateRoomOtherAvatars()
    {
        foreach (var member in Hall.PlayerAvatarInfoList.ToList())
            if (member.Avatar.PlayerId != SelfId) await CreateOnEnterOtherAvatar(member);
    }

    public Task RoomInOtherPlayer(Member member) => CreateOnEnterOtherAvatar(member);

    /// <summary>A member's doll where the server put it, its plate, seat and ready mark; a doll that cannot be made skips the rest.</summary>
    private async Task CreateOnEnterOtherAvatar(Member member)
    {
        long id = member.Avatar.PlayerId;
        var avatar = member.Avatar;
        var sex = avatar.Sex == (int)PlayerSex.Boy ? PlayerSex.Boy : PlayerSex.Girl;
        ArtistDoll? doll = null;
        if (CharacterManager.Instance is { } dolls)
        {
            var parts = new List<DollAssembling>();
            foreach (int cloth in avatar.ClothIds)
                if (ItemDataManager.InstanceOrNull?.FashionData.DataList.FirstOrDefault(r => r.id == cloth)?.model is { Length: > 0 } model)
                {
                    try { parts.Add(DollAssembling.GetDollAssembing(model)); }
                    catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException) { Log.Warning($"the part model {model} does not read"); }
                }
            doll = await dolls.CreatePlayerDollAsync(parts.ToArray(), sex, false);
        }
        if (doll?.CharacterObject is not { } root)
        {
            Log.Error("doll 未完成");
            return;
        }
        root.Name = avatar.PlayerName;
        MarkDoll(root);
        doll.ArtistID = id;
        doll.Player_Avatar = avatar;
        root.Position = WorldOf(member.Point) with { Y = 0.1f };
        root.EulerAngles = new Vector3(0, (member.Point?.F ?? 0) / 1000f, 0);
        doll.AddPersonCharacterController();
        await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.Lobby(sex));
        doll.EnablePersonCharacter(true);
        doll.Show(true);
        Register(id, doll);
        var state = member.Owner ? EPlayerState.eOwner : member.Pos > 3 ? EPlayerState.eWatch : EPlayerState.eJoin;
        await CreatHeadPart(id, avatar.TitleId, avatar.PlayerName, state);
        await SetPlayerItem(id, sex == PlayerSex.Boy ? ESex.eBoy : ESex.eGril, member.Pos, avatar.PlayerName, state);
        ChangeReadyState(new S2CChangeReadyState { PlayerId = id, State = member.State });
    }

    /// <summary>
    /// The head plate over a member's doll: a copy of "CanvasHEAD" under the doll, turned to the room camera, with
    /// name, role and title; the ready mark off. A doll that already has a plate gets a new one in its place.
    /// </summary>
    private async Task CreatHeadPart(long playerId, int titleId, string name, EPlayerState state)
    {
        var plate = new HeadPlate { Name = name, TitleId = titleId, State = state };
        m_Plates[playerId] = plate;
        var doll = m_DollDic.GetValueOrDefault(playerId) ?? (playerId == SelfId ? Player.Instance.LobbyDoll as ArtistDoll : null);
        await MakePlate(plate, playerId, titleId, name, state, doll);
        CreateGameStateHUD(playerId, doll);
    }

    private async Task MakePlate(HeadPlate plate, long playerId, int titleId, string name, EPlayerState state, ArtistDoll? doll)
    {
        if (doll?.CharacterObject is not { } root) return;
        var bundle = AssetLoadManager.Instance is { } assets ? await assets.LoadBundleAsync(HeadPlateBundle) : null;
        if (bundle?.LoadAsset<Node>(HeadPlateAsset) is not { } template)
        {
            Log.Error($"UIWaitRoomPanel: {HeadPlateBundle}/{HeadPlateAsset} is missing; the doll has no plate");
            return;
        }
        if (!root || !ReferenceEquals(m_Plates.GetValueOrDefault(playerId), plate)) return;
        foreach (var older in root.Children.Where(c => c.GetComponent<PlayerHeadManager>() is not null).ToList()) Node.Destroy(older);
        var node = Node.Instantiate(template, root, keepWorld: false);
        node.LocalScale = HeadPlateScale;
        node.LocalPosition = HeadPlatePosition;
        var view = node.GetComponent<PlayerHeadManager>();
        if (view is null)
        {
            Log.Error($"UIWaitRoomPanel: {HeadPlateAsset} carries no plate component");
            Node.Destroy(node);
            return;
        }
        var camera = _cam ?? Runtime.Current.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)?.GetComponent<Camera>();
        if (node.GetComponent<Engine.Ui.Canvas>() is { } canvas && camera is not null) canvas.Camera = camera;
        doll.PlayerHeadMgr = view;
        view.SetCamera(camera);
        view.InitPlayerHead(playerId, titleId, state, name);
        view.ReadyState = false;
        plate.View = view;
        node.SetActive(true);
    }

    private bool HasPlate(long playerId) => m_Plates.ContainsKey(playerId) && (m_DollDic.ContainsKey(playerId) || playerId == SelfId);

    private void SetPlateReady(long playerId, bool ready)
    {
        if (m_Plates.GetValueOrDefault(playerId) is not { } plate) return;
        plate.Ready = ready && plate.State != EPlayerState.eOwner;
        if (plate.View is { } view && view) view.ReadyState = plate.Ready;
    }

    private void SetPlateState(long playerId, EPlayerState state)
    {
        if (m_Plates.GetValueOrDefault(playerId) is not { } plate) return;
        plate.State = state;
        if (plate.View is not { } view || !view) return;
        view.RefreshState(state);
        if (state == EPlayerState.eOwner) SetPlateReady(playerId, false);
    }

    /// <summary>A member gone (left or put out): its doll, plate and walk queue removed.</summary>
    private void RemoveMember(long playerId)
    {
        if (m_DollDic.Remove(playerId, out var doll)) doll.Destroy();
        m_Plates.Remove(playerId);
        PosDic.Remove(playerId);
        RemoveHuds(playerId);
    }

    private void DestroyDolls()
    {
        foreach (var (id, doll) in m_DollDic.ToList())
            if (id != SelfId) doll.Destroy();
        m_DollDic.Clear();
        m_Plates.Clear();
        RemoveAllHud();
        PosDic.Clear();
        if (Player.Instance.LobbyDoll is ArtistDoll own)
        {
            own.Destroy();
            Player.Instance.LobbyDoll = null;
        }
    }

    public void SetAllDollState(bool value)
    {
        foreach (var doll in m_DollDic.Values)
            if (value) doll.ShowDollMesh();
            else doll.HideDollMesh();
    }

    private void SetHudRoot(bool value)
    {
        if (m_HUDManager is { } huds) _ = huds.SetHud(value);
        else Node.Find(HUDManager.RootName)?.SetActive(value);
    }

    private void RemoveAllHud() => m_HUDManager?.RemoveAllHud();

    private void SaveOwnPose()
    {
        if (Player.Instance.LobbyDoll is not ArtistDoll { CharacterObject: { } root }) return;
        playerPos = root.Position;
        playerRot = root.EulerAngles;
    }

    private void RestoreOwnPose(EOpenPanelType type)
    {
        if (Player.Instance.LobbyDoll is not ArtistDoll { CharacterObject: { } root } doll) return;
        if (type == EOpenPanelType.eFriends)
        {
            doll.Show(true);
            return;
        }
        root.Position = playerPos;
        root.EulerAngles = playerRot;
        _ = doll.AddBodyRuntimeAnimatorController(AnimationControllerName.Lobby(doll.Sex));
        if (type == EOpenPanelType.eMission) root.SetActive(true);
    }

    /// <summary>A member's new point joins its walk queue (metres; the facing in whole degrees).</summary>
    public void SyncPlayerPoint(S2CSyncPlayerPoint msg) => SyncPlayerPoint(msg.PlayerId, PointOf(msg));

    private static PlayerPos PointOf(S2CSyncPlayerPoint msg) => new(WorldOf(msg.Point), (msg.Point?.F ?? 0) / 1000);

    private void SyncPlayerPoint(long playerId, PlayerPos point)
    {
        if (!PosDic.TryGetValue(playerId, out var queue)) PosDic[playerId] = queue = new Queue<PlayerPos>();
        queue.Enqueue(point);
    }

    /// <summary>Each frame: every other member's doll walks towards its oldest queued point, or stands when none is left.</summary>
    private void UpdateDolls()
    {
        foreach (var (id, queue) in PosDic)
        {
            if (!m_DollDic.TryGetValue(id, out var doll) || doll.CharacterObject is not { } root) continue;
            if (queue.Count == 0)
            {
                // The applicant of a running couple action is walked by the action, not stopped here.
                if (protocolMiniGame.SendCallback.IsPlayAction && root.Name == protocolMiniGame.SendCallback.ApplyPlayerName)
                {
                    doll.DollWalkState = WalkState.idl;
                    continue;
                }
                doll.DollBodyAnimator?.SetFloat(AnimationParameterName.Walk, 0f);
                doll.DollWalkState = WalkState.idl;
                continue;
            }
            if (!WalkTowardsQueued(root, queue, Engine.Loop.Time.SmoothDeltaTime)) continue;
            doll.DollWalkState = WalkState.walk;
            doll.DollBodyAnimator?.SetFloat(AnimationParameterName.Walk, 1f);
        }
    }

    /// <summary>
    /// One frame of a member's walk: the oldest queued point within <see cref="ArrivalDistance"/> is dropped (no step
    /// this frame); otherwise the doll steps towards it at <see cref="RemoteSpeed"/> and turns about the vertical only.
    /// </summary>
    internal static bool WalkTowardsQueued(Node root, Queue<PlayerPos> queue, float deltaTime)
    {
        var target = queue.Peek().Position;
        var offset = new Vector3(target.X - root.Position.X, 0, target.Z - root.Position.Z);
        float distance = offset.Length();
        if (distance <= ArrivalDistance)
        {
            queue.Dequeue();
            return false;
        }
        var direction = offset / distance;
        root.Position += direction * deltaTime * RemoteSpeed;
        var look = Rotations.LookRotation(direction, Vector3.UnitY);
        float angle = Rotations.Angle(root.Rotation, look);
        var turned = Quaternion.Slerp(root.Rotation, look, Math.Min(1f, angle / 200f));
        root.EulerAngles = new Vector3(0, Rotations.ToEuler(turned).Y, 0);
        return true;
    }

    public void RemoveActionPoint(long playerId)
    {
        if (PosDic.TryGetValue(playerId, out var queue)) queue.Clear();
    }

    /// <summary>A member's worn title changed: its plate shows the new one.</summary>
    public void ChangePlayTitle(long id, int titleID)
    {
        if (m_Plates.GetValueOrDefault(id) is not { } plate) return;
        plate.TitleId = titleID;
        if (plate.View is not { } view || !view) return;
        if (titleID == 0) view.DeleteTitle();
        else _ = view.RefreshTitle(titleID);
    }

    /// <summary>A member changed clothes: its doll is made again in the new clothes where it stood.</summary>
    /// <summary>
    /// A member changed clothes (14): its doll takes off only the parts the new outfit no longer covers (and those
    /// its pieces exclude) and puts on the new pieces; an outfit with no pieces is the default clothes of its sex.
    /// </summary>
    public void ChangePlayerCloth(long id, List<int> oldCloths)
    {
        if (id == SelfId || !m_DollDic.TryGetValue(id, out var doll)) return;
        if (Hall.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == id) is not { } member) return;
        _ = Redress(doll, member, oldCloths);
    }

    private static async Task Redress(ArtistDoll doll, Member member, List<int> oldCloths)
    {
        var cloths = member.Avatar.ClothIds.ToList();
        if (cloths.Count == 0)
        {
            var sex = member.Avatar.Sex == (int)PlayerSex.Boy ? PlayerSex.Boy : PlayerSex.Girl;
            cloths = ProtoclCloth.SendCallback.DefultClothList.GetValueOrDefault(sex)?.ToList() ?? [];
        }
        var parts = new List<DollAssembling>();
        var slots = new List<int>();
        foreach (int cloth in cloths)
        {
            if (ItemDataManager.InstanceOrNull?.FashionData.DataList.FirstOrDefault(r => r.id == cloth)?.model is not { Length: > 0 } model) continue;
            try
            {
                var part = DollAssembling.GetDollAssembing(model);
                parts.Add(part);
                slots.Add(part.PartID);
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException) { Log.Warning($"the part model {model} does not read"); }
        }
        var off = ProtoclCloth.SendCallback.GetPartListByIDs(oldCloths).Where(slot => !slots.Contains(slot))
            .Union(ProtoclCloth.SendCallback.GetAllListInverseType(cloths)).ToList();
        // Pieces the doll already wears stay as they are; only the changed ones are loaded.
        var changed = parts.Where(p => doll.CharacterPartList?.Contains(p) != true).ToArray();
        await doll.ChangeModelParts(changed, off);
        Log.Info("changecloths");
    }
}
