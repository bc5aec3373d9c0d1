/*
 * Tells the component store which fields of each rendering component to save and how to put them
 * back. Register makes one ComponentKinds registration per component type, and each Add pairs a
 * stored field name with a getter that reads the component and a setter that writes the loaded
 * value. Most pairs copy a property straight across. The exceptions are the camera's rect, which
 * changes type on the way, and the doll's data: a null root bone name loads as empty text, and
 * attached nodes that are destroyed or no longer under the doll are left out, the rest returning
 * through RestoreAttached.
 */
using System.Drawing;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering.Storage;

/// <summary>
/// The stored fields of the 3D components. Meshes and materials are asset references; bones and root bones
/// are nodes of the same tree. Runtime state is left out: a camera's target texture (render textures are made
/// at run time, not packed), a blur's result, a probe's request count.
/// </summary>
internal sealed class RenderingComponentKinds : IStoredKinds
{
    /// <summary>
    /// Kind names come from nameof, so renaming a component class changes the name it is registered
    /// under. Field names are literals, so renaming a property leaves them as they are.
    /// </summary>
    public void Register()
    {
        // The viewport rect is handed over as a RectangleF and rebuilt on load, so both lambdas
        // must keep the order x, y, width, height: a right-half view of (0.5, 0, 0.5, 1) comes
        // back as the same four numbers.
        ComponentKinds.Register<Camera>(nameof(Camera), f => f
            .Add("orthographic", c => c.Orthographic, (c, v) => c.Orthographic = v)
            .Add("fieldOfView", c => c.FieldOfView, (c, v) => c.FieldOfView = v)
            .Add("orthographicSize", c => c.OrthographicSize, (c, v) => c.OrthographicSize = v)
            .Add("nearClipPlane", c => c.NearClipPlane, (c, v) => c.NearClipPlane = v)
            .Add("farClipPlane", c => c.FarClipPlane, (c, v) => c.FarClipPlane = v)
            .Add("depth", c => c.Depth, (c, v) => c.Depth = v)
            .Add("cullingMask", c => c.CullingMask, (c, v) => c.CullingMask = v)
            .Add("clearFlags", c => c.ClearFlags, (c, v) => c.ClearFlags = v)
            .Add("backgroundColor", c => c.BackgroundColor, (c, v) => c.BackgroundColor = v)
            .Add("rect", c => new RectangleF(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), (c, v) => c.Rect = new ViewportRect(v.X, v.Y, v.Width, v.Height)));
        ComponentKinds.Register<MeshFilter>(nameof(MeshFilter), f => f
            .Add("mesh", c => c.Mesh, (c, v) => c.Mesh = v));
        ComponentKinds.Register<MeshRenderer>(nameof(MeshRenderer), f => f
            .Add("material", c => c.Material, (c, v) => c.Material = v));
        // No material is stored, because SpriteRenderer fills its own from the sprite and colour
        // each time it is collected. The "!" only quiets the compiler: a renderer without a sprite
        // still hands over null.
        ComponentKinds.Register<SpriteRenderer>(nameof(SpriteRenderer), f => f
            .Add("sprite", c => c.Sprite!, (c, v) => c.Sprite = v)
            .Add("color", c => c.Color, (c, v) => c.Color = v));
        // Bones and boneNames are both indexed by the mesh's bone indices, so a missing bone must
        // keep its slot: dropping entry 1 of 3 would make vertices of bone 1 follow bone 2. The
        // posed mesh is not stored, since the renderer bakes it again when needed.
        ComponentKinds.Register<SkinnedMeshRenderer>(nameof(SkinnedMeshRenderer), f => f
            .Add("material", c => c.Material, (c, v) => c.Material = v)
            .Add("mesh", c => c.Mesh, (c, v) => c.Mesh = v)
            .Add("bones", c => c.Bones, (c, v) => c.Bones = v)
            .Add("boneNames", c => c.BoneNames, (c, v) => c.BoneNames = v)
            .Add("rootBone", c => c.RootBone, (c, v) => c.RootBone = v));
        ComponentKinds.Register<Light>(nameof(Light), f => f
            .Add("type", c => c.Type, (c, v) => c.Type = v)
            .Add("color", c => c.Color, (c, v) => c.Color = v)
            .Add("intensity", c => c.Intensity, (c, v) => c.Intensity = v));
        // Positions are stored as they stand, whatever useWorldSpace says, so the flag has to be
        // stored with them.
        ComponentKinds.Register<LineRenderer>(nameof(LineRenderer), f => f
            .Add("material", c => c.Material, (c, v) => c.Material = v)
            .Add("positions", c => c.Positions, (c, v) => c.Positions = v)
            .Add("startWidth", c => c.StartWidth, (c, v) => c.StartWidth = v)
            .Add("endWidth", c => c.EndWidth, (c, v) => c.EndWidth = v)
            .Add("startColor", c => c.StartColor, (c, v) => c.StartColor = v)
            .Add("endColor", c => c.EndColor, (c, v) => c.EndColor = v)
            .Add("useWorldSpace", c => c.UseWorldSpace, (c, v) => c.UseWorldSpace = v)
            .Add("loop", c => c.Loop, (c, v) => c.Loop = v));
        ComponentKinds.Register<BackgroundBlur>(nameof(BackgroundBlur), f => f
            .Add("downsample", c => c.Downsample, (c, v) => c.Downsample = v)
            .Add("spread", c => c.Spread, (c, v) => c.Spread = v)
            .Add("iterations", c => c.Iterations, (c, v) => c.Iterations = v)
            .Add("showResult", c => c.ShowResult, (c, v) => c.ShowResult = v)
            .Add("tint", c => c.Tint, (c, v) => c.Tint = v));
        ComponentKinds.Register<ReflectionProbe>(nameof(ReflectionProbe), f => f
            .Add("size", c => c.Size, (c, v) => c.Size = v)
            .Add("importance", c => c.Importance, (c, v) => c.Importance = v)
            .Add("intensity", c => c.Intensity, (c, v) => c.Intensity = v)
            .Add("resolution", c => c.Resolution, (c, v) => c.Resolution = v));
        // A dressed doll keeps which of its children are attached parts, so Detach works on a loaded copy.
        ComponentKinds.Register<DollAvatar>(nameof(DollAvatar), f => f
            .Add("rootBone", c => c.RootBone, (c, v) => c.RootBone = v)
            .Add("rootBoneName", c => c.RootBoneName, (c, v) => c.RootBoneName = v ?? "")
            .Add("attached", c => c.Attached.Where(n => !n.IsDestroyed && n.IsChildOf(c.Node)).ToList(), (c, v) => c.RestoreAttached(v)));
    }
}
