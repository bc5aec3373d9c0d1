using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui;

/// <summary>
/// Text standing in the 3D world at its node: a small world-space canvas of its own (the child "(TextMesh)"),
/// seen through <see cref="Camera"/> (the main camera when none is given). <see cref="CharacterSize"/> is the world
/// height of one font pixel. Drawn with the UI, after the 3D scene.
/// </summary>
public sealed class TextMesh : Behaviour
{
    public const string ChildName = "(TextMesh)";

    private string _text = "";
    private int _fontSize = 48;
    private Color _color = Color.White;
    private float _characterSize = 0.01f;
    private Vector2 _area = new(800, 120);
    private Vector2 _pivot = new(0.5f);
    private UiAlignment _alignment = UiAlignment.MiddleCenter;
    private Camera? _camera;
    private Text? _label;

    public string Text { get => _text; set { _text = value ?? ""; Apply(); } }
    public int FontSize { get => _fontSize; set { _fontSize = value; Apply(); } }
    public Color Color { get => _color; set { _color = value; Apply(); } }
    public float CharacterSize { get => _characterSize; set { _characterSize = value; Apply(); } }

    /// <summary>The text's box in font pixels, centred on the node.</summary>
    public Vector2 Area { get => _area; set { _area = value; Apply(); } }

    public UiAlignment Alignment { get => _alignment; set { _alignment = value; Apply(); } }

    /// <summary>Where the node sits in the text's box, 0..1 from its lower left.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }

    public Camera? Camera { get => _camera; set { _camera = value; Apply(); } }

    /// <summary>The text widget drawing it, made when the node first wakes.</summary>
    public Text? Label => _label;

    protected override void Awake()
    {
        var child = Node.Find(ChildName) ?? Node.Create(ChildName, Node);
        child.Layer = Node.Layer;
        child.GetOrAddComponent<RectTransform>();
        child.GetOrAddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var textNode = child.Find("Text") ?? Node.Create("Text", child);
        textNode.Layer = Node.Layer;
        var fill = textNode.GetOrAddComponent<RectTransform>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        _label = textNode.GetOrAddComponent<Text>();
        _label.RaycastTarget = false;
        Apply();
    }

    protected override void Start() => Apply();

    private void Apply()
    {
        if (_label is null || _label.NodeOrNull?.Parent is not { } child) return;
        child.LocalScale = new Vector3(_characterSize, _characterSize, 1f);
        var rect = child.GetComponent<RectTransform>()!;
        rect.SizeDelta = _area;
        rect.Pivot = _pivot;
        child.GetComponent<Canvas>()!.Camera = _camera ?? Camera.Main;
        _label.Content = _text;
        _label.FontSize = _fontSize;
        _label.Color = _color;
        _label.Alignment = _alignment;
    }
}
