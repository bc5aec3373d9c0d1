namespace Encore;

/// <summary>
/// The screen script of a packed placeholder template: a screen whose own issue has not built it yet still opens
/// by its type (a titled card), so the start-up road can be followed in the window; the login road's stand-in
/// does what the screen would do when shown.
/// </summary>
public sealed class PlaceholderPanel : UIBasePanel
{
    public E_UItype Type;

    public override E_UItype UIType => Type;

    public override void Show()
    {
        base.Show();
        StandInLoginRoad.ScreenShown(Type);
    }

    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
