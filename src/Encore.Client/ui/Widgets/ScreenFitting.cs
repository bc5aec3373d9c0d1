using System.Numerics;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

public enum E_UIOffset
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// Nudges an element sideways by the player's screen-offset setting (<see cref="SetupData.ScreenOffset"/>), right
/// for <see cref="E_UIOffset.Left"/> and left for <see cref="E_UIOffset.Right"/>, 0.02 s after it is enabled,
/// always from the position it was created at, so enabling it again does not add the offset twice.
/// </summary>
public class UIOffset : Behaviour
{
    public E_UIOffset OffsetType;
    public Vector2 _StartOffset;

    protected override void Awake() => _StartOffset = Node.GetOrAddComponent<RectTransform>().AnchoredPosition;

    protected override void OnEnable() => Invoke(nameof(SetOffset), 0.02f);

    public void SetOffset()
    {
        float s = Game.Instance?.AppSetupData?.ScreenOffset ?? new SetupData().ScreenOffset;
        Node.GetOrAddComponent<RectTransform>().AnchoredPosition =
            new Vector2(OffsetType == E_UIOffset.Left ? _StartOffset.X + s : _StartOffset.X - s, _StartOffset.Y);
    }
}

/// <summary>Stretches an image to the screen's width (<see cref="E_Adptation.e_X"/>) or height in pixels when it starts.</summary>
public class ImageAdaptation : Behaviour
{
    public enum E_Adptation { e_X = 0, e_Y = 1 }

    public E_Adptation eAdap;
    public RectTransform? rect;

    protected override void Start()
    {
        rect = Node.GetOrAddComponent<RectTransform>();
        var size = rect.SizeDelta;
        rect.SizeDelta = eAdap == E_Adptation.e_X ? size with { X = Screen.Width } : size with { Y = Screen.Height };
    }
}
