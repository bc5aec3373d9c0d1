namespace Encore;

/// <summary>
/// The story's one screen: seven child dialogs under "Dialog", one shown at a time through <see cref="ChangeDialog"/>,
/// and the chapter, stage and previous best score the story plays, which the line-up, the battle and its results
/// read and write.
/// </summary>
public sealed class UIPlotPanel : UIBasePanel
{
    /// <summary>The children's paths, by <see cref="E_PlotDialog"/> value.</summary>
    public static readonly string[] ChildPaths =
    [
        "Dialog/DialogMainSelect",
        "Dialog/DialogNpcDialogue",
        "Dialog/DialogSelectArtisDoll",
        "Dialog/DialogChapteSelectLevel",
        "Dialog/DialogBattle",
        "Dialog/DialogSettlement",
        "Dialog/DialogSettlementReward",
    ];

    /// <summary>The saved team choices, cleared when the panel first starts.</summary>
    public const string SavedArtist1 = "artist1", SavedArtist2 = "artist2";

    private sealed class Statics
    {
        public int CurrentChapterID = 1;
        public int CurrentCopyID = 1;
        public int CurrentLevelScore;
        public UIPlotPanel? Current;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    private static Statics St => s_statics.Value!;

    public readonly IPlotDialog?[] m_IPlotDialog = new IPlotDialog?[ChildPaths.Length];

    public override E_UItype UIType => E_UItype.Plot;

    /// <summary>The child last shown through <see cref="ChangeDialog"/>.</summary>
    public E_PlotDialog PlotChildUI { get; set; }

    /// <summary>The story panel of this runtime, once made.</summary>
    public static UIPlotPanel? Current => St.Current;

    public static int CurrentChapterID { get => St.CurrentChapterID; set => St.CurrentChapterID = value; }

    public static int CurrentCopyID { get => St.CurrentCopyID; set => St.CurrentCopyID = value; }

    public static int CurrentLevelScore { get => St.CurrentLevelScore; set => St.CurrentLevelScore = value; }

    protected override void InitUIComponent()
    {
        St.Current = this;
        for (int i = 0; i < ChildPaths.Length; i++)
        {
            var node = Node.Find(ChildPaths[i]) ?? throw new InvalidOperationException($"{Node.Path}: no story child at \"{ChildPaths[i]}\"");
            var child = node.GetComponent<IPlotDialog>() ?? throw new InvalidOperationException($"{node.Path}: no story child dialog");
            (child as UIDialog)?.EnsureCreated();
            m_IPlotDialog[i] = child;
        }
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent()
    {
        if (St.Current == this) St.Current = null;
    }

    protected override void Start()
    {
        base.Start();
        if (SaveStore.HasKey(SavedArtist1)) SaveStore.SetInt(SavedArtist1, -1);
        if (SaveStore.HasKey(SavedArtist2)) SaveStore.SetInt(SavedArtist2, -1);
        ChangeDialog(E_PlotDialog.MainSelect);
    }

    public override void Show()
    {
        base.Show();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        (GetPlotDialog(E_PlotDialog.MainSelect) as UIDialog)?.Show();
    }

    /// <summary>Hides every child but <paramref name="dialog"/>, in ascending order, showing that one in its place.</summary>
    public void ChangeDialog(E_PlotDialog dialog)
    {
        for (int i = 0; i < m_IPlotDialog.Length; i++)
        {
            if (m_IPlotDialog[i] is not UIDialog child) continue;
            if (i == (int)dialog)
            {
                child.Show();
                PlotChildUI = dialog;
            }
            else child.Hide();
        }
    }

    public IPlotDialog? GetPlotDialog(E_PlotDialog kind) => (int)kind >= 0 && (int)kind < m_IPlotDialog.Length ? m_IPlotDialog[(int)kind] : null;

    /// <summary>The story panel a child dialog belongs to: the nearest one among its ancestors.</summary>
    public static UIPlotPanel? Of(UIDialog child)
    {
        for (var node = child.Node.Parent; node is not null; node = node.Parent)
            if (node.GetComponent<UIPlotPanel>() is { } panel) return panel;
        return null;
    }
}
