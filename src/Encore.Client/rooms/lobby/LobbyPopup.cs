using Encore.Engine.Tweening;

namespace Encore;

/// <summary>A lobby dialog that grows into view (scale 0 to 1 over 0.25 s) and shrinks away again; it starts shrunk.</summary>
public abstract class LobbyPopup : UIDialog
{
    public const float ScaleSeconds = 0.25f;

    protected override void InitUIComponent() => Node.LocalScale = System.Numerics.Vector3.Zero;

    public override void Show()
    {
        base.Show();
        Tweens.Kill(Node);
        Node.TweenScale(1f, ScaleSeconds);
    }

    public override void Hide()
    {
        Tweens.Kill(Node);
        Node.TweenScale(0f, ScaleSeconds);
    }
}
