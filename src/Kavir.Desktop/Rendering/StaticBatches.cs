using System.Numerics;
using Kavir.Engine.Rendering;
using EMesh = Kavir.Engine.Rendering.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>One thing to draw: a mesh with its material and object-to-world matrix (engine world).</summary>
/// <param name="ShadowMesh">What the shadow pass draws in place of <paramref name="Mesh"/> (a merged mesh's parts
/// that cast shadows), or null for the mesh itself.</param>
/// <param name="Still">Still scenery: a world-space merge or a lone renderer that has settled (never a car's part).</param>
public readonly record struct DrawItem(EMesh Mesh, Material Material, Matrix4x4 World, bool CastShadows, bool Batched, EMesh? ShadowMesh = null,
    bool Still = false);

/// <summary>
/// Static batching found by watching: renderers that have not moved (same matrix, same mesh) for
/// <see cref="SettleFrames"/> frames are merged, per material and per square of <see cref="CellSize"/> metres,
/// into one mesh in world space, drawn in one call instead of one per object. A renderer that moves, changes its
/// mesh or goes away takes its group apart again (it is rebuilt once everything in it is still again). Meshes with
/// a coarse stand-in (the cars) and see-through materials are not merged in world space.
/// Parts that hold still under their parent object (a car's body, glass, trim and lights, a wheel's tyre, rim and
/// disc), whether or not the parent moves, are merged per parent with their materials in the vertices
/// (<see cref="RigidMerge"/>): a car draws in five calls, not twenty, and moves and turns its wheels as before. A
/// part whose placement, mesh or material changes leaves its group until it is still again.
/// </summary>
public sealed class StaticBatches
{
    public const int SettleFrames = 30;
    public const float CellSize = 200f;

    sealed class Track
    {
        public Matrix4x4 World, Local;
        public EMesh? Mesh;
        public Look Look;
        public int Still, LocalStill;
        public long Seen;
    }

    /// <summary>What of a material a merged mesh bakes into its vertices.</summary>
    readonly record struct Look(Engine.Color Color, Engine.Color Emission, float Smoothness, bool Mergeable, bool CastShadows);

    sealed class Rigid
    {
        public required List<MeshRenderer> Members;
        public required List<Look> Looks;
        public required EMesh Merged;
        public EMesh? Casters;
        public long Seen;
    }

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
    readonly Dictionary<Engine.Transform, List<MeshRenderer>> rigidGroups = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Transform, Rigid> rigids = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Transform> goneParents = [];
    long frame;

    /// <summary>Merged meshes of parts under one parent in use (for benchmarks and tests).</summary>
    public int RigidCount => rigids.Count;

    /// <summary>Merged meshes built so far (for benchmarks: a count that keeps rising means groups that never settle).</summary>
    public long MergesBuilt { get; private set; }

    /// <summary>Merged meshes in use (for benchmarks and tests).</summary>
    public int BatchCount => batches.Count;

    /// <summary>What to draw this frame for the given renderers.</summary>
    public IReadOnlyList<DrawItem> Update(IEnumerable<MeshRenderer> renderers)
    {
        frame++;
        items.Clear();
        foreach (var g in groups.Values) g.Clear();
        foreach (var g in rigidGroups.Values) g.Clear();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || mesh.Indices.Length == 0) continue;
            var world = r.Transform.LocalToWorld;
            var local = r.Transform.LocalMatrix;
            var m = r.SharedMaterial;
            var look = new Look(m.Color, m.Emission, m.Smoothness, RigidMerge.Mergeable(m), r.CastShadows);
            if (!tracks.TryGetValue(r, out var t)) tracks[r] = t = new Track { World = world, Local = local, Mesh = mesh, Look = look };
            else
            {
                var sameMesh = ReferenceEquals(t.Mesh, mesh);
                if (t.World != world || !sameMesh) { t.World = world; t.Still = 0; } else t.Still++;
                if (t.Local != local || !sameMesh || t.Look != look) { t.Local = local; t.Look = look; t.LocalStill = 0; } else t.LocalStill++;
                t.Mesh = mesh;
            }
            t.Seen = frame;
            // Still under a parent that moves (or a car's part, which has its own stand-in): merged with its siblings.
            if (r.Transform.Parent is { } parent && look.Mergeable && t.LocalStill >= SettleFrames && (mesh.Coarse is not null || t.Still < SettleFrames))
            {
                if (!rigidGroups.TryGetValue(parent, out var siblings)) rigidGroups[parent] = siblings = [];
                siblings.Add(r);
                continue;
            }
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
                items.Add(new DrawItem(only.Mesh!, key.Material, tracks[only].World, key.CastShadows, false, Still: true));
                continue;
            }
            if (!batches.TryGetValue(key, out var batch) || !batch.Members.SequenceEqual(members))
            {
                var b = new MeshBuilder();
                foreach (var r in members) b.Add(r.Mesh!, tracks[r].World);
                batches[key] = batch = new Batch { Members = [.. members], Merged = b.Build("Batch:" + key.Material.Name) };
            }
            batch.Seen = frame;
            items.Add(new DrawItem(batch.Merged, key.Material, Matrix4x4.Identity, key.CastShadows, true, Still: true));
        }

        foreach (var (parent, members) in rigidGroups)
        {
            if (members.Count == 0) continue;
            if (members.Count == 1)
            {
                var only = members[0];
                items.Add(new DrawItem(only.Mesh!, only.SharedMaterial, tracks[only].World, only.CastShadows, false));
                continue;
            }
            if (!rigids.TryGetValue(parent, out var rigid) || !SameLooks(rigid, members)) rigids[parent] = rigid = BuildRigid(parent, members);
            rigid.Seen = frame;
            items.Add(new DrawItem(rigid.Merged, RigidMerge.VertexColored, parent.LocalToWorld, rigid.Casters is not null, true, rigid.Casters));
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
            goneParents.Clear();
            foreach (var (k, b) in rigids) if (b.Seen != frame) goneParents.Add(k);
            foreach (var k in goneParents) rigids.Remove(k);
            goneParents.Clear();
            foreach (var (k, g) in rigidGroups) if (g.Count == 0) goneParents.Add(k);
            foreach (var k in goneParents) rigidGroups.Remove(k);
        }
        return items;
    }

    bool SameLooks(Rigid rigid, List<MeshRenderer> members)
    {
        if (rigid.Members.Count != members.Count) return false;
        for (var i = 0; i < members.Count; i++)
            if (!ReferenceEquals(rigid.Members[i], members[i]) || rigid.Looks[i] != tracks[members[i]].Look) return false;
        return true;
    }

    Rigid BuildRigid(Engine.Transform parent, List<MeshRenderer> members)
    {
        MergesBuilt++;
        var parts = new List<(EMesh, Matrix4x4, Material)>(members.Count);
        var casters = new List<(EMesh, Matrix4x4, Material)>(members.Count);
        foreach (var r in members)
        {
            var part = (r.Mesh!, tracks[r].Local, r.SharedMaterial);
            parts.Add(part);
            if (r.CastShadows) casters.Add(part);
        }
        return new Rigid
        {
            Members = [.. members],
            Looks = members.Select(r => tracks[r].Look).ToList(),
            Merged = RigidMerge.Merge(parts, "Merged:" + parent.GameObject.Name),
            Casters = casters.Count == 0 ? null : RigidMerge.Merge(casters, "MergedCasters:" + parent.GameObject.Name),
        };
    }
}
