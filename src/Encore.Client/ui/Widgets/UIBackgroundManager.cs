using Encore.Client.assets.delivery;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Holds a full-screen background image, scene objects switched together and loading pictures. Nothing in the
/// game reaches it (the UI manager handles the screen backgrounds); placed on an object, it keeps the screen
/// awake, registers itself and hides the background when it is created.
/// </summary>
public class UIBackgroundManager : Behaviour
{
    private static readonly PerRuntime<UIBackgroundManager> s_instance = new();

    public Image? m_ImageBackground;
    public List<Node> m_ListSceneItem = new();
    public List<Sprite> m_ListLoadingSprite = new();

    public static UIBackgroundManager? Instance => s_instance.Value;

    protected override void Awake()
    {
        DeliveryPlatform.KeepAwake();
        s_instance.Value = this;
        HideBackground();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public void HideBackground() => SetAlpha(0);

    public void ShowBackground() => SetAlpha(1);

    private void SetAlpha(float alpha)
    {
        if (m_ImageBackground is not null) m_ImageBackground.Alpha = alpha;
    }

    public void SetBackgroundSprite(Sprite? sprite, Material? material)
    {
        if (m_ImageBackground is null) return;
        m_ImageBackground.Material = material;
        m_ImageBackground.Sprite = sprite;
        ShowBackground();
    }

    public void SetBackgroundImage(Image? image, Material? material) => SetBackgroundSprite(image?.Sprite, material);

    public void OnOffCanvas(bool on)
    {
        foreach (var item in m_ListSceneItem) item?.SetActive(on);
    }

    /// <summary>The loading picture at <paramref name="index"/>, or none outside the list.</summary>
    public Sprite? GetLoadingSprite(int index) =>
        index >= 0 && index < m_ListLoadingSprite.Count ? m_ListLoadingSprite[index] : null;
}
