using System.Globalization;
using Encore.Config;
using Encore.Engine.Ui;
using protocol;

namespace Encore.Client.Rooms.Casual;

/// <summary>Its elements: the icon and the name.</summary>
public sealed class ActionItemUIArea
{
    public Image? m_Image_Icon;
    public Text? m_Text_Item_Nmae;
}

/// <summary>
/// One entry of an action list, named after its action's id; a press asks the server to play the single action or
/// sends the couple invitation to the member selected. A name that is not a table id sends nothing.
/// </summary>
public sealed class ActionItem : UIDialog
{
    private sealed class Shared { public int ActionId; }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    /// <summary>The action last chosen, shared by every entry; the couple invitation notice sets it too.</summary>
    public static int actionId { get => s_shared.Value!.ActionId; set => s_shared.Value!.ActionId = value; }

    private ActionItemUIArea m_ActionItemStruct = new();
    private ButtonPointer? m_ButtonPointer;
    private ItemactionInteract.Data? m_ConfigData;

    public ItemactionInteract.Data? ConfigData => m_ConfigData;

    protected override void InitUIComponent()
    {
        // A fresh set per entry: copies of the template must not share the template's elements.
        m_ActionItemStruct = new ActionItemUIArea
        {
            m_Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>(),
            m_Text_Item_Nmae = Node.Find("_Text_Item_Nmae")?.GetComponent<Text>(),
        };
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_ButtonPointer is { } b) b.OnButtonPointerClick += OnClickActionItemBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_ButtonPointer is { } b) b.OnButtonPointerClick -= OnClickActionItemBtn;
    }

    /// <summary>Fills the entry from its row: the name from the language table (kept when there is none), then the icon.</summary>
    public void InitItem(ItemactionInteract.Data? row)
    {
        EnsureCreated();
        if (row is null) return;
        var rows = protocolMiniGame.SendCallback.Rows;
        m_ConfigData = rows.Interacts.FirstOrDefault(r => r.id == row.id);
        if (m_ConfigData is null) return;
        if (rows.Text(m_ConfigData.nameId) is { } name && m_ActionItemStruct.m_Text_Item_Nmae is { } label) label.Content = name;
        if (m_ActionItemStruct.m_Image_Icon is { } icon) _ = PublicTools.LoadSpriteByName(icon, m_ConfigData.atlasName, m_ConfigData.iconName, true);
    }

    public void OnClickActionItemBtn(Engine.Ui.Events.PointerEventData press) => Choose(Node.Name);

    /// <summary>The press of the entry named <paramref name="name"/>.</summary>
    public static void Choose(string name)
    {
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        if (protocolMiniGame.SendCallback.Rows.Interacts.FirstOrDefault(r => r.id == id) is not { } row) return;
        actionId = id;
        if (row.type == 1) protocolMiniGame.ReceiveRequest.C2S_PlaySingleAction(id);
        else protocolMiniGame.ReceiveRequest.C2S_InviteCoupleAction(id);
    }
}
