using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Ui;

/// <summary>Draws an input field's selection and blinking caret over its text, placed from the text's own glyphs.
/// Added beside the field's text the first time the field takes focus.</summary>
public sealed class InputCaret : Graphic
{
    public InputField? Field { get; set; }

    public Color SelectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.75f);

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        if (Field is not { IsFocused: true } f || Node.GetComponent<Text>() is not { } text) return;
        var r = RectTransform.Rect;
        var glyphs = text.Glyphs;
        float size = text.FittedSize;
        float lineH = size * text.UsedFont.LineHeightFactor * text.LineSpacing;
        float top = glyphs.Count > 0 ? glyphs[0].Y : (r.Height - lineH) * text.Alignment.Vertical();
        float X(int displayIndex)
        {
            // Glyph i is the i-th character of the display text.
            int i = displayIndex;
            if (glyphs.Count == 0) return (r.Width) * text.Alignment.Horizontal();
            if (i < glyphs.Count) return glyphs[i].X;
            var last = glyphs[^1];
            return last.X + text.UsedFont.Advance(last.Codepoint, last.Size);
        }
        int s = CharIndex(f, f.SelectionStart), e = CharIndex(f, f.SelectionEnd);
        if (s != e)
        {
            float x0 = X(s), x1 = X(e);
            mesh.AddRect(new UiRect(r.X + x0, r.YMax - top - lineH, x1 - x0, lineH), new UiRect(0, 0, 1, 1), SelectionColor, null);
            return;
        }
        double t = (Node.Runtime?.Clock.UnscaledTime ?? 0) - f.BlinkStart;
        if ((int)(t * 2) % 2 == 1) return;
        float x = X(CharIndex(f, f.CaretPosition));
        mesh.AddRect(new UiRect(r.X + x, r.YMax - top - lineH, MathF.Max(1f, size / 16f), lineH), new UiRect(0, 0, 1, 1), text.Color, null);
    }

    /// <summary>The glyph before which a content index falls: each character (masked or not) is one glyph, so
    /// it is the count of characters before the index, read without building the shown text.</summary>
    private static int CharIndex(InputField f, int contentIndex)
    {
        var content = f.Content;
        return InputField.CountChars(content.AsSpan(0, Math.Clamp(contentIndex, 0, content.Length)));
    }
}
