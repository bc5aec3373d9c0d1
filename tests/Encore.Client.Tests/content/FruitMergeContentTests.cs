/*
 * Checks that the launcher scene built from the content holds a complete fruit-merge game.
 * AssertTheGame walks the nodes below a canvas by name and tests the components and references on
 * the game's controller. The test builds the scene, finds the game canvas, runs those checks and
 * then compares the order of the sibling nodes.
 */
using Encore.Client.Rooms.MiniGame;
using Encore.Content;
using Encore.Content.Scenes;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.content;

/// <summary>The fruit-merge game as the content puts it under the game canvas "CanvasMiniGame".</summary>
public class FruitMergeContentTests
{
    /// <summary>Everything the game reads from its scene, under <paramref name="canvas"/>.</summary>
    internal static void AssertTheGame(Node canvas)
    {
        Assert.NotNull(canvas.Find("Camera")!.GetComponent<Camera>());
        Assert.NotNull(canvas.Find("View")!.GetComponent<MiniGameView>());
        var game = canvas.Find("FruitMerge")!;
        Assert.NotNull(game.Find("Text_score")!.GetComponent<TextMesh>());
        Assert.NotNull(game.Find("Pool"));
        var c = game.GetComponent<WatermelonGameController>()!;
        // Eleven fruits go with ten merge effects below, one fewer than the fruits.
        Assert.Equal(11, c.fruitTemplates.Count);
        Assert.All(c.fruitTemplates, f => Assert.NotNull(f.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal(10, c.mergeEffects.Length);
        Assert.All(c.mergeEffects, e => Assert.NotNull(e.GetComponent<MergeBurst>()));
        Assert.Equal(["1", "2", "3", "4", "5"], c.sprites.Select(s => s.Name));
        // The controller's five sprites must be those of the first five templates in the same
        // order, so the two lists have to be changed together.
        Assert.Equal(c.sprites, c.fruitTemplates.Take(5).Select(f => f.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.NotNull(c.physicsMaterial2D);
        // The obstacle is solid, while the warning and over areas below are triggers, which report
        // contact without pushing a fruit away.
        Assert.Equal((WatermelonGameController.ObstacleTag, false), (c.Obtacle!.Tag, c.Obtacle.GetComponent<BoxCollider2D>()!.IsTrigger));
        Assert.True(c.Warnobj!.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.NotNull(c.Warnobj.GetComponent<WarnLine>());
        Assert.True(c.Overobj!.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.NotNull(c.Overobj.GetComponent<OverLine>());
        Assert.NotNull(c.warningLineTemplate!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void TheLauncherCarriesTheGameUnderItsGameCanvasBelowTheBarsAndTheRetryBox()
    {
        var scene = LauncherScene.Build(Theme.Default);
        var canvas = scene.Roots.Single();
        var miniGame = canvas.Find("CanvasMiniGame")!;
        // The canvas starts switched off, so the checks that follow run on an inactive node.
        Assert.False(miniGame.ActiveSelf);
        AssertTheGame(miniGame);
        var names = canvas.Children.Select(n => n.Name).ToList();
        // A later sibling is drawn over an earlier one. IndexOf gives -1 for a missing name, so an
        // absent bar or box fails as well, and the message names it.
        Assert.All((string[])["_Image_Down", "_Image_Down_MiniGame", "MsgUI"], n => Assert.True(names.IndexOf(n) > names.IndexOf("CanvasMiniGame"), n));
    }
}
