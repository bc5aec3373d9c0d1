using System.Globalization;
using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace protocol;

/// <summary>
/// The wardrobe: what the main doll wears per slot (fashion ids and item uuids), the saved state of the outfit being
/// edited, the default clothes per sex, and the save road (12 → 13). Maps hold one entry per slot and are set by
/// slot, so a newer piece replaces an older one; fashion id 0 (no default piece) is never kept.
/// </summary>
public static partial class ProtoclCloth
{
    public const int CharmAttribute = 71;
    public const int SavedTipRow = 1002;

    public static partial class SendCallback
    {
        public delegate void RefreshItemSelectDelegate();
        public delegate void RefreshCharmSumDelegate();

        internal sealed class State
        {
            public readonly Dictionary<PlayerSex, List<int>> DefultClothList = new();
            public readonly Dictionary<int, int> CurrentClothDic = new();
            public readonly Dictionary<int, int> LastClothClothDic = new();
            public readonly Dictionary<int, long> CurrentUUIDDic = new();
            public readonly Dictionary<int, long> LastUUIDDic = new();
            public int ClothGroupID;
            public int LastGroupID;
            public RefreshItemSelectDelegate? RefreshItemSelectEvent;
            public RefreshCharmSumDelegate? RefreshCharmSumEvent;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        public static Dictionary<PlayerSex, List<int>> DefultClothList => S.DefultClothList;
        public static Dictionary<int, int> CurrentClothDic => S.CurrentClothDic;
        public static Dictionary<int, int> LastClothClothDic => S.LastClothClothDic;
        public static Dictionary<int, long> CurrentUUIDDic => S.CurrentUUIDDic;
        public static Dictionary<int, long> LastUUIDDic => S.LastUUIDDic;
        public static int ClothGroupID { get => S.ClothGroupID; set => S.ClothGroupID = value; }
        public static int LastGroupID { get => S.LastGroupID; set => S.LastGroupID = value; }

        public static event RefreshItemSelectDelegate? RefreshItemSelectEvent
        {
            add => S.RefreshItemSelectEvent += value;
            remove => S.RefreshItemSelectEvent -= value;
        }

        public static event RefreshCharmSumDelegate? RefreshCharmSumEvent
        {
            add => S.RefreshCharmSumEvent += value;
            remove => S.RefreshCharmSumEvent -= value;
        }

        private static ClothGroup[] Outfits => Player.Instance.PlayerInfo.Cloths ?? [];

        private static ArtistDoll? MainDoll => Player.Instance.MainDoll as ArtistDoll;

        // ---- look-ups ----

        public static List<int> GetClothByUUID(IEnumerable<long>? uuidList)
        {
            var ids = new List<int>();
            foreach (long uuid in uuidList ?? [])
                if (Bag.FashionList.FirstOrDefault(i => i.ItemId == uuid) is { } item) ids.Add(item.ItemConfigId);
            return ids;
        }

        public static List<int> GetPartListByIDs(IEnumerable<int>? clothIDs)
        {
            var slots = new List<int>();
            foreach (int id in clothIDs ?? [])
                if (ModelOf(id) is { } model) slots.Add(DollAssembling.GetDollAssembing(model).PartID);
            return slots;
        }

        public static List<int> GetAllListInverseType(IEnumerable<int> configList)
        {
            var slots = new List<int>();
            foreach (int id in configList)
                foreach (int slot in Bag.FindFashionInverseType(id))
                    if (!slots.Contains(slot)) slots.Add(slot);
            return slots;
        }

        /// <summary>The part of a fashion piece, from its model name; a piece without a row throws.</summary>
        public static DollAssembling GetDollAssem(int config) =>
            DollAssembling.GetDollAssembing(ModelOf(config) ?? throw new KeyNotFoundException($"fashion {config} has no row"));

        private static string? ModelOf(int config) => Bag.FashionRow(config)?.model;

        private static int PartOf(int config) => ModelOf(config) is { } m ? DollAssembling.GetDollAssembing(m).PartID : 0;

        public static int GetDefultClothByGender(int partID, PlayerSex gender)
        {
            if (!DefultClothList.TryGetValue(gender, out var list)) return 0;
            foreach (int id in list)
                if (PartOf(id) == partID) return id;
            return 0;
        }

        public static int GetDefultPartCloth(int partID)
        {
            var sex = MainDoll?.Sex ?? Player.Instance.Gender;
            if (DefultClothList.TryGetValue(sex, out var list))
                foreach (int id in list) Log.Info("----------strModelPart----------" + PartOf(id));
            return GetDefultClothByGender(partID, sex);
        }

        /// <summary>The charm of what is worn: the first attribute of each piece when it is "71-N".</summary>
        public static int GetCharmSum()
        {
            int sum = 0;
            foreach (int id in CurrentClothDic.Values)
            {
                if (Bag.FashionRow(id)?.attribute is not [var first, ..]) continue;
                var pieces = first.Split('-');
                if (pieces.Length >= 2 && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind) && kind == CharmAttribute
                    && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                    sum += value;
            }
            return sum;
        }

        public static bool JudgeClothChange()
        {
            var current = CurrentUUIDDic.Values.ToList();
            var saved = LastUUIDDic.Values.ToList();
            return current.Count != saved.Count || current.Any(v => !saved.Contains(v));
        }

        public static bool JudgeClothGroupChange() => LastGroupID != ClothGroupID;

        /// <summary>Hair, coat, trousers, shoes and suit are never left empty.</summary>
        public static bool JudgeHasDefultClothPart(int partID) => partID is >= 1 and <= 5;

        /// <summary>The saved outfit with the strictly latest time (the earlier wins a tie); it becomes the current and chosen one.</summary>
        public static ClothGroup GetCurrentGroup()
        {
            var best = new ClothGroup();
            foreach (var group in Outfits)
                if (group.UpdateTime > best.UpdateTime)
                {
                    best = group;
                    ClothGroupID = LastGroupID = group.GroupId;
                }
            return best;
        }

        // ---- changes ----

        /// <summary>Fills the four maps from the saved outfit <see cref="ClothGroupID"/>; the doll is not touched.</summary>
        public static void GetCurrentClothIDs()
        {
            var uuids = Outfits.FirstOrDefault(g => g.GroupId == ClothGroupID)?.ClothIds.ToList() ?? [];
            FillFromOutfit(uuids);
        }

        private static void FillFromOutfit(IReadOnlyList<long> uuids)
        {
            CurrentUUIDDic.Clear();
            LastUUIDDic.Clear();
            CurrentClothDic.Clear();
            LastClothClothDic.Clear();
            foreach (long uuid in uuids)
            {
                if (Bag.FashionList.FirstOrDefault(i => i.ItemId == uuid) is not { } item) continue;
                int slot = Bag.FindFashionType(item.ItemConfigId);
                if (slot == 0) continue;
                CurrentUUIDDic[slot] = LastUUIDDic[slot] = uuid;
                CurrentClothDic[slot] = LastClothClothDic[slot] = item.ItemConfigId;
            }
        }

        private static long FirstUuid(int config) => Bag.FashionList.FirstOrDefault(i => i.ItemConfigId == config)?.ItemId ?? 0;

        private static void Wear(int slot, int config, long uuid)
        {
            if (config == 0) return;
            CurrentClothDic[slot] = config;
            CurrentUUIDDic[slot] = uuid;
        }

        private static void Unwear(int slot)
        {
            CurrentClothDic.Remove(slot);
            CurrentUUIDDic.Remove(slot);
        }

        /// <summary>
        /// Wears one piece (uuid 0 for a try-on). Over a free coat or trousers slot the other half of the pair comes as the
        /// default piece and the piece's exclusions apply; over a free suit slot its exclusions apply. The wait overlay
        /// is lowered on every outcome.
        /// </summary>
        public static async Task ChangeCurrClothID(int configID, DollAssembling assem, long uuid)
        {
            if (configID == 0) return;
            int slot = Bag.FindFashionType(configID);
            var excluded = Bag.FindFashionInverseType(configID);
            var parts = new List<DollAssembling> { assem };
            List<int>? takeOff = null;
            bool replacing = CurrentClothDic.ContainsKey(slot);
            UIManager.Instance?.ShowNetWait(true, false);
            try
            {
                if (replacing) CurrentClothDic[slot] = configID;
                else if (slot is 2 or 3 or 5)
                {
                    foreach (int x in excluded) Unwear(x);
                    Wear(slot, configID, uuid);
                    if (slot != 5)
                    {
                        int otherSlot = slot == 2 ? 3 : 2;
                        // The other half comes only into a free slot: worn trousers stay under a new coat.
                        int other = CurrentClothDic.ContainsKey(otherSlot) ? 0 : GetDefultPartCloth(otherSlot);
                        if (other != 0)
                        {
                            Wear(otherSlot, other, FirstUuid(other));
                            parts.Add(GetDollAssem(other));
                        }
                    }
                    takeOff = excluded;
                }
                else Wear(slot, configID, uuid);
                if (MainDoll is { } doll) await doll.ChangeModelParts(parts.ToArray(), takeOff);
                if (replacing) CurrentUUIDDic[slot] = uuid;
            }
            finally
            {
                UIManager.Instance?.ShowNetWait(false, false);
            }
            RefreshSelect();
            S.RefreshCharmSumEvent?.Invoke();
        }

        /// <summary>Wears a slot's default piece (a suit gives way to the default coat, which brings the default trousers).</summary>
        public static Task ChangeToDefultCloth(int partID)
        {
            int config = GetDefultPartCloth(partID == 5 ? 2 : partID);
            if (config == 0) return Task.CompletedTask;
            return ChangeCurrClothID(config, GetDollAssem(config), FirstUuid(config));
        }

        public static void DeletePartsCloth(int bodyID)
        {
            MainDoll?.RemoveModePart((byte)bodyID);
            Unwear(bodyID);
            RefreshSelect();
            S.RefreshCharmSumEvent?.Invoke();
        }

        /// <summary>Dresses the main doll in a whole outfit: slots it does not fill and every piece's exclusions come off.</summary>
        public static async Task ChangeClothByList(List<DollAssembling>? AssembList, List<int> clothsIDList, List<int> clothsPartList)
        {
            if (AssembList is null) return;
            var takeOff = CurrentClothDic.Keys.Where(s => !clothsPartList.Contains(s)).ToList();
            foreach (int s in GetAllListInverseType(clothsIDList)) if (!takeOff.Contains(s)) takeOff.Add(s);
            if (MainDoll is { } doll) await doll.ChangeModelParts(AssembList.ToArray(), takeOff);
            GetCurrentClothIDs();
        }

        public static void ChangeGroupCloth(int groupID)
        {
            if (Outfits.FirstOrDefault(g => g.GroupId == groupID) is { } group) FillFromOutfit(group.ClothIds.ToList());
            RefreshSelect();
        }

        /// <summary>Puts the doll and the maps back into the saved state of the current outfit (the defaults when none of its items is left).</summary>
        public static async Task ReductionCloths()
        {
            var group = Outfits.FirstOrDefault(g => g.GroupId == ClothGroupID);
            UIManager.Instance?.ShowNetWait(true, false);
            try
            {
                var ids = GetClothByUUID(group?.ClothIds);
                if (ids.Count == 0) ids = DefultClothList.GetValueOrDefault(Player.Instance.Gender)?.ToList() ?? [];
                ids.RemoveAll(id => ModelOf(id) is null);
                var slots = GetPartListByIDs(ids);
                var parts = ids.Select(GetDollAssem).ToArray();
                var takeOff = CurrentClothDic.Keys.Where(s => !slots.Contains(s)).ToList();
                foreach (int s in GetAllListInverseType(ids)) if (!takeOff.Contains(s)) takeOff.Add(s);
                if (MainDoll is { } doll) await doll.ChangeModelParts(parts, takeOff);
                Copy(LastClothClothDic, CurrentClothDic);
                Copy(LastUUIDDic, CurrentUUIDDic);
            }
            finally
            {
                UIManager.Instance?.ShowNetWait(false, false);
            }
            S.RefreshCharmSumEvent?.Invoke();
            RefreshSelect();
        }

        private static void Copy<T>(Dictionary<int, T> from, Dictionary<int, T> to)
        {
            to.Clear();
            foreach (var (k, v) in from) to[k] = v;
        }

        public static void RefreshSelect() => S.RefreshItemSelectEvent?.Invoke();

        // ---- network ----

        public static void RegisterSendMessage()
        {
            NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CUpdateClothGroup, S2C_UpdateClothGroup, false);
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(LoadDefultCloth);
        }

        /// <summary>Sends the worn outfit as <see cref="ClothGroupID"/>; the saved tip shows when the server's answer arrives.</summary>
        public static void SaveClothing()
        {
            var group = new ClothGroup { GroupId = ClothGroupID };
            group.ClothIds.AddRange(CurrentUUIDDic.Values);
            ReceiveRequest.C2SUpdateClothGroup(MessageID.C2SUpdateClothGroup, new C2SUpdateClothGroup { Cloth = group }.ToByteArray());
        }

        /// <summary>The server stored an outfit: it replaces the saved one of its id, and becomes the edited state when it is the outfit shown.</summary>
        public static void S2C_UpdateClothGroup(MessageID msgID, NetListener.NetFrame frame)
        {
            var answer = frame.Parse(S2CUpdateClothGroup.Parser);
            if (frame.errID != 0)
            {
                Log.Info("baseMs.msgId" + frame.errID);
                return;
            }
            Log.Info("-------ERROR.Scuess-----");
            if (answer.Cloth is not { } saved) return;
            _ = ChanegLobbyDoll(saved);
            bool restore = false;
            if (saved.GroupId == ClothGroupID)
            {
                var current = CurrentUUIDDic.Values.ToList();
                if (current.Count != saved.ClothIds.Count || current.Any(v => !saved.ClothIds.Contains(v)))
                {
                    CurrentUUIDDic.Clear();
                    foreach (long uuid in saved.ClothIds)
                        if (Bag.FashionList.FirstOrDefault(i => i.ItemId == uuid) is { } item && Bag.FindFashionType(item.ItemConfigId) is var slot and > 0)
                            CurrentUUIDDic[slot] = uuid;
                    restore = true;
                }
                Copy(CurrentUUIDDic, LastUUIDDic);
                LastClothClothDic.Clear();
                CurrentClothDic.Clear();
                foreach (int id in GetClothByUUID(saved.ClothIds))
                    if (Bag.FindFashionType(id) is var slot and > 0) LastClothClothDic[slot] = CurrentClothDic[slot] = id;
            }
            var outfits = Outfits.ToList();
            int at = outfits.FindIndex(g => g.GroupId == saved.GroupId);
            if (at >= 0) outfits.RemoveAt(at);
            outfits.Add(saved);
            Player.Instance.PlayerInfo.Cloths = outfits.ToArray();
            ShowSavedTip(saved.GroupId);
            if (restore) _ = ReductionCloths();
        }

        private static void ShowSavedTip(int groupId)
        {
            if (ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == SavedTipRow) is not { text: { } text }) return;
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(text, groupId.ToString(CultureInfo.InvariantCulture)));
        }

        /// <summary>The lobby doll copies what the main doll wears.</summary>
        public static async Task ChanegLobbyDoll(ClothGroup newcurrgroup)
        {
            if (Player.Instance.LobbyDoll is not ArtistDoll lobby || MainDoll?.CharacterPartList is not { } mainParts) return;
            var newSlots = GetPartListByIDs(GetClothByUUID(newcurrgroup.ClothIds));
            var takeOff = (lobby.CharacterPartList ?? []).Select(p => (int)p.PartID).Where(s => !newSlots.Contains(s)).ToList();
            await lobby.ChangeModelParts(mainParts.ToArray(), takeOff);
        }

        /// <summary>The default clothes of each sex: the fashion set of the first player row of that sex.</summary>
        public static void LoadDefultCloth()
        {
            if (ItemDataManager.InstanceOrNull is not { } tables) return;
            foreach (var row in tables.ItemplayerData.DataList)
            {
                var set = tables.ItemfashionGroupData.DataList.FirstOrDefault(g => g.id == row.fashionGroupId);
                if (set is null) continue;
                var sex = (PlayerSex)row.sex;
                if (DefultClothList.ContainsKey(sex)) continue;
                DefultClothList[sex] = (set.fashion ?? []).Select(t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToList();
            }
        }

        internal static void ResetForTests() => s_state.Value = null;
    }

    public static class ReceiveRequest
    {
        public static void C2SUpdateClothGroup(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
    }
}
