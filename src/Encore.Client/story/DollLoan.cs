using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>
/// The player's doll lent to a story screen's own doll camera: where it stood is kept, and <see cref="GiveBack"/>
/// puts it there again, before the screens that own it (the home, the battle) take it.
/// </summary>
public sealed class DollLoan
{
    private (ArtistDoll Doll, Node? Parent, Vector3 Position, Quaternion Rotation)? _lent;

    /// <summary>The doll lent now, if any.</summary>
    public ArtistDoll? Doll => _lent?.Doll;

    /// <summary>Stands the doll under <paramref name="camera"/> at a point of its surface (from the top left), facing it.</summary>
    public void Lend(ArtistDoll doll, Camera camera, float x, float y)
    {
        if (doll.CharacterObject is not { } root) return;
        if (_lent is { } earlier && earlier.Doll != doll) GiveBack();
        _lent ??= (doll, root.Parent, root.LocalPosition, root.LocalRotation);
        Stand(doll, camera, x, y);
    }

    /// <summary>Stands a doll under <paramref name="camera"/> at a point of its surface (from the top left), facing it.</summary>
    public static void Stand(ArtistDoll doll, Camera camera, float x, float y)
    {
        if (doll.CharacterObject is not { } root) return;
        if (root.Parent != camera.Node) root.SetParent(camera.Node, true);
        root.Position = camera.ScreenToWorldPoint(new Vector3(x, y, UIPreViewPanel.StandDistance));
        doll.EulerAngles = new Vector3(0, 180, 0);
    }

    public void GiveBack()
    {
        if (_lent is not var (doll, parent, position, rotation)) return;
        _lent = null;
        if (doll.CharacterObject is not { } root || !root) return;
        root.SetParent(parent is not null && parent ? parent : null, false);
        root.LocalPosition = position;
        root.LocalRotation = rotation;
    }
}
