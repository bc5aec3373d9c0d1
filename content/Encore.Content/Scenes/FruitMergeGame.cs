using System.Numerics;
using Encore.Client.Rooms.MiniGame;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Scenes;

/// <summary>
/// The fruit-merge game under the overlay's game canvas: the game's orthographic "Camera" (10 units tall), the
/// portrait picture "View" it draws into (<see cref="MiniGameView"/>) and the game object "FruitMerge" with
/// its score "Text_score", its "Pool" and, switched off under "Templates", the eleven fruits, ten merge bursts,
/// the wall "Obtacle", the warning zone, the over line and the red warning line. Everything of the game is on
/// <see cref="Layer"/>, which only its camera sees.
/// </summary>
public static class FruitMergeGame
{
    public const int Layer = 12;
    public const float CameraSize = 5f;

    /// <summary>Fruit radii in world units, kinds 0 to 10.</summary>
    public static readonly float[] Radii = [0.26f, 0.36f, 0.46f, 0.52f, 0.62f, 0.74f, 0.86f, 1.0f, 1.12f, 1.24f, 1.38f];

    /// <summary>The pictures the game shows; a packer puts them into the game's bundle.</summary>
    public sealed record Art(Sprite[] Fruits, Sprite Burst, Sprite Box, Sprite WarningLine)
    {
        public IEnumerable<Sprite> All => Fruits.Concat([Burst, Box, WarningLine]);
    }

    /// <summary>The bundle of the game's pictures, shared by the launcher and the main scene.</summary>
    public const string Bundle = "minigame/fruitmerge";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BundlePacker, Art> s_packed = new();

    /// <summary>The pictures drawn once per packer and put into <see cref="Bundle"/>.</summary>
    public static Art Packed(BundlePacker packer, Theme theme)
    {
        if (s_packed.TryGetValue(packer, out var art)) return art;
        art = Draw(theme);
        var bundle = packer.Bundle(Bundle);
        foreach (var sprite in art.All)
        {
            bundle.Add(sprite.Texture.Name, sprite.Texture);
            bundle.Add(sprite.Name, sprite);
        }
        s_packed.Add(packer, art);
        return art;
    }

    public static Art Draw(Theme theme) =>
        new(Enumerable.Range(0, FruitArt.Kinds).Select(FruitArt.Fruit).ToArray(), FruitArt.Burst(theme), FruitArt.Box(theme), FruitArt.WarningLine(theme));

    /// <summary>Builds the game under <paramref name="canvas"/> (a stretched UI node).</summary>
    public static WatermelonGameController Build(Node canvas, Theme theme, Art art)
    {
        GameCamera(canvas);
        var view = UiTree.Stretch(canvas, "View");
        view.AddComponent<RawImage>().RaycastTarget = false;
        view.AddComponent<MiniGameView>();
        var game = Node.Create("FruitMerge", canvas);
        Backdrop(game, art);
        Score(game, theme);
        Node.Create("Pool", game);
        SetLayer(game);
        // Added last: the controller finds its camera, pool and score when it is created.
        var controller = game.AddComponent<WatermelonGameController>();
        Templates(game, controller, art);
        controller.physicsMaterial2D = new PhysicsMaterial2D("Fruit", friction: 0.3f, bounciness: 0.05f);
        SetLayer(game);
        return controller;
    }

    private static void GameCamera(Node canvas)
    {
        var node = Node.Create("Camera", canvas);
        node.Layer = Layer;
        node.Position = new Vector3(0, 0, -10);
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraSize;
        camera.NearClipPlane = -40f;
        camera.FarClipPlane = 60f;
        camera.CullingMask = 1 << Layer;
        camera.Depth = 20;
        camera.BackgroundColor = new Color(0.08f, 0.06f, 0.16f);
    }

    private static void Backdrop(Node game, Art art)
    {
        var node = Node.Create("Backdrop", game);
        node.Position = new Vector3(0, 0, 5);
        node.AddComponent<SpriteRenderer>().Sprite = art.Box;
    }

    private static void Score(Node game, Theme theme)
    {
        var node = Node.Create("Text_score", game);
        var text = node.AddComponent<TextMesh>();
        text.Text = "Score:0";
        text.FontSize = 44;
        text.Color = theme.Gold;
        text.CharacterSize = 0.0105f;
        text.Area = new Vector2(420, 80);
        text.Pivot = new Vector2(-0.05f, 0.5f);
        text.Alignment = UiAlignment.MiddleLeft;
    }

    private static void Templates(Node game, WatermelonGameController controller, Art art)
    {
        var holder = Node.Create("Templates", game);
        holder.SetActive(false);
        for (int kind = 0; kind < art.Fruits.Length; kind++)
        {
            var fruit = Node.Create("Fruit" + kind, holder);
            fruit.LocalScale = new Vector3(Radii[kind] * 2, Radii[kind] * 2, 1);
            fruit.AddComponent<SpriteRenderer>().Sprite = art.Fruits[kind];
            controller.fruitTemplates.Add(fruit);
        }
        controller.sprites = art.Fruits.Take(5).ToArray();
        controller.mergeEffects = Enumerable.Range(0, art.Fruits.Length - 1).Select(kind =>
        {
            var burst = Node.Create("Merge" + kind, holder);
            burst.Position = new Vector3(0, 0, -1);
            burst.LocalScale = new Vector3(Radii[kind + 1] * 3.2f, Radii[kind + 1] * 3.2f, 1);
            burst.AddComponent<SpriteRenderer>().Sprite = art.Burst;
            burst.AddComponent<MergeBurst>();
            return burst;
        }).ToArray();

        var wall = Node.Create("Obtacle", holder);
        wall.Tag = WatermelonGameController.ObstacleTag;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(6, 20);
        controller.Obtacle = wall;

        controller.Warnobj = Zone(holder, "Warnobj", 1.2f).AddComponent<WarnLine>().Node;
        controller.Overobj = Zone(holder, "Overobj", 0.1f).AddComponent<OverLine>().Node;

        var line = Node.Create("warningLine", holder);
        line.AddComponent<SpriteRenderer>().Sprite = art.WarningLine;
        controller.warningLineTemplate = line;
    }

    // Upright bands: the game turns them a quarter round, so their width becomes their height in the box.
    private static Node Zone(Node holder, string name, float thickness)
    {
        var zone = Node.Create(name, holder);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(thickness, 5.4f);
        box.IsTrigger = true;
        return zone;
    }

    private static void SetLayer(Node node)
    {
        node.Layer = Layer;
        foreach (var child in node.Children) SetLayer(child);
    }
}
