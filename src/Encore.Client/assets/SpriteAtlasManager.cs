using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;

namespace Encore.Client.assets;

/// <summary>
/// Sprite sheets of the atlas textures in "uiAtlasInfo/atlasinfo": parses each sheet text once (the first
/// parse under a name stays for the life of the process) and cuts sprites out of an atlas by name.
/// </summary>
public sealed class SpriteAtlasManager
{
    public const int SUPPORTED_TPSHEET_VERSION = 40300;
    public const string AtlasBundle = "uiAtlasInfo/atlasinfo";
    private const int DefaultVersion = 30302;

    private static readonly PerRuntime<SpriteAtlasManager> s_instance = new(static () => new SpriteAtlasManager());

    public readonly Dictionary<string, SheetInfo> spriteSheetData = new(StringComparer.Ordinal);

    public static SpriteAtlasManager Instance => s_instance.Value!;

    /// <summary>Forgets the single instance, so the next use starts empty.</summary>
    public static void Reset() => s_instance.Value = null;

    /// <summary>
    /// Loads the atlas texture and its sheet from the atlas bundle (no loading mask) and parses the sheet.
    /// Fails (the task faults) when the bundle, the texture or the text cannot be loaded, or the sheet is malformed.
    /// </summary>
    public async Task<Texture2D> LoadAtlas(string atlasName)
    {
        var runtime = Runtime.Current;
        var resources = AssetLoadManager.Instance?.GetResources() ?? throw new InvalidOperationException("asset loading is not initialised");
        var request = resources.LoadBundleAsync(AtlasBundle);
        do await runtime.NextFrame();
        while (!request.IsDone);
        runtime.Log.Info("atlasName:" + atlasName);
        var bundle = request.Result ?? throw new FileNotFoundException($"bundle {AtlasBundle} could not be loaded: {request.Error}");
        var texture = bundle.LoadAsset<Texture2D>(atlasName) ?? throw new FileNotFoundException($"atlas texture {atlasName} is not in {AtlasBundle}");
        var text = bundle.LoadAsset<TextAsset>(atlasName) ?? throw new FileNotFoundException($"sprite sheet {atlasName} is not in {AtlasBundle}");
        InitSheetData(text, texture.Name);
        return texture;
    }

    /// <summary>Parses <paramref name="tex_txt"/> and keeps it under <paramref name="dataFile"/>, unless a sheet is kept there already.</summary>
    public void InitSheetData(TextAsset tex_txt, string dataFile)
    {
        if (spriteSheetData.ContainsKey(dataFile)) return;
        var lines = tex_txt.Text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var sheet = new SheetInfo();
        int version = DefaultVersion;

        foreach (var line in lines)
        {
            if (line.StartsWith(":format=", StringComparison.Ordinal)) version = int.Parse(line[8..], NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (line.StartsWith(":size=", StringComparison.Ordinal))
            {
                var wh = line[6..].Split('x');
                if (wh.Length != 2) throw new FormatException($"bad size line '{line}'");
                sheet.width = int.Parse(wh[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                sheet.height = int.Parse(wh[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith(":pivotpoints=", StringComparison.Ordinal)) sheet.pivotPointsEnabled = IsEnabled(line[13..]);
            else if (line.StartsWith(":borders=", StringComparison.Ordinal)) sheet.bordersEnabled = IsEnabled(line[9..]);
            else if (line.StartsWith(":alphahandling=KeepTransparentPixels", StringComparison.Ordinal)
                     || line.StartsWith(":alphahandling=PremultiplyAlpha", StringComparison.Ordinal)) sheet.alphaIsTransparency = false;
        }

        var kept = new List<SpriteMetaData>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (line.StartsWith('#') || line.StartsWith(':')) continue;
            var f = line.Split(';');
            if (f.Length < 7)
            {
                Log.Info("File format error");
                return;
            }
            var smd = new SpriteMetaData { name = unescapeName(f[0]) };
            if (!names.Add(smd.name)) continue;
            smd.rect = new System.Drawing.RectangleF(Num(f[1]), Num(f[2]), Num(f[3]), Num(f[4]));
            if (sheet.pivotPointsEnabled && !parsePivotPoint(f[5], f[6], ref smd)) sheet.pivotPointsEnabled = false;
            if (version > SUPPORTED_TPSHEET_VERSION - 1)
            {
                if (f.Length < 11) throw new FormatException($"sprite line '{line}' has no border fields, which format {version} requires");
                smd.border = new Vector4(Num(f[7]), Num(f[10]), Num(f[8]), Num(f[9]));
            }
            kept.Add(smd);
        }

        if (!sheet.pivotPointsEnabled)
            for (int i = 0; i < kept.Count; i++)
                kept[i] = kept[i] with { pivot = new Vector2(0.5f, 0.5f), alignment = 0 };
        sheet.metadata = kept.ToArray();
        spriteSheetData[dataFile] = sheet;
    }

    private static bool IsEnabled(string value) => value.ToLowerInvariant().Trim() == "enabled";

    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    public SpriteMetaData? GetSpriteMetaData(string atlasPngName, string spriteName)
    {
        if (!spriteSheetData.TryGetValue(atlasPngName, out var sheet)) return null;
        foreach (var m in sheet.metadata)
            if (m.name == spriteName) return m;
        return null;
    }

    /// <summary>A new sprite cut from <paramref name="atlasTex"/> with the sheet's region and pivot (no border); null when not listed.</summary>
    public Sprite? GetSpriteByName(Texture2D? atlasTex, string spriteName)
    {
        if (atlasTex is null) return null;
        if (GetSpriteMetaData(atlasTex.Name, spriteName) is not { } m) return null;
        return new Sprite(spriteName, atlasTex, m.rect, m.pivot);
    }

    public static string unescapeName(string name) =>
        name.Replace("%23", "#").Replace("%3A", ":").Replace("%3B", ";").Replace("%25", "%").Replace("/", "-");

    /// <summary>Parses the pivot into <paramref name="smd"/> with its alignment class; false when either value is not a number.</summary>
    public static bool parsePivotPoint(string x, string y, ref SpriteMetaData smd)
    {
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float py)) return false;
        smd.pivot = new Vector2(px, py);
        smd.alignment = (px, py) switch
        {
            (0.5f, 0.5f) => 0,
            (0f, 1f) => 1,
            (0.5f, 1f) => 2,
            (1f, 1f) => 3,
            (0f, 0.5f) => 4,
            (1f, 0.5f) => 5,
            (0f, 0f) => 6,
            (0.5f, 0f) => 7,
            (1f, 0f) => 8,
            _ => 9,
        };
        return true;
    }
}
