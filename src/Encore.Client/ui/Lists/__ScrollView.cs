using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// A carousel of entries side by side: the entry at position index <see cref="CenterIndex"/> stands in the middle at
/// full size, the others to either side, smaller, in a ring. Turning moves every entry one position on (0.25 s); a
/// click on a side entry turns it to the middle.
/// </summary>
public sealed class __ScrollView : Behaviour
{
    public const int CenterIndex = 3;
    public const float TurnSeconds = 0.25f;

    /// <summary>An entry and its current position index.</summary>
    public sealed class PosAndSibling
    {
        public required Node Item { get; init; }
        public int ItemIndex { get; set; }
    }

    /// <summary>The node whose children are the entries (the carousel's own node when none).</summary>
    public Node? Content;
    public float Spacing = 240f;
    public float SideScale = 0.78f;

    public readonly List<PosAndSibling> posAndSibling = new();

    private int _selected;

    public event Action<Node>? OnCentered;

    protected override void Awake()
    {
        posAndSibling.Clear();
        foreach (var child in (Content ?? Node).Children)
        {
            posAndSibling.Add(new PosAndSibling { Item = child });
            var click = child.GetComponent<ScrollViewEntry>() ?? child.AddComponent<ScrollViewEntry>();
            click.Owner = this;
        }
        Place(animate: false);
    }

    /// <summary>The entry in the middle.</summary>
    public Node? Centered => posAndSibling.FirstOrDefault(p => p.ItemIndex == CenterIndex)?.Item;

    /// <summary>Turns by <paramref name="steps"/>: positive brings the entries on the right to the middle.</summary>
    public void Turn(int steps)
    {
        if (posAndSibling.Count == 0) return;
        _selected = ((_selected + steps) % posAndSibling.Count + posAndSibling.Count) % posAndSibling.Count;
        Place(animate: true);
    }

    /// <summary>Puts the entry <paramref name="item"/> in the middle.</summary>
    public void CenterOn(Node item, bool animate = true)
    {
        int at = posAndSibling.FindIndex(p => p.Item == item);
        if (at < 0) return;
        _selected = at;
        Place(animate);
    }

    private void Place(bool animate)
    {
        int n = posAndSibling.Count;
        for (int i = 0; i < n; i++)
        {
            int offset = ((i - _selected) % n + n) % n;
            if (offset > n / 2) offset -= n;
            var entry = posAndSibling[i];
            entry.ItemIndex = CenterIndex + offset;
            var to = new Vector3(offset * Spacing, 0, 0);
            float scale = offset == 0 ? 1f : SideScale;
            if (animate)
            {
                entry.Item.TweenLocalMove(to, TurnSeconds);
                entry.Item.TweenScale(scale, TurnSeconds);
            }
            else
            {
                entry.Item.LocalPosition = to;
                entry.Item.LocalScale = new Vector3(scale);
            }
        }
        if (Centered is { } middle)
        {
            middle.SetAsLastSibling();
            OnCentered?.Invoke(middle);
        }
    }

    internal void Clicked(Node item) => CenterOn(item);
}

/// <summary>Passes a click on a carousel entry to its carousel.</summary>
public sealed class ScrollViewEntry : Behaviour, IPointerClickHandler
{
    public __ScrollView? Owner;

    public void OnPointerClick(PointerEventData e) => Owner?.Clicked(Node);
}
