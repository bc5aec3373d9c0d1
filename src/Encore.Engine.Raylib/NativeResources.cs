using System.Runtime.InteropServices;
using Encore.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using EMesh = Encore.Engine.Rendering.Mesh;
using ETexture = Encore.Engine.Rendering.Texture2D;
using RMesh = Raylib_cs.Mesh;

namespace Encore.Engine.Raylib;

/// <summary>A GPU copy the window may give back when it has gone unused for a while.</summary>
internal interface IResident
{
    /// <summary>Gives the device memory back; its owner makes it anew when it is drawn again.</summary>
    void Evict();

    bool Released { get; }

    /// <summary>About how much device memory it takes: pixels, or vertex and index buffers.</summary>
    long Bytes { get; }
}

/// <summary>
/// The GPU textures and meshes of the open window, by the frame each was last drawn in: those unused for ten seconds
/// (at 60 frames a second) are unloaded, so the pictures and meshes of screens left behind give their memory back, and
/// made again from the engine's copy if they are drawn again. The tables belong to one window: closing it gives every
/// copy back and empties them, so a window opened later in the same process (tests, tools) is never handed a copy
/// whose device id now names something else.
/// </summary>
internal sealed class DeviceMemory
{
    public const int IdleFrames = 600;

    private static DeviceMemory s_open = new();

    /// <summary>The tables of the window open now (an empty set between windows).</summary>
    public static DeviceMemory Open => s_open;

    public static IdleRelease<IResident> Resident => s_open.Held;

    /// <summary>Device textures of bundle pictures by their PNG bytes, so a picture that several bundles or loads
    /// carry (the UI kit atlas) is decoded and held by the device once.</summary>
    internal SharedByBytes<NativeTexture> ByPng { get; } = new();

    internal IdleRelease<IResident> Held { get; } = new(IdleFrames, static r => r.Evict());

    /// <summary>A fresh set of tables for a window that has just opened.</summary>
    public static void WindowOpened() => s_open = new DeviceMemory();

    /// <summary>Gives back every copy the closing window holds (while its device still exists) and leaves empty
    /// tables behind; engine pictures and meshes that pointed at them find them released and upload anew.</summary>
    public static void WindowClosing()
    {
        var closing = s_open;
        s_open = new DeviceMemory();
        foreach (var r in closing.Held.Held.ToArray()) r.Evict();
    }

    /// <summary>About how much device memory the textures and meshes held now take.</summary>
    public static long ResidentBytes()
    {
        long bytes = 0;
        foreach (var r in Resident.Held) bytes += r.Bytes;
        return bytes;
    }
}

/// <summary>The GPU copy of an engine mesh. Vertex arrays are allocated with the C allocator, which raylib frees.</summary>
internal sealed unsafe class NativeMesh : IDeviceResource, IResident
{
    public RMesh Mesh;
    private bool _disposed;

    public bool Released => _disposed;

    // Positions, normals and texture coordinates, and 16-bit indices when indexed.
    public long Bytes => (long)Mesh.VertexCount * 8 * sizeof(float) + (Mesh.Indices is null ? 0 : (long)Mesh.TriangleCount * 3 * sizeof(ushort));

    public void Evict()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib_cs.Raylib.UnloadMesh(Mesh);
    }

    private int[]? _triangles;
    private System.Numerics.Vector2[]? _uv;
    private int _vertexCount;

    /// <summary>Rewrites the positions and normals in place when the mesh keeps its vertex count, triangles and
    /// texture coordinates (a posed skinned mesh); false when it must be uploaded anew.</summary>
    public bool TryUpdate(EMesh source)
    {
        if (_disposed || !ReferenceEquals(_triangles, source.Triangles) || !ReferenceEquals(_uv, source.Uv) || _vertexCount != source.Vertices.Length
            || source.Vertices.Length > ushort.MaxValue) return false;
        int count = source.Vertices.Length;
        // A Vector3 is three packed floats, as raylib keeps them: the arrays are copied whole.
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Vertices).CopyTo(new Span<float>(Mesh.Vertices, count * 3));
        var normals = new Span<float>(Mesh.Normals, count * 3);
        if (source.Normals.Length == count) MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Normals).CopyTo(normals);
        else MemoryMarshal.Cast<float, System.Numerics.Vector3>(normals).Fill(System.Numerics.Vector3.UnitY);
        int bytes = count * 3 * sizeof(float);
        Raylib_cs.Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, bytes, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, bytes, 0);
        return true;
    }

    public static NativeMesh Upload(EMesh source)
    {
        // Raylib indexes with 16 bits; larger meshes are drawn unindexed.
        bool indexed = source.Vertices.Length <= ushort.MaxValue;
        int count = indexed ? source.Vertices.Length : source.Triangles.Length;
        var m = new RMesh { VertexCount = count, TriangleCount = source.Triangles.Length / 3 };
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, count) * 2 * sizeof(float)));
        bool hasNormals = source.Normals.Length == source.Vertices.Length, hasUv = source.Uv.Length == source.Vertices.Length;
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : source.Triangles[i];
            var p = source.Vertices[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = hasNormals ? source.Normals[v] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = hasUv ? source.Uv[v] : System.Numerics.Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            m.Indices = (ushort*)NativeMemory.Alloc((nuint)(Math.Max(1, source.Triangles.Length) * sizeof(ushort)));
            for (int i = 0; i < source.Triangles.Length; i++) m.Indices[i] = (ushort)source.Triangles[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        var made = new NativeMesh { Mesh = m, _triangles = source.Triangles, _uv = source.Uv, _vertexCount = source.Vertices.Length };
        DeviceMemory.Resident.Used(made);
        return made;
    }

    public void Dispose()
    {
        DeviceMemory.Resident.Forget(this);
        Evict();
    }
}

internal sealed unsafe class NativeTexture : IDeviceResource, IResident
{
    public Texture2D Texture;
    private bool _disposed;

    public bool Released => _disposed;

    public long Bytes => (long)Texture.Width * Texture.Height * 4;

    /// <summary>Unloads it, shared or not: every picture that showed it makes its own again when next drawn.</summary>
    public void Evict()
    {
        if (_disposed) return;
        _disposed = true;
        if (Shared) _owner?.ByPng.Forget(this);
        Raylib_cs.Raylib.UnloadTexture(Texture);
    }

    /// <summary>Set for a device texture that bundle textures with the same PNG bytes share; never changed or unloaded.</summary>
    public bool Shared { get; private init; }

    // The window's tables it was filed in, when shared.
    private DeviceMemory? _owner;

    /// <summary>Shared device textures held by the open window, and the keys they are found by (for benches and tests).</summary>
    internal static (int Textures, int Keys) SharedHeld => (DeviceMemory.Open.ByPng.Count, DeviceMemory.Open.ByPng.Keys);

    /// <summary>The device texture for <paramref name="source"/>: a shared one when its PNG bytes were uploaded before.</summary>
    public static NativeTexture For(ETexture source)
    {
        if (source.Encoded is not { } png) return Upload(source);
        var tables = DeviceMemory.Open;
        if (tables.ByPng.Find(png, source.Bilinear) is { Released: false } shared) return shared;
        var made = Upload(source, shared: true);
        made._owner = tables;
        tables.ByPng.Add(png, source.Bilinear, made);
        return made;
    }

    public static NativeTexture Upload(ETexture source, bool shared = false)
    {
        var native = new NativeTexture { Shared = shared };
        if (source.Encoded is not null && LoadInBands(source) is { } banded) native.Texture = banded;
        else
            fixed (byte* p = source.PixelsForUpload)
            {
                var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                native.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        Raylib_cs.Raylib.SetTextureFilter(native.Texture, source.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        // The device holds them now; a picture nobody reads on the CPU side need not be kept twice.
        source.DropUploadedPixels();
        DeviceMemory.Resident.Used(native);
        return native;
    }

    // Rows per band of a banded upload: about this many bytes, held outside the managed heap while it lasts.
    private const int BandBytes = 256 * 1024;

    /// <summary>
    /// A device texture filled from a bundle picture that keeps no pixels: band by band from its PNG, so its pixels
    /// never lie whole in memory beside the device's copy (a UI atlas is megabytes), or from its decode ahead, whose
    /// memory goes back at once; null when the device gave no texture.
    /// </summary>
    private static Texture2D? LoadInBands(ETexture source)
    {
        int width = source.Width, height = source.Height;
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int rowBytes = width * 4;
        int bandRows = Math.Clamp(BandBytes / rowBytes, 1, height);
        byte* band = (byte*)NativeMemory.Alloc((nuint)bandRows * (nuint)rowBytes);
        try
        {
            bool whole = source.TryHandOver(new Span<byte>(band, bandRows * rowBytes), bandRows, (top, count, rgba) =>
            {
                fixed (byte* p = rgba) Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(0, top, width, count), p);
            }, rows => Raylib_cs.Raylib.UpdateTexture(texture, (void*)rows));
            if (!whole)
                fixed (byte* p = source.PixelsForUpload) Raylib_cs.Raylib.UpdateTexture(texture, p);
        }
        finally { NativeMemory.Free(band); }
        return texture;
    }

    public void Update(ETexture source)
    {
        fixed (byte* p = source.PixelsForUpload) Raylib_cs.Raylib.UpdateTexture(Texture, p);
        Raylib_cs.Raylib.SetTextureFilter(Texture, source.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        source.DropUploadedPixels();
    }

    public void Dispose()
    {
        if (_disposed || Shared) return;
        DeviceMemory.Resident.Forget(this);
        Evict();
    }
}

/// <summary>A GPU render target. Released targets go back to their pool for reuse at the same size.</summary>
internal sealed class NativeRenderTexture : IDeviceResource
{
    private readonly RenderTargetPool _pool;

    public NativeRenderTexture(RenderTargetPool pool, int width, int height)
    {
        _pool = pool;
        Target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        // Blur taps past the edge repeat the edge instead of wrapping round to the other side.
        Raylib_cs.Raylib.SetTextureWrap(Target.Texture, TextureWrap.Clamp);
        Width = width;
        Height = height;
    }

    public RenderTexture2D Target { get; }
    public int Width { get; }
    public int Height { get; }
    public bool InPool { get; set; }

    public void Dispose() => _pool.Return(this);

    public void Unload() => Raylib_cs.Raylib.UnloadRenderTexture(Target);
}

internal sealed class RenderTargetPool : IDisposable
{
    private readonly List<NativeRenderTexture> _free = new();
    private readonly List<NativeRenderTexture> _all = new();

    public NativeRenderTexture Rent(int width, int height)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            var t = _free[i];
            if (t.Width != width || t.Height != height) continue;
            _free.RemoveAt(i);
            t.InPool = false;
            return t;
        }
        var made = new NativeRenderTexture(this, width, height);
        _all.Add(made);
        return made;
    }

    public void Return(NativeRenderTexture t)
    {
        if (t.InPool) return;
        t.InPool = true;
        _free.Add(t);
        // Keep a few spare targets; unload the rest.
        while (_free.Count > 8)
        {
            var old = _free[0];
            _free.RemoveAt(0);
            _all.Remove(old);
            old.Unload();
        }
    }

    public int Count => _all.Count;

    public void Dispose()
    {
        foreach (var t in _all) t.Unload();
        _all.Clear();
        _free.Clear();
    }
}
