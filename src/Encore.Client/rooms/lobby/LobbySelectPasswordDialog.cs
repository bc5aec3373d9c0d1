using System.Globalization;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;

namespace Encore;

/// <summary>
/// Asks for a locked room's password. The typed number goes to the server with the entry request and is checked
/// there; the dialog compares it with nothing and never writes it anywhere else.
/// </summary>
public sealed class LobbySelectPasswordDialog : LobbyPopup
{
    public const string FullBox = "房间已满";

    private ButtonPointer? mButtonPoint_Ok, mButtonPoint_Close;
    private InputField? mInputField;
    private LeisureRoomBriefInfo? m_DefRoomInfo;
    public Action<int>? ButtonOK;
    public Action? ButtonNO;
    private readonly NamedClicks _clicks = new();

    protected override void InitUIComponent()
    {
        mButtonPoint_Ok = _GetComponent<ButtonPointer>("Button_OK");
        mButtonPoint_Close = Node.Find("Button_Close")?.GetComponent<ButtonPointer>();
        mInputField = _GetComponent<InputField>("Image/InputField");
        base.InitUIComponent();
    }

    protected override void RegisterUIEvent()
    {
        _clicks.Bind([mButtonPoint_Ok, mButtonPoint_Close], ButtonPointerEvent);
    }

    protected override void UnRegisterUIEvent()
    {
        _clicks.Unbind();
    }

    public void SetDefRoomInfo(LeisureRoomBriefInfo info, Action<int> ok, Action no)
    {
        m_DefRoomInfo = info;
        ButtonOK = ok;
        ButtonNO = no;
    }

    public override void Show()
    {
        base.Show();
        if (mInputField is { } field) field.Content = "";
    }

    public void ButtonPointerEvent(string pressed)
    {
        if (pressed == "Button_OK") Ok();
        else Hide();
    }

    /// <summary>Refused while the four dance seats are all taken or locked; otherwise the typed number goes on, once.</summary>
    public void Ok()
    {
        if (m_DefRoomInfo is { } room)
        {
            int seat = 0;
            while (seat < 4 && seat < room.Sexs.Count && room.Sexs[seat] != 0) seat++;
            if (seat == 4)
            {
                MessageBox.Show(LocalizationString.GetLocalizationString(FullBox));
                return;
            }
        }
        Hide();
        int password = int.TryParse(mInputField?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int typed) ? typed : 0;
        var ok = ButtonOK;
        ButtonOK = null;
        ok?.Invoke(password);
    }
}
