/*
 * Shows a message with two answers and runs the callback that belongs to the pressed one. Show
 * stores both callbacks, NamedClicks passes the pressed object's name to ButtonPointClickEvent,
 * and the popup then shrinks away through LobbyPopup.
 */
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>An invitation into another player's room: accept or decline, each answer sent once.</summary>
public sealed class LobbyInvitationDialog : LobbyPopup
{
    private Text? mText_Message;
    private ButtonPointer? mBtton_OK, mButton_Cancel;
    public Action? OK;
    public Action? Cancel;
    private readonly NamedClicks _clicks = new();

    protected override void InitUIComponent()
    {
        mText_Message = _GetComponent<Text>("Text_Message");
        mBtton_OK = _GetComponent<ButtonPointer>("Button_Ok");
        mButton_Cancel = _GetComponent<ButtonPointer>("Button_Cancel");
        // The base step sets the scale to zero; without it the dialog would not start shrunk.
        base.InitUIComponent();
    }

    protected override void RegisterUIEvent()
    {
        _clicks.Bind([mBtton_OK, mButton_Cancel], ButtonPointClickEvent);
    }

    protected override void UnRegisterUIEvent()
    {
        _clicks.Unbind();
    }

    public void SetMessage(string text)
    {
        // The text control is looked up in InitUIComponent, so a message set before that would be
        // dropped.
        EnsureCreated();
        if (mText_Message is { } message) message.Content = text;
    }

    public string Message => mText_Message?.Content ?? "";

    public void Show(Action ok, Action cancel)
    {
        Show();
        OK = ok;
        Cancel = cancel;
    }

    public void ButtonPointClickEvent(string pressed)
    {
        switch (pressed)
        {
            case "Button_Ok":
                // Cleared before the call, so a second press while the dialog is still shrinking
                // finds null and sends nothing.
                var ok = OK;
                OK = null;
                ok?.Invoke();
                break;
            case "Button_Cancel":
                var cancel = Cancel;
                Cancel = null;
                cancel?.Invoke();
                break;
        }
        Hide();
    }
}
