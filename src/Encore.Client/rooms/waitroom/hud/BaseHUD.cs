using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>The kinds of heads-up display a screen keeps.</summary>
public enum HUDType
{
    MiniGame = 0,
    WaitRoomState = 1,
    Title = 2,
}

/// <summary>
/// A screen element on the UI canvas that stays over a 3D doll: every physics step the doll's position plus
/// <see cref="Offset"/> is seen through the doll's camera and the HUD is put on that screen point. Without a target
/// or a camera it stays where it is.
/// </summary>
public abstract class BaseHUD : UIDialog
{
    public long ID { get; set; }

    public HUDType HudType { get; set; }

    public Vector3 Offset { get; set; } = new(0, 1.85f, 0);

    protected Node? m_Target;
    protected Camera? m_TargetCamera;

    public Node? Target => m_Target;

    public void SetHUDTarget(Node? target, float height)
    {
        m_Target = target;
        Offset = new Vector3(0, height, 0);
    }

    public void SetTargetCamera(Camera? camera) => m_TargetCamera = camera;

    protected override void FixedUpdate() => Follow();

    /// <summary>Puts the HUD over its target's anchor as its camera sees it (also right after it is re-targeted).</summary>
    public void Follow()
    {
        if (m_Target is null || m_Target.IsDestroyed || m_TargetCamera is null || m_TargetCamera.IsDestroyed) return;
        var screen = m_TargetCamera.WorldToScreenPoint(m_Target.Position + Offset);
        if (Node.Parent?.GetComponent<RectTransform>() is not { } parent) return;
        var canvas = parent.Node.GetComponentInParent<Canvas>();
        var uiCamera = canvas is { RenderMode: not CanvasRenderMode.ScreenSpaceOverlay } ? canvas.Camera : null;
        if (!parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), uiCamera, out var local)) return;
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            // The parent's local point is relative to its pivot; the HUD keeps centred anchors.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            var pr = parent.Rect;
            rect.AnchoredPosition = local - pr.Center;
        }
        else Node.LocalPosition = new Vector3(local, 0);
    }
}
