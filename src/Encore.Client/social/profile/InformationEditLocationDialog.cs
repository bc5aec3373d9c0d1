/*
 * Builds a list of place toggles from table data and reports the chosen one to the server.
 * ShowCityList rebuilds the copies and then calls ShowImageH, which marks the player's current
 * place; ShowImageH in turn builds the list when it is still empty and the dialog is active.
 * Toggles and ShowImageH both write placeName, and the confirm handler reads only that. Confirm
 * and close both deactivate the node, so the built list stays for the next opening.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>The place dialog: one toggle per place of the "tags" row 1 (each a language row's id); confirm sends the chosen one (201).</summary>
public sealed class InformationEditLocationDialog : UIDialog
{
    public const int PlaceRow = 1;

    public sealed class CityItem
    {
        public Text? _Text_Name;
        public string Id;
        public Node _City_Prefab;
        public Toggle? _Toggle_City;

        public CityItem(Node item, string name, string id)
        {
            _City_Prefab = item;
            _Text_Name = item.Find("_Text_CityName")?.GetComponent<Text>();
            _Toggle_City = item.GetComponent<Toggle>();
            Id = id;
            ShowCityItem(name, id);
        }

        public void ShowCityItem(string name, string id)
        {
            _Text_Name?.ShowLiteral(name);
            Id = id;
        }
    }

    public ButtonPointer? m_Button_Close, m_Button_Confirm;
    public Node? m_Trans_Content, m_Obj_CityItem_Prefab;
    /// <summary>
    /// Raw ids from the table row; null when the table or the row is missing, which ShowCityList
    /// treats as an empty list.
    /// </summary>
    public string[]? citylast;
    private string _placeName = "";
    /// <summary>
    /// Filled and cleared together with objList, so the same index in both refers to the same copy.
    /// </summary>
    public readonly List<CityItem> CityItemList = new();
    public readonly List<Node> objList = new();

    /// <summary>
    /// Null becomes an empty string, which OnClickOkBtn reads as nothing chosen.
    /// </summary>
    public string placeName { get => _placeName; set => _placeName = value ?? ""; }

    protected override void InitUIComponent()
    {
        m_Button_Close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        m_Button_Confirm = Node.Find("_Button_Confirm")?.GetComponent<ButtonPointer>();
        m_Trans_Content = Node.Find("_ScrollView_CityList/Viewport/Content");
        m_Obj_CityItem_Prefab = Node.Find("Information_CityItem_Prefab");
    }

    protected override void Start()
    {
        base.Start();
        // ShowImageH may already have built the list before Start runs; the count check avoids
        // building it twice.
        if (CityItemList.Count == 0) ShowCityList();
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick += OnClickBackBtn;
        if (m_Button_Confirm is { } ok) ok.OnButtonPointerClick += OnClickOkBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick -= OnClickBackBtn;
        if (m_Button_Confirm is { } ok) ok.OnButtonPointerClick -= OnClickOkBtn;
    }

    /// <summary>The <c>tagsId</c> of the last "tags" row of that id; null when there is none.</summary>
    public static string[]? SetCityList(int id) =>
        ItemDataManager.InstanceOrNull?.ItemtagsData.DataList.LastOrDefault(r => r.id == id)?.tagsId?.ToArray();

    public void ShowCityList()
    {
        // The old copies are destroyed before the lists are cleared, because objList is what still
        // refers to them.
        foreach (var item in objList) Node.Destroy(item);
        objList.Clear();
        CityItemList.Clear();
        // The template only serves for copying, so it is hidden here and each copy is activated
        // explicitly below.
        m_Obj_CityItem_Prefab?.SetActive(false);
        citylast = SetCityList(PlaceRow);
        if (m_Obj_CityItem_Prefab is not { } template || m_Trans_Content is not { } content) return;
        foreach (var entry in citylast ?? [])
        {
            var copy = Node.Instantiate(template, content);
            // An entry such as "1203" is parsed to 1203 and looked up as a language row; a
            // non-numeric entry or a missing text gives an empty label, but the toggle still
            // carries the entry as its id.
            string name = int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? PublicTools.GetUICommpentText(id) ?? "" : "";
            copy.Name = entry;
            copy.SetActive(true);
            var item = new CityItem(copy, name, entry);
            item._Toggle_City?.OnValueChanged.RemoveAllListeners();
            item._Toggle_City?.OnValueChanged.AddListener(on =>
            {
                // Only switching on is recorded, so the toggle that goes off cannot overwrite the
                // new choice, whichever of the two events comes first.
                if (on) placeName = entry;
            });
            CityItemList.Add(item);
            objList.Add(copy);
        }
        ShowImageH();
    }

    public void ShowImageH()
    {
        EnsureCreated();
        if (CityItemList.Count == 0 && m_Obj_CityItem_Prefab is not null && Node.ActiveInHierarchy) ShowCityList();
        string place = InformationIDCardDialog.CardInfoAvatar?.Place ?? "";
        foreach (var item in CityItemList)
            if (item.Id == place)
            {
                if (item._Toggle_City is { } toggle) toggle.IsOn = true;
                // Set directly as well, because a toggle that is missing or already on would not
                // report the choice through its listener.
                placeName = item.Id;
            }
    }

    private void OnClickOkBtn(PointerEventData e)
    {
        // Nothing chosen: the dialog stays open without a tip.
        if (placeName.Length == 0) return;
        if (InformationIDCardDialog.CardInfoAvatar?.Place == placeName)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改的与原来一样"));
            return;
        }
        Request.Send(MessageID.C2SAlterPlace, new C2SAlterPlace { Place = placeName });
        Node.SetActive(false);
    }

    private void OnClickBackBtn(PointerEventData e) => Node.SetActive(false);
}
