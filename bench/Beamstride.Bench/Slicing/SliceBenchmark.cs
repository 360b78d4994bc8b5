/*
 * Times mesh cuts in two stages and prints one table. Run first slices four standalone meshes with
 * random planes through Measure, then hands over to MeasureKills, which builds a monster, steps
 * the scene, lets its blade cut it and steps the scene once more, over and over. The nested
 * Monster class supplies both stages: its merged body mesh is one of the standalone meshes, and
 * Build assembles the full object around that same shared mesh. Both stages run untimed rounds
 * first, and report medians for time but averages for bytes.
 */
using System.Diagnostics;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using EngineScene = Beamstride.Engine.Core.Scene;

namespace Beamstride.Bench.Slicing;

/// <summary>
/// What one kill costs: cutting single meshes, and a blade taking apart a rig-like monster (one
/// rigid-skinned body of fifteen overlapping parts on nine bones, plus separately drawn eyes),
/// then the frame in which its two pieces join the physics world. Reports the median time and the
/// managed bytes per cut after warm-up.
/// </summary>
public sealed class SliceBenchmark : IBenchmark
{
    /// <summary>
    /// Kills run before any figure is kept: MeasureKills loops kills + Warm times and records only
    /// from index 1500 on.
    /// </summary>
    private const int Warm = 1500;

    public string Name => "slicing";

    public string Description => "mesh cuts and whole-monster kills: us and bytes per cut [kills]";

    public void Run(string[] args)
    {
        // A missing or unreadable first argument gives 400 measured cuts per row.
        var kills = args.Length > 0 && int.TryParse(args[0], out var k) ? k : 400;
        // The fixed seed repeats the same series of planes from run to run. The meshes draw from
        // this one source in turn, so reordering them, or changing the count, changes which planes
        // the later ones get.
        var random = new RandomSource(5);
        var meshes = new (string Name, Mesh Mesh)[]
        {
            ("cube", Primitives.Cube()),
            ("sphere 20x14", Primitives.Sphere(0.5f, 20, 14)),
            ("capsule 18x6", Primitives.Capsule(0.5f, 2f, 18, 6)),
            ("monster body", Monster.BodyMesh(out _)),
        };

        Console.WriteLine($"{"what",-24} {"vertices",9} {"median us",10} {"B/cut",10}");
        foreach (var (name, mesh) in meshes)
        {
            var (us, bytes) = Measure(kills, () =>
            {
                // The offset is scaled by 0.1 to keep the plane close to the mesh's own origin,
                // while its direction is free. Drawing the plane is part of the timed call.
                var plane = MeshSlicer.PlaneThrough(random.InsideUnitSphere() * 0.1f, random.OnUnitSphere());
                MeshSlicer.Slice(mesh, plane);
            });
            Console.WriteLine($"{"mesh: " + name,-24} {mesh.VertexCount,9} {us,10:F1} {bytes,10:F0}");
        }

        MeasureKills(kills);
    }

    private static void MeasureKills(int kills)
    {
        using var scene = new EngineScene(new SceneOptions { Seed = 3 });
        scene.Start();
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at which the
        // monsters' roots are placed.
        var ground = new GameObject("Ground", scene);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var pieces = 0;
        // Subscribed once, before the first kill, and so also run for the warm-up kills: the piece
        // total printed at the end includes them. A null fragment list counts as no pieces.
        SliceSystem.For(scene).Demolished += info =>
        {
            // As the game does: pieces go away after a while; here at once, so the world stays small.
            foreach (var piece in info.Fragments ?? [])
            {
                scene.Destroy(piece, 0.5f);
                pieces++;
            }

            // The cut monster has to go as well, since its place in the grid is used again later.
            scene.Destroy(info.Demolished);
        };

        var material = new Material { Name = "monster" };
        var eyeMaterial = new Material { Name = "eye" };
        var sliceTimes = new List<double>();
        var frameTimes = new List<double>();
        long sliceBytes = 0;
        var vertices = 0;
        for (var i = 0; i < kills + Warm; i++)
        {
            // Monsters are laid out on a 20 by 20 grid, 3 units apart: i = 45 gives x = 5 * 3 = 15
            // and z = 2 * 3 = 6. At i = 400 the grid starts over at the origin.
            var monster = Monster.Build(scene, material, eyeMaterial, new Vector3((i % 20) * 3f, 0f, (i / 20 % 20) * 3f), out var blade, out vertices);
            // One untimed step with the whole monster in the scene, so that its first frame is not
            // charged to the cut.
            scene.Step(1f / 60f);

            // The counter covers this thread only, so work the engine hands to other threads would
            // not show in the bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            blade.Slice(monster);
            watch.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            // Timed apart from the cut: this is the first step after it, and its allocations are
            // left out because the byte counter has already been read.
            var frame = Stopwatch.StartNew();
            scene.Step(1f / 60f);
            frame.Stop();
            if (i >= Warm)
            {
                sliceTimes.Add(watch.Elapsed.TotalMicroseconds);
                frameTimes.Add(frame.Elapsed.TotalMicroseconds);
                sliceBytes += after - before;
            }
        }

        // Exactly one sample is kept per measured kill, so dividing by kills gives the mean bytes.
        // The vertex count is the one from the last Build, and it is the same for each monster.
        Console.WriteLine($"{"blade: monster kill",-24} {vertices,9} {Median(sliceTimes),10:F1} {sliceBytes / (double)kills,10:F0}");
        Console.WriteLine($"{"  next frame (hulls in)",-24} {"",9} {Median(frameTimes),10:F1}");
        Console.WriteLine($"  {pieces} pieces made, {scene.ExceptionCount} exceptions");
    }

    /// <summary>
    /// Runs the cut untimed, then count times with the clock and the byte counter around each call.
    /// The time is a median, so a few slow calls hardly move it; the bytes are a mean over the
    /// calls.
    /// </summary>
    private static (double MedianMicroseconds, double BytesPerCall) Measure(int count, Action cut)
    {
        // Long enough for the runtime to finish compiling the hot paths at full optimisation.
        for (var i = 0; i < 3000; i++)
        {
            cut();
        }

        var times = new List<double>(count);
        long bytes = 0;
        for (var i = 0; i < count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            cut();
            watch.Stop();
            // The counter is read before the time is stored, so the list's own storage stays out
            // of the figure.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(watch.Elapsed.TotalMicroseconds);
        }

        return (Median(times), bytes / (double)count);
    }

    /// <summary>
    /// Sorts the caller's list in place. With an even count it takes the upper of the two middle
    /// values, so four samples give the third; an empty list gives 0.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    /// <summary>A round horned monster in the manner of the game's enemies, on a nine-bone skeleton.</summary>
    private static class Monster
    {
        private static readonly Mesh Sphere = Primitives.Sphere(0.5f, 20, 14);
        private static readonly Mesh Limb = Primitives.Capsule(0.5f, 2f, 18, 6);
        private static readonly Mesh Horn = Primitives.Cone(0.5f, 1f, 20);
        private static readonly Mesh Foot = Primitives.RoundedBox(Vector3.One, 0.3f, 3);
        private static readonly Mesh EyeBall = Primitives.Sphere(0.5f, 20, 14);

        /// <summary>
        /// Each row places one shared mesh in the body's space: scaled by Size, then moved to At,
        /// and tied wholly to one bone. Bone is an index into BonePositions, so the two tables must
        /// be changed together.
        /// </summary>
        private static readonly (int Bone, Mesh Mesh, Vector3 At, Vector3 Size)[] Parts =
        [
            (0, Sphere, new(0f, 0.6f, 0f), new(0.84f, 0.6f, 0.76f)),
            (1, Sphere, new(0f, 0.91f, 0f), new(1.02f, 0.96f, 0.9f)),
            (1, Sphere, new(0f, 0.81f, 0.3f), new(0.64f, 0.6f, 0.34f)),
            (2, Sphere, new(0f, 1.59f, 0.04f), new(0.92f, 0.8f, 0.82f)),
            (2, Horn, new(-0.27f, 1.97f, 0f), new(0.17f, 0.34f, 0.17f)),
            (2, Horn, new(0.27f, 1.97f, 0f), new(0.17f, 0.34f, 0.17f)),
            (2, Sphere, new(0f, 1.37f, 0.38f), new(0.44f, 0.16f, 0.1f)),
            (3, Limb, new(-0.55f, 0.75f, 0.02f), new(0.26f, 0.24f, 0.26f)),
            (4, Limb, new(0.55f, 0.75f, 0.02f), new(0.26f, 0.24f, 0.26f)),
            (3, Sphere, new(-0.6f, 0.5f, 0.05f), new(0.28f, 0.26f, 0.28f)),
            (4, Sphere, new(0.6f, 0.5f, 0.05f), new(0.28f, 0.26f, 0.28f)),
            (5, Limb, new(-0.22f, 0.33f, 0f), new(0.3f, 0.2f, 0.3f)),
            (6, Limb, new(0.22f, 0.33f, 0f), new(0.3f, 0.2f, 0.3f)),
            (7, Foot, new(-0.22f, 0.06f, 0.1f), new(0.32f, 0.16f, 0.4f)),
            (8, Foot, new(0.22f, 0.06f, 0.1f), new(0.32f, 0.16f, 0.4f)),
        ];

        /// <summary>
        /// Positions are relative to the monster's root, not to another bone, because Build parents
        /// each bone straight to the root. Turning one bone therefore moves no other bone.
        /// </summary>
        private static readonly Vector3[] BonePositions =
        [
            new(0f, 0.55f, 0f), new(0f, 0.65f, 0f), new(0f, 1.27f, 0f), new(-0.5f, 0.95f, 0f), new(0.5f, 0.95f, 0f),
            new(-0.22f, 0.5f, 0f), new(0.22f, 0.5f, 0f), new(-0.22f, 0.1f, 0.02f), new(0.22f, 0.1f, 0.02f),
        ];

        /// <summary>
        /// Merges the parts into one mesh, and returns in vertexBones the bone of each vertex, in
        /// the same order as Vertices.
        /// </summary>
        public static Mesh BodyMesh(out int[] vertexBones)
        {
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = new List<Color>();
            var triangles = new List<int>();
            var bones = new List<int>();
            foreach (var (bone, mesh, at, size) in Parts)
            {
                // Must be read before this part's vertices are added: its triangles count from 0
                // and are shifted by this offset to point at its own vertices in the merged list.
                var start = positions.Count;
                positions.AddRange(mesh.Vertices.Select(v => (v * size) + at));
                // Normals are divided by the scale, not multiplied, to stay perpendicular to an
                // unevenly stretched surface, then brought back to length 1. With size (0.84, 0.6,
                // 0.76), (0.6, 0.8, 0) becomes about (0.47, 0.88, 0).
                normals.AddRange(mesh.Normals.Select(n => Vector3.Normalize(n / size)));
                uvs.AddRange(mesh.Uvs);
                colors.AddRange(mesh.Vertices.Select(_ => new Color(0.88f, 0.88f, 0.88f)));
                triangles.AddRange(mesh.Triangles.Select(t => t + start));
                bones.AddRange(mesh.Vertices.Select(_ => bone));
            }

            vertexBones = bones.ToArray();
            var body = new Mesh("Monster body")
            {
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                Uvs = uvs.ToArray(),
                Colors = colors.ToArray(),
                Triangles = triangles.ToArray(),
            };
            body.RecalculateBounds();
            return body;
        }

        /// <summary>
        /// Static initialisers run in textual order, so this must stay below the meshes and Parts,
        /// which BodyMesh reads. It also fills VertexBones, which must not get an initialiser of
        /// its own: that would run afterwards and overwrite the array.
        /// </summary>
        private static readonly Mesh Body = BodyMesh(out VertexBones);
        private static readonly int[] VertexBones;

        /// <summary>
        /// Builds a fresh object tree per call, but the meshes and the vertex-to-bone array are
        /// shared by all monsters. The vertices result counts the body and both eyes.
        /// </summary>
        public static GameObject Build(EngineScene scene, Material material, Material eyeMaterial, Vector3 position, out Blade blade, out int vertices)
        {
            var root = new GameObject("Monster", scene) { Tag = "Enemy" };
            root.Transform.Position = position;
            var bones = new Transform[BonePositions.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                var bone = new GameObject($"Bone{i}", scene);
                bone.Transform.SetParent(root.Transform, false);
                bone.Transform.LocalPosition = BonePositions[i];
                bones[i] = bone.Transform;
            }

            var bodyObject = new GameObject("Body", scene);
            bodyObject.Transform.SetParent(root.Transform, false);
            var skin = bodyObject.AddComponent<SkinnedMeshRenderer>();
            skin.Mesh = Body;
            skin.Bones = bones;
            skin.VertexBones = VertexBones;
            skin.SharedMaterial = material;
            // Has to come after Bones is set and before any bone is turned: the bind pose is the
            // unrotated layout the body mesh was modelled in. Taken after the swing, it would
            // cancel the swing out.
            skin.ComputeBindPoses();

            // Mid-stride: the arms swing, so the cut takes the posed body.
            bones[3].LocalRotation = Rotation.Euler(30f, 0f, 0f);
            bones[4].LocalRotation = Rotation.Euler(-30f, 0f, 0f);

            vertices = Body.VertexCount;
            foreach (var x in new[] { -0.2f, 0.2f })
            {
                var eye = new GameObject("Eye", scene);
                // The eyes hang on bone 2 as ordinary meshes outside the skin. Their local height
                // of 0.38 on a bone at 1.27 puts them 1.65 above the root.
                eye.Transform.SetParent(bones[2], false);
                eye.Transform.LocalPosition = new Vector3(x, 0.38f, 0.33f);
                eye.Transform.LocalScale = new Vector3(0.28f, 0.33f, 0.17f);
                eye.AddComponent<MeshFilter>().Mesh = EyeBall;
                eye.AddComponent<MeshRenderer>().SharedMaterial = eyeMaterial;
                vertices += EyeBall.VertexCount;
            }

            // One capsule on the root stands for the whole monster; the bones, body and eyes are
            // given no collider here.
            var collider = root.AddComponent<CapsuleCollider>();
            collider.Radius = 0.45f;
            collider.Height = 1.6f;
            collider.Center = new Vector3(0f, 0.82f, 0f);
            // The blade's card is a child of the root, 0.8 up and tilted by 12 degrees, so it
            // travels with the monster and each kill is cut at the same place.
            var card = new GameObject("SlicePlane", scene);
            card.Transform.SetParent(root.Transform, false);
            card.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            card.Transform.LocalRotation = Rotation.Euler(0f, 0f, 12f);
            blade = card.AddComponent<Blade>();
            return root;
        }
    }
}
