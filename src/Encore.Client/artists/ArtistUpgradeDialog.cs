namespace Encore;

public sealed partial class ArtistUpgradeDialog : UIDialog
{
    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
