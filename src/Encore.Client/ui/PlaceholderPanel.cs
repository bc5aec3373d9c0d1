namespace Encore;

/// <summary>
/// The screen script of a packed placeholder template: a screen whose own issue has not built it yet still opens
/// by its type (a titled card), so the start-up road can be followed in the window; the home stand-in switches
/// the heartbeat on.
/// </summary>
public sealed class PlaceholderPanel : UIBasePanel
{
    public E_UItype Type;

    public override E_UItype UIType => Type;

    public override void Show()
    {
        base.Show();
        // Until the home screen is built, its stand-in switches the heartbeat on as home does.
        if (Type == E_UItype.Home && NetWorkManager.Instance is { } network) network.IsLogin = true;
    }

    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
