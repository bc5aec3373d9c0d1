using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>The plain loading screen: a spinning indicator ("Load") while a scene or a long set-up loads.</summary>
public sealed class UIGameInitLoadingPanel : UIBasePanel
{
    /// <summary>Degrees per second the indicator turns, whatever the frame rate.</summary>
    public const float TurnSpeed = 500f;

    /// <summary>The indicator.</summary>
    public Node? text;

    public override E_UItype UIType => E_UItype.GameInitLoading;

    protected override void Awake()
    {
        base.Awake();
        text = Node.Find("Load");
    }

    protected override void Update()
    {
        if (text is null) return;
        text.Rotate(Vector3.UnitZ, TurnSpeed * Time.DeltaTime);
    }

    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
