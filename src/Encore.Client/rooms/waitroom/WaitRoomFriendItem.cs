/*
 * Wraps one row of the hall player list: InitUIComponent looks up the row's parts, and the
 * properties read and write through them, giving false or an empty text and dropping writes while
 * a part is missing.
 */
using Encore.Engine.Ui;

namespace Encore;

/// <summary>One player of the hall list: head photo, name and a tick (the entry's own toggle).</summary>
public sealed class WaitRoomFriendItem : UIDialog
{
    private Image? _Image_PlayerHeadIcon;
    private Text? _Text_PlayerName;
    private Toggle? _Toggle;

    public long PlayerID { get; set; }

    public bool Select
    {
        get => _Toggle?.IsOn ?? false;
        // Sets the tick without raising the toggle's change event, so clearing a reused row
        // triggers no listener.
        set => _Toggle?.SetIsOnWithoutNotify(value);
    }

    public string FriendName
    {
        get => _Text_PlayerName?.Content ?? "";
        set { if (_Text_PlayerName is { } t) t.Content = value; }
    }

    public Image? FriendHeadImage => _Image_PlayerHeadIcon;

    protected override void InitUIComponent()
    {
        _Image_PlayerHeadIcon = Node.Find("_Image_PlayerIcon")?.GetComponent<Image>();
        _Text_PlayerName = Node.Find("_Text_PlayerName")?.GetComponent<Text>();
        _Toggle = Node.GetComponent<Toggle>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}
