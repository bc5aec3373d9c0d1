using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Content.Screens;

/// <summary>
/// The share-picture templates of the two players: a stage with a camera point, the spot the player's doll
/// stands on and the photo frame. The character manager looks them up by name ("Player_1", "Player_2").
/// </summary>
public static class ShareTemplates
{
    public static Node Build(int player)
    {
        var root = new Node($"Player_{player}");
        var camera = new Node("CameraPoint") { LocalPosition = new Vector3(0, 1.4f, -3.2f) };
        camera.SetParent(root, false);
        var doll = new Node("DollRoot") { LocalPosition = new Vector3(player == 1 ? -0.6f : 0.6f, 0, 0) };
        doll.SetParent(root, false);
        new Node("PhotoFrame").SetParent(root, false);
        return root;
    }
}
