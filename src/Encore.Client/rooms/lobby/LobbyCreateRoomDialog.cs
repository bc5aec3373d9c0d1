using System.Globalization;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Requests = protocol.ProtoclLobbyRoom.ReceiveRequest;

namespace Encore;

/// <summary>
/// The create-room dialog: a name (the placeholder's default when left empty), a password of four digits or none
/// (typed, or drawn by the dice button), and the stage picked in the carousel. The room is asked for with the
/// creation request; its answer (27) loads the room scene and opens the wait room.
/// </summary>
public sealed class LobbyCreateRoomDialog : UIDialog
{
    public const string LeadingZeroBox = "首位输入不能为0";
    public const string FourDigitsBox = "密码设置为4位数";

    private InputField? mInput_RoomName, mInput_RoomPassword;
    private ButtonPointer? _Button_Close, _Button_Create, _Button_RandomPsd;
    private __ScrollView? sView;
    private Random? _random;
    private readonly NamedClicks _clicks = new();

    /// <summary>The stage of the last room made; 1 at first, kept for the rest of the run.</summary>
    public static int SelectSceneID { get => protocol.LobbySelection.SelectSceneID; set => protocol.LobbySelection.SelectSceneID = value; }

    /// <summary>Where the random password comes from; tests give a seeded one.</summary>
    public Random Random { get => _random ??= new Random(); set => _random = value; }

    protected override void InitUIComponent()
    {
        mInput_RoomName = _GetComponent<InputField>("_RoomNameInputField");
        mInput_RoomPassword = _GetComponent<InputField>("_RoomPsdInputField");
        mInput_RoomPassword.ContentType = InputContentType.IntegerNumber;
        mInput_RoomPassword.Validator = OnValidateInputPsd;
        _Button_Close = _GetComponent<ButtonPointer>("_Button_Close");
        _Button_Create = _GetComponent<ButtonPointer>("_Button_Create");
        _Button_RandomPsd = _GetComponent<ButtonPointer>("_Button_RandomPsd");
        sView = Node.Find("RoomMode/Scroll View")?.GetComponent<__ScrollView>();
        Node.LocalScale = Vector3.Zero;
    }

    protected override void RegisterUIEvent()
    {
        _clicks.Bind([_Button_Close, _Button_Create, _Button_RandomPsd], ButtonPointerEvent);
        foreach (var arrow in new[] { ("RoomMode/Button_Left", -1), ("RoomMode/Button_Right", 1) })
            if (Node.Find(arrow.Item1)?.GetComponent<ButtonPointer>() is { } b) b.OnButtonPointerClick += _ => sView?.Turn(arrow.Item2);
    }

    protected override void UnRegisterUIEvent()
    {
        _clicks.Unbind();
    }

    public override void Show()
    {
        base.Show();
        Node.LocalScale = Vector3.One;
        if (mInput_RoomPassword is { } password) password.Content = "";
        if (sView?.posAndSibling.FirstOrDefault(p => p.Item.GetComponent<LobbySelectSceneID>()?.SceneID == SelectSceneID) is { } last)
            sView.CenterOn(last.Item, animate: false);
    }

    public override void Hide() => Node.LocalScale = Vector3.Zero;

    public bool Shown => Node.LocalScale.X > 0;

    public void ButtonClose() => Hide();

    /// <summary>Acts by the name of the pressed object.</summary>
    public void ButtonPointerEvent(string pressed)
    {
        switch (pressed)
        {
            case "_Button_Create": ButtonCreatRoom(); break;
            case "_Button_RandomPsd":
                if (mInput_RoomPassword is { } password) password.Content = Random.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
                break;
            case "_Button_Close": Hide(); break;
        }
    }

    /// <summary>A leading "0" is refused with a box; other characters pass only when they are digits.</summary>
    public int OnValidateInputPsd(string text, int index, int character)
    {
        if (character == '0' && index == 0)
        {
            MessageBox.Show(LocalizationString.GetLocalizationString(LeadingZeroBox));
            return 0;
        }
        return character is >= '0' and <= '9' ? character : 0;
    }

    public void ButtonCreatRoom()
    {
        if (mInput_RoomName is not { } name || mInput_RoomPassword is not { } password) return;
        if (name.Content.Length == 0 && name.Placeholder is Text hint) name.Content = hint.Content;
        int value = int.TryParse(password.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int typed) ? typed : 0;
        if (value != 0 && value.ToString(CultureInfo.InvariantCulture).Length != 4)
        {
            MessageBox.Show(LocalizationString.GetLocalizationString(FourDigitsBox));
            return;
        }
        if (sView?.posAndSibling.FirstOrDefault(p => p.ItemIndex == __ScrollView.CenterIndex)?.Item.GetComponent<LobbySelectSceneID>() is { } scene)
            SelectSceneID = scene.SceneID;
        protocol.ProtoclLobbyRoom.SendCallback.LobbyRoomCallback = OnCreated;
        Requests.C2S_CreateLeisureRoom(name.Content, value, 1, SelectSceneID);
    }

    /// <summary>The creation's completion: only the creation answer opens the room.</summary>
    public void OnCreated(MessageID id)
    {
        if (id != MessageID.S2CCreateLeisureRoom) return;
        Game.Instance?.EnableArtistDollPhysics(false);
        Hide();
        _ = LobbyWaitRoomRoad.Enter();
    }
}
