namespace Encore.Client.Battle;

/// <summary>Where the battle screen's note, tip and effect templates are packed.</summary>
public static class PaopaoTemplateNames
{
    public const string Tap = "uiPanel/PaopaoNode";
    public const string Hold = "uiPanel/PaopaoHoldNode";
    public const string Slider = "uiPanel/PaopaoSliderNode";
    public const string Tips = "uiPanel/PaopaoTouchTips";
    public const string Effects = "uiPanel/PaopaoTouchEffect";
}
