namespace Encore;

/// <summary>Undoes a temporary switch when disposed.</summary>
internal sealed class ScopeHandle(Action undo) : IDisposable
{
    private Action? _undo = undo;

    public void Dispose()
    {
        _undo?.Invoke();
        _undo = null;
    }
}
