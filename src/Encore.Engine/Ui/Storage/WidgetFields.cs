using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Ui.Storage;

/// <summary>The stored fields of the engine's widget bases, for kinds that extend those widgets in other assemblies.</summary>
public static class WidgetFields
{
    /// <summary>The fields every graphic stores; subclasses of the engine's widgets start from these too.</summary>
    public static ComponentFields<T> Graphic<T>(ComponentFields<T> f) where T : Graphic => f
        .Add("color", c => c.Color, (c, v) => c.Color = v)
        .Add("raycastTarget", c => c.RaycastTarget, (c, v) => c.RaycastTarget = v);

    /// <summary>The text fields; a subclass whose content setter does more than store passes <paramref name="content"/>
    /// false and stores the content its own way.</summary>
    public static ComponentFields<T> Text<T>(ComponentFields<T> f, bool content = true) where T : Text => Content(Graphic(f), content)
        .Add("fontSize", c => c.FontSize, (c, v) => c.FontSize = v)
        .Add("bold", c => c.Bold, (c, v) => c.Bold = v)
        .Add("alignment", c => c.Alignment, (c, v) => c.Alignment = v)
        .Add("richText", c => c.RichText, (c, v) => c.RichText = v)
        .Add("horizontalOverflow", c => c.HorizontalOverflow, (c, v) => c.HorizontalOverflow = v)
        .Add("verticalOverflow", c => c.VerticalOverflow, (c, v) => c.VerticalOverflow = v)
        .Add("lineSpacing", c => c.LineSpacing, (c, v) => c.LineSpacing = v)
        .Add("bestFit", c => c.BestFit, (c, v) => c.BestFit = v)
        .Add("minSize", c => c.MinSize, (c, v) => c.MinSize = v)
        .Add("maxSize", c => c.MaxSize, (c, v) => c.MaxSize = v);

    private static ComponentFields<T> Content<T>(ComponentFields<T> f, bool content) where T : Text =>
        content ? f.Add("content", c => c.Content, (c, v) => c.Content = v ?? "") : f;
}
