/*
 * Fills a skill banner through three setters that do not depend on each other, so callers can set
 * icon, name and artist picture in any order once InitUIComponent has looked up the controls. A
 * control missing from the layout makes its setter do nothing. The dialog reacts to no input, so
 * its event hooks are empty.
 */
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.Battle;

/// <summary>The banner a firing skill shows over the story battle: the skill's icon and name beside the artist's picture.</summary>
public sealed class DialogSkillItem : UIDialog
{
    public Image? _SkillIcon;
    public Text? _SkillName;
    public Image? _Image_artist;

    protected override void InitUIComponent()
    {
        _SkillIcon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        _SkillName = Node.Find("_Text_SkillName")?.GetComponent<Text>();
        _Image_artist = Node.Find("_Image_Artist/_Image_Artist")?.GetComponent<Image>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public async Task SetSkillIcon(string? atlasName, string? skillIconName)
    {
        if (_SkillIcon is { } icon) await PublicTools.LoadSpriteByName(icon, atlasName, skillIconName, false);
    }

    public void SetSkillname(string skillName)
    {
        if (_SkillName is { } name) name.Content = skillName;
    }

    /// <summary>The artist's picture, the texture "image/" + name.</summary>
    public async Task SetArtistImage(string spritName)
    {
        if (_Image_artist is not { } image || assets.AssetLoadManager.Instance is not { } loads) return;
        var texture = await loads.LoadAssetAsync<Texture2D>("image/" + spritName);
        // The image is tested again because it may have been destroyed while the texture loaded; a
        // missing texture keeps the present picture.
        if (texture is null || !image) return;
        image.Sprite = new Sprite(spritName, texture);
    }
}
