using Kavir.Engine.Rendering;
using Raylib_cs;
using EMesh = Kavir.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and pictures, uploaded on first use, uploaded again when a picture changes,
/// and released when nothing has drawn them for a while.
/// </summary>
public sealed class GpuResources : IDisposable
{
    const int UnusedFramesBeforeRelease = 600;

    sealed class MeshEntry { public RMesh Mesh; public long LastUsed; }
    sealed class TextureEntry { public Texture2D Texture; public int Version; public long LastUsed; }

    readonly Dictionary<EMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Picture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    long frame;
    Texture2D white;
    readonly List<EMesh> staleMeshes = [];
    readonly List<Picture> stalePictures = [];

    public int MeshCount => meshes.Count;

    /// <summary>Meshes uploaded so far (for benchmarks: one that keeps rising means meshes made anew every frame).</summary>
    public long MeshUploads { get; private set; }
    public int TextureCount => textures.Count;

    /// <summary>
    /// A 1×1 white texture, for untextured draws: raylib's own, the one its shapes are drawn with, so plain images
    /// and rounded panels of the UI share one texture and its batch is not split between them.
    /// </summary>
    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
                white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return white;
        }
    }

    public RMesh Get(EMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            var positions = mesh.Vertices.Select(Convert.Point).ToArray();
            var normals = mesh.Normals.Select(Convert.Point).ToArray();
            MeshUploads++;
            var colors = mesh.Colors?.Select(c => Convert.Color(c)).ToArray();
            e = new MeshEntry { Mesh = MeshUpload.Upload(positions, Convert.Winding(mesh.Indices), normals, mesh.Uvs, colors, mesh.Surfaces) };
            meshes[mesh] = e;
        }
        e.LastUsed = frame;
        return e.Mesh;
    }

    public unsafe Texture2D Get(Picture picture)
    {
        if (textures.TryGetValue(picture, out var e) && e.Version != picture.Version)
        {
            // Same size: the pixels are sent again into the same texture.
            fixed (byte* pixels = picture.Pixels) Raylib.UpdateTexture(e.Texture, pixels);
            Raylib.SetTextureFilter(e.Texture, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            e.Version = picture.Version;
        }
        if (e is null)
        {
            var texture = MeshUpload.TextureFromPixels(picture.Width, picture.Height, picture.Pixels);
            Raylib.SetTextureFilter(texture, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            e = new TextureEntry { Texture = texture, Version = picture.Version };
            textures[picture] = e;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    /// <summary>Call once a frame: releases what has not been drawn for about ten seconds.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        staleMeshes.Clear();
        foreach (var (k, e) in meshes) if (frame - e.LastUsed > UnusedFramesBeforeRelease) staleMeshes.Add(k);
        foreach (var k in staleMeshes)
        {
            Raylib.UnloadMesh(meshes[k].Mesh);
            meshes.Remove(k);
        }
        stalePictures.Clear();
        foreach (var (k, e) in textures) if (frame - e.LastUsed > UnusedFramesBeforeRelease) stalePictures.Add(k);
        foreach (var k in stalePictures)
        {
            Raylib.UnloadTexture(textures[k].Texture);
            textures.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
        meshes.Clear();
        textures.Clear();
        white = default; // raylib's own: it releases it with the window
    }
}
