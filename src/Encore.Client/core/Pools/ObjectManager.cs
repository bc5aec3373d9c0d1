using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Registers live entities under integer keys so the game can pause, resume and stop them together.</summary>
public sealed class ObjectManager : BaseManager
{
    public const int FirstEntityId = 10001;

    private int m_EntityIDIndex = FirstEntityId;

    public static ObjectManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static readonly PerRuntime<ObjectManager> s_instance = new();

    /// <summary>Registered entities by key; made by <see cref="Init"/>, dropped by <see cref="Destroy"/>.</summary>
    public Dictionary<int, IEntity>? ObjectDic { get; private set; }

    public static ObjectManager Create() => Instance = new ObjectManager();

    public override Task<bool> Init()
    {
        ObjectDic = new Dictionary<int, IEntity>();
        IsLoad = true;
        return Task.FromResult(true);
    }

    /// <summary>Hands out the running number, then counts it on (10001 first).</summary>
    public int EntityIDIndex => m_EntityIDIndex++;

    /// <summary>Registers <paramref name="ent"/>; a key that is already registered throws and the first entity stays.</summary>
    public void AddObject(int key, IEntity ent) => Dic.Add(key, ent);

    /// <summary>Destroys the entity's scene object and forgets the key; an unknown key is ignored.</summary>
    public void RemoveObject(int key)
    {
        if (!Dic.Remove(key, out var ent)) return;
        if (ent.ObjEntity is { } node) Node.Destroy(node);
    }

    public IEntity? GetObject(int key) => Dic.TryGetValue(key, out var ent) ? ent : null;

    public void Puase() { foreach (var e in Snapshot()) e.Puase(); }

    public void Play() { foreach (var e in Snapshot()) e.Play(); }

    public void Stop() { foreach (var e in Snapshot()) e.Stop(); }

    public override void Destroy()
    {
        if (ObjectDic is { } dic)
        {
            foreach (var e in dic.Values)
                if (e.ObjEntity is { } node) Node.Destroy(node);
            dic.Clear();
        }
        ObjectDic = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private Dictionary<int, IEntity> Dic => ObjectDic ?? throw new InvalidOperationException("ObjectManager.Init has not run.");

    // An entity may remove itself while the registry is walked.
    private IEntity[] Snapshot() => ObjectDic is { Count: > 0 } d ? d.Values.ToArray() : [];

    internal static void ResetInstance() => Instance = null;
}
