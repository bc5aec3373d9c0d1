/*
 * Builds and updates the label over a doll's head. Attach finds or creates the plate node under
 * the doll, binds the view to a HeadPlate record and calls Refresh, which copies name, role and
 * ready state into the widgets. The view keeps a reference to that record, so a change in it shows
 * only after another Refresh. LateUpdate just turns the plate and reads nothing from the record.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The plate over a room doll's head: a small world-space canvas with the member's name, its role (host, dancer,
/// watcher) and its ready mark, turned to face the room camera every frame.
/// </summary>
public sealed class WaitRoomHeadPlate : Behaviour
{
    public const string PlateName = "CanvasHEAD";
    public const float Height = 2.0f;
    public const float Scale = 0.009f;

    private UIWaitRoomPanel.HeadPlate? _plate;
    private Text? _name, _role;
    private Node? _ready;

    public static readonly Color Host = Color.FromRgb(0xFFD45C), Dancer = Color.FromRgb(0xFF5FA2), Watcher = Color.FromRgb(0x5CE1FF);

    /// <summary>
    /// Can be called again for the same doll: the node is found by PlateName and reused, its
    /// widgets are built once, and only the camera, the record, the widget references and the shown
    /// values are renewed.
    /// </summary>
    public static WaitRoomHeadPlate Attach(Node doll, UIWaitRoomPanel.HeadPlate plate)
    {
        var node = doll.Find(PlateName);
        if (node is null)
        {
            node = new Node(PlateName);
            node.SetParent(doll, false);
            node.LocalPosition = new Vector3(0, Height, 0);
            node.LocalScale = new Vector3(Scale);
            var canvas = node.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            // The node may already have a RectTransform at this point, so one is added only when
            // none is found.
            var rect = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
            // With Scale at 0.009 this makes the plate 2.34 by 0.81 units in the doll's local
            // space.
            rect.SizeDelta = new Vector2(260, 90);
            var back = Child(node, "Image_BG", new Vector2(260, 70), new Vector2(0, 0)).AddComponent<Image>();
            back.Color = new Color(0.1f, 0.06f, 0.2f, 0.7f);
            back.RaycastTarget = false;
            var name = Child(node, "Text_Name", new Vector2(250, 40), new Vector2(0, 10)).AddComponent<Text>();
            name.FontSize = 30;
            name.Bold = true;
            name.Alignment = UiAlignment.MiddleCenter;
            name.RaycastTarget = false;
            var role = Child(node, "Text_Role", new Vector2(250, 26), new Vector2(0, -20)).AddComponent<Text>();
            role.FontSize = 20;
            role.Alignment = UiAlignment.MiddleCenter;
            role.RaycastTarget = false;
            var ready = Child(node, "Image_Ready", new Vector2(26, 26), new Vector2(115, 10)).AddComponent<Image>();
            ready.Color = Color.FromRgb(0x5FD37A);
            ready.RaycastTarget = false;
        }
        // Runs for a reused plate too, so it picks up the present room camera; if none is found,
        // the canvas keeps the camera it had.
        if (node.GetComponent<Canvas>() is { } plateCanvas
            && Engine.Runtime.Current.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)?.GetComponent<Camera>() is { } roomCamera)
            plateCanvas.Camera = roomCamera;
        var view = node.GetComponent<WaitRoomHeadPlate>() ?? node.AddComponent<WaitRoomHeadPlate>();
        view._plate = plate;
        view._name = node.Find("Text_Name")?.GetComponent<Text>();
        view._role = node.Find("Text_Role")?.GetComponent<Text>();
        view._ready = node.Find("Image_Ready");
        view.Refresh();
        return view;
    }

    private static Node Child(Node parent, string name, Vector2 size, Vector2 at)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return node;
    }

    public void Refresh()
    {
        if (_plate is null) return;
        if (_name is not null) _name.Content = _plate.Name;
        // States other than owner and watcher fall to the default case and read as a dancer.
        if (_role is not null)
        {
            (_role.Content, _role.Color) = _plate.State switch
            {
                EPlayerState.eOwner => (LocalizationString.GetLocalizationString("房主"), Host),
                EPlayerState.eWatch => (LocalizationString.GetLocalizationString("观战"), Watcher),
                _ => (LocalizationString.GetLocalizationString("参战"), Dancer),
            };
        }
        // The host's mark stays hidden even when Ready is true; a ready watcher or dancer shows
        // it.
        _ready?.SetActive(_plate.Ready && _plate.State != EPlayerState.eOwner);
    }

    /// <summary>
    /// Copies the camera's rotation instead of aiming at its position, so the plates stay parallel
    /// to each other and to the view.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Engine.Runtime.Current.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera) is { } camera)
            Node.Rotation = camera.Rotation;
    }
}
