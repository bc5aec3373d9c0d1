using System.Numerics;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Message;

namespace Encore;

/// <summary>How a room doll moves.</summary>
public enum WalkState { idl = 0, walk = 1, run = 2 }

/// <summary>
/// One 3D character: a cloned skeleton with part models attached per body slot through its <see cref="DollAvatar"/>.
/// Built by <see cref="CharacterManager"/>; the caller names, animates, places and finally <see cref="Destroy"/>s it.
/// Part changes on one doll run one after another in the order they were asked for (ArtistDoll.Parts.cs); effects
/// that fashion pieces carry are in ArtistDoll.Effects.cs.
/// </summary>
public sealed partial class ArtistDoll : Entity, IPlayerDoll
{
    public const string PelvisPath = "Bip001/Bip001 Pelvis";
    public const string HeadPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head";

    /// <summary>Seconds cloth physics stays off after a jump of the doll.</summary>
    public const float ClothPhysicsPause = 0.2f;

    public DollAvatar? ClothAvatar;
    private Node? m_Bip;
    private Node? m_BipHead;
    private DollBoneModel? m_BoneRoot;
    private Dictionary<ushort, Node>? m_AssmOdlData = new();
    private Dictionary<BagStruct.BagClothType, Node> _lastPart = new();
    private Dictionary<string, List<Node>>? ColthEffectDic = new(StringComparer.Ordinal);
    private Vector3 lastScreen;
    private Vector3 lastWorld;
    private int _clothSwitches;

    public ArtistDoll(DollBoneModel boneRoot) : base(boneRoot.Player)
    {
        CharacterPartList = new List<DollAssembling>();
        UpdateSkinBone(boneRoot);
        ClothAvatar = boneRoot.Player?.GetComponent<DollAvatar>();
    }

    public Animator? DollBodyAnimator { get; set; }
    public Animator? DollFaceAnimator { get; set; }
    public PlayerAvatar? Player_Avatar { get; set; }
    public PlayerSex Sex { get; set; }
    public List<DollAssembling>? CharacterPartList { get; set; }
    public int ArtistSkinID { get; set; }
    public string? ArtistName { get; set; }
    public NavAgent? CharactNavMeshAgent { get; set; }

    /// <summary>The name plate a room shows above this doll; the room sets and reads it.</summary>
    public object? PlayerHeadMgr { get; set; }

    public bool IsMyArtist { get; set; }
    public WalkState DollWalkState { get; set; }

    /// <summary>Whether the doll's cloth simulation runs; switched off around jumps.</summary>
    public bool ClothPhysicsEnabled { get; private set; } = true;

    public long ArtistID { get => EntityID; set => EntityID = value; }

    /// <summary>The doll's root object: the skeleton's, or none once destroyed.</summary>
    public Node? CharacterObject
    {
        get => m_BoneRoot?.Player is { IsDestroyed: false } p ? p : null;
        set { if (m_BoneRoot is not null) m_BoneRoot.Player = value; }
    }

    /// <summary>The skeleton's joints, as gathered when it was cloned.</summary>
    public IReadOnlyList<Node> Bones => m_BoneRoot?.Bones ?? [];

    /// <summary>The attached part instance of each slot.</summary>
    public IReadOnlyDictionary<ushort, Node> SlotParts => m_AssmOdlData ?? new Dictionary<ushort, Node>();

    /// <summary>The remembered coat and trousers (inactive copies) that a suit took off.</summary>
    public IReadOnlyDictionary<BagStruct.BagClothType, Node> RememberedParts => _lastPart;

    public void UpdateSkinBone(DollBoneModel boneRoot)
    {
        m_BoneRoot = boneRoot;
        ObjEntity = boneRoot.Player;
        m_Bip = boneRoot.Player?.Find(PelvisPath);
        m_BipHead = boneRoot.Player?.Find(HeadPath);
    }

    public void InitBody() => DollBodyAnimator = CharacterObject?.GetComponent<Animator>();

    public void InitFace() => DollFaceAnimator = m_BipHead?.GetComponentInChildren<Animator>(includeInactive: true);

    public void SetDollGender(PlayerSex gender) => Sex = gender;

    public void SetDollPartData(IEnumerable<DollAssembling> dollDataArr) => CharacterPartList = dollDataArr.ToList();

    // ---- animation ----

    public void SetBodyRuntimeAnimatorController(AnimatorControllerBase? contrl)
    {
        try { if (DollBodyAnimator is { } a) a.Controller = contrl; }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Debug(e.Message); }
    }

    public void SetFaceRuntimeAnimatorController(AnimatorControllerBase? contrl) { if (DollFaceAnimator is { } a) a.Controller = contrl; }
    public void SetBodyAnimatorOverrideController(AnimatorOverrideController? contrl) { if (DollBodyAnimator is { } a) a.Controller = contrl; }
    public void SetFaceAnimatorOverrideController(AnimatorOverrideController? contrl) { if (DollFaceAnimator is { } a) a.Controller = contrl; }

    /// <summary>Gives the body the controller "runAnimaControll/" + <paramref name="contrlName"/>; a missing one is logged and changes nothing.</summary>
    public async Task AddBodyRuntimeAnimatorController(string contrlName)
    {
        var controller = await CharacterManager.LoadAsset<AnimatorControllerBase>(CharacterManager.ControllerFolder + contrlName);
        if (controller is null)
        {
            Log.Error($"动画控制器为空：{CharacterManager.ControllerFolder}{contrlName}");
            return;
        }
        SetBodyRuntimeAnimatorController(controller);
    }

    public void AddBodyRuntimeAnimatorController2(string contrlName) => _ = AddBodyRuntimeAnimatorController(contrlName);

    // ---- walking ----

    /// <summary>Makes the doll walkable with the rooms' walking controller, or switches the existing one back on.</summary>
    public void AddPersonCharacterController()
    {
        if (CharacterObject is not { } root) return;
        var walker = root.GetComponent<PersonCharacter>();
        if (walker is not null)
        {
            walker.Enabled = true;
            walker.EnableCharacterController(true);
            walker.UpdateShoes();
        }
        else
        {
            walker = root.AddComponent<PersonCharacter>();
            walker.SetCharacterControllerProperty(10f, 0.4f, 0.3f, 1.6f, new Vector3(0, 0.85f, 0));
            walker.Speed = 1.3f;
            walker.DeltaAngle = 120f;
        }
        if (DollBodyAnimator is null) Log.Info("Doll DollAnimator 为空");
        walker.SetAnimator(DollBodyAnimator);
    }

    public void EnablePersonCharacter(bool value)
    {
        if (CharacterObject?.GetComponent<PersonCharacter>() is not { } walker) return;
        walker.Enabled = value;
        walker.EnableCharacterController(value);
        walker.UpdateShoes();
    }

    public void AddNavMeshAgent()
    {
        if (CharactNavMeshAgent is not null)
        {
            TipsPanel.Instance?.ShowTip("导航组件已添加");
            return;
        }
        if (CharacterObject is not { } root) return;
        var agent = root.AddComponent<NavAgent>();
        // The engine's agent turns and brakes at once, so only its speed and stopping distance are set.
        agent.Speed = 0.65f;
        agent.StoppingDistance = 0.2f;
        CharactNavMeshAgent = agent;
    }

    public void EnableNavMeshAgent(bool value) { if (CharactNavMeshAgent is { } a) a.Enabled = value; }

    // ---- physics and visibility ----

    public void EnableClothPhysics(bool value) => ClothPhysicsEnabled = value;

    /// <summary>Spring bones are not simulated.</summary>
    public void EnableSpringBone(bool value) { }

    public void Show(bool value) => CharacterObject?.SetActive(value);

    public void Hide() => Show(false);

    public void HideDollMesh() => SetMeshesDrawn(false);

    public void ShowDollMesh() => SetMeshesDrawn(true);

    private void SetMeshesDrawn(bool drawn)
    {
        if (CharacterObject is not { } root) return;
        foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) skin.Enabled = drawn;
    }

    public override void Play() => ForEmitters(static e => { e.Enabled = true; e.Play(); });
    // A switched-off emitter is not simulated, which holds its particles where they are.
    public override void Puase() => ForEmitters(static e => e.Enabled = false);
    public override void Stop() => ForEmitters(static e => e.Stop());

    private void ForEmitters(Action<ParticleEmitter> act)
    {
        for (var n = CharacterObject; n is not null; n = n.Parent)
            foreach (var e in n.GetComponents<ParticleEmitter>()) act(e);
    }

    // ---- placement ----

    public override Vector3 ScreenPosistion
    {
        get => base.ScreenPosistion;
        set
        {
            var world = ScreenToWorld(value);
            Jump(world, Vector3.Distance(world, lastScreen));
            lastScreen = world;
        }
    }

    public override Vector3 WordPosition
    {
        get => base.WordPosition;
        set
        {
            Jump(value, Vector3.Distance(value, lastWorld));
            lastWorld = value;
        }
    }

    /// <summary>Cloth must not swing across a jump: off when the doll moves more than 0.01, on again shortly after in any case.</summary>
    private void Jump(Vector3 world, float distance)
    {
        if (distance > 0.01f) EnableClothPhysics(false);
        if (CharacterObject is { } root) root.Position = world;
        _ = ClothPhysicsBackOn(++_clothSwitches);
    }

    private async Task ClothPhysicsBackOn(int switchNumber)
    {
        if (Runtime.CurrentOrNull is not { } runtime) { EnableClothPhysics(true); return; }
        await runtime.Delay((int)(ClothPhysicsPause * 1000));
        EnableClothPhysics(true);
        _ = switchNumber;
    }

    // ---- skins and end ----

    /// <summary>Shows artist skin <paramref name="skin"/> in place of the current model; 0 or the current skin changes nothing.</summary>
    public async Task ChangeArtistSkin(int skin)
    {
        if (skin == 0 || skin == ArtistSkinID) return;
        var row = ItemDataManager.InstanceOrNull?.ArtistSkinData.DataList.FirstOrDefault(r => r.id == skin);
        if (row is null)
        {
            Log.Error("");
            return;
        }
        var model = await CharacterManager.LoadAsset<Node>(CharacterManager.ModelFolder + row.model);
        if (model is null) return;
        Destroy();
        var wrapper = new DollBoneModel(Node.Instantiate(model));
        UpdateSkinBone(wrapper);
        ClothAvatar = wrapper.Player?.GetComponent<DollAvatar>();
        InitBody();
        InitFace();
        ArtistSkinID = skin;
    }

    /// <summary>Destroys the root object (with its parts), the remembered coat and trousers and every part effect.</summary>
    public void Destroy()
    {
        if (CharacterObject is { } root)
        {
            Node.Destroy(root);
            CharacterObject = null;
        }
        Player_Avatar = null;
        CharacterPartList = null;
        m_BoneRoot = null;
        m_AssmOdlData = null;
        DollBodyAnimator = null;
        foreach (var kept in _lastPart.Values) if (kept) Node.Destroy(kept);
        _lastPart.Clear();
        if (ColthEffectDic is null) return;
        foreach (var list in ColthEffectDic.Values)
            foreach (var effect in list) if (effect) Node.Destroy(effect);
        ColthEffectDic.Clear();
        ColthEffectDic = null;
    }
}
