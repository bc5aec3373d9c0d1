using System.Numerics;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

public sealed partial class UIManager
{
    /// <summary>Raises or lowers the network wait overlay (spinner after a second, gone by itself after ten).</summary>
    public void ShowNetWait(bool value, bool immediately = false)
    {
        if (m_UINetWait is { } overlay) _ = overlay.Show(value, immediately);
    }

    /// <summary>The asset-loading mask stays hidden; a request to show it still brings it to the front.</summary>
    public void ShowLoadAssetAsyncMask(bool val)
    {
        if (Image_Mask is null) return;
        Image_Mask.Node.SetActive(false);
        if (val) Image_Mask.Node.SetAsLastSibling();
    }

    /// <summary>Switches the tutorial input mask; switching it on brings it to the front. Its current state changes nothing.</summary>
    public void ShowGuideMask(bool val)
    {
        if (Image_Guide_Mask is null || Image_Guide_Mask.Enabled == val) return;
        Image_Guide_Mask.Enabled = val;
        if (val) Image_Guide_Mask.Node.SetAsLastSibling();
    }

    /// <summary>Shows the full-screen texture background (with <paramref name="tex"/> when given) and hides the others.</summary>
    public void SetUIBG(Texture2D? tex = null)
    {
        foreach (var bg in Backgrounds()) bg?.SetActive(false);
        if (m_ImageBG is null) return;
        m_ImageBG.Node.SetActive(true);
        if (tex is not null) m_ImageBG.Texture = tex;
    }

    /// <summary>Hides every background, for a screen that draws its own scene behind it.</summary>
    public void HideBackgrounds()
    {
        foreach (var bg in Backgrounds()) bg?.SetActive(false);
    }

    public void ShowNormalBg(PublicStruct.ImageBGType type, float xPos = 0)
    {
        foreach (var bg in Backgrounds()) bg?.SetActive(false);
        switch (type)
        {
            case PublicStruct.ImageBGType.ImageBGCoffee: m_NormalBG_Coffee?.Node.SetActive(true); break;
            case PublicStruct.ImageBGType.ImageBGBlue: m_NormalBG1?.Node.SetActive(true); break;
            case PublicStruct.ImageBGType.ImageBG:
                m_NormalBG?.Node.SetActive(true);
                if (xPos != 0) SetDollBgPos(xPos);
                break;
        }
    }

    /// <summary>Puts the doll marker at x − 960 and half the screen's height.</summary>
    public void SetDollBgPos(float xPos)
    {
        if (m_DollBgPos is null) return;
        m_DollBgPos.LocalPosition = new Vector3(xPos - 960, Screen.Height * 0.5f, 0);
    }

    private IEnumerable<Node?> Backgrounds()
    {
        yield return m_ImageBG?.Node;
        yield return m_NormalBG?.Node;
        yield return m_NormalBG1?.Node;
        yield return m_NormalBG_Coffee?.Node;
    }
}
