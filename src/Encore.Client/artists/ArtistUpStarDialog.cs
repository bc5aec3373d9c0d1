namespace Encore;

public sealed partial class ArtistUpStarDialog : UIDialog
{
    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
