using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>The spots a scene's player camera moves between, by index.</summary>
public enum CAM_POS
{
    Origin = 0, Lobby = 1, ArtistInfo = 2, Shop = 3, ComPackage = 4, Conversion = 5,
    BattlePrepare = 6, ArtistPanel = 7, ChangeClothes = 8, Ladder = 9, Group = 10,
}

/// <summary>The engine tags of special cameras.</summary>
public static class CameraTag
{
    public const string PaopaoMainCamera = "PaopaoMainCamera";
    public const string UIModelCamere = "UIModelCamera";
    public const string LobbyWaitRoomCamera = "LobbyWaitRoomCamera";
}

/// <summary>Moves a scene's camera between named spots and narrows its viewport to the left part of the screen.</summary>
public sealed class PlayerCameraControl : Behaviour
{
    private static readonly PerRuntime<PlayerCameraControl> s_instance = new();

    private static PlayerCameraControl? _instance { get => s_instance.Value; set => s_instance.Value = value; }

    public static PlayerCameraControl? Instance => _instance;

    public Node? m_TransPlayerCamera { get; set; }

    public List<Node> m_ListCameraPos { get; } = new();

    public Camera? PlayerCamera => m_TransPlayerCamera?.GetComponent<Camera>();

    protected override void Awake() => _instance = this;   // a desktop window does not sleep

    public void SetCameraPosition(int id)
    {
        if (m_TransPlayerCamera is not { } cam || id < 0 || id >= m_ListCameraPos.Count) return;
        var spot = m_ListCameraPos[id];
        cam.LocalPosition = spot.LocalPosition;
        cam.LocalRotation = spot.LocalRotation;
        if (id == (int)CAM_POS.Ladder)
        {
            SetLadderResolution();
            return;
        }
        SetViewportWidth(id == (int)CAM_POS.Conversion ? 1f : 0.5f);
    }

    public void SetLadderResolution() => SetViewportWidth(LadderWidth((float)Screen.Width / Screen.Height));

    /// <summary>The viewport width of the ranking spot for a screen ratio.</summary>
    public static float LadderWidth(float a) =>
        a > 1.2f && a < 1.57f ? 0.62f
        : a > 1.6f && a < 1.85f ? 0.65f
        : a > 1.85f && a < 2.5f ? 0.7f
        : 0f;

    private void SetViewportWidth(float width)
    {
        if (PlayerCamera is { } c) c.Rect = new ViewportRect(0, 0, width, 1);
    }
}
