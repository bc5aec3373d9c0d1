/*
 * Folds a list of feature buttons open and shut by tweening the vertical scale of the buttons'
 * parent and of its backdrop. InitUIComponent collects the buttons, RegisterUIEvent pairs them by
 * index with Targets, and Start folds the list. Whether it is open is not stored but read from the
 * close button's active flag.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Function = Encore.PublicStruct.FunctionType;

namespace Encore;

/// <summary>
/// The lobby's fold-out list of five feature buttons: opening grows the list to full height over 0.25 s and then
/// shows the close button; closing folds it to nothing. Each button jumps to its feature, coming back to the lobby.
/// </summary>
public sealed class LobbyFunctionItem : UIDialog
{
    public const float FoldSeconds = 0.25f;

    /// <summary>The five buttons' targets, in child order.</summary>
    public static readonly Function[] Targets = [Function.eBag, Function.eTask, Function.eFriend, Function.eShop, Function.eActivity];

    private Button? mButton_Gongneng_Open, mButton_Gongneng_Close;
    private Node? mButtonsParent, mRawImageBG;
    /// <summary>
    /// Filled from the first five children at most, which keeps each index valid in Targets; fewer
    /// children just give fewer buttons.
    /// </summary>
    private readonly List<Node> mFunctionButtonObjects = new();

    protected override void InitUIComponent()
    {
        mButton_Gongneng_Open = _GetComponent<Button>("Button_Gongneng_Open");
        mButton_Gongneng_Close = _GetComponent<Button>("Button_Gongneng_Close");
        mButtonsParent = Node.Find("Button_GongnengList/Buttons");
        mRawImageBG = Node.Find("Button_GongnengList/RawImageBG");
        if (mButtonsParent is { } parent)
            for (int i = 0; i < Math.Min(5, parent.ChildCount); i++) mFunctionButtonObjects.Add(parent.GetChild(i));
    }

    protected override void RegisterUIEvent()
    {
        mButton_Gongneng_Open?.OnClick.AddListener(ButtonOpenFunctionList);
        mButton_Gongneng_Close?.OnClick.AddListener(ButtonCloseFunctionList);
        for (int i = 0; i < mFunctionButtonObjects.Count; i++)
        {
            // A local per pass gives each handler its own target: child 2 keeps eFriend. Capturing
            // i instead would make every click read its final value, 5 with a full list, which is
            // outside Targets.
            var target = Targets[i];
            if (mFunctionButtonObjects[i].GetComponent<ButtonPointer>() is { } b)
                b.OnButtonPointerClick += _ => FunctionJumpPanel.JumpToTarget(target, E_UItype.LobbyRoom);
        }
    }

    protected override void UnRegisterUIEvent()
    {
        mButton_Gongneng_Open?.OnClick.RemoveListener(ButtonOpenFunctionList);
        mButton_Gongneng_Close?.OnClick.RemoveListener(ButtonCloseFunctionList);
    }

    protected override void Start()
    {
        base.Start();
        ButtonCloseFunctionList();
    }

    /// <summary>
    /// Turns true when the opening tween completes, not when it starts, and is false if the close
    /// button is missing.
    /// </summary>
    public bool IsOpen => mButton_Gongneng_Close?.Node.ActiveSelf ?? false;

    public void ButtonOpenFunctionList()
    {
        mRawImageBG?.TweenScaleY(1f, FoldSeconds);
        if (mButtonsParent is { } buttons)
            buttons.TweenScaleY(1f, FoldSeconds).OnComplete(() => mButton_Gongneng_Close?.Node.SetActive(true));
    }

    public void ButtonCloseFunctionList()
    {
        mButtonsParent?.TweenScaleY(0f, FoldSeconds);
        mRawImageBG?.TweenScaleY(0f, FoldSeconds);
        // Hidden at once rather than after the fold, so IsOpen is already false while the list
        // shrinks.
        mButton_Gongneng_Close?.Node.SetActive(false);
    }
}
