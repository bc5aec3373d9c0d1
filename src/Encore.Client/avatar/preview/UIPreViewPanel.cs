using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The try-on preview: one fashion piece on a temporary doll of the player's sex, the other main slots filled with
/// the default pieces, turned by dragging. The doll hangs under "_Camera", which films it; closing destroys it.
/// </summary>
public sealed class UIPreViewPanel : UIBasePanel
{
    public const string DollName = "PreViewModel";

    private sealed class Holder { public UIPreViewPanel? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private ButtonPointer? m_Button_Close;
    private ArtistDoll? m_PreDoll;

    public static UIPreViewPanel? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    private Camera? m_Camera;

    /// <summary>The preview's own camera, of this runtime's panel.</summary>
    public static Camera? m_Tran_Camera => Instance?.m_Camera;

    public override E_UItype UIType => E_UItype.PreView;

    /// <summary>The doll shown now, or none.</summary>
    public ArtistDoll? PreDoll => m_PreDoll;

    protected override void InitUIComponent()
    {
        m_Button_Close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        m_Camera = Node.Find("_Camera")?.GetComponent<Camera>();
        Instance = this;
    }

    protected override void RegisterUIEvent() { if (m_Button_Close is { } b) b.OnButtonPointerClick += OnClickHideBtn; }

    protected override void UnRegisterUIEvent() { if (m_Button_Close is { } b) b.OnButtonPointerClick -= OnClickHideBtn; }

    public override void Show()
    {
        base.Show();
        Node.SetAsLastSibling();
        Node.LocalScale = Vector3.One;
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    /// <summary>Shows <paramref name="clothID"/> on a fresh preview doll; nothing waits for the build.</summary>
    public void ShowPreView(int clothID)
    {
        var list = new List<int> { clothID };
        AddDefultCloth(list);
        _ = ShowPreModel(list);
    }

    /// <summary>Completes the outfit with the default hair and shoes, and the default coat and trousers unless a suit is shown.</summary>
    public static void AddDefultCloth(List<int>? clothList)
    {
        if (clothList is null) return;
        var covered = clothList.Select(Bag.FindFashionType).ToHashSet();
        var sex = (Player.Instance.MainDoll as ArtistDoll)?.Sex ?? Player.Instance.Gender;
        void Fill(int slot) { if (!covered.Contains(slot)) clothList.Add(Cloth.GetDefultClothByGender(slot, sex)); }
        Fill(1);
        Fill(4);
        if (covered.Contains(5)) return;
        Fill(2);
        Fill(3);
    }

    /// <summary>Builds the preview doll (pieces without a fashion row, such as a missing default, are left out) and shows it turned to the viewer.</summary>
    public async Task ShowPreModel(List<int> clothList)
    {
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            m_PreDoll?.Destroy();
            var parts = clothList.Where(id => id != 0 && Bag.FashionRow(id) is not null).Select(Cloth.GetDollAssem).ToArray();
            var sex = (Player.Instance.MainDoll as ArtistDoll)?.Sex ?? Player.Instance.Gender;
            m_PreDoll = CharacterManager.Instance is { } manager ? await manager.CreatePlayerDollAsync(parts, sex, false) : null;
            if (m_PreDoll?.CharacterObject is not { } root)
            {
                Log.Error("doll 未完成");
                return;
            }
            root.Name = DollName;
            m_PreDoll.AddPersonCharacterController();
            await m_PreDoll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
            m_PreDoll.EnablePersonCharacter(false);
            if (m_Tran_Camera is { } camera)
            {
                var (width, height) = camera.SurfaceSize;
                // Screen points run from the top left here: the doll stands 100 pixels above the bottom edge.
                var foot = camera.ScreenToWorldPoint(new Vector3(width * 0.5f, height - 100, StandDistance));
                root.SetParent(camera.Node, true);
                m_PreDoll.EulerAngles = new Vector3(0, 180, 0);
                root.Position = foot;
            }
            (DragModel as UIModelDrag)?.SetModelTarget(root);
            m_PreDoll.Show(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    /// <summary>How far in front of the preview camera the doll stands.</summary>
    public const float StandDistance = 4f;

    public void OnClickHideBtn(PointerEventData? eventData = null)
    {
        if (m_PreDoll is { } doll)
        {
            doll.Show(false);
            doll.Destroy();
        }
        ButtonPointer.IsDown = false;
        Hide();
    }

    public void PreModelShow(bool isShow) => m_PreDoll?.Show(isShow);

    public void GameEnd()
    {
        m_PreDoll?.Destroy();
        MessageBox.HideMsg();
    }
}
