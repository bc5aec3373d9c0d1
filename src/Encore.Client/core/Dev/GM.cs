using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;

namespace Encore;

/// <summary>
/// The developer console: a text field whose text goes to the game server as a developer command. It works only
/// in a development run (the editor); elsewhere it stays hidden and sends nothing. Keys (released): "2" focuses
/// the field, "0" hides it, "1" shows it. Dragging moves it under the pointer.
/// </summary>
public sealed class GM : Behaviour, IDragHandler
{
    public InputField? _Input { get; private set; }

    /// <summary>Sends a message to the game server (the network manager's send, once it is in the game).</summary>
    public static Action<MessageID, Google.Protobuf.IMessage>? SendMsg { get => s_sendMsg.Value; set => s_sendMsg.Value = value; }

    private static readonly PerRuntime<Action<MessageID, Google.Protobuf.IMessage>> s_sendMsg = new();

    private static bool Development => Application.IsEditor;

    protected override void Awake() => _Input = GetComponent<InputField>();

    protected override void Start() => Node.LocalScale = Vector3.Zero;

    protected override void Update()
    {
        if (!Development) return;
        var input = Runtime.Input;
        if (input.GetKeyUp(KeyCode.Alpha2) && _Input is { } field) UiSystem.For(Runtime).Events.SetFocus(field);
        if (input.GetKeyUp(KeyCode.Alpha0)) Node.LocalScale = Vector3.Zero;
        if (input.GetKeyUp(KeyCode.Alpha1)) Node.LocalScale = Vector3.One;
    }

    /// <summary>Sends the field's text as a command; blank text is not sent.</summary>
    public void Send()
    {
        string text = _Input?.Content ?? "";
        if (!Development || string.IsNullOrWhiteSpace(text)) return;
        SendMsg?.Invoke(MessageID.C2SGMRequest, new C2SGMRequest { GMCommand = text });
        Log.Info("GM 命令：" + text);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Development) return;
        // Pointer positions run down from the top; the canvas runs up from its centre.
        Node.LocalPosition = new Vector3(e.Position.X - Screen.Width / 2, Screen.Height / 2 - e.Position.Y, Node.LocalPosition.Z);
    }
}
