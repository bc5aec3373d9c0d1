using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Content.Dolls;

public enum Pattern { Plain, Stripes, Checks, Dots, Denim, Knit, Sequins }

/// <summary>
/// Materials and fabric pictures of the dolls, made once per look and shared by every piece that uses it, and the
/// piece nodes themselves: a child node with a skinned renderer whose bone names are the skeleton's.
/// </summary>
public sealed class DollLook
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public IEnumerable<Material> Materials => _materials.Values;
    public IEnumerable<Texture2D> Textures => _textures.Values;

    public static Color Rgb(int rgb) => Color.FromRgb((uint)rgb);

    /// <summary>A lit material of one colour, or of a pattern in <paramref name="main"/> and <paramref name="accent"/>.</summary>
    public Material Cloth(Color main, Pattern pattern = Pattern.Plain, Color? accent = null, float repeat = 1f)
    {
        var a = accent ?? Darker(main, 0.75f);
        string key = $"{Hex(main)}-{pattern}-{Hex(a)}-{repeat:0.##}";
        if (_materials.TryGetValue(key, out var found)) return found;
        var m = new Material(ShaderKind.Lit) { Name = "mat_" + key.Replace('.', 'p') };
        if (pattern == Pattern.Plain) m.Color = main;
        else
        {
            m.Color = Color.White;
            m.MainTexture = Fabric(pattern, main, a);
            m.MainTextureScale = new System.Numerics.Vector2(repeat, repeat);
        }
        _materials[key] = m;
        return m;
    }

    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static string Hex(Color c) => $"{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    private Texture2D Fabric(Pattern pattern, Color main, Color accent)
    {
        string key = $"tex_{pattern}_{Hex(main)}_{Hex(accent)}";
        if (_textures.TryGetValue(key, out var t)) return t;
        const int n = 64;
        var canvas = new PixelCanvas(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool on = pattern switch
                {
                    Pattern.Stripes => (y / 8) % 2 == 0,
                    Pattern.Checks => ((x / 8) + (y / 8)) % 2 == 0 || (x % 16 == 3) || (y % 16 == 3),
                    Pattern.Dots => Dot(x % 16 - 8, y % 16 - 8, 3.5f) || Dot((x + 8) % 16 - 8, (y + 8) % 16 - 8, 0),
                    Pattern.Denim => ((x + y) % 4 == 0) || ((x * 7 + y * 13) % 23 == 0),
                    Pattern.Knit => ((x % 8 < 4) ^ (y % 4 < 2)) && x % 8 != 0,
                    Pattern.Sequins => Dot(x % 8 - 4, y % 8 - 4, 2f),
                    _ => false,
                };
                canvas.Set(x, y, on ? accent : main);
            }
        var texture = canvas.ToTexture(key);
        _textures[key] = texture;
        return texture;
    }

    private static bool Dot(int dx, int dy, float r) => r > 0 && dx * dx + dy * dy <= r * r;

    /// <summary>
    /// Adds a piece under <paramref name="part"/>: the builder's mesh drawn with <paramref name="material"/>. The mesh
    /// is named "{owner}.{name}", the owner being the part's name unless given (several dolls share a part name).
    /// </summary>
    public static Node Piece(Node part, string name, SkinMeshBuilder builder, Material material, string? owner = null)
    {
        var (mesh, bones) = builder.ToMesh($"{owner ?? part.Name}.{name}");
        var node = Tree.Node(name);
        node.SetParent(part, false);
        var skin = node.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.BoneNames = bones;
        skin.Bones = new Node?[bones.Length];
        skin.Material = material;
        return node;
    }
}
