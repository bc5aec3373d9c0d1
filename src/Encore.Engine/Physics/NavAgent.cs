using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// Walks its node to a destination over the <see cref="NavArea"/> it stands in, at <see cref="Speed"/> on the
/// scaled clock, turning to face where it goes, and stops <see cref="StoppingDistance"/> short of the goal.
/// <see cref="SetDestination"/> answers whether the goal can be reached; an unreachable goal leaves the agent where it is.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private List<Vector3> _path = new();
    private int _next;

    public float Speed { get; set; } = 3.5f;

    public float StoppingDistance { get; set; }

    /// <summary>Turn the node to face the way it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public bool HasPath => _next < _path.Count;

    /// <summary>True once the agent has come within the stopping distance of its last destination.</summary>
    public bool HasArrived { get; private set; }

    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Distance still to walk along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            float d = Vector3.Distance(Flat(Node.Position), Flat(_path[_next]));
            for (int i = _next + 1; i < _path.Count; i++) d += Vector3.Distance(Flat(_path[i - 1]), Flat(_path[i]));
            return d;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>; false (and no movement) when no walkable path leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        var area = NavArea.At(Node.Position, Node.Runtime);
        if (area is null || !area.CalculatePath(Node.Position, target, _path))
        {
            (Node.Runtime?.Log ?? Logger.Fallback).Debug($"{Node.Path}: no path to {target}");
            return false;
        }
        Destination = _path[^1];
        _next = 0;
        HasArrived = false;
        CheckArrival();
        return true;
    }

    /// <summary>True when a walkable path leads from here to <paramref name="target"/>.</summary>
    public bool CanReach(Vector3 target) =>
        NavArea.At(Node.Position, Node.Runtime) is { } area && area.CalculatePath(Node.Position, target, new List<Vector3>());

    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
    }

    /// <summary>Places the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Node.Position = position;
    }

    protected override void OnCloned(Component source)
    {
        _path = new List<Vector3>();
        _next = 0;
    }

    protected override void Update()
    {
        if (!HasPath || IsStopped) return;
        float budget = Speed * Runtime.Clock.DeltaTime;
        var pos = Node.Position;
        var start = pos;
        while (budget > 0f && _next < _path.Count)
        {
            var target = new Vector3(_path[_next].X, pos.Y, _path[_next].Z);
            float d = Vector3.Distance(pos, target);
            bool last = _next == _path.Count - 1;
            float go = last ? MathF.Max(0f, d - StoppingDistance) : d;
            if (go <= budget)
            {
                if (d > 0f) pos += (target - pos) / d * go;
                budget -= go;
                _next++;
            }
            else { pos += (target - pos) / d * budget; budget = 0f; }
        }
        Node.Position = pos;
        var moved = Flat(pos - start);
        if (UpdateRotation && moved.LengthSquared() > 1e-10f) Node.Rotation = Rotations.LookRotation(moved, Vector3.UnitY);
        CheckArrival();
    }

    private void CheckArrival()
    {
        if (Vector3.Distance(Flat(Node.Position), Flat(Destination)) <= StoppingDistance + 1e-3f)
        {
            HasArrived = true;
            ResetPath();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
