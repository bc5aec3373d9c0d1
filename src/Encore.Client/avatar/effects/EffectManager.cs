using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// Plays particle effects from the bundles at a screen point of the model camera or on a node, and destroys each
/// after its delay (10 s for 0); the delays stand still while the game is paused or stopped. Each effect is
/// registered with the object registry under an id of its own, so the game's pause reaches it, and leaves the
/// registry when it is destroyed.
/// </summary>
public sealed class EffectManager : BaseManager
{
    public const float DefaultDelay = 10f;

    private sealed class Holder { public EffectManager? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private bool _isLoad;

    public static EffectManager? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    public List<EffectDelayDestroy>? EffectList { get; private set; }

    public override bool IsLoad { get => _isLoad; set => _isLoad = value; }

    public static EffectManager Create() => Instance = new EffectManager();

    public override Task<bool> Init()
    {
        EffectList = new List<EffectDelayDestroy>();
        _isLoad = true;
        return Task.FromResult(true);
    }

    /// <summary>Advances every delay by the frame time while the game plays; an entry that runs out goes at once.</summary>
    public override void Update(float time)
    {
        if (Game.GameState != GameState.Play || EffectList is not { } list) return;
        foreach (var entry in list.ToArray()) entry.Update(time);
    }

    public override void Destroy()
    {
        if (EffectList is not { } list) return;
        foreach (var entry in list.ToArray()) entry.DestroyEffect();
        list.Clear();
        EffectList = null;
    }

    /// <summary>Plays <paramref name="effectName"/> at a screen point of the model camera; nothing waits for it.</summary>
    public void PlayEffect(string effectName, Vector3 position, byte delayTime) => _ = Play(effectName, null, position, delayTime);

    /// <summary>Plays <paramref name="effectName"/> as a child of <paramref name="target"/> at <paramref name="OffsetPostion"/>; nothing waits for it.</summary>
    public void PlayEffect(string effectName, Node target, Vector3 OffsetPostion, byte delayTime) => _ = Play(effectName, target, OffsetPostion, delayTime);

    /// <summary>The awaitable form of both: the entry made, or none when the asset did not load.</summary>
    public async Task<EffectDelayDestroy?> Play(string effectName, Node? target, Vector3 place, byte delayTime)
    {
        var template = await CharacterManager.LoadAsset<Node>(effectName.ToLowerInvariant());
        if (template is null)
        {
            Log.Error("特效不存在：" + effectName);
            return null;
        }
        var effect = Node.Instantiate(template, target);
        effect.LocalScale = Vector3.One;
        var entry = new EffectDelayDestroy(effect, delayTime == 0 ? DefaultDelay : delayTime, this);
        if (target is null) entry.ScreenPosistion = place;
        else effect.LocalPosition = place;
        if (ObjectManager.Instance is { } registry)
        {
            entry.RegistryKey = registry.EntityIDIndex;
            entry.EntityID = entry.RegistryKey.Value;
            registry.AddObject(entry.RegistryKey.Value, entry);
        }
        return entry;
    }

    public void RemoveEffect(EffectDelayDestroy entry) => EffectList?.Remove(entry);

    public void Puase() { foreach (var entry in EffectList?.ToArray() ?? []) entry.Puase(); }
    public void Stop() { }
    public void Play() { }
}
