using Encore.Engine.Nodes;

namespace Encore;

/// <summary>A test scene's buttons: turn the screen and open the two mini-game layers.</summary>
public sealed class GameInitTest : Behaviour
{
    public enum Orientation { LandscapeLeft, Portrait }

    /// <summary>The orientation asked for; a desktop window does not turn, so it is only kept.</summary>
    public static Orientation RequestedOrientation { get; private set; } = Orientation.LandscapeLeft;

    public Node[] objs { get; set; } = [];
    public Node? miniGame { get; set; }
    public Node? miniTop { get; set; }

    public void __Left() => RequestedOrientation = Orientation.LandscapeLeft;

    public void __Right() => RequestedOrientation = Orientation.Portrait;

    public void __OpenMiniGame() => miniGame?.SetActive(true);

    public void __OpenMiniGame2() => miniTop?.SetActive(true);
}
