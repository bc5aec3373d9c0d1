using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore;

public sealed partial class ArtistDoll
{
    public const string EffectBundle = "effect/effect";

    /// <summary>The effect objects placed for each attached part, by the part's model name.</summary>
    public IReadOnlyDictionary<string, List<Node>> PartEffects => ColthEffectDic ?? new Dictionary<string, List<Node>>();

    /// <summary>
    /// Hangs the effects the fashion row of <paramref name="modelPartName"/> names on their joints (each once per
    /// joint). A missing row or effect asset is logged; an error ends the pass and leaves the part attached.
    /// </summary>
    public async Task CopyLoadModelEffectToNewMedel(string modelPartName)
    {
        var row = string.IsNullOrEmpty(modelPartName) ? null
            : ItemDataManager.InstanceOrNull?.FashionData.DataList.FirstOrDefault(r => r.model == modelPartName);
        if (row is null)
        {
            Log.Error("FashionData model 数据空：" + modelPartName);
            return;
        }
        if (row.modelEffect is not { } effects) return;
        try
        {
            var bundle = await CharacterManager.LoadBundle(EffectBundle);
            var joints = row.parentJoint ?? [];
            for (int i = 0; i < effects.Length; i++)
            {
                string name = effects[i];
                string jointName = i < joints.Length ? joints[i] : "";
                var joint = Bones.FirstOrDefault(b => b.Name == jointName);
                if (joint is null || CheckColthOldEffect(joint, name))
                {
                    if (joint is not null) Log.Info("服饰特效存在！");
                    continue;
                }
                if (bundle?.LoadAsset<Node>(name) is not { } template)
                {
                    Log.Error("服饰特效无资源 ：" + name);
                    continue;
                }
                if (ColthEffectDic is null) return;   // the doll went while the bundle loaded
                var effect = Node.Instantiate(template, joint);
                effect.LocalPosition = System.Numerics.Vector3.Zero;
                effect.LocalRotation = System.Numerics.Quaternion.Identity;
                effect.LocalScale = System.Numerics.Vector3.One;
                effect.Name = name;
                if (!ColthEffectDic.TryGetValue(modelPartName, out var list)) ColthEffectDic[modelPartName] = list = new List<Node>();
                list.Add(effect);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Destroys every effect placed for <paramref name="modelPartName"/> and forgets it.</summary>
    public void RemoveClothEffect(string modelPartName)
    {
        if (ColthEffectDic is null || !ColthEffectDic.Remove(modelPartName, out var list)) return;
        foreach (var effect in list) if (effect) Node.Destroy(effect);
    }

    /// <summary>True when a direct child of <paramref name="jointBone"/> is named <paramref name="oldEffectName"/>.</summary>
    public static bool CheckColthOldEffect(Node jointBone, string oldEffectName)
    {
        for (int i = 0; i < jointBone.ChildCount; i++)
            if (jointBone.GetChild(i).Name == oldEffectName) return true;
        return false;
    }
}
