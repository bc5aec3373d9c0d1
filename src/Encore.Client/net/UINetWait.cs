using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The network wait overlay: while its own image is enabled it sits in front of its siblings and the shared buttons
/// ignore input. The spinner (child "Image") appears after 1 s; after 10 s the overlay hides itself, so an answer that
/// never comes blocks the screen for at most that long.
/// </summary>
public sealed class UINetWait : Behaviour, IWaitOverlay
{
    public const float SpinnerDelay = 1.0f;
    public const float GiveUpAfter = 10.0f;

    public Node? round;
    public Image? _Image;
    public bool _Init;
    public float showTime;
    public float showTime2;

    /// <summary>True while the overlay is up.</summary>
    public bool WaitUIShow => _Image is { Enabled: true };

    /// <summary>True while the spinner shows.</summary>
    public bool SpinnerShown => round is { ActiveSelf: true };

    protected override void Awake()
    {
        _Image = GetComponent<Image>();
        round = Node.Find("Image");
        if (round?.GetComponent<Image>() is { } spinnerImage) spinnerImage.Enabled = true;
        if (_Image is not null) _Image.Enabled = false;
        _Init = true;
    }

    /// <summary>Shows or hides the overlay once it is set up; <paramref name="immediately"/> shows the spinner at the next update.</summary>
    public async Task Show(bool value, bool immediately)
    {
        while (!_Init) await Runtime.NextFrame();
        if (_Image is null) return;
        _Image.Enabled = value;
        if (value)
        {
            Node.SetAsLastSibling();
        }
        else
        {
            round?.SetActive(false);
            _Image.Enabled = false;
            showTime = 0;
            showTime2 = 0;
        }
        if (immediately) showTime = SpinnerDelay;
    }

    protected override void Update()
    {
        if (!WaitUIShow) return;
        Node.SetAsLastSibling();
        float dt = Time.DeltaTime;
        showTime += dt;
        if (showTime >= SpinnerDelay && round is { ActiveSelf: false })
        {
            round.SetActive(true);
            showTime = 0;
        }
        showTime2 += dt;
        if (showTime2 >= GiveUpAfter)
        {
            round?.SetActive(false);
            _Image!.Enabled = false;
            showTime = 0;
            showTime2 = 0;
        }
    }

    /// <summary>
    /// Builds the overlay as the main scene holds it: "NetWating" with its own image and an inactive spinner child
    /// "Image" (plain images until the screen content gives them their pictures).
    /// </summary>
    public static UINetWait Create(Node parent)
    {
        var overlay = Node.Create("NetWating", parent);
        overlay.AddComponent<Image>();
        var spinner = Node.Create("Image", overlay);
        spinner.AddComponent<Image>();
        spinner.SetActive(false);
        return overlay.AddComponent<UINetWait>();
    }
}
