using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Ui;

/// <summary>Draws copies of its node's graphic behind it, moved and recoloured: <see cref="Shadow"/> and <see cref="Outline"/>.</summary>
public abstract class TextEffect : Behaviour
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);

    public Color EffectColor { get => _effectColor; set { if (_effectColor == value) return; _effectColor = value; Graphic.SetVerticesDirty(NodeOrNull); } }

    /// <summary>The shift in canvas units (+Y up).</summary>
    public Vector2 EffectDistance { get => _effectDistance; set { if (_effectDistance == value) return; _effectDistance = value; Graphic.SetVerticesDirty(NodeOrNull); } }

    internal abstract void Apply(UiMeshBuilder mesh, int start);
}

/// <summary>One copy behind the graphic, moved by <see cref="TextEffect.EffectDistance"/>.</summary>
public sealed class Shadow : TextEffect
{
    internal override void Apply(UiMeshBuilder mesh, int start)
    {
        Span<Vector2> one = [EffectDistance];
        mesh.AddCopiesBehind(start, one, EffectColor);
    }
}

/// <summary>Four copies behind the graphic, one toward each diagonal, so the shape gets a rim.</summary>
public sealed class Outline : TextEffect
{
    internal override void Apply(UiMeshBuilder mesh, int start)
    {
        var d = EffectDistance;
        Span<Vector2> four = [new(d.X, d.Y), new(-d.X, d.Y), new(d.X, -d.Y), new(-d.X, -d.Y)];
        mesh.AddCopiesBehind(start, four, EffectColor);
    }
}
