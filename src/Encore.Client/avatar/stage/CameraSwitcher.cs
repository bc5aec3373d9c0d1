using System.Collections;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// A stage camera that hops between fixed viewpoints every <see cref="interval"/> seconds and eases its gaze onto
/// the object named <see cref="targetName"/>. Later hops never pick the viewpoint it stands at, nor one within
/// <see cref="minDistance"/> of the target; with no such viewpoint it stays where it is.
/// </summary>
public sealed class CameraSwitcher : Behaviour
{
    public string targetName = "";
    public Node[] points = [];
    public float interval = 2f;
    public float stability = 0.5f;
    public float rotationSpeed = 2f;
    public float minDistance = 0.5f;
    public bool autoChange = true;
    public Node? target;
    public Vector3 followPoint;

    /// <summary>The random source of the hops and the shaky aim; tests give their own.</summary>
    public Random Random { get; set; } = new();

    private Node? _current;
    private WaitForSeconds? _wait;

    // The wait is read when it is yielded, so one serves every hop while the interval stays the same.
    private WaitForSeconds Wait => _wait is { } w && w.Seconds == interval ? w : _wait = new WaitForSeconds(interval);

    protected override void Start()
    {
        target = Node.Runtime?.Scenes.Find(targetName);
        if (target is null)
        {
            Log.Error($"CameraSwitcher: no object named {targetName}");
            Enabled = false;
            return;
        }
        followPoint = target.Position;
        if (autoChange) StartAutoChange();
    }

    protected override void Update()
    {
        if (target is null) return;
        followPoint = Vector3.Lerp(target.Position, followPoint, MathF.Exp(-rotationSpeed * Time.DeltaTime));
        Node.LookAt(followPoint);
    }

    public void StartAutoChange() => StartCoroutine(nameof(AutoChange));

    public void StopAutoChange() => StopCoroutine(nameof(AutoChange));

    private IEnumerator AutoChange()
    {
        if (points.Length == 0) yield break;
        ChangePosition(points[0], false);
        yield return Wait;
        while (true)
        {
            ChangePosition(ChooseAnotherPoint(_current ?? points[0]), false);
            yield return Wait;
        }
    }

    public void ChangePosition(Node destination, bool forceStable)
    {
        if (!Enabled || target is null) return;
        _current = destination;
        Node.Position = destination.Position;
        if (Random.NextSingle() < stability || forceStable) followPoint = target.Position;
        else followPoint += InsideUnitSphere();
    }

    /// <summary>A viewpoint other than <paramref name="current"/> farther than <see cref="minDistance"/> from the target, drawn evenly; <paramref name="current"/> when there is none.</summary>
    public Node ChooseAnotherPoint(Node current)
    {
        // Counted, then the drawn one found again: a hop makes no list.
        int count = 0;
        foreach (var p in points)
            if (Qualifies(p, current)) count++;
        if (count == 0) return current;
        int pick = Random.Next(count);
        foreach (var p in points)
            if (Qualifies(p, current) && pick-- == 0) return p;
        return current;
    }

    private bool Qualifies(Node p, Node current) => p != current && (target is null || Vector3.Distance(p.Position, target.Position) > minDistance);

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Random.NextSingle() * 2 - 1, Random.NextSingle() * 2 - 1, Random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }
}
