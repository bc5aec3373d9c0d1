namespace Encore;

/// <summary>
/// The screen script of a packed placeholder template: a screen whose own issue has not built it yet still opens
/// by its type (a titled card), so the start-up road can be followed in the window.
/// </summary>
public sealed class PlaceholderPanel : UIBasePanel
{
    public E_UItype Type;

    public override E_UItype UIType => Type;

    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
