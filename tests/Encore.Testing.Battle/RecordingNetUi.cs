using Encore;
using Encore.Engine;

namespace Encore.Testing;

/// <summary>
/// The network layer's UI seam for tests without the UI manager: it remembers what was asked of it (screens opened,
/// boxes, tips, the overlay switch) so the road can be followed headless, and forwards the overlay to a
/// <see cref="UINetWait"/> when one is attached.
/// </summary>
public sealed class RecordingNetUi : INetUi
{
    public sealed record Box(string Text, Action? Ok);

    /// <summary>Puts a fresh recorder in the current runtime's UI seam and returns it.</summary>
    public static RecordingNetUi Install()
    {
        var ui = new RecordingNetUi();
        NetServices.Ui = ui;
        return ui;
    }

    private readonly List<E_UItype> _opened = new();
    private readonly List<Box> _boxes = new();
    private readonly List<string> _tips = new();

    public UINetWait? Overlay { get; set; }

    /// <summary>The last overlay request: true while a request sent with the overlay waits for its answer.</summary>
    public bool NetWaitRequested { get; private set; }

    public int NetWaitShowCount { get; private set; }

    public E_UItype LastUI { get; set; } = E_UItype.eNull;

    public int PlotChildUI { get; set; }

    public IReadOnlyList<E_UItype> Opened => _opened;

    public IReadOnlyList<Box> Boxes => _boxes;

    public IReadOnlyList<string> Tips => _tips;

    public int ButtonPointerClears { get; private set; }

    /// <summary>Raised after a screen is opened, so tests and the app can follow the road.</summary>
    public event Action<E_UItype>? ScreenOpened;

    public void ShowNetWait(bool value, bool immediately)
    {
        NetWaitRequested = value;
        if (value) NetWaitShowCount++;
        if (Overlay is not null) _ = Overlay.Show(value, immediately);
    }

    public Task<int> GetPlotChildUIAsync() => Task.FromResult(PlotChildUI);

    public void ShowUIPanel(E_UItype type, bool closeLast)
    {
        _opened.Add(type);
        LastUI = type;
        Log.Info($"[recorded UI] open {type}");
        ScreenOpened?.Invoke(type);
    }

    public void ShowMessageBox(string text, Action? ok)
    {
        _boxes.Add(new Box(LocalizationString.GetLocalizationString(text), ok));
        Log.Info($"[recorded UI] message box: {text}");
    }

    public void ShowTip(string text)
    {
        _tips.Add(text);
        Log.Info($"[recorded UI] tip: {text}");
    }

    public void ClearButtonPointerDown() => ButtonPointerClears++;

    /// <summary>Presses OK on the oldest box still open and closes it.</summary>
    public bool PressOk()
    {
        if (_boxes.Count == 0) return false;
        var box = _boxes[0];
        _boxes.RemoveAt(0);
        box.Ok?.Invoke();
        return true;
    }
}
