using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The network wait overlay: while its own image is enabled it sits in front of its siblings and the shared buttons
/// ignore input. The spinner (child "Image") appears after 1 s; after 10 s the overlay hides itself, so an answer that
/// never comes blocks the screen for at most that long.
/// </summary>
/// <remarks>
/// The overlay's image and the spinner's image are the first other behaviour on each node (the UI image once the UI
/// layer provides one; <see cref="StandInImage"/> until then).
/// </remarks>
public sealed class UINetWait : Behaviour
{
    public const float SpinnerDelay = 1.0f;
    public const float GiveUpAfter = 10.0f;

    public Node? round;
    public Behaviour? _Image;
    public bool _Init;
    public float showTime;
    public float showTime2;

    /// <summary>True while the overlay is up.</summary>
    public bool WaitUIShow => _Image is { Enabled: true };

    /// <summary>True while the spinner shows.</summary>
    public bool SpinnerShown => round is { ActiveSelf: true };

    protected override void Awake()
    {
        _Image = ImageOf(Node);
        round = Node.Find("Image");
        if (round is not null && ImageOf(round) is { } spinnerImage) spinnerImage.Enabled = true;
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

    private Behaviour? ImageOf(Node node)
    {
        foreach (var b in node.GetComponents<Behaviour>())
            if (b != this && b is not UINetWait) return b;
        return null;
    }

    /// <summary>
    /// Builds the overlay as the main scene holds it: "NetWating" with its own image and an inactive spinner child
    /// "Image". Until the UI layer's templates exist, the images are <see cref="StandInImage"/>.
    /// </summary>
    public static UINetWait CreateStandIn(Node parent)
    {
        var overlay = Node.Create("NetWating", parent);
        overlay.AddComponent<StandInImage>();
        var spinner = Node.Create("Image", overlay);
        spinner.AddComponent<StandInImage>();
        spinner.SetActive(false);
        return overlay.AddComponent<UINetWait>();
    }
}

/// <summary>A picture with nothing to draw: stands where the UI layer's image goes, for its enabled switch.</summary>
public sealed class StandInImage : Behaviour
{
}
