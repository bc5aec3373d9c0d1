namespace Encore;

/// <summary>
/// The dialogs' buttons, each telling its own name to one handler that acts by name: the name is the button's,
/// whatever the pointer's event data holds by then.
/// </summary>
internal sealed class NamedClicks
{
    private readonly List<(ButtonPointer Button, ButtonPointer.ButtonPointerDelegate Click)> _bound = new();

    public void Bind(IEnumerable<ButtonPointer?> buttons, Action<string> act)
    {
        foreach (var button in buttons.OfType<ButtonPointer>())
        {
            string name = button.Node.Name;
            ButtonPointer.ButtonPointerDelegate click = _ => act(name);
            button.OnButtonPointerClick += click;
            _bound.Add((button, click));
        }
    }

    public void Unbind()
    {
        foreach (var (button, click) in _bound) button.OnButtonPointerClick -= click;
        _bound.Clear();
    }
}
