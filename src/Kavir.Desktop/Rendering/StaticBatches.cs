using System.Numerics;
using Kavir.Engine.Rendering;
using EMesh = Kavir.Engine.Rendering.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>One thing to draw: a mesh with its material and object-to-world matrix (engine world).</summary>
public readonly record struct DrawItem(EMesh Mesh, Material Material, Matrix4x4 World, bool CastShadows, bool Batched);

/// <summary>
/// Static batching found by watching: renderers that have not moved (same matrix, same mesh) for
/// <see cref="SettleFrames"/> frames are merged, per material and per square of <see cref="CellSize"/> metres,
/// into one mesh in world space, drawn in one call instead of one per object. A renderer that moves, changes its
/// mesh or goes away takes its group apart again (it is rebuilt once everything in it is still again). Meshes with
/// a coarse stand-in (the cars) and see-through materials are drawn on their own.
/// </summary>
public sealed class StaticBatches
{
    public const int SettleFrames = 30;
    public const float CellSize = 200f;

    sealed class Track { public Matrix4x4 World; public EMesh? Mesh; public int Still; public long Seen; }

    sealed class Batch
    {
        public required List<MeshRenderer> Members;
        public required EMesh Merged;
        public long Seen;
    }

    readonly record struct Key(Material Material, bool CastShadows, int X, int Z);

    readonly Dictionary<MeshRenderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Key, Batch> batches = [];
    readonly Dictionary<Key, List<MeshRenderer>> groups = [];
    readonly List<DrawItem> items = [];
    readonly List<MeshRenderer> gone = [];
    readonly List<Key> goneKeys = [];
    long frame;

    /// <summary>Merged meshes in use (for benchmarks and tests).</summary>
    public int BatchCount => batches.Count;

    /// <summary>What to draw this frame for the given renderers.</summary>
    public IReadOnlyList<DrawItem> Update(IEnumerable<MeshRenderer> renderers)
    {
        frame++;
        items.Clear();
        foreach (var g in groups.Values) g.Clear();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || mesh.Indices.Length == 0) continue;
            var world = r.Transform.LocalToWorld;
            if (!tracks.TryGetValue(r, out var t)) tracks[r] = t = new Track { World = world, Mesh = mesh };
            else if (t.World != world || !ReferenceEquals(t.Mesh, mesh)) { t.World = world; t.Mesh = mesh; t.Still = 0; }
            else t.Still++;
            t.Seen = frame;
            var m = r.SharedMaterial;
            if (t.Still < SettleFrames || mesh.Coarse is not null || m.Transparent || m.Color.A < 0.999f)
            {
                items.Add(new DrawItem(mesh, m, world, r.CastShadows, false));
                continue;
            }
            var at = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, world);
            var key = new Key(m, r.CastShadows, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(r);
        }

        foreach (var (key, members) in groups)
        {
            if (members.Count == 0) continue;
            if (members.Count == 1)
            {
                var only = members[0];
                items.Add(new DrawItem(only.Mesh!, key.Material, tracks[only].World, key.CastShadows, false));
                continue;
            }
            if (!batches.TryGetValue(key, out var batch) || !batch.Members.SequenceEqual(members))
            {
                var b = new MeshBuilder();
                foreach (var r in members) b.Add(r.Mesh!, tracks[r].World);
                batches[key] = batch = new Batch { Members = [.. members], Merged = b.Build("Batch:" + key.Material.Name) };
            }
            batch.Seen = frame;
            items.Add(new DrawItem(batch.Merged, key.Material, Matrix4x4.Identity, key.CastShadows, true));
        }

        // Forget what is gone: renderers and groups not seen this frame.
        if (frame % 60 == 0)
        {
            gone.Clear();
            foreach (var (r, t) in tracks) if (t.Seen != frame) gone.Add(r);
            foreach (var r in gone) tracks.Remove(r);
            goneKeys.Clear();
            foreach (var (k, b) in batches) if (b.Seen != frame) goneKeys.Add(k);
            foreach (var k in goneKeys) batches.Remove(k);
            goneKeys.Clear();
            foreach (var (k, g) in groups) if (g.Count == 0) goneKeys.Add(k);
            foreach (var k in goneKeys) groups.Remove(k);
        }
        return items;
    }
}
