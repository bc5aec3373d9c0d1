/*
 * Tells the component serializer how to store the engine's UI components: each kind gets a name
 * and a chain of named fields, every field being one getter and one setter lambda. Register makes
 * all the calls; the private helpers and WidgetFields add the fields that related widgets share
 * and return the same chain, so a widget lists shared fields first and its own after. The class
 * keeps no state. Restoring a field runs the component's own property setter, with whatever dirty
 * marking or rebuilding that setter does.
 */
using System.Drawing;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Layout;

namespace Encore.Engine.Ui.Storage;

/// <summary>
/// The UI widgets that templates store: rect transforms (with the reference point they were placed against),
/// canvases, pictures, texts, effects, masks, the controls and the layout components. Pictures are stored as asset
/// references (bundle and name); runtime listeners are never stored.
/// </summary>
internal sealed class UiComponentKinds : IStoredKinds
{
    /// <summary>
    /// The strings are the registered names of kinds and fields, separate from the C# members the
    /// lambdas touch, so a property can be renamed in code while its string stays the same. A new
    /// component property is not stored until it is added to its chain here.
    /// </summary>
    public void Register()
    {
        // Anchors and pivot go through the Stored properties, not the AnchorMin, AnchorMax and
        // Pivot that running code sets; only sizeDelta uses the ordinary property. The reference
        // point travels with its own flag, so the two must be kept together.
        ComponentKinds.Register<RectTransform>("RectTransform", f => f
            .Add("anchorMin", c => c.StoredAnchorMin, (c, v) => c.StoredAnchorMin = v)
            .Add("anchorMax", c => c.StoredAnchorMax, (c, v) => c.StoredAnchorMax = v)
            .Add("pivot", c => c.StoredPivot, (c, v) => c.StoredPivot = v)
            .Add("sizeDelta", c => c.SizeDelta, (c, v) => c.SizeDelta = v)
            .Add("reference", c => c.StoredReference, (c, v) => c.StoredReference = v)
            .Add("hasReference", c => c.StoredHasReference, (c, v) => c.StoredHasReference = v));

        // The canvas's Camera is not among the fields: it is assigned at run time, as TextMesh
        // does in Apply.
        ComponentKinds.Register<Canvas>("Canvas", f => f
            .Add("renderMode", c => c.RenderMode, (c, v) => c.RenderMode = v)
            .Add("sortingOrder", c => c.SortingOrder, (c, v) => c.SortingOrder = v)
            .Add("overrideSorting", c => c.OverrideSorting, (c, v) => c.OverrideSorting = v)
            .Add("pixelPerfect", c => c.PixelPerfect, (c, v) => c.PixelPerfect = v));
        ComponentKinds.Register<CanvasScaler>("CanvasScaler", f => f
            .Add("scaleMode", c => c.ScaleMode, (c, v) => c.ScaleMode = v)
            .Add("referenceResolution", c => c.ReferenceResolution, (c, v) => c.ReferenceResolution = v)
            .Add("match", c => c.MatchWidthOrHeight, (c, v) => c.MatchWidthOrHeight = v)
            .Add("scaleFactor", c => c.ScaleFactor, (c, v) => c.ScaleFactor = v));
        ComponentKinds.Register<CanvasGroup>("CanvasGroup", f => f
            .Add("alpha", c => c.Alpha, (c, v) => c.Alpha = v)
            .Add("interactable", c => c.Interactable, (c, v) => c.Interactable = v)
            .Add("blocksRaycasts", c => c.BlocksRaycasts, (c, v) => c.BlocksRaycasts = v)
            .Add("ignoreParentGroups", c => c.IgnoreParentGroups, (c, v) => c.IgnoreParentGroups = v));

        // WidgetFields.Graphic adds color and raycastTarget first. The null-forgiving mark on
        // Sprite only quiets the compiler; an image without a sprite still hands null to the
        // field.
        ComponentKinds.Register<Image>("Image", f => WidgetFields.Graphic(f)
            .Add("sprite", c => c.Sprite!, (c, v) => c.Sprite = v)
            .Add("type", c => c.Type, (c, v) => c.Type = v)
            .Add("fillMethod", c => c.FillMethod, (c, v) => c.FillMethod = v)
            .Add("fillOrigin", c => c.FillOrigin, (c, v) => c.FillOrigin = v)
            .Add("fillAmount", c => c.FillAmount, (c, v) => c.FillAmount = v)
            .Add("fillClockwise", c => c.FillClockwise, (c, v) => c.FillClockwise = v)
            .Add("fillCenter", c => c.FillCenter, (c, v) => c.FillCenter = v)
            .Add("preserveAspect", c => c.PreserveAspect, (c, v) => c.PreserveAspect = v)
            .Add("outset", c => c.Outset, (c, v) => c.Outset = v));
        // UiRect is converted to a RectangleF for storage and back, part by part in the same
        // order, so (0.25, 0, 0.5, 1) returns as x 0.25, y 0, width 0.5, height 1.
        ComponentKinds.Register<RawImage>("RawImage", f => WidgetFields.Graphic(f)
            .Add("texture", c => c.Texture!, (c, v) => c.Texture = v)
            .Add("uvRect", c => new RectangleF(c.UvRect.X, c.UvRect.Y, c.UvRect.Width, c.UvRect.Height),
                (c, v) => c.UvRect = new UiRect(v.X, v.Y, v.Width, v.Height)));
        // Uses the default content: true, so the text itself is stored through Content. Reading it
        // after SetNumber turns the digits into a string without raising the content version, so
        // storing a text does not force a new layout. A null content is restored as "".
        ComponentKinds.Register<Text>("Text", f => WidgetFields.Text(f));
        // Only the component's own settings are listed, not the label that Awake finds or creates.
        // Setters that run before Awake just keep their value, because Apply returns while there
        // is no label; Awake then applies them together. Camera is not listed either, and a null
        // one falls back to Camera.Main.
        ComponentKinds.Register<TextMesh>("TextMesh", f => f
            .Add("text", c => c.Text, (c, v) => c.Text = v)
            .Add("fontSize", c => c.FontSize, (c, v) => c.FontSize = v)
            .Add("color", c => c.Color, (c, v) => c.Color = v)
            .Add("characterSize", c => c.CharacterSize, (c, v) => c.CharacterSize = v)
            .Add("area", c => c.Area, (c, v) => c.Area = v)
            .Add("alignment", c => c.Alignment, (c, v) => c.Alignment = v)
            .Add("pivot", c => c.Pivot, (c, v) => c.Pivot = v));
        ComponentKinds.Register<Shadow>("Shadow", f => f
            .Add("effectColor", c => c.EffectColor, (c, v) => c.EffectColor = v)
            .Add("effectDistance", c => c.EffectDistance, (c, v) => c.EffectDistance = v));
        // Same two inherited fields as Shadow, under a separate kind. Outline mirrors the distance
        // to all four sign combinations, so (1, -1) and (-1, 1) restore the same rim, while for
        // Shadow they are opposite shifts.
        ComponentKinds.Register<Outline>("Outline", f => f
            .Add("effectColor", c => c.EffectColor, (c, v) => c.EffectColor = v)
            .Add("effectDistance", c => c.EffectDistance, (c, v) => c.EffectDistance = v));
        ComponentKinds.Register<Mask>("Mask", f => f
            .Add("showMaskGraphic", c => c.ShowMaskGraphic, (c, v) => c.ShowMaskGraphic = v));

        ComponentKinds.Register<Button>("Button", f => Selectable(f));
        // isOn is restored with SetIsOnWithoutNotify instead of the IsOn setter, so that loading a
        // state is not announced as a change.
        ComponentKinds.Register<Toggle>("Toggle", f => Selectable(f)
            .Add("checkmark", c => c.Checkmark, (c, v) => c.Checkmark = v)
            .Add("group", c => c.Group, (c, v) => c.Group = v)
            .Add("isOn", c => c.IsOn, (c, v) => c.SetIsOnWithoutNotify(v)));
        ComponentKinds.Register<ToggleGroup>("ToggleGroup", f => f
            .Add("allowSwitchOff", c => c.AllowSwitchOff, (c, v) => c.AllowSwitchOff = v));
        ComponentKinds.Register<InputField>("InputField", f => Selectable(f)
            .Add("textComponent", c => c.TextComponent, (c, v) => c.TextComponent = v)
            .Add("placeholder", c => c.Placeholder, (c, v) => c.Placeholder = v)
            .Add("characterLimit", c => c.CharacterLimit, (c, v) => c.CharacterLimit = v)
            .Add("contentType", c => c.ContentType, (c, v) => c.ContentType = v)
            .Add("content", c => c.Content, (c, v) => c.Content = v ?? ""));
        // value comes after wholeNumbers, minValue and maxValue, the settings that give it
        // meaning; keep it last when adding fields.
        ComponentKinds.Register<Slider>("Slider", f => Selectable(f)
            .Add("fillRect", c => c.FillRect, (c, v) => c.FillRect = v)
            .Add("handleRect", c => c.HandleRect, (c, v) => c.HandleRect = v)
            .Add("direction", c => c.Direction, (c, v) => c.Direction = v)
            .Add("wholeNumbers", c => c.WholeNumbers, (c, v) => c.WholeNumbers = v)
            .Add("minValue", c => c.MinValue, (c, v) => c.MinValue = v)
            .Add("maxValue", c => c.MaxValue, (c, v) => c.MaxValue = v)
            .Add("value", c => c.Value, (c, v) => c.Value = v));
        ComponentKinds.Register<ScrollRect>("ScrollRect", f => f
            .Add("content", c => c.Content, (c, v) => c.Content = v)
            .Add("viewport", c => c.Viewport, (c, v) => c.Viewport = v)
            .Add("horizontal", c => c.Horizontal, (c, v) => c.Horizontal = v)
            .Add("vertical", c => c.Vertical, (c, v) => c.Vertical = v)
            .Add("movementType", c => c.MovementType, (c, v) => c.MovementType = v)
            .Add("elasticity", c => c.Elasticity, (c, v) => c.Elasticity = v)
            .Add("inertia", c => c.Inertia, (c, v) => c.Inertia = v)
            .Add("decelerationRate", c => c.DecelerationRate, (c, v) => c.DecelerationRate = v)
            .Add("scrollSensitivity", c => c.ScrollSensitivity, (c, v) => c.ScrollSensitivity = v));
        ComponentKinds.Register<Joystick>("Joystick", f => f
            .Add("thumb", c => c.Thumb, (c, v) => c.Thumb = v)
            .Add("radius", c => c.Radius, (c, v) => c.Radius = v)
            .Add("deadZone", c => c.DeadZone, (c, v) => c.DeadZone = v)
            .Add("idleAlpha", c => c.IdleAlpha, (c, v) => c.IdleAlpha = v)
            .Add("activeAlpha", c => c.ActiveAlpha, (c, v) => c.ActiveAlpha = v)
            .Add("fadeSeconds", c => c.FadeSeconds, (c, v) => c.FadeSeconds = v));

        // Horizontal and vertical groups store the same seven fields, two from Group and five from
        // Linear, so only the kind name tells them apart.
        ComponentKinds.Register<HorizontalLayoutGroup>("HorizontalLayoutGroup", f => Linear(f));
        ComponentKinds.Register<VerticalLayoutGroup>("VerticalLayoutGroup", f => Linear(f));
        // Starts from Group, not Linear, and adds a spacing of its own; going through Linear would
        // add that field name twice.
        ComponentKinds.Register<GridLayoutGroup>("GridLayoutGroup", f => Group(f)
            .Add("cellSize", c => c.CellSize, (c, v) => c.CellSize = v)
            .Add("spacing", c => c.Spacing, (c, v) => c.Spacing = v)
            .Add("startCorner", c => c.StartCorner, (c, v) => c.StartCorner = v)
            .Add("startAxis", c => c.StartAxis, (c, v) => c.StartAxis = v)
            .Add("constraint", c => c.Constraint, (c, v) => c.Constraint = v)
            .Add("constraintCount", c => c.ConstraintCount, (c, v) => c.ConstraintCount = v));
        ComponentKinds.Register<ContentSizeFitter>("ContentSizeFitter", f => f
            .Add("horizontalFit", c => c.HorizontalFit, (c, v) => c.HorizontalFit = v)
            .Add("verticalFit", c => c.VerticalFit, (c, v) => c.VerticalFit = v));
        ComponentKinds.Register<LayoutElement>("LayoutElement", f => f
            .Add("ignoreLayout", c => c.IgnoreLayout, (c, v) => c.IgnoreLayout = v)
            .Add("minWidth", c => c.MinWidth, (c, v) => c.MinWidth = v)
            .Add("minHeight", c => c.MinHeight, (c, v) => c.MinHeight = v)
            .Add("preferredWidth", c => c.PreferredWidth, (c, v) => c.PreferredWidth = v)
            .Add("preferredHeight", c => c.PreferredHeight, (c, v) => c.PreferredHeight = v)
            .Add("flexibleWidth", c => c.FlexibleWidth, (c, v) => c.FlexibleWidth = v)
            .Add("flexibleHeight", c => c.FlexibleHeight, (c, v) => c.FlexibleHeight = v)
            .Add("layoutPriority", c => c.LayoutPriority, (c, v) => c.LayoutPriority = v));
    }

    /// <summary>
    /// T stays the concrete widget, so calls chained after this can reach Toggle or Slider members.
    /// Colors are one array in the fixed order normal, highlighted, pressed, disabled. An array
    /// that is null or not exactly four long is ignored and the widget keeps its current tint.
    /// </summary>
    private static ComponentFields<T> Selectable<T>(ComponentFields<T> f) where T : Ui.Selectable => f
        .Add("interactable", c => c.Interactable, (c, v) => c.Interactable = v)
        .Add("targetGraphic", c => c.TargetGraphic, (c, v) => c.TargetGraphic = v)
        .Add("useColorTint", c => c.UseColorTint, (c, v) => c.UseColorTint = v)
        .Add("colors", c => new[] { c.Colors.Normal, c.Colors.Highlighted, c.Colors.Pressed, c.Colors.Disabled },
            (c, v) => { if (v is { Length: 4 }) c.Colors = new ColorTint(v[0], v[1], v[2], v[3]); });

    /// <summary>
    /// Padding is packed as left, right, top, bottom into X, Y, Z, W: left 10, right 20, top 5,
    /// bottom 0 becomes (10, 20, 5, 0). Sprite.Border orders its sides differently (left, bottom,
    /// right, top), so the two vectors are not interchangeable.
    /// </summary>
    private static ComponentFields<T> Group<T>(ComponentFields<T> f) where T : LayoutGroup => f
        .Add("padding", c => new System.Numerics.Vector4(c.Padding.Left, c.Padding.Right, c.Padding.Top, c.Padding.Bottom),
            (c, v) => c.Padding = new Padding(v.X, v.Y, v.Z, v.W))
        .Add("childAlignment", c => c.ChildAlignment, (c, v) => c.ChildAlignment = v);

    /// <summary>
    /// Calls Group first, so padding and childAlignment precede the fields added here.
    /// </summary>
    private static ComponentFields<T> Linear<T>(ComponentFields<T> f) where T : LinearLayoutGroup => Group(f)
        .Add("spacing", c => c.Spacing, (c, v) => c.Spacing = v)
        .Add("childControlWidth", c => c.ChildControlWidth, (c, v) => c.ChildControlWidth = v)
        .Add("childControlHeight", c => c.ChildControlHeight, (c, v) => c.ChildControlHeight = v)
        .Add("childForceExpandWidth", c => c.ChildForceExpandWidth, (c, v) => c.ChildForceExpandWidth = v)
        .Add("childForceExpandHeight", c => c.ChildForceExpandHeight, (c, v) => c.ChildForceExpandHeight = v);
}
