using System.Numerics;
using Encore.Engine.Assets;

namespace Encore.Engine.Rendering;

/// <summary>The shading a material asks for.</summary>
public enum ShaderKind
{
    /// <summary>Texture × colour, no light.</summary>
    Unlit,
    /// <summary>Texture × colour × (ambient + one directional light).</summary>
    Lit,
    /// <summary>Like unlit, blended by alpha, drawn after opaque things from back to front.</summary>
    UnlitTransparent,
}

/// <summary>
/// How a renderer shades its mesh: a shader kind, a colour, a main texture with an offset and scale (scroll it
/// by changing the offset each frame), and named texture, float and colour properties for effects that look them
/// up by name ("_ArtisCard_Mask", "_DownSampleValue"). "_MainTex" and "_Color" name the main texture and colour;
/// the other named properties are kept for the code that reads them and do not change how the mesh is drawn.
/// Materials are shared by the renderers that hold them; copy one with the copying constructor to change it alone.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Unlit) { Shader = shader; }

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._offsets) _offsets[k] = v;
    }

    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Overrides the drawing order: below 2500 draws with the opaque things, from 2500 up with the
    /// transparent ones. Null follows the shader.</summary>
    public int? RenderQueue { get; set; }

    public bool IsTransparent => RenderQueue is { } q ? q >= 2500 : Shader == ShaderKind.UnlitTransparent;

    public IReadOnlyDictionary<string, Texture2D?> TextureProperties => _textures;
    public IReadOnlyDictionary<string, float> FloatProperties => _floats;
    internal IReadOnlyDictionary<string, Color> ColorProperties => _colors;
    internal IReadOnlyDictionary<string, Vector2> TextureOffsets => _offsets;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTextureProperty) MainTexture = texture;
        else _textures[name] = texture;
    }

    public Texture2D? GetTexture(string name) =>
        name == MainTextureProperty ? MainTexture : _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else _colors[name] = value;
    }

    /// <summary>The named colour, or white when it was never set.</summary>
    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.GetValueOrDefault(name, Color.White);

    public bool HasProperty(string name) =>
        name is MainTextureProperty or ColorProperty || _textures.ContainsKey(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    /// <summary>The offset of a texture property; the main texture's is the one drawn.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty) MainTextureOffset = offset;
        else _offsets[name] = offset;
    }

    public Vector2 GetTextureOffset(string name) => name == MainTextureProperty ? MainTextureOffset : _offsets.GetValueOrDefault(name);

    public override string ToString() => $"Material {Name} ({Shader})";
}
