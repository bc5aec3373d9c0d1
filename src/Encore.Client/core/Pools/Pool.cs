using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Copies of one template: the switched-off ones wait in <see cref="available"/>, oldest first.</summary>
public sealed class Pool
{
    public Pool(int id, Node templateObject)
    {
        ID = id;
        this.templateObject = templateObject;
    }

    public int ID { get; } = -1;
    public Node templateObject { get; }

    /// <summary>Copies ever made for this pool, on demand included.</summary>
    public int totalObjCount { get; private set; }

    public List<Node> available { get; } = new();

    /// <summary>The copies made by pre-population (not those made on demand).</summary>
    public List<Node> allObject { get; } = new();

    public void PrePopulate(int num)
    {
        for (int i = 0; i < num; i++)
        {
            var copy = MakeCopy();
            copy.GetComponent<ObjectID>()!.InPool = true;
            available.Add(copy);
            allObject.Add(copy);
            copy.SetActive(false);
        }
    }

    public void MatchPopulation(int num) => PrePopulate(num - totalObjCount);

    public Node Spawn(Vector3 position, Quaternion rotation)
    {
        if (TakeAvailable() is { } reused)
        {
            reused.SetActive(true);
            reused.Position = position;
            reused.Rotation = rotation;
            return reused;
        }
        var copy = MakeCopy();
        copy.Position = position;
        copy.Rotation = rotation;
        return copy;
    }

    /// <summary>A reused copy gets only its position; a new one keeps the template's placement moved by
    /// <paramref name="position"/> along its own axes.</summary>
    public Node Spawn(Vector3 position)
    {
        if (TakeAvailable() is { } reused)
        {
            reused.SetActive(true);
            reused.Position = position;
            return reused;
        }
        var copy = MakeCopy();
        copy.Position = templateObject.Position + Vector3.Transform(position, copy.Rotation);
        return copy;
    }

    /// <summary>Takes a copy back; a copy that is already in the pool is not added twice.</summary>
    public void Unspawn(Node obj)
    {
        var id = obj.GetComponent<ObjectID>();
        if (id is not null)
        {
            if (id.InPool) return;
            id.InPool = true;
        }
        available.Add(obj);
        obj.SetActive(false);
    }

    public void UnspawnAll()
    {
        foreach (var obj in allObject)
            if (obj && obj.GetComponent<ObjectID>() is { InPool: false }) Unspawn(obj);
    }

    public void HideInHierarchy(Node parent)
    {
        foreach (var obj in allObject)
            if (obj) obj.SetParent(parent, false);
    }

    public int GetTotalCount() => totalObjCount;

    public Node GetTemplate() => templateObject;

    public List<Node> GetFullList() => allObject;

    private Node MakeCopy()
    {
        var copy = Node.Instantiate(templateObject);
        copy.GetOrAddComponent<ObjectID>().SetID(ID);
        totalObjCount++;
        return copy;
    }

    // A copy destroyed with its scene is dropped rather than handed out.
    private Node? TakeAvailable()
    {
        while (available.Count > 0)
        {
            var first = available[0];
            available.RemoveAt(0);
            if (!first) continue;
            if (first.GetComponent<ObjectID>() is { } id) id.InPool = false;
            return first;
        }
        return null;
    }
}
