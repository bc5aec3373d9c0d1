using System.Numerics;
using Encore.Engine.Ui;

namespace Encore.Client.Rooms.Casual;

/// <summary>
/// A title's plate, a HUD that can follow a doll: the Chinese or the English picture by the game's language, small
/// unless a view asks for big.
/// </summary>
public sealed class TitleEffectHUD : BaseHUD
{
    public Vector3 smallScale { get; set; } = new(0.6f, 0.6f, 1f);
    public Vector3 bigScale { get; set; } = new(1f, 1f, 1f);
    public Image? m_ENImage { get; set; }
    public Image? m_CNImage { get; set; }

    protected override void Awake()
    {
        // The plate's own creation step: the base set-up is not run, so the pictures are the ones the effect assigns.
        switch (Game.Language)
        {
            case LocalizationString.Chinese or LocalizationString.ChineseSimplified or LocalizationString.ChineseTraditional:
                m_CNImage?.Node.SetActive(true);
                m_ENImage?.Node.SetActive(false);
                break;
            case LocalizationString.English:
                m_ENImage?.Node.SetActive(true);
                m_CNImage?.Node.SetActive(false);
                break;
            default:
                return;
        }
        SetImageSize(false);
    }

    protected override void InitUIComponent()
    {
        m_ENImage = Node.Find("Image_EN")?.GetComponent<Image>();
        m_CNImage = Node.Find("Image")?.GetComponent<Image>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void SetImageSize(bool isBig)
    {
        var scale = isBig ? bigScale : smallScale;
        if (m_ENImage is { } en) en.Node.LocalScale = scale;
        if (m_CNImage is { } cn) cn.Node.LocalScale = scale;
    }
}

/// <summary>The casual games one can apply to.</summary>
public enum MiniGameType
{
    E_PlayHand = 0,
    E_CoupleAction = 1,
}

/// <summary>An application to a casual game: who applied, to which game, and how.</summary>
public readonly record struct ApplyInformation(long playerId, MiniGameType miniGameType, int applyType);
