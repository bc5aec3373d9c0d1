/*
 * Registers the chat's components with the asset serializer under fixed names, adding for some of
 * them the fields to be stored, each as a name with a getter and a setter. It should run before
 * templates that use these names are loaded.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The chat's components that its templates store.</summary>
internal static class ChatComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIChatPanel>("UIChatPanel");
        ComponentKinds.Register<UIChatContent>("UIChatContent");
        ComponentKinds.Register<UIChatSendPart>("UIChatSendPart");
        ComponentKinds.Register<UIChatExpression>("UIChatExpression");
        ComponentKinds.Register<UIChatTrumpetSkin>("UIChatTrumpetSkin");
        ComponentKinds.Register<UIChatPrivateList>("UIChatPrivateList");
        ComponentKinds.Register<ChatFriendList>("ChatFriendList");
        ComponentKinds.Register<UIChatFuncList>("UIChatFuncList");
        // The names are strings independent of the C# members: renaming a property leaves them
        // alone, but changing a string breaks the match with templates stored under the old one.
        ComponentKinds.Register<ChatItem>("ChatItem", f => f
            .Add("skinSprites", c => c.SkinSprites, (c, v) => c.SkinSprites = v ?? [])
            .Add("selfBubble", c => c.SelfBubble!, (c, v) => c.SelfBubble = v)
            .Add("bubbleCap", c => c.BubbleCap, (c, v) => c.BubbleCap = v)
            .Add("bubbleMargin", c => c.BubbleMargin, (c, v) => c.BubbleMargin = v));
        ComponentKinds.Register<ChatItemOtherType>("ChatItemOtherType", f => f
            .Add("diceSprites", c => c.DiceSprites, (c, v) => c.DiceSprites = v ?? [])
            .Add("handSprites", c => c.HandSprites, (c, v) => c.HandSprites = v ?? []));
        ComponentKinds.Register<ChatPrivateItem>("ChatPrivateItem", f => f
            .Add("canPressIcon", c => c.CanPressIcon, (c, v) => c.CanPressIcon = v));
        ComponentKinds.Register<ChatFunctionArea>("ChatFunctionArea");
        ComponentKinds.Register<ChatAllMsgShow>("ChatAllMsgShow");
        ComponentKinds.Register<UIMsgShowPanel>("UIMsgShowPanel", f => f
            .Add("startPos", c => c.StartPos, (c, v) => c.StartPos = v)
            .Add("endPos", c => c.EndPos, (c, v) => c.EndPos = v));
        ComponentKinds.Register<TestLamp>("TestLamp");
    }
}
