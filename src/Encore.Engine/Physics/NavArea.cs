using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// A flat walkable rectangle at the node's height, centred on the node (plus <see cref="Center"/>), divided into
/// square cells. Cells where a solid collider stands within <see cref="AgentRadius"/> and
/// <see cref="AgentHeight"/> are blocked; character controllers and triggers are not obstacles. The grid is
/// built on first use; call <see cref="Bake"/> after obstacles move. Paths are found with A* over the cells
/// (diagonals allowed, corners not cut) and then straightened where the line between waypoints is clear.
/// </summary>
public sealed class NavArea : Behaviour
{
    private bool[]? _walkable;
    private int _columns, _rows;
    private Vector3 _origin;
    private bool _registered;

    public Vector3 Center { get; set; }

    /// <summary>Width (X) and depth (Z) of the area.</summary>
    public Vector2 Size { get; set; } = new(20f, 20f);

    public float CellSize { get; set; } = 0.25f;

    public float AgentRadius { get; set; } = 0.3f;

    public float AgentHeight { get; set; } = 1.8f;

    public int ObstacleMask { get; set; } = Physics3D.AllLayers;

    /// <summary>Height of the walkable surface.</summary>
    public float Height => Node.Position.Y + Center.Y;

    protected override void OnEnable()
    {
        if (_registered) return;
        PhysicsWorld.For(Runtime).NavAreas.Add(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        (NodeOrNull?.Runtime ?? Host)?.GetSystem<PhysicsWorld>()?.NavAreas.Remove(this);
    }

    protected override void OnCloned(Component source)
    {
        _registered = false;
        _walkable = null;
    }

    /// <summary>The enabled area of the current runtime that contains <paramref name="point"/> (by X and Z), if any.</summary>
    public static NavArea? At(Vector3 point, Runtime? runtime = null)
    {
        var world = (runtime ?? Runtime.CurrentOrNull)?.GetSystem<PhysicsWorld>();
        if (world is null) return null;
        foreach (var area in world.NavAreas)
            if (area.IsActiveAndEnabled && area.Contains(point)) return area;
        return null;
    }

    public bool Contains(Vector3 point)
    {
        var c = Node.Position + Center;
        return MathF.Abs(point.X - c.X) <= Size.X / 2f && MathF.Abs(point.Z - c.Z) <= Size.Y / 2f;
    }

    /// <summary>Marks the cells that obstacles block, as the colliders stand now.</summary>
    public void Bake()
    {
        float cell = MathF.Max(0.01f, CellSize);
        _columns = Math.Max(1, (int)MathF.Ceiling(Size.X / cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(Size.Y / cell));
        var c = Node.Position + Center;
        _origin = new Vector3(c.X - _columns * cell / 2f, Height, c.Z - _rows * cell / 2f);
        _walkable = new bool[_columns * _rows];
        var world = Node.Runtime?.GetSystem<PhysicsWorld>();
        var contacts = new List<(Collider, Vector3, float)>();
        float radius = MathF.Max(AgentRadius, cell * 0.5f);
        for (int z = 0; z < _rows; z++)
            for (int x = 0; x < _columns; x++)
            {
                var p = CellCenter(x, z);
                // A standing figure's column, lifted off the floor so the floor itself is no obstacle.
                var bottom = p + new Vector3(0f, radius + 0.05f, 0f);
                var top = p + new Vector3(0f, MathF.Max(radius + 0.05f, AgentHeight - radius), 0f);
                contacts.Clear();
                world?.Contacts(Shape.Capsule(bottom, top, radius), null, ObstacleMask, contacts);
                _walkable[z * _columns + x] = !contacts.Exists(static h => h.Item3 > 0f);
            }
    }

    /// <summary>True when a figure could stand at <paramref name="point"/>.</summary>
    public bool IsWalkable(Vector3 point) => Cell(point) is var (x, z) && x >= 0 && Walkable(x, z);

    /// <summary>
    /// Fills <paramref name="path"/> with waypoints from <paramref name="from"/> to <paramref name="to"/> (ending at
    /// <paramref name="to"/>, at the area's height) and returns true, or returns false when no path exists.
    /// A start inside an obstacle's margin walks out from the nearest free cell.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (_walkable is null) Bake();
        if (Cell(to) is not var (tx, tz) || tx < 0 || !Walkable(tx, tz)) return false;
        if (Cell(from) is not var (sx, sz) || sx < 0) return false;
        if (!Walkable(sx, sz) && !NearestWalkable(ref sx, ref sz)) return false;

        var cells = AStar(sx, sz, tx, tz);
        if (cells is null) return false;
        var goal = new Vector3(to.X, Height, to.Z);
        var points = new List<Vector3>(cells.Count + 1) { new(from.X, Height, from.Z) };
        for (int i = 1; i < cells.Count - 1; i++) points.Add(CellCenter(cells[i].x, cells[i].z));
        points.Add(goal);

        // Straighten: from each kept point, skip ahead to the farthest point in clear sight.
        int at = 0;
        while (at < points.Count - 1)
        {
            int next = points.Count - 1;
            while (next > at + 1 && !Clear(points[at], points[next])) next--;
            path.Add(points[next]);
            at = next;
        }
        return true;
    }

    private List<(int x, int z)>? AStar(int sx, int sz, int tx, int tz)
    {
        int n = _columns * _rows;
        var cost = new float[n];
        var from = new int[n];
        var closed = new bool[n];
        Array.Fill(cost, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        int start = sz * _columns + sx, target = tz * _columns + tx;
        cost[start] = 0f;
        from[start] = -1;
        open.Enqueue(start, Heuristic(sx, sz, tx, tz));
        while (open.TryDequeue(out int current, out _))
        {
            if (current == target) break;
            if (closed[current]) continue;
            closed[current] = true;
            int cx = current % _columns, cz = current / _columns;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Walkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!Walkable(cx + dx, cz) || !Walkable(cx, cz + dz))) continue;
                    int next = nz * _columns + nx;
                    float c = cost[current] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (c >= cost[next]) continue;
                    cost[next] = c;
                    from[next] = current;
                    open.Enqueue(next, c + Heuristic(nx, nz, tx, tz));
                }
        }
        if (float.IsPositiveInfinity(cost[target])) return null;
        var cells = new List<(int, int)>();
        for (int i = target; i != -1; i = from[i]) cells.Add((i % _columns, i / _columns));
        cells.Reverse();
        return cells;
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>True when every cell under the straight line between two points is walkable.</summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            if (Cell(p) is not var (x, z) || x < 0 || !Walkable(x, z)) return false;
        }
        return true;
    }

    private bool NearestWalkable(ref int x, ref int z)
    {
        for (int ring = 1; ring < Math.Max(_columns, _rows); ring++)
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !Walkable(x + dx, z + dz)) continue;
                    x += dx; z += dz;
                    return true;
                }
        return false;
    }

    private bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < _columns && z < _rows && _walkable![z * _columns + x];

    private (int x, int z)? Cell(Vector3 p)
    {
        if (_walkable is null) Bake();
        float cell = MathF.Max(0.01f, CellSize);
        int x = (int)MathF.Floor((p.X - _origin.X) / cell), z = (int)MathF.Floor((p.Z - _origin.Z) / cell);
        return x < 0 || z < 0 || x >= _columns || z >= _rows ? (-1, -1) : (x, z);
    }

    private Vector3 CellCenter(int x, int z) =>
        new(_origin.X + (x + 0.5f) * CellSize, _origin.Y, _origin.Z + (z + 0.5f) * CellSize);
}
