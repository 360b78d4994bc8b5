/*
 * Times several ways of drawing the same moving characters and prints frame times for each. Run
 * opens the window, builds one scene of separate parts and one of skinned characters, and sends
 * each drawing method through Measure in alternating blocks; Report then turns the collected
 * milliseconds into figures. PlainLoop is the yardstick: it draws the MeshRenderer list that
 * BuildScene returns, using its own uploads of the same meshes. The window must be open before any
 * renderer, shader or texture is created, and must stay open until they are freed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Desktop.Text;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;
using EngineMaterial = Beamstride.Engine.Rendering.Material;
using EngineMesh = Beamstride.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = Beamstride.Engine.Core.Transform;

namespace Beamstride.Bench.Rendering;

/// <summary>
/// A level's worth of drawing: a long ground and road and fifty characters of seven parts each,
/// outlined, seen by the game's camera at the game's resolution. Drawn by our renderer, and by a
/// plain Raylib loop (one DrawMesh per part and pass) with the same meshes and the same toon and
/// outline programs, in one window. Needs a display (run it under xvfb-run on a server).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// Run sets this before its first BuildScene call, which reads it to pick the tessellation of
    /// the character meshes.
    /// </summary>
    private static bool s_lowPoly;

    public string Name => "render";

    public string Description => "our renderer vs a plain Raylib loop: 50 outlined 7-part characters on a level, 720x1280, vsync off";

    public void Run(string[] args)
    {
        // The total for each series, split over four counted rounds by integer division: 300 gives
        // 75 a round, and 302 also ends up as 300 samples.
        var frames = Option(args, "--frames", 300);
        var width = Option(args, "--width", 720);
        var height = Option(args, "--height", 1280);
        var characters = Option(args, "--characters", 50);
        var outlines = !args.Contains("--no-outlines");
        s_lowPoly = args.Contains("--low-poly");
        // Leaves before any window call is made, since opening a window on Linux without a display
        // would fail.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("  needs a display: run it as  xvfb-run -a -s \"-screen 0 1280x1400x24\" dotnet run -c Release --project bench/Beamstride.Bench -- render");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Beamstride render benchmark");
        // A target of 0 removes the frame cap, and clearing the vsync flag keeps EndDrawing from
        // waiting for the monitor; either wait would hide the cost being measured.
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        try
        {
            // Each BuildScene call makes its own scene the current one. The part list comes from
            // the unskinned scene alone, because that is the one PlainLoop draws.
            var scene = BuildScene(characters, outlines, skinned: false, out var parts);
            var skinnedScene = BuildScene(characters, outlines, skinned: true, out _);
            // These using declarations end with the try block, so fonts, renderers and meshes are
            // released before the finally block closes the window and takes the graphics context
            // with it.
            using var font = FontAtlas.FromBuiltIn();
            using var ours = new SceneRenderer(font);
            using var plain = new PlainLoop(parts);
            var target = Raylib.LoadRenderTexture(width, height);
            using var presenter = new TargetPresenter();
            Console.WriteLine($"  {characters} characters, {parts.Count} mesh renderers, {width}x{height}, GL {Rlgl.GetVersion()}, {Environment.ProcessorCount} CPUs");

            // Warm up both (uploads, JIT), then alternate blocks so drift hits both alike.
            var samples = new Dictionary<string, List<double>> { ["ours"] = new(), ["plain"] = new(), ["host"] = new(), ["presented"] = new(), ["skinned"] = new(), ["palette"] = new(), ["clear"] = new() };
            // Round -1 is the warm-up: 60 frames of each method with a null sample list, so
            // nothing is recorded. Rounds 0 to 3 are counted.
            for (var round = -1; round < 4; round++)
            {
                var count = round < 0 ? 60 : frames / 4;
                Measure(scene, count, round < 0 ? null : samples["ours"], () => ours.Render(scene, width, height));
                Measure(scene, count, round < 0 ? null : samples["plain"], () => plain.Render(scene, width, height));
                Measure(scene, count, round < 0 ? null : samples["host"], () => RenderThroughTarget(ours, scene, target, width, height));
                Measure(scene, count, round < 0 ? null : samples["presented"], () => PresentThroughTarget(ours, presenter, scene, target, width, height));
                Measure(skinnedScene, count, round < 0 ? null : samples["skinned"], () => ours.Render(skinnedScene, width, height));
                // Switches the renderer to the palette path for this one series. It has to be set
                // back afterwards, or the next round's "skinned" samples would be taken on the
                // palette path too.
                ours.RigidSkinning = false;
                Measure(skinnedScene, count, round < 0 ? null : samples["palette"], () => ours.Render(skinnedScene, width, height));
                ours.RigidSkinning = true;
                Measure(scene, count, round < 0 ? null : samples["clear"], () => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue));
            }

            Raylib.UnloadRenderTexture(target);
            // The last scene this renderer drew was the skinned one, so the plain scene is drawn
            // once more, untimed, to make Stats describe it before the figures are printed.
            ours.Render(scene, width, height);
            var oursMs = Report("our renderer", samples["ours"], $"{ours.Stats.DrawCalls} draw calls, {ours.Stats.MeshInstances} instances, {ours.Stats.Triangles:N0} triangles");
            var plainMs = Report("plain Raylib loop", samples["plain"], $"{plain.DrawCalls} draw calls");
            Report("our renderer via a render target, blended quad", samples["host"], "what the game's window did");
            Report("our renderer via a render target, the host's presenter", samples["presented"], "what the game's window does");
            // Drawn again for the same reason: Stats must now hold the skinned scene's counts.
            ours.Render(skinnedScene, width, height);
            Report("our renderer, each character one rigid-skinned mesh", samples["skinned"], $"{ours.Stats.DrawCalls} draw calls, {ours.Stats.MeshInstances} instances (the game's characters)");
            Report("the same, every bone read from the palette texture", samples["palette"], "how skinned meshes were drawn");
            Console.WriteLine($"  pixels that differ between the two skinned paths: {DifferingPixels(ours, skinnedScene, width, height)} of {width * height}");
            Report("clearing and presenting only", samples["clear"], "the floor: swapping buffers on this display");
            // Divides mean by mean, so 2.4 ms against 2.0 ms prints 1.20x, and a value below 1
            // means our renderer was faster.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio ours / plain: {oursMs / plainMs:0.00}x (goal at most 1.25x)"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Calls draw between BeginDrawing and EndDrawing, so a callback must return with a frame still
    /// open. The time includes presenting, which is why the "clear" series is measured as a floor.
    /// A null list runs the frames and drops their times.
    /// </summary>
    private static void Measure(Engine.Core.Scene scene, int frames, List<double>? samples, Action draw)
    {
        for (var i = 0; i < frames; i++)
        {
            // The same moving scene for every renderer; only the drawing and presenting are timed.
            scene.Step(1f / 60f);
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            samples?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Closes the frame Measure opened, draws into the texture, then opens a new frame for the quad
    /// so that Measure's own EndDrawing has one to close. The timed span therefore holds two
    /// EndDrawing calls.
    /// </summary>
    private static void RenderThroughTarget(SceneRenderer renderer, Engine.Core.Scene scene, RenderTexture2D target, int width, int height)
    {
        Raylib.EndDrawing();
        Raylib.BeginTextureMode(target);
        renderer.Render(scene, width, height);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        // The negative source height flips the picture, because OpenGL stores a render texture
        // with its bottom row first.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // The skinned scene drawn both ways into pictures, compared pixel by pixel.
    private static int DifferingPixels(SceneRenderer renderer, Engine.Core.Scene scene, int width, int height)
    {
        // Expects RigidSkinning to be true on entry, as Run leaves it, so the first picture shows
        // the rigid path and the second the palette path. The scene is not stepped between them,
        // so both show the same pose.
        var a = Raylib.LoadRenderTexture(width, height);
        var b = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(a);
            renderer.Render(scene, width, height);
            Raylib.EndTextureMode();
            renderer.RigidSkinning = false;
            Raylib.BeginTextureMode(b);
            renderer.Render(scene, width, height);
            Raylib.EndTextureMode();
            renderer.RigidSkinning = true;
            // Copies both textures back to main memory, where single pixels can be read. Both come
            // back the same way up, so equal coordinates name the same pixel without a flip.
            var ia = Raylib.LoadImageFromTexture(a.Texture);
            var ib = Raylib.LoadImageFromTexture(b.Texture);
            var differ = 0;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    // Adds 1 for a pixel however many of its channels differ: (10, 20, 30, 255)
                    // against (10, 21, 31, 255) counts once. There is no tolerance, so a
                    // difference of one step in one channel counts.
                    differ += ca.R != cb.R || ca.G != cb.G || ca.B != cb.B || ca.A != cb.A ? 1 : 0;
                }
            }

            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
            return differ;
        }
        finally
        {
            Raylib.UnloadRenderTexture(a);
            Raylib.UnloadRenderTexture(b);
        }
    }

    /// <summary>
    /// Handles the frame as RenderThroughTarget does, closing and reopening it around the texture
    /// pass, but leaves the final copy to the presenter. The two series thus differ only in how the
    /// texture reaches the window.
    /// </summary>
    private static void PresentThroughTarget(SceneRenderer renderer, TargetPresenter presenter, Engine.Core.Scene scene, RenderTexture2D target, int width, int height)
    {
        Raylib.EndDrawing();
        Raylib.BeginTextureMode(target);
        renderer.Render(scene, width, height);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        presenter.Present(target, new Beamstride.Desktop.Hosting.WindowRect(0, 0, width, height));
    }

    private static double Report(string what, List<double> samples, string detail)
    {
        // Sorts the caller's list in place, which the two index lookups below depend on. With 300
        // samples the median is element 150 and the 95th percentile element 285. The list must not
        // be empty, as Average throws on one.
        samples.Sort();
        var mean = samples.Average();
        var median = samples[samples.Count / 2];
        var p95 = samples[(int)(samples.Count * 0.95)];
        // The frame rate comes from the mean, so 4 ms prints as 250.0 fps. The invariant culture
        // keeps the decimal point the same on every machine.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-55} mean {mean,6:0.00} ms  median {median,6:0.00} ms  p95 {p95,6:0.00} ms  {1000.0 / mean,6:0.0} fps  ({detail})"));
        return mean;
    }

    /// <summary>
    /// Reads the argument that follows the name. A missing name, a name in last place or a value
    /// that is not an integer gives the fallback, so '--frames abc' runs 300 frames. The value's
    /// range is not checked.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// Fills a new scene with the level and the characters, either as seven objects each or as one
    /// skinned mesh each. With 50 unskinned characters the part list has 4 + 50 × 7 = 354 entries.
    /// </summary>
    private static Engine.Core.Scene BuildScene(int characters, bool outlines, bool skinned, out List<MeshRenderer> parts)
    {
        var scene = new Engine.Core.Scene();
        // Has to come before the objects below, because Part, Skinned and the enemy roots create
        // theirs without naming a scene.
        scene.MakeCurrent();
        // PlainLoop finds its camera through this tag.
        var camera = new GameObject("Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = Color.FromHex("#8FD3FF");
        camera.Transform.Position = new Vector3(0f, 11f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 9f));

        // The level pieces are given an outline width of 0, so the outline pass skips them. The
        // curbs sit at 2.15 because half the road's width of 4 plus half a curb's 0.3 is 2 + 0.15.
        var ground = Toon("#7BC950", 0.7f);
        var road = Toon("#F2D7A0", 0.8f);
        Part(null, "Ground", Primitives.Plane(60f, 400f, 24), ground, new Vector3(0f, 0f, 150f), 0f);
        Part(null, "Road", Primitives.Box(new Vector3(4f, 0.1f, 400f)), road, new Vector3(0f, 0.05f, 150f), 0f);
        Part(null, "LeftCurb", Primitives.Box(new Vector3(0.3f, 0.2f, 400f)), Toon("#FFFFFF", 0.75f), new Vector3(-2.15f, 0.1f, 150f), 0f);
        Part(null, "RightCurb", Primitives.Box(new Vector3(0.3f, 0.2f, 400f)), Toon("#FFFFFF", 0.75f), new Vector3(2.15f, 0.1f, 150f), 0f);

        // Denser than the game by default (spheres of 22 × 14); --low-poly is about the game's own
        // tessellation (its spheres are 14 × 10).
        var body = s_lowPoly ? Primitives.Capsule(0.42f, 1.3f, 12, 3) : Primitives.Capsule(0.42f, 1.3f, 20, 6);
        // These meshes are made once per scene and shared by its characters. PlainLoop and Skinned
        // both look meshes up by reference, so making them inside the loop would cause an upload
        // or a combined mesh for every character.
        var head = s_lowPoly ? Primitives.Sphere(0.45f, 14, 9) : Primitives.Sphere(0.45f, 22, 14);
        var eye = s_lowPoly ? Primitives.Sphere(0.13f, 8, 5) : Primitives.Sphere(0.13f, 12, 8);
        var pupil = s_lowPoly ? Primitives.Sphere(0.06f, 6, 4) : Primitives.Sphere(0.06f, 10, 6);
        var hat = s_lowPoly ? Primitives.Cone(0.3f, 0.5f, 10) : Primitives.Cone(0.3f, 0.5f, 16);
        var white = Toon("#FFFFFF", 0.85f);
        var black = Toon("#111111", 1f);
        var yellow = Toon("#FFE66D", 0.7f);
        string[] tints = ["#FF5A5F", "#FF9F1C", "#9B5DE5", "#00BBF9"];
        for (var i = 0; i < characters; i++)
        {
            var root = new GameObject($"Enemy{i}");
            // Rows of five, 1.7 apart across and 1.8 apart in depth. Enemy 7 is in column 2 of row
            // 1, which puts it at x = 0 and z = 3.8.
            root.Transform.Position = new Vector3(((i % 5) - 2) * 1.7f, 0f, 2f + ((i / 5) * 1.8f));
            // Spreads the headings over 150 to 209 degrees, the same way on every run. For enemy
            // 7, 259 % 60 is 19, giving 180 + 19 - 30 = 169.
            root.Transform.Rotation = Rotation.Euler(0f, 180f + ((i * 37) % 60) - 30f, 0f);
            // Each enemy tints its own material, as the game's do.
            var skin = Toon(tints[i % tints.Length], 0.6f);
            if (skinned)
            {
                Skinned(root.Transform, body, head, eye, pupil, hat, skin, outlines);
            }
            else
            {
                // The offsets match the translations in Skinned; change both together, or the two
                // scenes stop showing the same character. The pupils have no outline, so a
                // character costs the plain loop seven toon draws and five outline draws.
                Part(root.Transform, "Body", body, skin, new Vector3(0f, 0.75f, 0f), 0.05f);
                Part(root.Transform, "Head", head, skin, new Vector3(0f, 1.55f, 0f), 0.05f);
                Part(root.Transform, "LeftEye", eye, white, new Vector3(-0.17f, 1.62f, 0.36f), 0.02f);
                Part(root.Transform, "RightEye", eye, white, new Vector3(0.17f, 1.62f, 0.36f), 0.02f);
                Part(root.Transform, "LeftPupil", pupil, black, new Vector3(-0.17f, 1.62f, 0.47f), 0f);
                Part(root.Transform, "RightPupil", pupil, black, new Vector3(0.17f, 1.62f, 0.47f), 0f);
                Part(root.Transform, "Hat", hat, yellow, new Vector3(0f, 2.05f, 0f), 0.04f);
            }

            // A phase of its own for each enemy keeps them from hopping in step.
            root.AddComponent<Bob>().Phase = i * 0.7f;
        }

        // These are the scene's live components, not copies, so zeroing their outline width below
        // affects our renderer and the plain loop alike. Skinned applies the same option itself.
        parts = scene.FindObjectsOfType<MeshRenderer>();
        if (!outlines)
        {
            parts.ForEach(p => p.OutlineWidth = 0f);
        }

        return scene;
    }

    /// <summary>
    /// Derives both darker colours from the lit one. White with a shade of 0.85 gets 0.85 in each
    /// shade channel, and the outline, blended 0.8 of the way to black, keeps 0.2.
    /// </summary>
    private static EngineMaterial Toon(string hex, float shade)
    {
        var lit = Color.FromHex(hex);
        var m = new EngineMaterial("Toon", hex);
        m.SetColor(EngineMaterial.BaseColor, lit);
        m.SetColor(EngineMaterial.ShadeColor, new Color(lit.R * shade, lit.G * shade, lit.B * shade));
        m.SetColor(EngineMaterial.OutlineColor, Color.Lerp(lit, Color.Black, 0.8f));
        return m;
    }

    /// <summary>
    /// With no parent the object stays at the scene's root and the position is a world position;
    /// with one it is an offset from that parent. It is set after parenting so that it is read in
    /// the parent's space.
    /// </summary>
    private static void Part(Transform? parent, string name, EngineMesh mesh, EngineMaterial material, Vector3 position, float outline)
    {
        var obj = new GameObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.OutlineWidth = outline;
    }

    // The same parts in one mesh: body and hat on the hips bone, head and eyes on the head bone.
    private static readonly Dictionary<EngineMesh, (EngineMesh Mesh, int[] Bones)> s_combined = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Builds the combined mesh for the first character and reuses it for the others. The cache key
    /// is the body mesh alone, by reference, so the other meshes must come from the same BuildScene
    /// call as the body.
    /// </summary>
    private static void Skinned(Transform root, EngineMesh body, EngineMesh head, EngineMesh eye, EngineMesh pupil, EngineMesh hat, EngineMaterial material, bool outlines)
    {
        if (!s_combined.TryGetValue(body, out var combined))
        {
            var m = new Beamstride.Desktop.Demo.MeshCombiner();
            var white = Color.White;
            // The third argument is an index into the renderer's Bones array set below: 0, the
            // hips, carries only the body, while 1, the head bone, carries the hat, head, eyes and
            // pupils.
            m.Add(body, Matrix4x4.CreateTranslation(0f, 0.75f, 0f), 0, white);
            m.Add(hat, Matrix4x4.CreateTranslation(0f, 2.05f, 0f), 1, Color.FromHex("#FFE66D"));
            m.Add(head, Matrix4x4.CreateTranslation(0f, 1.55f, 0f), 1, white);
            m.Add(eye, Matrix4x4.CreateTranslation(-0.17f, 1.62f, 0.36f), 1, white);
            m.Add(eye, Matrix4x4.CreateTranslation(0.17f, 1.62f, 0.36f), 1, white);
            m.Add(pupil, Matrix4x4.CreateTranslation(-0.17f, 1.62f, 0.47f), 1, Color.FromHex("#111111"));
            m.Add(pupil, Matrix4x4.CreateTranslation(0.17f, 1.62f, 0.47f), 1, Color.FromHex("#111111"));
            combined = (m.ToMesh("Character"), m.Bones);
            s_combined[body] = combined;
        }

        // The head bone hangs from the hips, and both the hips and the mesh object hang from the
        // root, so the root's hop moves skeleton and mesh together.
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root, false);
        var neck = new GameObject("Head");
        neck.Transform.SetParent(hips.Transform, false);
        var obj = new GameObject("Body");
        obj.Transform.SetParent(root, false);
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = combined.Mesh;
        renderer.VertexBones = combined.Bones;
        renderer.Bones = [hips.Transform, neck.Transform];
        // Takes no arguments and works from the renderer's own state, so the bones must be
        // parented, in their rest pose and assigned before this call.
        renderer.ComputeBindPoses();
        renderer.SharedMaterial = material;
        renderer.OutlineWidth = outlines ? 0.05f : 0f;
    }

    /// <summary>
    /// Makes a character hop so that poses change on each step. The absolute sine keeps the height
    /// between 0 and 0.2 above the start, and a hop lasts π / 3, about 1.05 seconds.
    /// </summary>
    private sealed class Bob : Behaviour
    {
        public float Phase;
        private Vector3 _home;

        /// <summary>
        /// Update works from this fixed position rather than the current one, so offsets do not add
        /// up from frame to frame.
        /// </summary>
        protected override void Start() => _home = Transform.LocalPosition;

        protected override void Update()
        {
            var t = (Time.Time * 3f) + Phase;
            Transform.LocalPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(t)) * 0.2f, 0f);
        }
    }

    /// <summary>
    /// What a Raylib program would write without our renderer: each part drawn with DrawMesh, its
    /// pose and colours set as uniforms of the same toon and outline programs.
    /// </summary>
    private sealed class PlainLoop : IDisposable
    {
        /// <summary>
        /// Shared with the scene, which moves these parts as it steps; the loop reads their current
        /// pose each frame and does not dispose of them.
        /// </summary>
        private readonly List<MeshRenderer> _parts;
        /// <summary>
        /// One upload per distinct mesh, however many parts use it: the four level pieces and five
        /// character meshes make nine.
        /// </summary>
        private readonly Dictionary<EngineMesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly PlainProgram _toon;
        private readonly PlainProgram _outline;

        public PlainLoop(List<MeshRenderer> parts)
        {
            _parts = parts;
            // Both programs start from the instanced vertex source, which AsUniforms rewrites to
            // take pose and colours as uniforms. It replaces exact declaration text, so a changed
            // declaration in ShaderSources would pass through unreplaced.
            _toon = new PlainProgram(Raylib.LoadShaderFromMemory(AsUniforms(ShaderSources.ToonVertex(false, textured: false, colored: false)), ShaderSources.ToonFragment(textured: false, colored: false)));
            _outline = new PlainProgram(Raylib.LoadShaderFromMemory(AsUniforms(ShaderSources.OutlineVertex(false)), ShaderSources.OutlineFragment));
            foreach (var part in parts)
            {
                if (part.Mesh is { } mesh && !_meshes.ContainsKey(mesh))
                {
                    _meshes[mesh] = Upload(mesh);
                }
            }
        }

        /// <summary>
        /// Counts the latest Render only. The default scene gives 354 toon draws plus 250 outline
        /// draws, 604 in all.
        /// </summary>
        public int DrawCalls { get; private set; }

        public void Render(Engine.Core.Scene scene, int width, int height)
        {
            DrawCalls = 0;
            var camera = Camera.Main(scene)!;
            // The same colour as the camera's #8FD3FF background, so both renderers clear to the
            // same sky.
            Raylib.ClearBackground(new Raylib_cs.Color(143, 211, 255, 255));
            // System.Numerics multiplies row vectors, hence view before projection, and the
            // product is transposed for upload. The cast matters: 720 / 1280 in integers would be
            // 0 instead of 0.5625.
            var viewProjection = Matrix4x4.Transpose(camera.ViewMatrix * camera.ProjectionMatrix((float)width / height));
            var light = WorldRenderer.LightDirection;
            var eye = camera.Transform.Position;
            // Flushes whatever Raylib has batched so far, so it is drawn before the depth and
            // culling state changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // Face 1 is the back and 0 the front. The toon pass hides back faces; the outline pass
            // hides front faces, leaving the far side of the widened shape to show as a rim.
            Pass(_toon, viewProjection, light, eye, cull: 1, outlines: false);
            Pass(_outline, viewProjection, light, eye, cull: 0, outlines: true);
            // Returns to back-face culling with no depth test, so the 2D drawing that follows is
            // not affected by the outline pass.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
        }

        /// <summary>
        /// Camera and light values are set once per pass, while pose and colours are set again for
        /// each part, since a uniform keeps its value until it is overwritten.
        /// </summary>
        private void Pass(PlainProgram program, Matrix4x4 viewProjection, Vector3 light, Vector3 eye, int cull, bool outlines)
        {
            Rlgl.SetCullFace(cull);
            var shader = program.Shader;
            Raylib.SetShaderValueMatrix(shader, program.ViewProjection, viewProjection);
            Raylib.SetShaderValue(shader, program.Light, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.Eye, eye, ShaderUniformDataType.Vec3);
            var material = program.Material;
            foreach (var part in _parts)
            {
                if (part.Mesh is not { } mesh || (outlines && part.OutlineWidth <= 0f))
                {
                    continue;
                }

                var surface = WorldRenderer.Surface.From(part.SharedMaterial, part.OutlineWidth);
                Raylib.SetShaderValueMatrix(shader, program.Model, Matrix4x4.Transpose(part.Transform.LocalToWorld));
                Raylib.SetShaderValue(shader, program.Lit, surface.Lit, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, program.Shade, surface.Shade, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, program.Outline, surface.Outline, ShaderUniformDataType.Vec4);
                // The identity stands in for the usual transform because the pose has already gone
                // to the shader as a uniform. The material must carry this same shader, or the
                // values set above would not reach the draw.
                Raylib.DrawMesh(_meshes[mesh], material, Matrix4x4.Identity);
                DrawCalls++;
            }
        }

        // The mesh programs read pose and colours per instance; a plain loop hands them over as uniforms.
        private static string AsUniforms(string vertex) => vertex
            .Replace("layout(location = 4) in vec3 vertexOutlineNormal;", "layout(location = 4) in vec4 vertexTangent;\n#define vertexOutlineNormal vertexTangent.xyz", StringComparison.Ordinal)
            .Replace("layout(location = 5) in float vertexBone;", "const float vertexBone = 0.0;", StringComparison.Ordinal)
            .Replace("layout(location = 6) in mat4 instanceModel;", "uniform mat4 instanceModel;", StringComparison.Ordinal)
            .Replace("layout(location = 10) in vec4 instanceLit;", "uniform vec4 instanceLit;", StringComparison.Ordinal)
            .Replace("layout(location = 11) in vec4 instanceShade;", "uniform vec4 instanceShade;", StringComparison.Ordinal)
            .Replace("layout(location = 12) in vec4 instanceOutline;", "uniform vec4 instanceOutline;", StringComparison.Ordinal);

        // The same vertex data our renderer uploads (reversed winding, outline normals), as a Raylib mesh.
        private static RlMesh Upload(EngineMesh source)
        {
            // Only the first chunk is used, so the source mesh has to fit in one.
            var chunk = MeshData.Build(source)[0];
            var v = chunk.Vertices;
            // The allocations below take their sizes from these counts; 36 indices make 12
            // triangles.
            var mesh = new RlMesh(v.Length, chunk.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocTangents();
            mesh.AllocIndices();
            // The spans point into the memory just allocated, so writing to them fills the mesh
            // directly.
            var positions = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var uvs = mesh.TexCoordsAs<Vector2>();
            var colors = mesh.ColorsAs<uint>();
            var tangents = mesh.TangentsAs<Vector4>();
            for (var i = 0; i < v.Length; i++)
            {
                positions[i] = v[i].Position;
                normals[i] = v[i].Normal;
                uvs[i] = v[i].TexCoord;
                colors[i] = v[i].Color;
                // The outline normal travels in the tangent slot, where the rewritten vertex
                // shader reads it as vertexTangent.xyz; the fourth component only pads it to a
                // Vector4.
                tangents[i] = new Vector4(v[i].OutlineNormal, 0f);
            }

            chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
            // Passed by reference because the upload writes its buffer handles into the struct;
            // the copy returned must be the one made after that. False marks the data as static.
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        /// <summary>
        /// Must run while the window is open, since it frees graphics buffers and programs.
        /// </summary>
        public void Dispose()
        {
            foreach (var mesh in _meshes.Values)
            {
                Raylib.UnloadMesh(mesh);
            }

            _toon.Dispose();
            _outline.Dispose();
        }

        /// <summary>
        /// Keeps a shader, a material that uses it and its uniform locations together, so the
        /// locations are looked up by name once instead of for each draw.
        /// </summary>
        private sealed class PlainProgram : IDisposable
        {
            public PlainProgram(Shader shader)
            {
                Shader = shader;
                var material = Raylib.LoadMaterialDefault();
                // The material is a struct, so the shader is set on the local copy before that
                // copy is stored in the property.
                material.Shader = shader;
                Material = material;
                // The names must match those in the shader sources. A uniform the program does not
                // use gives -1, and OpenGL ignores writes to that location, so one class serves
                // both programs.
                ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
                Model = Raylib.GetShaderLocation(shader, "instanceModel");
                Lit = Raylib.GetShaderLocation(shader, "instanceLit");
                Shade = Raylib.GetShaderLocation(shader, "instanceShade");
                Outline = Raylib.GetShaderLocation(shader, "instanceOutline");
                Light = Raylib.GetShaderLocation(shader, "lightDirection");
                Eye = Raylib.GetShaderLocation(shader, "cameraPosition");
            }

            public Shader Shader { get; }

            public RlMaterial Material { get; }

            public int ViewProjection { get; }

            public int Model { get; }

            public int Lit { get; }

            public int Shade { get; }

            public int Outline { get; }

            public int Light { get; }

            public int Eye { get; }

            // Unloading the material frees its maps and its (non-default) shader.
            public void Dispose() => Raylib.UnloadMaterial(Material);
        }

    }
}
