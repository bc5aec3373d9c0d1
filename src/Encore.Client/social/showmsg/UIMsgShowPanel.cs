/*
 * Turns broadcasts into a line of text scrolling through a bar. ReceiveMsg, fed by the network
 * delegate and by TestLamp's own, looks up the template row and queues a message. On a permitted
 * screen Update takes the first one, Compose writes its text, StartScroll measures and places it,
 * and Roll moves it every frame until the time is up. The flag isRoll decides whether Update moves
 * the current text or takes the next.
 */
using Encore.Engine.Loop;
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Message;
using protocol;

namespace Encore;

/// <summary>The kind of a broadcast template.</summary>
public enum MsgType
{
    /// <summary>
    /// The numbers must match the type column of the template rows, which Compose casts to this
    /// enum. None has no case there.
    /// </summary>
    None = 0,
    GiftBagType = 1,
    CoffType = 2,
    UpgradeStart = 3,
    Advance = 4,
    Buy = 5,
    Prop = 6,
}

/// <summary>One queued broadcast.</summary>
public sealed class MSG
{
    public int LampId;
    public long SenderPalyereId;
    /// <summary>
    /// The fields to fill in, separated by '|'; what each one means depends on the template's type.
    /// </summary>
    public string lampContent = "";
    /// <summary>
    /// Copied from the template row on arrival; the smallest number is shown first.
    /// </summary>
    public int priority;
    public int type;
}

/// <summary>
/// The broadcast marquee: broadcasts queue by their template's priority (smallest first) and scroll one at a time
/// through the bar, each in ten seconds whatever its length, while the player is on the home, room lobby, wait room
/// or coffee shop screen. Elsewhere the bar is hidden and the queue waits. A broadcast that cannot be composed is
/// shown with what could be read, never stalling the queue.
/// </summary>
public sealed class UIMsgShowPanel : UIDialog
{
    public const float duration = 10f;
    /// <summary>
    /// Used when a broadcast brings no fields. It splits into three, and as none of them is a
    /// number, the name lookups return them as they are.
    /// </summary>
    public const string EmptyContent = "xxxxxxx|默认|默认";

    private static readonly E_UItype[] Screens = [E_UItype.Home, E_UItype.LobbyRoom, E_UItype.LobbyWaitRoom, E_UItype.CoffeeShop];

    private readonly List<MSG> msgList = new();
    private Node? Obj, Nomarl, tucao;
    private Text? text;
    private RectTransform? textRect;
    private float _elapsed;

    public bool isRoll { get; private set; }
    public MsgType type { get; private set; }
    public float txetWidth { get; private set; }
    public Vector3 StartPos { get; set; }
    /// <summary>
    /// Only X is used: the scroll ends when the text's end is there. The height comes from
    /// StartPos.
    /// </summary>
    public Vector3 EndPos { get; set; }

    public IReadOnlyList<MSG> Queue => msgList;

    /// <summary>The screen shown last, which decides whether the bar may show; the UI manager's when not set (a copy drops it).</summary>
    public Func<E_UItype>? LastScreen { get; set; }

    public string Shown => text?.Content ?? "";

    public bool BarShown => Obj is { ActiveSelf: true };

    public Color TextColour => text?.Color ?? default;

    public bool PropBackground => tucao is { ActiveSelf: true };

    public float TextX => textRect?.AnchoredPosition.X ?? 0;

    protected override void InitUIComponent()
    {
        Obj = Node.Find("Obj");
        Nomarl = Node.Find("Obj/Nomarl");
        tucao = Node.Find("Obj/tucao");
        text = Node.Find("Obj/mask/Text")?.GetComponent<Text>();
        textRect = text?.Node.GetComponent<RectTransform>();
        // Fields arrive from outside, so any markup in them appears as plain characters.
        if (text is not null) text.RichText = false;
    }

    protected override void RegisterUIEvent()
    {
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.Stretch();
            Node.LocalScale = Vector3.One;
        }
        Obj?.SetActive(false);
        ProtoclShowMsg.ClientCallBack.SendCallback.LampDataEvent += ReceiveMsg;
        TestLamp.LampDataEvent += ReceiveMsg;
    }

    protected override void UnRegisterUIEvent()
    {
        ProtoclShowMsg.ClientCallBack.SendCallback.LampDataEvent -= ReceiveMsg;
        TestLamp.LampDataEvent -= ReceiveMsg;
    }

    public void ReceiveMsg(S2CSyncLamp lamp)
    {
        // A template that is unknown, or tables that are not there yet, bring a tip and the
        // broadcast is not queued.
        var row = ItemDataManager.InstanceOrNull?.ItemlampData.DataList.FirstOrDefault(r => r.id == lamp.LampId);
        if (row is null)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("没有数据"));
            return;
        }
        bool had = msgList.Count > 0;
        msgList.Add(new MSG { LampId = lamp.LampId, SenderPalyereId = lamp.SenderPlayerId, lampContent = lamp.LampParam ?? "", priority = row.priority, type = row.type });
        // With 1 and 5 waiting, a new 3 gives 1, 3, 5. The text now scrolling has already left the
        // list, so a more urgent broadcast does not interrupt it.
        if (had) msgList.Sort(static (a, b) => a.priority.CompareTo(b.priority));
    }

    protected override void Update()
    {
        var last = LastScreen?.Invoke() ?? UIManager.Instance?.LastUI ?? E_UItype.eNull;
        if (!Screens.Contains(last))
        {
            // True only on the first frame after leaving a permitted screen. The text being
            // scrolled is given up, since it is no longer queued; those still waiting stay.
            if (Obj is { ActiveSelf: true } || isRoll)
            {
                Obj?.SetActive(false);
                if (text is not null) text.Content = "";
                isRoll = false;
            }
            return;
        }
        if (isRoll)
        {
            Roll(Time.DeltaTime);
            return;
        }
        if (msgList.Count == 0) return;
        isRoll = true;
        Node.SetActive(true);
        Obj?.SetActive(true);
        // Both backgrounds go off first; Compose switches on the one that suits the type.
        Nomarl?.SetActive(false);
        tucao?.SetActive(false);
        Node.SetAsLastSibling();
        var msg = msgList[0];
        // Removed before it is composed, so a broadcast that cannot be shown does not come up
        // again and block the rest.
        msgList.RemoveAt(0);
        Compose(msg);
        StartScroll();
    }

    private void StartScroll()
    {
        _elapsed = 0;
        if (textRect is null || text is null) return;
        textRect.AnchoredPosition = new Vector2(StartPos.X, StartPos.Y);
        text.Node.LocalRotation = Quaternion.Identity;
        // Must run after Compose, as it measures the new text; Roll needs this width to know how
        // far to travel.
        txetWidth = text.PreferredWidth;
        textRect.SizeDelta = new Vector2(txetWidth, textRect.SizeDelta.Y);
    }

    /// <summary>Linear from the start to where the text's end meets the end point, in <see cref="duration"/> seconds.</summary>
    private void Roll(float dt)
    {
        _elapsed += dt;
        // Held at 1, so a long frame cannot carry the text past its end.
        float t = Math.Min(1, _elapsed / duration);
        // From 500 to an end point of -500 with a text 300 wide, the way is -500 - 300 - 500 =
        // -1300, so after 5 of 10 seconds X is 500 - 650 = -150.
        if (textRect is not null)
            textRect.AnchoredPosition = new Vector2(StartPos.X + (EndPos.X - txetWidth - StartPos.X) * t, StartPos.Y);
        if (t < 1) return;
        isRoll = false;
        // The bar stays up while others wait, and the next Update starts the following one without
        // a gap.
        if (msgList.Count == 0) Obj?.SetActive(false);
    }

    /// <summary>The announcement's text from its template and fields; a field that is not a number or a missing field is shown as it is or empty.</summary>
    public void Compose(MSG msg)
    {
        var data = ItemDataManager.InstanceOrNull;
        var row = data?.ItemlampData.DataList.FirstOrDefault(r => r.id == msg.LampId);
        if (row is null || text is null) return;
        Log.Info(string.Join("--", row.id, row.type, row.skin, row.textId));
        string template = LocalizationString.GetLocalizationString(data!.LanguageRow(row.textId)?.text ?? "");
        (row.type == (int)MsgType.Prop ? tucao : Nomarl)?.SetActive(true);
        string content = string.IsNullOrEmpty(msg.lampContent) ? EmptyContent : msg.lampContent;
        var f = content.Split('|');
        // A missing field reads as empty, so "P|7" fills the first two places and leaves the third
        // blank.
        string F(int i) => i < f.Length ? f[i] : "";
        type = (MsgType)row.type;
        // Always three arguments, so a template may use {0} to {2}. An unlisted type gives null
        // and no text is set.
        string[]? args = type switch
        {
            MsgType.GiftBagType => [F(0), ItemName(F(1)), ItemName(F(2))],
            MsgType.CoffType => [F(0), ItemName(F(1)), ""],
            MsgType.UpgradeStart => [F(0), ArtistName(F(1)), F(2)],
            MsgType.Advance => [F(0), ArtistName(F(1)), SkinLevel(F(2))],
            MsgType.Buy => [F(0), "", ""],
            MsgType.Prop => [F(0), F(1), F(2)],
            _ => null,
        };
        if (args is null) return;
        text.Color = type == MsgType.Prop ? Color.Black : Color.White;
        // Format throws on a stray brace or a place above {2}; the bare template is then shown
        // instead.
        try
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            Log.Warning($"broadcast {msg.LampId}: the template \"{template}\" does not read; shown as it is");
            text.Content = template;
        }
    }

    private static string ItemName(string field) =>
        Name(field, id => ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id)?.nameId);

    private static string ArtistName(string field) =>
        Name(field, id => ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault(id)?.nameId);

    /// <summary>
    /// Takes two steps, from the field's id to a nameId and from there to the language text. A
    /// field that is not a number comes back unchanged, 0 gives "-1", and an id without a name
    /// shows a tip and gives "1".
    /// </summary>
    private static string Name(string field, Func<int, int?> nameId)
    {
        if (!int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return field;
        if (id == 0) return "-1";
        var textId = nameId(id);
        string name = textId is { } t ? ItemDataManager.InstanceOrNull?.LanguageRow(t)?.text ?? "" : "";
        if (name.Length == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("未找到物品名字"));
            return "1";
        }
        return LocalizationString.GetLocalizationString(name);
    }

    /// <summary>
    /// The level of the skin with this id; a field that is not a number or fits no skin comes back
    /// unchanged.
    /// </summary>
    private static string SkinLevel(string field) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && ItemDataManager.InstanceOrNull?.ArtistSkinData.DataDic.GetValueOrDefault(id) is { } skin
            ? skin.skinLevel.ToString(CultureInfo.InvariantCulture)
            : field;
}

/// <summary>A test aid: while active it feeds the marquee a made-up broadcast of template 101 about once a second.</summary>
public sealed class TestLamp : Behaviour
{
    private static readonly PerRuntime<Holder> s_holder = PerRuntime.Of<Holder>();

    private sealed class Holder
    {
        public Action<S2CSyncLamp>? LampDataEvent;
    }

    /// <summary>
    /// A delegate of its own, apart from the network's; the marquee joins both with the same
    /// handler.
    /// </summary>
    public static Action<S2CSyncLamp>? LampDataEvent { get => s_holder.Value!.LampDataEvent; set => s_holder.Value!.LampDataEvent = value; }

    private float _wait;

    protected override void Update()
    {
        _wait += Time.DeltaTime;
        if (_wait < 1) return;
        // Starts again from zero and drops the excess, so at 1.02 seconds the extra 0.02 is not
        // counted towards the next one.
        _wait = 0;
        // No LampParam is set, so Compose falls back to EmptyContent.
        LampDataEvent?.Invoke(new S2CSyncLamp { LampId = 101, SenderPlayerId = Utils.Random.GetRandom(1, 100) });
    }
}
