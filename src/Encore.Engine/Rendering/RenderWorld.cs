using System.Numerics;
using Encore.Engine.Loop;

namespace Encore.Engine.Rendering;

/// <summary>
/// The 3D state of one runtime: its enabled cameras, renderers and lights, the ambient colour, and the
/// captures asked for this frame. The window backend calls <see cref="Draw"/> before it draws the 2D layers;
/// headless nothing is drawn, captures are answered with black pictures, and all the state and transforms stay
/// (so conversions between world and screen still work).
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<IParticleSource> _particles = new();
    private readonly List<Capture> _captures = new();
    private readonly List<Capture> _answering = new();
    private readonly DrawList _list = new();
    private Camera[] _ordered = [];
    private int _orderedCount;

    private readonly record struct Capture(RenderTexture? Source, Action<Texture2D> Done);

    private RenderWorld(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }

    /// <summary>Set by a drawing backend when it opens; null headless.</summary>
    public IGraphicsDevice? Device { get; set; }

    public Color AmbientLight { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>The render world of <paramref name="runtime"/>, made (and joined to its render phase) on first use.</summary>
    public static RenderWorld Of(Runtime runtime)
    {
        var world = runtime.GetSystem<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld(runtime);
            runtime.AddSystem(FramePhase.Render, world);
        }
        return world;
    }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    public void Add(IParticleSource p) => _particles.Add(p);
    public void Remove(IParticleSource p) => _particles.Remove(p);

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.Node.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Enabled cameras by depth, lowest first; equal depths in the order they were switched on.</summary>
    public IReadOnlyList<Camera> CamerasInOrder()
    {
        SortCameras();
        return new ArraySegment<Camera>(_ordered, 0, _orderedCount);
    }

    private void SortCameras()
    {
        if (_ordered.Length < _cameras.Count) _ordered = new Camera[_cameras.Count * 2];
        _orderedCount = 0;
        foreach (var c in _cameras)
        {
            // Insertion keeps equal depths in switch-on order.
            int i = _orderedCount++;
            while (i > 0 && _ordered[i - 1].Depth > c.Depth) { _ordered[i] = _ordered[i - 1]; i--; }
            _ordered[i] = c;
        }
        for (int i = _orderedCount; i < _ordered.Length && _ordered[i] is not null; i++) _ordered[i] = null!;
    }

    // ---- captures ----

    /// <summary>Asks for the whole frame once it is drawn; <paramref name="done"/> runs before the end-of-frame waits.</summary>
    public void CaptureFrame(Action<Texture2D> done) => _captures.Add(new Capture(null, done));

    /// <summary>Asks for a render texture's pixels once this frame is drawn.</summary>
    public void CaptureTexture(RenderTexture source, Action<Texture2D> done) => _captures.Add(new Capture(source, done));

    internal bool HasCaptures => _captures.Count > 0;

    /// <summary>Answers this frame's captures; <paramref name="frame"/> reads the drawn frame (once, when needed).</summary>
    public void CompleteCaptures(Func<Texture2D> frame)
    {
        if (_captures.Count == 0) return;
        _answering.AddRange(_captures);
        _captures.Clear();
        Texture2D? picture = null;
        foreach (var c in _answering)
        {
            Texture2D result;
            if (c.Source is { } rt) result = Device?.ReadPixels(rt) ?? new Texture2D(rt.Width, rt.Height, Color.Black);
            else
            {
                picture ??= frame();
                result = picture;
                picture = null; // each asker gets its own picture
            }
            try { c.Done(result); }
            catch (Exception e) { Runtime.Log.Error($"a capture handler failed: {e}"); }
        }
        _answering.Clear();
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        // With a drawing backend the captures are answered after it draws; headless, now.
        if (Device is null && _captures.Count > 0) CompleteBlankCaptures(runtime);
    }

    // Apart from Run, so the frames without captures make no closure.
    private void CompleteBlankCaptures(Runtime runtime) =>
        CompleteCaptures(() => new Texture2D(Math.Max(1, runtime.Backend.ScreenWidth), Math.Max(1, runtime.Backend.ScreenHeight), Color.Black));

    // ---- drawing ----

    /// <summary>Sends one frame of 3D drawing to <paramref name="sink"/>.</summary>
    public void Draw(IRenderSink sink)
    {
        SortCameras();
        var light = FirstLight();
        for (int i = 0; i < _orderedCount; i++)
        {
            var camera = _ordered[i];
            if (!camera.IsActiveAndEnabled || camera.TargetTexture is { IsReleased: true }) continue;
            var viewport = camera.PixelRect;
            if (viewport.IsEmpty) continue;
            var pass = new CameraPass
            {
                Camera = camera,
                View = camera.ViewMatrix,
                Projection = camera.ProjectionMatrix,
                Eye = camera.Node.Position,
                Viewport = viewport,
                Target = camera.TargetTexture,
                Clear = camera.ClearFlags,
                Background = camera.BackgroundColor,
                LightDirection = light is null ? Vector3.Zero : light.Node.Forward,
                LightColor = light is null ? Color.Black : Scale(light.Color, light.Intensity),
                Ambient = AmbientLight,
                Blur = camera.Node.GetComponent<BackgroundBlur>() is { IsActiveAndEnabled: true } blur ? blur : null,
            };
            DrawCamera(sink, pass);
        }
    }

    private void DrawCamera(IRenderSink sink, in CameraPass pass)
    {
        var camera = pass.Camera;
        _list.Clear();
        foreach (var r in _renderers)
            if (r.IsActiveAndEnabled && camera.SeesLayer(r.Node.Layer)) r.Collect(_list);
        Cull(_list, pass.View * pass.Projection);

        // Opaque items first, in the order collected; then transparent ones, farthest first.
        int opaque = _list.PartitionOpaqueFirst();
        var items = _list.Items;
        for (int i = opaque; i < _list.Count; i++)
        {
            ref var item = ref items[i];
            var centre = item.Mesh is { } m ? Vector3.Transform(m.BoundsCenter, item.World) : LineCentre(item.Source);
            item.Distance = Vector3.Transform(centre, pass.View).Z;
        }
        items.AsSpan(opaque, _list.Count - opaque).Sort(s_farthestFirst);

        sink.BeginCamera(pass);
        for (int i = 0; i < _list.Count; i++)
        {
            ref var item = ref items[i];
            if (item.Mesh is { } mesh) sink.DrawMesh(pass, mesh, item.World, item.Material, item.Source);
            else if (item.Source is LineRenderer line) sink.DrawLine(pass, line, item.Material);
        }
        // Particles blend over everything else, in the order their sources were enabled.
        for (int i = 0; i < _particles.Count; i++)
        {
            var source = _particles[i];
            if (source.IsActiveAndEnabled && source.Particles.Length > 0 && camera.SeesLayer(source.Node.Layer))
                sink.DrawParticles(pass, source);
        }
        sink.EndCamera(pass);
    }

    /// <summary>Meshes culled because no camera of the frame could see them (for tests and benches).</summary>
    internal int Culled { get; private set; }

    private readonly Plane[] _frustum = new Plane[6];

    // What a camera cannot see is not drawn: a mesh whose bounding sphere lies wholly outside one of the six planes
    // of the camera's view volume (taken from its view and projection) is dropped. Lines keep their places.
    private void Cull(DrawList list, in Matrix4x4 m)
    {
        var planes = _frustum;
        planes[0] = new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[1] = new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[2] = new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[3] = new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        planes[4] = new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        planes[5] = new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
        for (int i = 0; i < planes.Length; i++)
        {
            float length = planes[i].Normal.Length();
            if (length > 0f) planes[i] = new Plane(planes[i].Normal / length, planes[i].D / length);
        }
        var items = list.Items;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var item = ref items[i];
            if (item.Mesh is { } mesh && !InView(planes, mesh, item.World)) { Culled++; continue; }
            if (kept != i) items[kept] = item;
            kept++;
        }
        for (int i = kept; i < list.Count; i++) items[i] = default;
        list.Count = kept;
    }

    private static bool InView(Plane[] planes, Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = mesh.BoundsRadius * scale;
        for (int p = 0; p < planes.Length; p++)
            if (Vector3.Dot(planes[p].Normal, centre) + planes[p].D < -radius) return false;
        return true;
    }

    private static Vector3 LineCentre(Renderer source)
    {
        if (source is not LineRenderer line || line.Positions.Count == 0) return source.Node.Position;
        var sum = Vector3.Zero;
        for (int i = 0; i < line.Positions.Count; i++) sum += line.WorldPoint(i);
        return sum / line.Positions.Count;
    }

    private Light? FirstLight()
    {
        foreach (var l in _lights)
            if (l.IsActiveAndEnabled) return l;
        return null;
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // A kept delegate: sorting with an IComparer makes a delegate of its Compare on every call.
    private static readonly Comparison<DrawItem> s_farthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
}
