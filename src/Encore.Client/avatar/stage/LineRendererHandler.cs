using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>
/// The coffee-cup stroke: while the pointer is held, its points (at least 0.08 apart, at depth 5) make a line; a stroke
/// of more than 7 points finishes on release, or when the drawing layer is switched off, and then raises
/// <see cref="Action_FinishedDrawing"/> once the layer closes. Shorter strokes are dropped silently.
/// </summary>
public sealed class LineRendererHandler : Behaviour
{
    public const int MinimumPoints = 8;
    public const float PointSpacing = 0.08f;
    public const float Depth = 5f;

    private sealed class Finished { public Action? Event; }

    private static readonly PerRuntime<Finished> s_finished = PerRuntime.Of<Finished>();

    public static event Action? Action_FinishedDrawing
    {
        add => s_finished.Value!.Event += value;
        remove => s_finished.Value!.Event -= value;
    }

    public Camera? _rayCamera;
    public readonly List<Vector3> _linRenderList = new();
    public Vector3 previousPosition;
    public Vector3 currentPosition;
    public bool isTouch;
    public LineRenderer? _Linder;
    public Node? _Mask;
    public bool restore;

    protected override void Awake()
    {
        var holder = Ancestor(5);
        _rayCamera = holder?.Find("UICamera")?.GetComponent<Camera>();
        _Linder = holder?.Find("UICamera/LineRenderer")?.GetComponent<LineRenderer>();
        _Mask = Ancestor(2)?.Find("BG/_Mask");
    }

    private Node? Ancestor(int levels)
    {
        var n = Node;
        for (int i = 0; i < levels && n is not null; i++) n = n.Parent;
        return n;
    }

    protected override void OnEnable()
    {
        if (restore) StartStroke();
    }

    protected override void OnDisable()
    {
        if (_linRenderList.Count < MinimumPoints) return;
        isTouch = false;
        Log.Info("画完了超出范围");
        Finish(1f);
        s_finished.Value!.Event?.Invoke();
    }

    private void StartStroke()
    {
        isTouch = true;
        _linRenderList.Clear();
        if (_Linder is { } line) line.Positions = new List<Vector3>();
    }

    private void Finish(float seconds)
    {
        // While the tutorial runs the stroke clears sooner.
        Invoke(nameof(CloseLine), UiLinks.Guide().IsGuide ? 0.5f : seconds);
        Node.Parent?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) StartStroke();
        else if (Input.GetMouseButtonUp(0) && isTouch)
        {
            isTouch = false;
            Log.Info("画完了松手");
            if (_linRenderList.Count >= MinimumPoints)
            {
                _Mask?.SetActive(true);
                Finish(2f);
            }
            return;
        }
        if (!isTouch) return;
        if (_Mask is { ActiveSelf: false } mask) mask.SetActive(true);
        var pointer = Input.MousePosition;
        var world = _rayCamera?.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, Depth)) ?? new Vector3(pointer, Depth);
        if (TouchNumberHandle(world - new Vector3(0.1f, 0.1f, 0)) && _Linder is { } line) line.Positions = new List<Vector3>(_linRenderList);
    }

    /// <summary>Takes the point (at depth 5) unless it lies within 0.08 of the last one taken.</summary>
    public bool TouchNumberHandle(Vector3 point)
    {
        currentPosition = new Vector3(point.X, point.Y, Depth);
        if (_linRenderList.Count > 0 && Vector3.Distance(currentPosition, previousPosition) < PointSpacing) return false;
        previousPosition = currentPosition;
        _linRenderList.Add(currentPosition);
        return true;
    }

    public void CloseLine()
    {
        _linRenderList.Clear();
        if (_Linder is { } line) line.Positions = new List<Vector3>();
        restore = false;
    }
}
