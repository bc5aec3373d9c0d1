/*
 * Fills the emoji page with clones of one template icon and passes a tapped icon's node name to
 * Chat.OnUseExpressionE. The icons are built on the first enable at which the template, the
 * content node and a filled sprite dictionary are all present; an earlier enable leaves the page
 * empty for a later one to try again. Show ends with the node inactive, and a tap or the quit
 * button makes it inactive again.
 */
using Encore.Engine;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>The emoji page: one icon per emoji, named "emoji_1" to "emoji_31"; a tap sends it and closes the page.</summary>
public sealed class UIChatExpression : UIDialog
{
    private Node? IconTemp, Content;
    private ButtonPointer? QuitBtn;
    private readonly List<Node> expressionList = new();
    private bool _built;

    public IReadOnlyList<Node> Icons => expressionList;

    protected override void InitUIComponent()
    {
        IconTemp = Node.Find("ExpressionIcon");
        QuitBtn = Node.Find("QuitExpressionBtn")?.GetComponent<ButtonPointer>();
        Content = Node.Find("ExpressionBody/Viewport/Content");
    }

    protected override void RegisterUIEvent()
    {
        if (QuitBtn is not null) QuitBtn.OnButtonPointerClick += OnQuitBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (QuitBtn is not null) QuitBtn.OnButtonPointerClick -= OnQuitBtn;
    }

    protected override void OnEnable() => Build();

    /// <summary>The icons, made once; their pictures are those loaded by then (a missing one is logged).</summary>
    private void Build()
    {
        if (_built || IconTemp is null || Content is null) return;
        // Returning before _built is set lets the next enable try again. Once it is set, sprites
        // added to the dictionary later are not picked up.
        if (Chat.expressionDir.Count == 0) return;
        _built = true;
        for (int i = 1; i <= Chat.totalExpressionCount; i++)
        {
            var icon = Node.Instantiate(IconTemp, Content);
            icon.SetActive(true);
            icon.Name = "emoji_" + i;
            if (icon.GetComponent<ButtonPointer>() is { } button)
            {
                string name = icon.Name;
                button.OnButtonPointerClick += _ => OnExpressionBtn(name);
            }
            expressionList.Add(icon);
        }
        for (int i = 1; i <= expressionList.Count; i++)
        {
            // Tokens count from 1 and the list from 0, so "emoji_1" is entry 0 and takes Token(1).
            // The picture belongs to the icon's first child, not to the icon itself.
            var image = expressionList[i - 1].Children.FirstOrDefault()?.GetComponent<Image>();
            if (Chat.expressionDir.TryGetValue(ChatDataTool.Token(i), out var sprite))
            {
                if (sprite is null) Log.Error("Load expression failed : " + ChatDataTool.SpriteName(i));
                else if (image is not null)
                {
                    image.Sprite = sprite;
                    image.SetNativeSize();
                    // Scaled after the native size is set, so a sprite 50 wide shows 40 wide.
                    image.Node.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
                }
            }
            else Log.Warning($"Out of Expression dictionary key:{i}");
        }
    }

    public override void Show()
    {
        base.Show();
        Node.SetActive(false);
    }

    public void OnExpressionBtn(string name)
    {
        Chat.OnUseExpressionE?.Invoke(name);
        Node.SetActive(false);
    }

    private void OnQuitBtn(Engine.Ui.Events.PointerEventData _) => Node.SetActive(false);
}
