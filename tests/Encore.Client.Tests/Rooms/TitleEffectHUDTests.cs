/*
 * Checks that a title plate picks its picture by the game's language and scales it. Plate builds
 * the effect from loose nodes with both images assigned, and the test then hangs it under a
 * HUDRoot node in the scene, which is when the choice is made.
 */
using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Rooms;

public sealed class TitleEffectHUDTests : IDisposable
{
    private readonly TestRuntime _rt = new();

    public TitleEffectHUDTests()
    {
        _rt.Runtime.MakeCurrent();
        _rt.Runtime.Scenes.Register("Room", _ => { });
        _rt.Runtime.Scenes.LoadScene("Room");
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>A title effect as packed: both pictures, the English one switched off.</summary>
    private static (TitleEffectHUD Hud, Node Cn, Node En) Plate()
    {
        var root = new Node("title_1");
        var cn = new Node("Image");
        var en = new Node("Image_EN");
        cn.SetParent(root, false);
        en.SetParent(root, false);
        en.SetActive(false);
        var hud = root.AddComponent<TitleEffectHUD>();
        hud.m_CNImage = cn.AddComponent<Image>();
        hud.m_ENImage = en.AddComponent<Image>();
        return (hud, cn, en);
    }

    [Theory]
    [InlineData(LocalizationString.Chinese, true, false)]
    [InlineData(LocalizationString.ChineseSimplified, true, false)]
    [InlineData(LocalizationString.ChineseTraditional, true, false)]
    [InlineData(LocalizationString.English, false, true)]
    [InlineData(3, true, false)]   // another language: the pictures stay as the effect has them, unscaled
    public void ThePlateShowsThePictureOfTheGamesLanguageSmall(int language, bool chinese, bool english)
    {
        using var _ = Game.UseLanguage(language);
        var (hud, cn, en) = Plate();
        Assert.IsAssignableFrom<BaseHUD>(hud);

        // The language and both image fields must be set by now: the assertions follow without a
        // frame being stepped, so the plate has to settle its look while it is being placed.
        hud.Node.SetParent(Node.Create("HUDRoot"), false);

        Assert.Equal((chinese, english), (cn.ActiveSelf, en.ActiveSelf));
        var expected = language is 3 ? Vector3.One : hud.smallScale;
        Assert.Equal(expected, cn.LocalScale);
        // The big size goes to both pictures, the hidden one included, and also for language 3,
        // whose pictures were left unscaled before.
        hud.SetImageSize(true);
        Assert.Equal((hud.bigScale, hud.bigScale), (cn.LocalScale, en.LocalScale));
    }
}
