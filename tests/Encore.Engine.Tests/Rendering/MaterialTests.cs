/*
 * Checks a material's named property store and its transparency rule. One test writes textures, a
 * float, a colour and an offset by name, reads them back through the named getters and the
 * main-property shortcuts, then copies the material. The other tries shaders against explicit
 * queues.
 */
using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Assets;

namespace Encore.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void NamedPropertiesAreKeptAndTheMainOnesShareTheirNames()
    {
        var mask = new Texture2D(2, 2);
        var card = new Material(ShaderKind.UnlitTransparent);
        card.SetTexture("_ArtisCard_Mask", mask);
        card.SetTexture(Material.MainTextureProperty, mask);
        card.SetFloat("_DownSampleValue", 1.5f);
        card.SetColor(Material.ColorProperty, Color.Black);
        card.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.25f, 0));

        Assert.Same(mask, card.GetTexture("_ArtisCard_Mask"));
        Assert.Same(mask, card.MainTexture);
        Assert.Equal(1.5f, card.GetFloat("_DownSampleValue"));
        Assert.Equal(0f, card.GetFloat("_Missing"));
        Assert.Equal(Color.Black, card.Color);
        Assert.Equal(new Vector2(0.25f, 0), card.MainTextureOffset);
        Assert.True(card.HasProperty("_ArtisCard_Mask") && !card.HasProperty("_Missing"));

        // The copy needs its own float table, so writing 3 to it leaves 1.5 in the source, while
        // the texture stays the same object.
        var copy = new Material(card);
        copy.SetFloat("_DownSampleValue", 3f);
        Assert.Equal(1.5f, card.GetFloat("_DownSampleValue"));
        Assert.Same(mask, copy.GetTexture("_ArtisCard_Mask"));
        Assert.True(copy.IsTransparent);
    }

    /// <summary>
    /// A null queue leaves the choice to the shader; a set one overrides it, so Lit at 3000 is
    /// transparent and UnlitTransparent at 2000 is not.
    /// </summary>
    [Theory]
    [InlineData(ShaderKind.Unlit, null, false)]
    [InlineData(ShaderKind.Lit, null, false)]
    [InlineData(ShaderKind.UnlitTransparent, null, true)]
    [InlineData(ShaderKind.Lit, 3000, true)]
    [InlineData(ShaderKind.UnlitTransparent, 2000, false)]
    public void TheRenderQueueDecidesTransparency(ShaderKind shader, int? queue, bool transparent) =>
        Assert.Equal(transparent, new Material(shader) { RenderQueue = queue }.IsTransparent);
}
