using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// The one modal box for confirmations and errors, reached through the static <see cref="Show(string)"/> forms.
/// It is shown at scale 1 and hidden at scale 0; its node stays active, so once a second it brings itself back in
/// front of the other screens (except while the full-package download overlay is shown). The latest show wins.
/// </summary>
public sealed class MessageBox : UIDialog
{
    public static readonly Vector3 OkCentre = new(0, -220, 0);
    public static readonly Vector3 OkRight = new(160, -220, 0);
    public static readonly Vector3 CancelLeft = new(-140, -220, 0);

    public UIText? Text_Title;
    public ButtonPointer? m_Button_OK;
    public ButtonPointer? m_Button_Cancel;
    public Button? m_Button_Close;
    public Action? OK;
    public Action? Cancel;
    public float timer;

    /// <summary>The box, once it has started.</summary>
    private static readonly PerRuntime<MessageBox> s_instance = new();

    public static MessageBox? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>Forgets the box (a fresh game, or a test).</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>The message with one OK button in the middle.</summary>
    public static void Show(string title) => Box()?.ShowOne(title, null);

    /// <summary>The message with one OK button in the middle that runs <paramref name="ok"/>.</summary>
    public static void Show(string title, Action? ok) => Box()?.ShowOne(title, ok);

    /// <summary>The message with OK (right) and Cancel (left); with neither callback, a Close button only.</summary>
    public static void Show(string title, Action? ok, Action? cancel) => Box()?.ShowTwo(title, ok, cancel);

    /// <summary>Hides the box and forgets both callbacks.</summary>
    public static void HideMsg()
    {
        if (Box() is not { } box) return;
        box.Hide();
        box.OK = null;
        box.Cancel = null;
    }

    private static MessageBox? Box()
    {
        if (Instance is { } box && box) return box;
        Log.Warning("MessageBox: the box is not loaded; the message is not shown");
        return null;
    }

    private void ShowOne(string title, Action? ok)
    {
        if (m_Button_OK is { } okButton)
        {
            okButton.Node.LocalPosition = OkCentre;
            okButton.Node.SetActive(true);
        }
        m_Button_Cancel?.Node.SetActive(false);
        m_Button_Close?.Node.SetActive(false);
        OK = null;
        Cancel = null;
        Node.SetAsLastSibling();
        OK = ok;
        if (Text_Title is not null) Text_Title.text = LocalizationString.GetLocalizationString(title);
        Show();
    }

    private void ShowTwo(string title, Action? ok, Action? cancel)
    {
        bool none = ok is null && cancel is null;
        m_Button_OK?.Node.SetActive(!none);
        m_Button_Cancel?.Node.SetActive(!none);
        m_Button_Close?.Node.SetActive(none);
        if (m_Button_OK is not null) m_Button_OK.Node.LocalPosition = OkRight;
        if (m_Button_Cancel is not null) m_Button_Cancel.Node.LocalPosition = CancelLeft;
        Node.SetAsLastSibling();
        OK = ok;
        Cancel = cancel;
        if (Text_Title is not null) Text_Title.text = title;
        Show();
    }

    public void SetAsFirst() => Node.SetAsFirstSibling();

    public override void Show()
    {
        Node.LocalScale = Vector3.One;
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    public override void Hide() => Node.LocalScale = Vector3.Zero;

    protected override void InitUIComponent()
    {
        Text_Title = _GetComponent<UIText>("Text_Title");
        Text_Title.IsLocalization = true;
        m_Button_OK = _GetComponent<ButtonPointer>("Button_OK");
        m_Button_Cancel = _GetComponent<ButtonPointer>("Button_Cancel");
        m_Button_Close = _GetComponent<Button>("Button_Close");
    }

    protected override void Start()
    {
        base.Start();
        Hide();
        Instance = this;
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_OK is not null) m_Button_OK.OnButtonPointerClick += OnOk;
        if (m_Button_Cancel is not null) m_Button_Cancel.OnButtonPointerClick += OnCancel;
        m_Button_Close?.OnClick.AddListener(OnClose);
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_OK is not null) m_Button_OK.OnButtonPointerClick -= OnOk;
        if (m_Button_Cancel is not null) m_Button_Cancel.OnButtonPointerClick -= OnCancel;
        m_Button_Close?.OnClick.RemoveListener(OnClose);
        if (Instance == this) Instance = null;
    }

    private void OnOk(PointerEventData e)
    {
        Hide();
        OK?.Invoke();
    }

    private void OnCancel(PointerEventData e)
    {
        Hide();
        Cancel?.Invoke();
    }

    private void OnClose() => Hide();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer > 1f && !UiLinks.MiniGameShown())
        {
            Node.SetAsLastSibling();
            timer = 0;
        }
    }
}
