namespace Encore;

public sealed partial class UIArtistPanel : UIBasePanel
{
    public override E_UItype UIType => E_UItype.Artist;
    protected override void InitUIComponent() { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
