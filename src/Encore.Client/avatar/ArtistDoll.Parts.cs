using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Message;
using ClothType = Encore.BagStruct.BagClothType;

namespace Encore;

public sealed partial class ArtistDoll
{
    private const string CloneSuffix = "(Clone)";
    private const ushort Coat = (ushort)E_DollBodyID.eCoat;
    private const ushort Pant = (ushort)E_DollBodyID.ePant;
    private const ushort Suit = (ushort)E_DollBodyID.eSuit;

    private Task _partChanges = Task.CompletedTask;

    /// <summary>The slot's part name: "coat" for 2; a number without a member gives its digits without the first.</summary>
    public static string GetDollPartName(ushort partID)
    {
        var id = (E_DollBodyID)(byte)partID;
        string name = Enum.IsDefined(id) ? id.ToString().ToLowerInvariant() : ((byte)partID).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name[1..];
    }

    /// <summary>The model name of a part: part name, two-digit slot, sex digit, four-digit model ("coat_02_2_0005").</summary>
    public static string GetDollPartIdToFullName(ushort partID, ushort modelID, PlayerSex sex) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}",
            GetDollPartName(partID), partID.ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            (byte)sex, modelID.ToString("0000", System.Globalization.CultureInfo.InvariantCulture));

    private string ModelName(DollAssembling part) => GetDollPartIdToFullName(part.PartID, part.ModelID, Sex);

    private static string WithoutClone(string name) => name.Replace(CloneSuffix, "", StringComparison.Ordinal);

    /// <summary>
    /// Attaches loaded parts in order with the coat, trousers and suit rules: a coat or trousers take a suit off and
    /// bring back the other half of the pair (the remembered one, else model 1 of the doll's sex); a suit takes coat
    /// and trousers off, remembering inactive copies of the first ones worn. The worn list is not changed here.
    /// </summary>
    public async Task RequestDoll(IReadOnlyList<KeyValuePair<DollAssembling, Node>> PartArr)
    {
        if (ClothAvatar is null || m_AssmOdlData is null) return;
        foreach (var (part, model) in PartArr)
        {
            ushort slot = part.PartID;
            if (m_AssmOdlData.ContainsKey(slot))
            {
                Log.Info("=============DetachAvatarParts==========");
                TakeOff(slot);
            }
            if (slot == Coat && m_AssmOdlData.ContainsKey(Suit))
            {
                Log.Info("=============DetachAvatarParts  1=========");
                TakeOff(Suit);
                if (!PartArr.Any(p => p.Key.PartID == Pant) && !m_AssmOdlData.ContainsKey(Pant)) await PutBack(ClothType.ePant);
            }
            if (slot == Pant && m_AssmOdlData.ContainsKey(Suit))
            {
                Log.Info("=============DetachAvatarParts  2=========");
                TakeOff(Suit);
                if (!m_AssmOdlData.ContainsKey(Coat)) await PutBack(ClothType.eCoat);
            }
            if (slot == Suit && !PartArr.Any(p => p.Key.PartID == Coat))
            {
                Remember(ClothType.eCoat);
                Remember(ClothType.ePant);
            }
            if (ClothAvatar is null || m_AssmOdlData is null) return;   // destroyed while a default loaded
            m_AssmOdlData[slot] = ClothAvatar.Attach(model);
            await CopyLoadModelEffectToNewMedel(ModelName(part));
        }
    }

    /// <summary>The plain form of <see cref="RequestDoll"/>: same slot replaced, no pair rules.</summary>
    public async Task RequestDoll1(IReadOnlyList<KeyValuePair<DollAssembling, Node>> PartArr)
    {
        foreach (var (part, model) in PartArr)
        {
            if (ClothAvatar is null || m_AssmOdlData is null) return;
            if (m_AssmOdlData.ContainsKey(part.PartID)) TakeOff(part.PartID);
            m_AssmOdlData[part.PartID] = ClothAvatar.Attach(model);
            await CopyLoadModelEffectToNewMedel(ModelName(part));
        }
    }

    private void TakeOff(ushort slot)
    {
        if (m_AssmOdlData is null || !m_AssmOdlData.Remove(slot, out var instance)) return;
        RemoveClothEffect(WithoutClone(instance.Name));
        ClothAvatar?.Detach(instance);
    }

    /// <summary>Takes the worn coat or trousers off, first keeping an inactive copy unless one is kept already.</summary>
    private void Remember(ClothType type)
    {
        ushort slot = (ushort)type;
        if (m_AssmOdlData is null || !m_AssmOdlData.TryGetValue(slot, out var worn)) return;
        if (!_lastPart.ContainsKey(type))
        {
            var copy = Node.Instantiate(worn);
            copy.SetActive(false);
            copy.Name = WithoutClone(worn.Name);
            _lastPart[type] = copy;
        }
        TakeOff(slot);
    }

    /// <summary>Puts back the remembered coat or trousers, or loads model 1 of the doll's sex; one that cannot load is logged and left off.</summary>
    private async Task PutBack(ClothType type)
    {
        ushort slot = (ushort)type;
        if (!_lastPart.TryGetValue(type, out var model) || !model)
        {
            string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", CharacterManager.ModelFolder,
                GetDollPartIdToFullName(slot, 1, Sex));
            model = await CharacterManager.LoadAsset<Node>(path);
            if (model is null)
            {
                Log.Error("缺少模型： " + path);
                return;
            }
            _lastPart[type] = model;
        }
        if (ClothAvatar is null || m_AssmOdlData is null || m_AssmOdlData.ContainsKey(slot)) return;
        var instance = ClothAvatar.Attach(model);
        instance.SetActive(true);
        m_AssmOdlData[slot] = instance;
    }

    /// <summary>
    /// Loads and attaches <paramref name="dollDataArr"/>, takes off <paramref name="delBodyID"/> and updates the worn list:
    /// entries of a new part's slot are replaced by it, parts of new slots are appended. Changes asked for while one
    /// runs wait for it, so two changes never attach into each other's slots.
    /// </summary>
    public Task ChangeModelParts(DollAssembling[] dollDataArr, List<int>? delBodyID)
    {
        var previous = _partChanges;
        var change = AfterPrevious(previous, () => ChangeModelPartsNow(dollDataArr, delBodyID));
        _partChanges = change;
        return change;
    }

    private static async Task AfterPrevious(Task previous, Func<Task> work)
    {
        try { await previous; }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Debug("an earlier part change failed: " + e.Message); }
        await work();
    }

    private async Task ChangeModelPartsNow(DollAssembling[] dollDataArr, List<int>? delBodyID)
    {
        Log.Info("--------ChangeModelParts---------");
        if (CharacterManager.Instance is not { } manager || !await manager.LoadBundleModel(dollDataArr, this)) return;
        if (delBodyID is not null)
            foreach (int slot in delBodyID) RemoveModePart((byte)slot);
        if (CharacterPartList is not { } worn) return;
        for (int i = 0; i < worn.Count; i++)
            foreach (var part in dollDataArr)
                if (part.PartID == worn[i].PartID) { worn[i] = part; break; }
        foreach (var part in dollDataArr)
            if (!worn.Any(w => w.PartID == part.PartID)) worn.Add(part);
    }

    /// <summary>The single-part form: loads and attaches the part, then replaces the worn entry of its slot (never adds one).</summary>
    public Task ChangeModelPart(DollAssembling assem)
    {
        var previous = _partChanges;
        var change = AfterPrevious(previous, async () =>
        {
            if (CharacterManager.Instance is not { } manager || !await manager.LoadBundleModel([assem], this)) return;
            if (CharacterPartList is not { } worn) return;
            int i = worn.FindIndex(w => w.PartID == assem.PartID);
            if (i >= 0) worn[i] = assem;
        });
        _partChanges = change;
        return change;
    }

    /// <summary>Takes a slot off: the first child of the root whose name holds the part name, and every worn entry of the slot.</summary>
    public void RemoveModePart(byte bodyID)
    {
        string partName = GetDollPartName(bodyID);
        if (CharacterObject is { } root)
            for (int i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                if (!child.Name.Contains(partName, StringComparison.Ordinal)) continue;
                RemoveClothEffect(WithoutClone(child.Name));
                if (ClothAvatar is null || !ClothAvatar.Detach(child)) Node.DestroyImmediate(child);
                m_AssmOdlData?.Remove(bodyID);
                break;
            }
        CharacterPartList?.RemoveAll(p => p.PartID == bodyID);
    }

    /// <summary>Binds meshes to this skeleton by trimmed joint name; names with no joint are left out, the pelvis is the root joint.</summary>
    public void CopyPartBoneData(IEnumerable<SkinnedMeshRenderer> skinneds)
    {
        var joints = Bones;
        foreach (var skin in skinneds)
        {
            var bones = new List<Node?>();
            var names = new List<string>();
            int count = Math.Max(skin.Bones.Length, skin.BoneNames.Length);
            for (int i = 0; i < count; i++)
            {
                var name = (skin.BoneName(i) ?? "").Trim();
                var joint = joints.FirstOrDefault(j => j.Name.Trim() == name);
                if (joint is null) continue;
                bones.Add(joint);
                names.Add(joint.Name);
            }
            skin.Bones = bones.ToArray();
            skin.BoneNames = names.ToArray();
            skin.RootBone = m_Bip;
        }
    }

    /// <summary>Hangs a face model under the head joint (keeping its world placement) and binds it to this skeleton.</summary>
    public void RequestDollFace(Node faceBundle)
    {
        if (m_BipHead is null) return;
        var face = Node.Instantiate(faceBundle, m_BipHead, keepWorld: true);
        CopyPartBoneData(face.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
    }
}
