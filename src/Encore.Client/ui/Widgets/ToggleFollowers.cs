using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Follows a toggle: <see cref="toggleClicked"/> runs at each change of <see cref="changeToggle"/>. It listens from
/// its first frame on, which is how a template authored in code binds it to the toggle's change event.
/// </summary>
public abstract class ToggleFollower : Behaviour
{
    public Toggle? changeToggle;

    private Action<bool>? _listener;

    public abstract void toggleClicked();

    protected override void Start()
    {
        if (changeToggle is not null) changeToggle.OnValueChanged.AddListener(_listener = _ => toggleClicked());
    }

    protected override void OnDestroy()
    {
        if (changeToggle is not null && _listener is not null) changeToggle.OnValueChanged.RemoveListener(_listener);
    }
}

/// <summary>
/// Recolours an image as a toggle turns on and off.
/// </summary>
public class ToggleChangeImageColor : ToggleFollower
{
    public Image? image;
    public Color defultColor = Color.White;
    public Color hightLightColor = Color.White;

    public override void toggleClicked()
    {
        if (changeToggle is null) return;
        if (changeToggle.IsOn)
        {
            if (image is not null) image.Color = hightLightColor;
            Log.Debug("设置高亮");
        }
        else
        {
            if (image is not null) image.Color = defultColor;
            Log.Debug("退出高亮");
        }
    }
}

/// <summary>
/// Recolours a text and swaps an image's sprite as a toggle turns on and off, and shows a highlight child only
/// while it is on.
/// </summary>
public class ToggleChangeTextColor : ToggleFollower
{
    public Text? text;
    public Color defultColor = Color.White;
    public Color hightLightColor = Color.White;
    public Image? image;
    public Sprite? defultImage;
    public Sprite? hightLightImage;
    /// <summary>Not used.</summary>
    public string? defultStr;
    /// <summary>Not used.</summary>
    public string? hightLightStr;
    public Image? Image_Hight_ChildObj;

    public override void toggleClicked()
    {
        if (changeToggle is null) return;
        bool on = changeToggle.IsOn;
        if (text is not null) text.Color = on ? hightLightColor : defultColor;
        if (image is not null && (on ? hightLightImage : defultImage) is { } sprite) image.Sprite = sprite;
        Image_Hight_ChildObj?.Node.SetActive(on);
    }
}
