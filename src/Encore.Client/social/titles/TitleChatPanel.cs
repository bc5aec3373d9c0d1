/*
 * Shows one shared title's effect at large size when the chat raises OpenTitleShowEvent. The event
 * reaches ShowTitlePanel, which starts Show without waiting for it; Show turns the panel on, looks
 * up the title's row, loads its effect under m_EffectPre and keeps the node in titleObj. A click
 * on the close button or on the blocking area ends in OnCloseUI, which hides the panel and
 * destroys that node.
 */
using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>The chat screen's viewer of a shared title: the title's effect, big, until closed.</summary>
public sealed class TitleChatPanel : UIDialog
{
    private Node? chatTitle, m_EffectPre;
    private ButtonPointer? m_Button_Close, m_Blocking;
    private Node? titleObj;

    /// <summary>The effect shown now, if any.</summary>
    public Node? Shown => titleObj;

    protected override void InitUIComponent()
    {
        chatTitle = Node.Find("_TitlePanel");
        m_EffectPre = Node.Find("_TitlePanel/_EffectPre");
        m_Button_Close = Node.Find("_TitlePanel/_Button_Close")?.GetComponent<ButtonPointer>();
        m_Blocking = Node.Find("_TitlePanel/_Blocking")?.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        protocol.ProtocolChat.SendCallback.OpenTitleShowEvent += ShowTitlePanel;
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick += OnCloseUI;
        if (m_Blocking is not null) m_Blocking.OnButtonPointerClick += OnCloseUI;
    }

    protected override void UnRegisterUIEvent()
    {
        protocol.ProtocolChat.SendCallback.OpenTitleShowEvent -= ShowTitlePanel;
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick -= OnCloseUI;
        if (m_Blocking is not null) m_Blocking.OnButtonPointerClick -= OnCloseUI;
    }

    public void ShowTitlePanel(int titleId) => _ = Show(titleId);

    private async Task Show(int titleId)
    {
        chatTitle?.SetActive(true);
        // An unknown id, a row without an effect name or a missing holder ends here, with the
        // panel already on.
        if (ItemDataManager.InstanceOrNull?.ItemTitleData.DataList.FirstOrDefault(r => r.id == titleId) is not { effect: { Length: > 0 } effect } || m_EffectPre is null) return;
        var loaded = await PublicTools.LoadEffect(effect, m_EffectPre, Vector3.Zero);
        if (loaded is null) return;
        // The previous effect is destroyed only after the new one has loaded, so a load that gives
        // null leaves it in place.
        if (titleObj is not null) Node.Destroy(titleObj);
        titleObj = loaded;
        loaded.GetComponent<TitleEffectHUD>()?.SetImageSize(true);
    }

    public void OnCloseUI(PointerEventData? e)
    {
        chatTitle?.SetActive(false);
        if (titleObj is not null) Node.Destroy(titleObj);
        titleObj = null;
    }
}
