namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// The engine's component kinds, registered the first time the registry is used. A new engine component
/// that templates store adds one line here: <c>ComponentKinds.Register&lt;Image&gt;("Image", f => f.Add(...))</c>.
/// </summary>
internal static class EngineComponentKinds
{
    internal static void RegisterAll()
    {
        RenderingComponentKinds.Register();
        MotionComponentKinds.Register();
        UiComponentKinds.Register();
    }
}
