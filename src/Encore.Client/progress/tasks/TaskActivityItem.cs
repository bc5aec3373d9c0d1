using System.Globalization;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Google.Protobuf;
using Message;
using Tasks = protocol.ProtoclTask.SendCallback;
using Box = Encore.TaskStruct.ActivityBoxImageName;

namespace Encore;

/// <summary>
/// One activity box: closed (its points not reached) → claimable (reached: glow and a pulse, a tap claims it) →
/// claimed (open picture, a tap previews). The claimable look follows a claim that raised the points (87) or the
/// tab's filling; the claimed look the server's confirmation (89).
/// </summary>
public sealed class TaskActivityItem : UIDialog
{
    public const string BoxAtlas = "Item";

    private Text? m_Text_Value;
    private Image? m_Image_Icon;
    private Node? m_EffectPre;

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public Config.ItemtaskActive.Data? m_CurrentData { get; private set; }
    public bool m_CanReceive { get; private set; }

    /// <summary>The sprite shown now (the box picture's name).</summary>
    public string? ShownSprite { get; private set; }

    protected override void InitUIComponent()
    {
        m_Text_Value = _GetComponent<Text>("_Text_Value");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
        m_EffectPre = Node.Find("_EffectPre");
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() => Tasks.OnBattleEvent += RefreshActivity;

    protected override void UnRegisterUIEvent() => Tasks.OnBattleEvent -= RefreshActivity;

    /// <summary>The picture of a box: the day boxes' and the week boxes' own, closed or open; none for another kind.</summary>
    public static Box? Picture(int type, bool claimed) => (TaskStruct.TaskActivityType)type switch
    {
        TaskStruct.TaskActivityType.eDay => claimed ? Box.item_4001_box2_open : Box.item_4001_box2,
        TaskStruct.TaskActivityType.eWeek => claimed ? Box.item_4001_box3_open : Box.item_4001_box3,
        _ => null,
    };

    public void InitItem(Config.ItemtaskActive.Data row)
    {
        m_CurrentData = row;
        Pulse(false);
        m_Text_Value!.Content = row.conditionValue.ToString(CultureInfo.InvariantCulture);
        if (Tasks.m_GetActivityIds.Contains(row.id))
        {
            _ = SetIconImage(true);
            m_CanReceive = false;
            return;
        }
        _ = SetIconImage(false);
        RefreshEffect();
    }

    private int Total => (TaskStruct.TaskActivityType)(m_CurrentData?.type ?? 0) switch
    {
        TaskStruct.TaskActivityType.eDay => Tasks.DailyActiveValue,
        TaskStruct.TaskActivityType.eWeek => Tasks.WeekActiveValue,
        _ => -1,
    };

    public void RefreshActivity(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CGetQuestActiveReward && message is S2CGetQuestActiveReward box && box.ActiveId == m_CurrentData?.id) RefreshState();
        else if (id == MessageID.S2CGetQuestReward) RefreshEffect();
    }

    /// <summary>Claimable when not claimed and its points are reached.</summary>
    public void RefreshEffect()
    {
        if (m_CurrentData is not { } row || Tasks.m_GetActivityIds.Contains(row.id)) return;
        m_CanReceive = Total >= row.conditionValue && Total >= 0;
        Pulse(m_CanReceive);
    }

    public void RefreshState()
    {
        if (m_CurrentData is not { } row || !Tasks.m_GetActivityIds.Contains(row.id)) return;
        _ = SetIconImage(true);
        Pulse(false);
        m_CanReceive = false;
    }

    /// <summary>The claimable look: the glow and a soft pulse of the picture; off, the picture at its own size.</summary>
    private void Pulse(bool on)
    {
        m_EffectPre?.SetActive(on);
        if (m_Image_Icon is not { } icon) return;
        Tweens.Kill(icon.Node);
        icon.Node.LocalScale = Vector3.One;
        if (on) icon.Node.TweenScale(1.12f, 0.45f).SetLoops(-1, LoopMode.Yoyo);
    }

    public async Task SetIconImage(bool claimed)
    {
        if (m_CurrentData is null || Picture(m_CurrentData.type, claimed) is not { } picture || m_Image_Icon is null) return;
        ShownSprite = picture.ToString();
        await PublicTools.LoadSpriteByName(m_Image_Icon, BoxAtlas, ShownSprite, true);
    }
}
