using System.Numerics;
using System.Runtime.CompilerServices;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

public static partial class PublicTools
{
    public const string EffectBundle = "effect/effect";
    public const string QualityAtlas = "bag1";
    public const int FashionType = 6;

    /// <summary>The digit sprites "0" to "9" of "FirstRecharge", filled by <see cref="GetNumberSprite"/>.</summary>
    public static Sprite?[]? ArraySprite { get => P.Digits; set => P.Digits = value; }

    // The latest load asked for each image: a load that finishes after a newer one was asked is dropped, so a
    // recycled list cell never shows the icon of the item it showed before.
    private static ConditionalWeakTable<EngineObject, object> s_latestLoad => P.LatestLoad;

    private static object Claim(EngineObject target)
    {
        var token = new object();
        s_latestLoad.AddOrUpdate(target, token);
        return token;
    }

    private static bool IsLatest(EngineObject target, object token) =>
        s_latestLoad.TryGetValue(target, out var latest) && ReferenceEquals(latest, token);

    /// <summary>Puts sprite <paramref name="iconName"/> of atlas <paramref name="atlas"/> into the image (cleared when the atlas lacks it).</summary>
    public static async Task LoadSpriteByName(Image iconImage, string? atlas, string? iconName, bool setSize)
    {
        var token = Claim(iconImage);
        // An image with no sprite yet draws as a plain white square: it stays off until its first load ends (the
        // latest one asked, which turns it back on whatever it found).
        if (iconImage.Sprite is null && iconImage.Enabled)
        {
            iconImage.Enabled = false;
            P.HiddenWhileLoading.AddOrUpdate(iconImage, token);
        }
        var sprite = await AtlasSprite(atlas, iconName);
        if (!iconImage || !IsLatest(iconImage, token)) return;
        iconImage.Sprite = sprite;
        if (sprite is not null && setSize) iconImage.SetNativeSize();
        if (P.HiddenWhileLoading.Remove(iconImage)) iconImage.Enabled = true;
    }

    private static async Task<Sprite?> AtlasSprite(string? atlas, string? iconName)
    {
        if (AssetLoadManager.Instance?.GetResources() is not { } resources || atlas is null || iconName is null) return null;
        var request = resources.LoadBundleAsync(SpriteAtlasManager.AtlasBundle);
        do await Runtime.Current.NextFrame();
        while (!request.IsDone);
        if (request.Result is not { } bundle) return null;
        var texture = bundle.LoadAsset<Texture2D>(atlas);
        var sheet = bundle.LoadAsset<TextAsset>(atlas);
        if (texture is null) return null;
        if (sheet is not null) SpriteAtlasManager.Instance.InitSheetData(sheet, texture.Name);
        return SpriteAtlasManager.Instance.GetSpriteByName(texture, iconName);
    }

    /// <summary>Puts the texture "image/" + lower-case name into a raw image; a missing texture leaves it as it was.</summary>
    public static async Task LoadBgTexture(RawImage image, string name)
    {
        var token = Claim(image);
        if (AssetLoadManager.Instance is not { } assets) return;
        var texture = await assets.LoadAssetAsync<Texture2D>("image/" + name.ToLowerInvariant());
        if (texture is null || !image || !IsLatest(image, token)) return;
        image.Texture = texture;
    }

    /// <summary>The card material's mask texture, cleared when a card material is put on an image.</summary>
    public const string CardMask = "_ArtisCard_Mask";

    /// <summary>Gives the image the material "dollcard/" + lower-case name with its card mask cleared; a missing
    /// material leaves the image as it was.</summary>
    public static async Task LoadMaterial(Image image, string name)
    {
        if (AssetLoadManager.Instance is not { } assets) return;
        var material = await assets.LoadAssetAsync<Material>("dollcard/" + name.ToLowerInvariant());
        if (material is null || !image) return;
        image.Material = material;
        material.SetTexture(CardMask, null);
    }

    /// <summary>Instantiates effect <paramref name="effectName"/> under <paramref name="target"/> at a local offset; null without a template.</summary>
    public static async Task<Node?> LoadEffect(string effectName, Node target, Vector3 OffsetPostion)
    {
        Log.Info("=============LoadEffect effectName===" + effectName);
        if (AssetLoadManager.Instance is not { } assets) return null;
        var bundle = await assets.LoadBundleAsync(EffectBundle);
        if (bundle?.LoadAsset<Node>(effectName) is not { } template || !target) return null;
        var effect = Node.Instantiate(template, target, keepWorld: true);
        effect.LocalScale = Vector3.One;
        effect.LocalPosition = OffsetPostion;
        return effect;
    }

    /// <summary>The frame sprite of an item rarity in the atlas "bag1"; null for any other value.</summary>
    public static string? SetQualitySprite(int rarity) => (byte)rarity switch
    {
        1 => "bj-article-white-bag",
        2 => "bj-article-green-bag",
        3 => "bj-article-blue-bag",
        4 => "bj-article-purple-bag",
        5 => "bj-article-orange-bag",
        _ => null,
    };

    /// <summary>Fills <see cref="ArraySprite"/> with the digits of "FirstRecharge" once.</summary>
    public static async Task GetNumberSprite()
    {
        if (ArraySprite is not null) return;
        ArraySprite = new Sprite?[10];
        for (int i = 0; i < 10; i++)
            ArraySprite[i] = await AtlasSprite("FirstRecharge", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Fills an item slot from "id-count[-hours]": frame by rarity, icon, and with three fields the count, or for
    /// clothes the whole days + "天" (0 hours: "永久"). Fewer than two fields or an unknown id change nothing.
    /// </summary>
    public static void InitBaseItem(Image? icon, Image? quility, Text? number, string? itemInfo, bool realSize) =>
        _ = InitBaseItemAsync(icon, quility, number, itemInfo, realSize);

    public static async Task InitBaseItemAsync(Image? icon, Image? quility, Text? number, string? itemInfo, bool realSize)
    {
        try
        {
            var fields = (itemInfo ?? "").Split('-');
            if (fields.Length < 2 || !int.TryParse(fields[0], out int id) || ItemRow(id) is not { } row) return;
            if (quility is not null) await LoadSpriteByName(quility, QualityAtlas, SetQualitySprite(row.rarity), false);
            if (icon is not null) await LoadSpriteByName(icon, row.atlasName, row.iconName, realSize);
            if (fields.Length < 3 || number is null || !number) return;
            if (row.type != FashionType) number.Content = fields[1];
            else if (fields[2] != "0" && int.TryParse(fields[2], out int hours)) number.Content = (hours / 24) + LocalizationString.GetLocalizationString("天");
            else if (fields[2] == "0") number.Content = LocalizationString.GetLocalizationString("永久");
        }
        catch (Exception e) { Log.Error($"PublicTools: filling the item slot \"{itemInfo}\" failed: {e.Message}"); }
    }

    /// <summary>The resource key for the game's text language; null for a language without resources.</summary>
    public static string? ChangeNameByLanguage(string cn_Key) => Game.Language switch
    {
        LocalizationString.Chinese or LocalizationString.ChineseSimplified => cn_Key,
        LocalizationString.English => cn_Key + "En",
        LocalizationString.ChineseTraditional => cn_Key + "tg",
        _ => null,
    };

    /// <summary>The Chinese text of language row <paramref name="id"/>, or null.</summary>
    public static string? GetUICommpentText(int id) => LanguageRow(id)?.text;
}
