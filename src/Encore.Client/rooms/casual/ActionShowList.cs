/*
 * Builds the action entries from the interaction table when the component wakes. CreatActionItems
 * filters the rows, clones the template under the scroll content where no entry exists yet, and
 * lets ActionItem.InitItem fill in name and icon. It then names the node after the row's id in
 * invariant digits, which is what ActionItem.Choose parses on a press, so the node name carries
 * the choice from the list to the request.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine.Nodes;
using protocol;

namespace Encore.Client.Rooms.Casual;

/// <summary>
/// The actions the player may perform: single actions of the player's sex, or every couple action, both only when
/// unlocked, in table order. Built once when the list is created; entries are reused by position.
/// </summary>
public sealed class ActionShowList : UIDialog
{
    public ActionItem? template { get; set; }
    public EActionType actionType { get; set; }

    private UIItemScroll? m_ScrollView_Action;
    private UIItemTable? m_Content;
    private readonly List<ActionItem> m_ActionItemList = new();

    public IReadOnlyList<ActionItem> Items => m_ActionItemList;

    protected override void InitUIComponent()
    {
        m_ScrollView_Action = Node.Find("_ScrollView_Action")?.GetComponent<UIItemScroll>();
        m_Content = Node.Find("_ScrollView_Action/_Content")?.GetComponent<UIItemTable>();
    }

    protected override void Awake()
    {
        base.Awake();
        // Needs both m_Content and the template; while either is null the call returns without
        // building.
        CreatActionItems();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void CreatActionItems()
    {
        if (template is null || m_Content is null) return;
        int sex = (int)Player.Instance.Gender;
        // Sex is compared for single actions only: with sex 1, a type 1 row of sex 2 is left out,
        // but an unlocked type 2 row passes whatever its sex.
        var rows = protocolMiniGame.SendCallback.Rows.Interacts
            .Where(r => r.unlock == 1 && (actionType == EActionType.E_Single ? r.type == 1 && r.sex == sex : r.type == 2))
            .ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            ActionItem item;
            // A repeated call refills from index 0 and clones only the surplus: 5 entries and 7
            // rows make 2 clones.
            if (i < m_ActionItemList.Count) item = m_ActionItemList[i];
            else
            {
                item = Node.Instantiate(template.Node, m_Content.Node).GetComponent<ActionItem>()!;
                m_ActionItemList.Add(item);
            }
            item.InitItem(rows[i]);
            item.Node.Name = rows[i].id.ToString(CultureInfo.InvariantCulture);
            item.Node.SetParent(m_Content.Node, false);
            item.Node.LocalScale = Vector3.One;
            item.Node.SetActive(true);
        }
        m_Content.SortItem();
        m_ScrollView_Action?.SetPageInfo(rows.Count, m_Content.GetEveryPageCount());
    }
}
