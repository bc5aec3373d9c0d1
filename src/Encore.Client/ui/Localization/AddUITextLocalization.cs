/*
 * Swaps each plain text component under its node for a UIText on the same node, carrying the
 * settings across in a TextData record that outlives the removed component.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;

namespace Encore;

/// <summary>An authoring aid: turns the plain texts of a screen into <see cref="UIText"/>s with the same settings.</summary>
public sealed class AddUITextLocalization : Behaviour
{
    public sealed record TextData(
        string text, bool style, Font? font, int FontSize, float lineSpacing, bool RichText,
        HorizontalWrap horizontalOverflow, VerticalWrap verticalOverflow, UiAlignment alignment, bool bestFit,
        Color OldColor, bool ray);

    /// <summary>Replaces every plain text on this node and below (inactive ones too), in hierarchy order.</summary>
    public void ButtonAddLocalization()
    {
        foreach (var old in Node.GetComponentsInChildren<Text>(includeInactive: true))
        {
            // UIText is itself a Text, so the search returns those too; skipping them lets a
            // second run leave converted texts and their keys untouched.
            if (old is UIText) continue;
            // Read everything before the component is destroyed below; a setting missing from this
            // record is not carried over to the new text.
            var data = new TextData(old.Content, old.Bold, old.Font, old.FontSize, old.LineSpacing, old.RichText,
                old.HorizontalOverflow, old.VerticalOverflow, old.Alignment, old.BestFit, old.Color, old.RaycastTarget);
            var node = old.Node;
            Node.DestroyImmediate(old);
            var text = node.AddComponent<UIText>();
            // The old content serves as both key and shown text: "Start" gives key "Start" and
            // text "Start".
            text._TextKey = data.text;
            text.text = data.text;
            text.Bold = data.style;
            text.Font = data.font;
            text.FontSize = data.FontSize;
            text.LineSpacing = data.lineSpacing;
            text.RichText = data.RichText;
            text.HorizontalOverflow = data.horizontalOverflow;
            text.VerticalOverflow = data.verticalOverflow;
            text.Alignment = data.alignment;
            text.BestFit = data.bestFit;
            text.Color = data.OldColor;
            text.RaycastTarget = data.ray;
        }
    }
}
