/*
 * Shows recent log entries over the chat window. Open builds the panel under the chat node once
 * and afterwards only reactivates it. While the node is enabled, Written queues each entry and
 * Update joins the queue into the label; a tap deactivates the node, which ends the subscription.
 * The queue survives closing, so reopening shows the earlier lines first.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// A small on-screen log viewer for development builds: the log's last lines over the chat window, closed by a tap.
/// It keeps the lines written while it is open.
/// </summary>
public sealed class ChatLogViewer : Behaviour, Engine.Ui.Events.IPointerClickHandler
{
    public const int Lines = 24;

    private readonly Queue<string> _lines = new();
    private Text? _text;
    /// <summary>
    /// The logger subscribed to in OnEnable, kept so that OnDisable detaches from that same one.
    /// </summary>
    private Logger? _log;

    /// <summary>
    /// Finds the panel by node name, so the name has to match the one Open gives it.
    /// </summary>
    public static bool IsOpen(Node chat) => chat.Find(nameof(ChatLogViewer)) is { ActiveSelf: true };

    public static void Open(Node chat)
    {
        if (chat.Find(nameof(ChatLogViewer)) is { } open)
        {
            open.SetActive(true);
            return;
        }
        var node = new Node(nameof(ChatLogViewer));
        node.SetParent(chat, false);
        node.AddComponent<RectTransform>().Stretch();
        var back = node.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.8f);
        var label = new Node("Text");
        label.SetParent(node, false);
        var rect = label.AddComponent<RectTransform>();
        rect.Stretch();
        var text = label.AddComponent<Text>();
        text.RichText = false;
        text.FontSize = 20;
        text.Color = Color.White;
        text.Alignment = UiAlignment.UpperLeft;
        text.RaycastTarget = false;
        node.AddComponent<ChatLogViewer>()._text = text;
    }

    protected override void OnEnable()
    {
        _log = Runtime.Current.Log;
        _log.Written += Written;
    }

    protected override void OnDisable()
    {
        if (_log is not null) _log.Written -= Written;
    }

    private void Written(LogEntry entry)
    {
        // Keeps the queue from changing while Update joins it, whichever thread writes the entry.
        lock (_lines)
        {
            _lines.Enqueue($"{entry.Time:HH:mm:ss} {entry.Level} {entry.Message}");
            while (_lines.Count > Lines) _lines.Dequeue();
        }
    }

    protected override void Update()
    {
        // Open sets the label only after AddComponent returns, so it can still be null before
        // then.
        if (_text is null) return;
        lock (_lines) _text.Content = string.Join('\n', _lines);
    }

    public void OnPointerClick(Engine.Ui.Events.PointerEventData e) => Node.SetActive(false);
}
