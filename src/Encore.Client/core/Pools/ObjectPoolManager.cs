using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// Pools of copies of template objects: copies are switched off and reused instead of destroyed and made again.
/// The pools are static (one set per engine runtime); the component instance (on the persistent node "ObjectPoolManager") runs the timed
/// returns on the scaled game clock. Pool ids keep counting across <see cref="ClearAll"/>, so a copy handed out
/// before a clearing can never join a pool made after it; giving it back only switches it off.
/// </summary>
public sealed class ObjectPoolManager : Behaviour
{
    public const string HostName = "ObjectPoolManager";

    private sealed class Statics
    {
        public readonly List<Pool> Pools = new();
        public bool Cumulative = true;
        public int FirstId;          // the id of Pools[0]; moves past every id used when the pools are cleared
        public int CurrentIDCount;
        public ObjectPoolManager? Opm;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    private static List<Pool> poolList => s_statics.Value!.Pools;
    private static bool cumulative { get => s_statics.Value!.Cumulative; set => s_statics.Value!.Cumulative = value; }
    private static int firstId { get => s_statics.Value!.FirstId; set => s_statics.Value!.FirstId = value; }
    private static int currentIDCount { get => s_statics.Value!.CurrentIDCount; set => s_statics.Value!.CurrentIDCount = value; }

    private readonly List<(Node Obj, double Due)> _timed = new();

    public static ObjectPoolManager? opm { get => s_statics.Value!.Opm; private set => s_statics.Value!.Opm = value; }

    public static Node? thisT => opm is { } o && o ? o.Node : null;

    public static IReadOnlyList<Pool> Pools => poolList;

    /// <summary>Pools made since the last clearing.</summary>
    public static int CurrentIDCount => currentIDCount;

    public static void Init()
    {
        if (opm is { } o && o && o.Node.Runtime == Runtime.CurrentOrNull) return;
        ClearAll();
        currentIDCount = 0;
        var node = Node.Create(HostName);
        opm = node.AddComponent<ObjectPoolManager>();
        Runtime.Current.Scenes.MarkPersistent(node);
    }

    public static void SetCumulativeFlag(bool flag) => cumulative = flag;

    public static bool GetCumulativeFlag() => cumulative;

    public static void New(Node obj, int num) => New(obj, num, cumulative);

    /// <summary>Makes the pool of <paramref name="obj"/> with <paramref name="num"/> copies, or fills an existing
    /// one: <paramref name="num"/> more when <paramref name="flag"/>, else up to <paramref name="num"/> in all.</summary>
    public static void New(Node obj, int num, bool flag)
    {
        int index = CheckIfObjectExist(obj);
        if (index < 0)
        {
            currentIDCount++;
            var pool = new Pool(firstId + poolList.Count, obj);
            poolList.Add(pool);
            pool.PrePopulate(num);
            return;
        }
        var found = poolList[index];
        found.PrePopulate(flag ? num : num - found.totalObjCount);
    }

    /// <summary>Position of the first pool whose template is <paramref name="obj"/>, or -1.</summary>
    public static int CheckIfObjectExist(Node obj)
    {
        for (int i = 0; i < poolList.Count; i++)
            if (ReferenceEquals(poolList[i].templateObject, obj)) return i;
        return -1;
    }

    public static int CheckIfObjectIsTagged(Node obj) => obj.GetComponent<ObjectID>()?.ID ?? -1;

    public static Node Spawn(Node obj) => Spawn(obj, Vector3.Zero, Quaternion.Identity);

    public static Node Spawn(Node obj, Vector3 position, Quaternion rotation) => Handed(PoolFor(obj).Spawn(position, rotation));

    public static Node Spawn(Node obj, Vector3 position) => Handed(PoolFor(obj).Spawn(position));

    /// <summary>A copy handed out is in use again: a hand-back still pending for it is dropped.</summary>
    private static Node Handed(Node copy)
    {
        if (opm is { } o && o)
        {
            // A plain loop: a spawn (a note's effect, every hit) makes no closure.
            var timed = o._timed;
            for (int i = timed.Count - 1; i >= 0; i--)
                if (ReferenceEquals(timed[i].Obj, copy)) timed.RemoveAt(i);
        }
        return copy;
    }

    /// <summary>Gives a copy back to its pool; a copy of no current pool is only switched off, and a copy that is
    /// already back is left alone.</summary>
    public static void Unspawn(Node obj)
    {
        if (!obj) return;
        int id = CheckIfObjectIsTagged(obj);
        int index = id - firstId;
        if (id < 0 || index < 0 || index >= poolList.Count)
        {
            obj.SetActive(false);
            return;
        }
        poolList[index].Unspawn(obj);
    }

    /// <summary>Gives a copy back after <paramref name="duration"/> seconds of game time (standing still at time scale 0).</summary>
    public static void Unspawn(Node obj, float duration)
    {
        if (opm is { } o && o) o._timed.Add((obj, o.Runtime.Clock.Time + Math.Max(0f, duration)));
        else Unspawn(obj);
    }

    /// <summary>Destroys every listed copy and forgets the pools. Copies made on demand and still out stay in the scene.</summary>
    public static void ClearAll()
    {
        foreach (var pool in poolList)
        {
            foreach (var obj in pool.allObject) Node.Destroy(obj);
            foreach (var obj in pool.available) Node.Destroy(obj);
            pool.allObject.Clear();
            pool.available.Clear();
        }
        firstId += poolList.Count;
        currentIDCount = 0;
        poolList.Clear();
        if (opm is { } o && o) o._timed.Clear();
    }

    /// <summary>The pre-populated copies of the pool of <paramref name="obj"/>, or a new empty list.</summary>
    public static List<Node> GetList(Node obj) => CheckIfObjectExist(obj) is var i and >= 0 ? poolList[i].allObject : new List<Node>();

    private static Pool PoolFor(Node obj)
    {
        int index = CheckIfObjectExist(obj);
        if (index < 0)
        {
            New(obj, 1);
            index = CheckIfObjectExist(obj);
        }
        return poolList[index];
    }

    protected override void Update()
    {
        if (_timed.Count == 0) return;
        double now = Runtime.Clock.Time;
        for (int i = 0; i < _timed.Count; i++)
        {
            if (_timed[i].Due > now) continue;
            var obj = _timed[i].Obj;
            _timed.RemoveAt(i--);
            Unspawn(obj);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(opm, this)) opm = null;
    }
}
