using Encore.Content.Authoring;
using Encore.Engine.Nodes;

namespace Encore.Content.Screens;

/// <summary>
/// The share-picture templates of the two players: a stage with a camera point, the spot the player's doll
/// stands on and the photo frame. The character manager looks them up by name ("Player_1", "Player_2").
/// </summary>
public static class ShareTemplates
{
    public static Node Build(int player) =>
        Tree.Node($"Player_{player}").Add(
            Tree.Node("CameraPoint").At(0, 1.4f, -3.2f),
            Tree.Node("DollRoot").At(player == 1 ? -0.6f : 0.6f, 0),
            Tree.Node("PhotoFrame"));
}
