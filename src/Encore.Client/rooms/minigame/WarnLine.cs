using Encore.Engine.Nodes;
using Encore.Engine.Physics;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>The zone near the top of the box: a fruit resting or rising in it shows the warning line until it leaves.</summary>
public sealed class WarnLine : Behaviour, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
{
    public bool isOK { get; private set; }

    public void OnTriggerEnter2D(Collider2D other) => OnTriggerStay2D(other);

    public void OnTriggerStay2D(Collider2D other)
    {
        if (!OverLine.Settled(other)) return;
        isOK = true;
        WatermelonGameController.Warn(true);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.Node.Tag == WatermelonGameController.ObstacleTag || !isOK) return;
        isOK = false;
        WatermelonGameController.Warn(false);
    }
}
