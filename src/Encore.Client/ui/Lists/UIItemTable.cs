using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// Lays the active children of its object out in a grid, page after page: <see cref="Row_Count"/> columns by
/// <see cref="Row"/> rows per page, the item centres spread evenly around the object's origin inside a page of
/// <see cref="VeiwSize"/> less the margins, and each further page one page size to the right (<see cref="Dir.H"/>)
/// or below (<see cref="Dir.V"/>).
/// </summary>
public class UIItemTable : Behaviour
{
    public enum Dir { V = 0, H = 1 }

    public Dir dir = Dir.H;
    public int X_Offset;
    public int Y_Offset;
    public int Row_Count;
    public int Row;
    public Vector2 VeiwSize;
    public Vector2 ItemSize;

    private readonly List<Node> _items = new();

    protected override void Start() => SortItem();

    public int GetEveryPageCount() => Row_Count * Row;

    public void SortItem()
    {
        _items.Clear();
        foreach (var child in Node.Children)
            if (child.ActiveSelf) _items.Add(child);
        int perPage = GetEveryPageCount();
        // A grid with no columns or rows has no pages: nothing is placed.
        if (perPage <= 0) return;

        float spanX = (int)VeiwSize.X - Math.Abs(2 * X_Offset) - (int)ItemSize.X;
        float spanY = (int)VeiwSize.Y - Math.Abs(2 * Y_Offset) - (int)ItemSize.Y;
        float stepX = Row_Count > 1 ? spanX / (Row_Count - 1) : 0, halfX = Row_Count > 1 ? spanX / 2 : 0;
        float stepY = Row > 1 ? spanY / (Row - 1) : 0, halfY = Row > 1 ? spanY / 2 : 0;
        for (int k = 0; k < _items.Count; k++)
        {
            int column = k % Row_Count, page = k / perPage, row = k % perPage / Row_Count;
            float x = stepX * column - halfX, y = halfY - stepY * row;
            if (dir == Dir.H) x += VeiwSize.X * page;
            else y -= VeiwSize.Y * page;
            _items[k].LocalPosition = new Vector3(x, y, 0);
        }
    }
}
