using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// What the two paged lists share: one move at a time along their axis (a new move starts from where the
/// running one has got to, so repeated page clicks never stack), the page label and the page buttons.
/// </summary>
internal struct PageMover
{
    private Tween? _move;
    private ButtonPointer? _next, _previous;
    private ButtonPointer.ButtonPointerDelegate? _onNext, _onPrevious;

    /// <summary>Sends the clicks of the two page buttons (each if set) to <paramref name="onNext"/> and <paramref name="onPrevious"/>.</summary>
    public void BindButtons(ButtonPointer? next, ButtonPointer? previous, ButtonPointer.ButtonPointerDelegate onNext, ButtonPointer.ButtonPointerDelegate onPrevious)
    {
        (_next, _previous, _onNext, _onPrevious) = (next, previous, onNext, onPrevious);
        if (next is not null) next.OnButtonPointerClick += onNext;
        if (previous is not null) previous.OnButtonPointerClick += onPrevious;
    }

    public void UnbindButtons()
    {
        if (_next is not null) _next.OnButtonPointerClick -= _onNext;
        if (_previous is not null) _previous.OnButtonPointerClick -= _onPrevious;
        _next = _previous = null;
    }

    /// <summary>Tweens <paramref name="target"/>'s local y (vertical) or x to <paramref name="to"/>.</summary>
    public void Move(Node target, bool vertical, float to, float seconds)
    {
        Stop();
        _move = vertical ? target.TweenLocalMoveY(to, seconds) : target.TweenLocalMoveX(to, seconds);
    }

    /// <summary>Stops the running move where it is (a finger took the list).</summary>
    public void Stop()
    {
        if (_move is { IsKilled: false, IsComplete: false }) _move.Kill();
        _move = null;
    }

    /// <summary>"1/1" with no pages, else the current page from 1, "/", the page count.</summary>
    public static void ShowPage(Text? label, int current, int total)
    {
        if (label is null) return;
        label.Content = total == 0 ? "1/1" : PageLabels.Of(current + 1, total);
    }

    /// <summary>With fewer than two pages both buttons hide; otherwise each shows while it can turn a page.</summary>
    public static void HidePageButton(bool hide, ButtonPointer? previous, ButtonPointer? next, int current, int total)
    {
        if (!hide) return;
        if (total < 2)
        {
            previous?.Node.SetActive(false);
            next?.Node.SetActive(false);
            return;
        }
        previous?.Node.SetActive(current > 0);
        next?.Node.SetActive(current + 1 < total);
    }

    /// <summary>Pages for <paramref name="count"/> items at <paramref name="perPage"/> a page; none when a page holds nothing.</summary>
    public static int Pages(int count, int perPage) => perPage <= 0 || count <= 0 ? 0 : (count + perPage - 1) / perPage;
}

/// <summary>Page labels made once per pair, so turning pages does not allocate a string each time.</summary>
internal static class PageLabels
{
    [ThreadStatic] private static Dictionary<long, string>? made;

    public static string Of(int page, int total)
    {
        made ??= new Dictionary<long, string>();
        long key = ((long)page << 32) | (uint)total;
        if (!made.TryGetValue(key, out var label)) made[key] = label = page + "/" + total;
        return label;
    }
}
