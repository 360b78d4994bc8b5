/*
 * Renders a camera's view in phases that depend on each other's order. Render stores the camera's
 * vectors and the frame number in fields, then Gather culls renderers and sorts the survivors into
 * batches, transparent items, lines, particles and flat items. BuildInstances lays the mesh
 * instances out in one buffer and records where each range starts, so it has to run after
 * gathering and before drawing. The draw passes go from opaque meshes, which write depth, to
 * blended things, which only test it. Sweep finally drops cached batches, skin layouts, meshes and
 * textures that have gone unused.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;
using EngineMaterial = Beamstride.Engine.Rendering.Material;
using EngineMesh = Beamstride.Engine.Rendering.Mesh;
using EngineTexture = Beamstride.Engine.Rendering.Texture2D;
using Transform = Beamstride.Engine.Core.Transform;

namespace Beamstride.Desktop.Rendering;

/// <summary>
/// Draws one camera's view of a scene: opaque meshes instanced per mesh with their outline shells,
/// skinned meshes, blob shadows, transparent meshes back to front, glowing beams and particles
/// (additive), then world sprites and texts.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Towards the sun: high, to the right and from behind the usual camera, so the shade side shows.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.55f, 0.75f, -0.35f));

    /// <summary>
    /// Frames a batch or skin layout may go unused before Sweep drops it. Since Sweep acts only on
    /// frames divisible by 120, removal comes later than that: something last used on frame 100
    /// survives frame 360 (260 unused) and goes on frame 480 (380 unused).
    /// </summary>
    private const int FramesKeptBatch = 300;

    private readonly GpuPrograms _programs;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly BuiltInTextures _builtIn;
    private readonly ImmediateDraw _draw;
    private readonly TextDrawer _text;
    private readonly InstanceBuffer _instances = new();
    private readonly ShapeGeometry _shape = new();

    /// <summary>
    /// Batches outlive the frame so that their instance lists keep their capacity. The key holds
    /// whatever must be equal for meshes to share an instanced draw: geometry, texture id and skin
    /// layout. Colours are left out because they travel with each instance.
    /// </summary>
    private readonly Dictionary<(GpuMesh Mesh, uint Texture, SkinLayout? Skin), MeshBatch> _batches = new();
    /// <summary>
    /// The batches that received an instance in the current frame, in the order they were first
    /// touched. Only these are laid out, drawn, and emptied again by the next Gather.
    /// </summary>
    private readonly List<MeshBatch> _active = new();
    private readonly List<(GpuMesh Mesh, uint Texture, SkinLayout? Skin)> _staleBatches = new();
    /// <summary>
    /// Bone matrices of this frame's skinned renderers, one contiguous range per renderer. An
    /// instance finds its range through Skin.X, and rigid batches read the matrices back on the
    /// CPU.
    /// </summary>
    private readonly BonePalette _palette = new();
    private readonly List<SkinLayout> _layouts = new();
    /// <summary>
    /// Remembers the layout each renderer used last, so LayoutFor can usually skip its search
    /// through _layouts. Keys are compared by reference, so two renderers never share an entry.
    /// </summary>
    private readonly Dictionary<SkinnedMeshRenderer, RendererSkin> _skinOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _staleSkins = new();

    /// <summary>
    /// Grown by doubling and reused between frames. Only the first _transparentCount elements
    /// belong to the current frame; what lies beyond is left over from earlier ones.
    /// </summary>
    private MeshItem[] _transparent = new MeshItem[32];
    private int _transparentCount;
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _additiveParticles = new();
    private readonly List<ParticleSystem> _blendedParticles = new();
    private FlatItem[] _flat = new FlatItem[32];
    private int _flatCount;

    /// <summary>
    /// View state copied from the camera at the start of Render and read by the helpers below, so
    /// those helpers give meaningful results only while a Render call is running.
    /// </summary>
    private Matrix4x4 _viewProjection;
    private Frustum _frustum;
    private Vector3 _cameraPosition;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _cameraForward;
    private long _frame;
    private RenderStats _stats = new();

    public WorldRenderer(GpuPrograms programs, MeshCache meshes, TextureCache textures, BuiltInTextures builtIn, ImmediateDraw draw, TextDrawer text)
    {
        _programs = programs;
        _meshes = meshes;
        _textures = textures;
        _builtIn = builtIn;
        _draw = draw;
        _text = text;
    }

    /// <summary>
    /// Needs a new frame number on each call: a batch joins _active only when its stored Frame
    /// differs from this one, and the caches measure age by the same number.
    /// </summary>
    public void Render(RenderRegistry registry, Camera camera, int width, int height, long frame, RenderStats stats)
    {
        _frame = frame;
        _stats = stats;
        // A window of zero height would divide by zero here, so the height counts as at least 1.
        var aspect = (float)width / Math.Max(1, height);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        // Numerics matrices multiply row vectors, so the view comes first and the projection
        // second. Swapping them would break the culling as well as the drawing.
        _viewProjection = view * projection;
        _frustum = new Frustum(_viewProjection);
        var t = camera.Transform;
        _cameraPosition = t.Position;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        _cameraForward = t.Forward;

        // Gathering must come first, because BuildInstances turns the lists it fills into buffer
        // positions, and the draw loops below use nothing but those positions.
        Gather(registry);
        BuildInstances();

        // Quads still queued belong to the previous matrices and blend state, so they have to go
        // out before either changes.
        _draw.Flush();
        // Transposed because Numerics keeps the translation in the last row while Rlgl expects it
        // in the last column. These two serve the immediate quads and the text; the mesh programs
        // get their combined matrix in Use.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // Opaque bodies, then their shells: a shell pixel hidden by the body fails the depth test early.
        Rlgl.EnableBackfaceCulling();
        // In Rlgl 1 culls back faces and 0 culls front faces. Bodies show their front; the shell
        // pass below shows only its far side, which leaves a rim around the body instead of
        // covering it.
        Rlgl.SetCullFace(1);
        foreach (var batch in _active)
        {
            if (RigidOf(batch) is { } rigid)
            {
                DrawRigid(ToonFor(batch.Mesh, batch.Texture, skinned: false), batch.Mesh, rigid, batch.Texture, batch.FirstBody, batch.BodyCount);
            }
            else
            {
                DrawMesh(ToonFor(batch.Mesh, batch.Texture, batch.Skin is not null), batch.Mesh, batch.Texture, batch.FirstBody, batch.BodyCount, batch.Skin);
            }
        }

        Rlgl.SetCullFace(0);
        foreach (var batch in _active)
        {
            if (RigidOf(batch) is { } rigid)
            {
                DrawRigid(_programs.Outline, batch.Mesh, rigid, batch.Texture, batch.FirstOutline, batch.OutlineCount);
            }
            else
            {
                DrawMesh(batch.Skin is null ? _programs.Outline : _programs.OutlineSkinned, batch.Mesh, batch.Texture, batch.FirstOutline, batch.OutlineCount, batch.Skin);
            }
        }

        // Shadows are drawn with the immediate quads next, so the mesh shader and vertex array
        // have to be unbound here. It also forgets the current program, which makes
        // DrawTransparent bind its own again.
        EndMeshes();

        // Everything from here on blends over the opaque world without hiding what comes after it.
        Rlgl.DisableDepthMask();
        // Shadows come first among the blended passes so that transparent meshes, beams and
        // sprites are laid over them rather than darkened by them.
        DrawShadows(registry);
        DrawTransparent();
        // Ribbons, particles and sprites are flat and may show either side to the camera, so
        // culling would make some of them vanish.
        Rlgl.DisableBackfaceCulling();
        DrawLines();
        DrawParticles(_additiveParticles, additive: true);
        DrawParticles(_blendedParticles, additive: false);
        DrawFlat();
        _draw.Flush();
        // Puts back the state that later drawing relies on: alpha blending, depth writes on, depth
        // test off, back faces culled. A new pass that changes other state has to restore it too.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        // Runs after the last draw, so nothing used in this frame can be freed while a batch or
        // item still refers to it.
        Sweep();
    }

    /// <summary>
    /// Frees only what this class creates itself: the instance buffer, the bone palette and the
    /// skin layouts. The programs, caches and drawers passed to the constructor stay with their
    /// owner.
    /// </summary>
    public void Dispose()
    {
        _instances.Dispose();
        _palette.Dispose();
        foreach (var layout in _layouts)
        {
            layout.Dispose();
        }

        _layouts.Clear();
        _skinOf.Clear();
    }

    // ---- gathering ------------------------------------------------------------------------

    private void Gather(RenderRegistry registry)
    {
        // The lists are emptied here, at the start of the next frame, and through _active, so
        // batches that were idle last frame cost nothing. This must happen before _active is
        // cleared, or old instances would be drawn again.
        foreach (var batch in _active)
        {
            batch.Bodies.Clear();
            batch.Outlined.Clear();
        }

        _active.Clear();
        _palette.Clear();
        _transparentCount = 0;
        _flatCount = 0;
        _lines.Clear();
        _additiveParticles.Clear();
        _blendedParticles.Clear();

        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            switch (renderers[i])
            {
                case MeshRenderer mesh:
                    GatherMesh(mesh);
                    break;
                case SkinnedMeshRenderer skinned:
                    GatherSkinned(skinned);
                    break;
                // One point makes no segment, hence the minimum of two. Lines are not tested
                // against the frustum, so they never add to the Culled count.
                case LineRenderer line when line.PositionCount >= 2:
                    _lines.Add(line);
                    break;
                case SpriteRenderer sprite:
                    // The reach is the longer side at full length, not half, which leaves room for
                    // an off-centre pivot. A 2 by 1 sprite at scale 1.5 reaches 3 units from its
                    // position along each axis.
                    AddFlat(sprite, sprite.SortingOrder, sprite.Transform.Position, MathF.Max(sprite.Size.X, sprite.Size.Y) * MaxScale(sprite.Transform));
                    break;
                case TextLabel label when !string.IsNullOrEmpty(label.Text):
                    // A generous guess at the label's reach: it is laid out only if it is drawn.
                    AddFlat(label, label.SortingOrder, label.Transform.Position, label.FontSize * (1f + (label.Text.Length * 0.7f)) * MaxScale(label.Transform));
                    break;
            }
        }

        var systems = registry.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            // Systems are not culled as a whole; DrawParticles tests each particle instead.
            if (system.ParticleCount > 0)
            {
                (system.Additive ? _additiveParticles : _blendedParticles).Add(system);
            }
        }
    }

    private void GatherMesh(MeshRenderer renderer)
    {
        // Asking the cache for the mesh comes before culling because the bounds are stored with
        // the GPU copy. A renderer without a mesh, or whose mesh yields no GPU copy, is skipped
        // and not counted as culled.
        if (renderer.Mesh is not { } mesh || _meshes.Get(mesh, _frame) is not { } gpu)
        {
            return;
        }

        var world = renderer.Transform.LocalToWorld;
        var bounds = TransformBounds(gpu.LocalBounds, world);
        // Culling comes before the material is looked at, so a texture seen only on off-screen
        // meshes is not uploaded, and one already uploaded ages towards being freed.
        if (!_frustum.Intersects(bounds))
        {
            _stats.Culled++;
            return;
        }

        var surface = Surface.From(renderer.SharedMaterial, renderer.OutlineWidth);
        var texture = TextureOf(renderer.SharedMaterial);
        if (surface.Transparent)
        {
            // Transparent meshes can't be batched, since they must be drawn strictly by distance.
            // The squared distance gives the same order as the real one and saves a square root.
            AddTransparent(new MeshItem
            {
                Mesh = gpu,
                Texture = texture,
                Data = surface.Instance(world),
                Outline = surface.HasOutline,
                Distance = Vector3.DistanceSquared(bounds.Center, _cameraPosition),
            });
            return;
        }

        AddToBatch(gpu, texture, null, surface.Instance(world), surface.HasOutline);
    }

    private void AddToBatch(GpuMesh gpu, uint texture, SkinLayout? skin, in InstanceData data, bool outlined)
    {
        var key = (gpu, texture, skin);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(gpu, texture, skin);
            _batches[key] = batch;
        }

        // True for the first instance a batch gets in a frame, which is when it enters _active.
        // Later instances find the number already equal, so the batch is listed once.
        if (batch.Frame != _frame)
        {
            batch.Frame = _frame;
            _active.Add(batch);
        }

        // An outlined instance is stored in both lists, because the body pass and the shell pass
        // each draw their own contiguous range of the buffer.
        batch.Bodies.Add(data);
        if (outlined)
        {
            batch.Outlined.Add(data);
        }
    }

    private void GatherSkinned(SkinnedMeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh || _meshes.Get(mesh, _frame) is not { } gpu)
        {
            return;
        }

        var layout = LayoutFor(renderer, gpu);
        // This instance's bones, then the renderer's own transform for vertices without one.
        var first = _palette.Reserve(layout.BoneCount + 1);
        // The matrices are needed before culling, as PosedInView measures the pose with them. They
        // take positions straight to world space.
        for (var b = 0; b < layout.BoneCount; b++)
        {
            _palette[first + b] = renderer.GetSkinMatrix(b);
        }

        // The slot just past the bones. With 20 bones a renderer reserves 21 matrices, and slot 20
        // holds this transform.
        _palette[first + layout.BoneCount] = renderer.Transform.LocalToWorld;
        if (!PosedInView(layout, first, renderer.OutlineWidth))
        {
            // Gives the range back when the pose is out of view, so culled characters don't add to
            // the palette that gets uploaded.
            _palette.Release(first);
            _stats.Culled++;
            return;
        }

        var surface = Surface.From(renderer.SharedMaterial, renderer.OutlineWidth);
        // The model matrix is the identity because the bone matrices already lead to world space.
        // For rigid batches AddPerSlot overwrites it with the slot's matrix.
        var data = surface.Instance(Matrix4x4.Identity);
        // Where this instance's matrices start in the palette, stored as a float because it
        // travels as part of the instance data; AddPerSlot casts it back to an integer.
        data.Skin = new Vector4(first, 0f, 0f, 0f);
        var texture = TextureOf(renderer.SharedMaterial);
        if (surface.Transparent)
        {
            AddTransparent(new MeshItem
            {
                Mesh = gpu,
                Texture = texture,
                Data = data,
                Outline = surface.HasOutline,
                Skin = layout,
                Distance = Vector3.DistanceSquared(renderer.Transform.Position, _cameraPosition),
            });
        }
        else
        {
            AddToBatch(gpu, texture, layout, data, surface.HasOutline);
        }
    }

    // Each slot's box moved by its matrix: together they hold every vertex of the pose; the outline
    // shell reaches its width further.
    private bool PosedInView(SkinLayout layout, int first, float outlineWidth)
    {
        var boxes = layout.SlotBoxes;
        // Without boxes there is nothing to measure, so the mesh counts as visible rather than
        // disappearing.
        if (boxes.Length == 0)
        {
            return true;
        }

        var posed = TransformBounds(boxes[0].Box, _palette[first + boxes[0].Slot]);
        for (var i = 1; i < boxes.Length; i++)
        {
            posed.Encapsulate(TransformBounds(boxes[i].Box, _palette[first + boxes[i].Slot]));
        }

        // Twice the width, because it is added to the full size and so spreads over two sides: an
        // outline of 0.05 adds 0.1 to the size and 0.05 at each side. A negative width counts as
        // none.
        var reach = 2f * MathF.Max(0f, outlineWidth);
        return _frustum.Intersects(new Bounds(posed.Center, posed.Size + new Vector3(reach)));
    }

    // The shared layout for this renderer's mesh and vertex-to-bone table, found once per change.
    private SkinLayout LayoutFor(SkinnedMeshRenderer renderer, GpuMesh gpu)
    {
        var vertexBones = renderer.VertexBones;
        var boneCount = renderer.Bones.Length;
        // The shortcut holds only while the GPU mesh, the vertex-to-bone array and the bone count
        // are the ones remembered. The array is compared by reference, so assigning a new array is
        // noticed here but changing elements in place is not.
        if (_skinOf.TryGetValue(renderer, out var known) && ReferenceEquals(known.Layout.Mesh, gpu) &&
            ReferenceEquals(known.VertexBones, vertexBones) && known.BoneCount == boneCount && known.Layout.BoneBuffers.Length > 0)
        {
            known.Layout.LastUsedFrame = _frame;
            return known.Layout;
        }

        SkinLayout? layout = null;
        // Renderers with matching mesh and bone table share a layout, and since the layout is part
        // of the batch key, this sharing is what lets several characters be drawn in one instanced
        // call.
        foreach (var candidate in _layouts)
        {
            if (candidate.Matches(gpu, vertexBones, boneCount))
            {
                layout = candidate;
                break;
            }
        }

        if (layout is null)
        {
            layout = SkinLayout.Build(gpu, vertexBones, boneCount, renderer.Mesh);
            _layouts.Add(layout);
        }

        layout.LastUsedFrame = _frame;
        _skinOf[renderer] = new RendererSkin(layout, vertexBones, boneCount);
        return layout;
    }

    private void AddTransparent(in MeshItem item)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }

        _transparent[_transparentCount++] = item;
    }

    /// <summary>
    /// The largest scale on any axis, taken without sign so that mirrored objects don't get a
    /// negative reach. A scale of (-3, 1, 2) gives 3.
    /// </summary>
    private static float MaxScale(Transform transform)
    {
        var s = transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private void AddFlat(Renderer renderer, int order, Vector3 position, float reach)
    {
        // The reach is a half-size around the position, equal on the three axes, so the test
        // doesn't depend on how the sprite or label is turned.
        if (!_frustum.Intersects(position, new Vector3(reach)))
        {
            _stats.Culled++;
            return;
        }

        if (_flatCount == _flat.Length)
        {
            Array.Resize(ref _flat, _flat.Length * 2);
        }

        _flat[_flatCount++] = new FlatItem(renderer, order, Vector3.DistanceSquared(position, _cameraPosition));
    }

    private uint TextureOf(EngineMaterial? material)
    {
        // _MainTex wins over _BaseMap when both are set. A missing material, or one with neither,
        // ends up with the white texture, which ToonFor recognises by its id to choose an
        // untextured program.
        var texture = material?.GetTexture("_MainTex") ?? material?.GetTexture("_BaseMap");
        return texture switch
        {
            EngineTexture t => _textures.Get(t, _frame),
            Sprite s => _textures.Get(s.Texture, _frame),
            _ => _builtIn.White,
        };
    }

    // Every instance of the frame in one buffer: batches' bodies and shells, skinned and transparent items.
    private void BuildInstances()
    {
        _instances.Clear();
        // Becomes true only if a draw will look bones up on the GPU. When the skinned batches are
        // all rigid and no transparent item is skinned, the palette upload is skipped.
        var paletteRead = false;
        foreach (var batch in _active)
        {
            batch.BodyCount = batch.Bodies.Count;
            batch.OutlineCount = batch.Outlined.Count;
            if (RigidOf(batch) is { } rigid)
            {
                // Slot by slot, every character's matrix for that slot: each run of triangles is then
                // one instanced draw of all the characters.
                batch.FirstBody = AddPerSlot(batch.Bodies, rigid);
                batch.FirstOutline = AddPerSlot(batch.Outlined, rigid);
                continue;
            }

            paletteRead |= batch.Skin is not null;
            batch.FirstBody = _instances.Count;
            foreach (var d in batch.Bodies)
            {
                _instances.Add() = d;
            }

            batch.FirstOutline = _instances.Count;
            foreach (var d in batch.Outlined)
            {
                _instances.Add() = d;
            }
        }

        for (var i = 0; i < _transparentCount; i++)
        {
            paletteRead |= _transparent[i].Skin is not null;
            // Each item carries its own buffer position, so DrawTransparent may sort the items
            // after the upload without disturbing which data belongs to which.
            _transparent[i].Instance = _instances.Count;
            _instances.Add() = _transparent[i].Data;
        }

        // One upload after the last Add; instances added later in the frame would not reach the
        // GPU.
        _instances.Upload();
        if (paletteRead)
        {
            _palette.Upload();
        }

        _stats.MeshBatches = _active.Count;
    }

    /// <summary>Draw rigidly skinned meshes bone by bone (off: every skinned mesh reads the bone palette, for comparing the two).</summary>
    public bool RigidSkinning { get; set; } = true;

    /// <summary>
    /// Decides between the two buffer layouts, one entry per character and slot or one entry per
    /// character. BuildInstances and both draw loops must get the same answer for a batch, or the
    /// draws read the wrong ranges. Transparent skinned items don't ask and always go through the
    /// palette.
    /// </summary>
    private RigidSkin? RigidOf(MeshBatch batch) => RigidSkinning ? batch.Skin?.Rigid : null;

    /// <summary>
    /// Writes characters times runs entries and returns the position of the first. With 3
    /// characters and 2 runs starting at 10, run 0 takes 10 to 12 and run 1 takes 13 to 15;
    /// DrawRigid relies on exactly this spacing.
    /// </summary>
    private int AddPerSlot(List<InstanceData> characters, RigidSkin rigid)
    {
        var first = _instances.Count;
        foreach (var run in rigid.Runs)
        {
            foreach (var d in characters)
            {
                ref var instance = ref _instances.Add();
                instance = d;
                // Copies the bone matrix into the instance, so the ordinary unskinned programs can
                // draw it. The palette must still hold this frame's matrices here.
                instance.Model = _palette[(int)d.Skin.X + run.Slot];
            }
        }

        return first;
    }

    // ---- meshes ---------------------------------------------------------------------------

    // A rigidly skinned batch: each slot's run of triangles, drawn once for every character with
    // that slot's matrix as the instance's (the instances lie slot by slot from first on).
    private void DrawRigid(MeshProgram program, GpuMesh mesh, RigidSkin rigid, uint texture, int first, int count)
    {
        // The outline list is often empty while the body list isn't; leaving early avoids binding
        // a program for nothing.
        if (count <= 0)
        {
            return;
        }

        Use(program);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(rigid.Vao);
        var runs = rigid.Runs;
        for (var r = 0; r < runs.Length; r++)
        {
            // Run r starts r times count entries after the first, matching AddPerSlot, so count
            // has to be the number of characters in that same list. The vertex array is bound
            // beforehand because GL keeps attribute pointers in the bound one.
            _instances.Bind(first + (r * count));
            Rlgl.DrawVertexArrayElementsInstanced(runs[r].FirstIndex, runs[r].IndexCount, null, count);
            _stats.DrawCalls++;
            // Indices make triangles by threes, times the instances: a run of 36 indices for 10
            // characters adds 120.
            _stats.Triangles += runs[r].IndexCount / 3 * count;
        }

        // Added once per call, not per run. An outlined character still counts twice, once for its
        // body and once for its shell.
        _stats.MeshInstances += count;
    }

    private void Use(MeshProgram program)
    {
        // Uniforms stay with a GL program, and camera and light don't change within a frame, so a
        // program that is still current needs no second setup.
        if (ReferenceEquals(_current, program))
        {
            return;
        }

        _current = program;
        Rlgl.EnableShader(program.Id);
        Rlgl.SetUniformMatrix(program.ViewProjection, Matrix4x4.Transpose(_viewProjection));
        var light = LightDirection;
        var camera = _cameraPosition;
        // The texture unit on which DrawMesh binds the bone palette; unit 0 is for the mesh's own
        // texture. The two places must agree.
        var paletteUnit = 1;
        Rlgl.SetUniform(program.LightDirection, &light, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(program.CameraPosition, &camera, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(program.BonePalette, &paletteUnit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// The program bound last, or null when no mesh program can be assumed bound. EndMeshes resets
    /// it, which also forces fresh camera uniforms in the next frame.
    /// </summary>
    private MeshProgram? _current;

    /// <summary>
    /// Picks the program variant from what the mesh and texture really need. Rigid batches pass
    /// false for skinned, because their matrices already sit in the instances.
    /// </summary>
    private MeshProgram ToonFor(GpuMesh mesh, uint texture, bool skinned) =>
        _programs.Toon(skinned, textured: texture != _builtIn.White, colored: mesh.HasColors, flatTint: mesh.OneColorPerTriangle);

    private void DrawMesh(MeshProgram program, GpuMesh mesh, uint texture, int first, int count, SkinLayout? skin)
    {
        if (count <= 0)
        {
            return;
        }

        Use(program);

        if (skin is not null)
        {
            // Unit 1 is set up before unit 0 so that unit 0 is the active one afterwards, where
            // later texture binds are expected to land.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_palette.Texture);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        var parts = mesh.Parts;
        for (var p = 0; p < parts.Length; p++)
        {
            Rlgl.EnableVertexArray(parts[p].Vao);
            // Has to follow the binding of the part's vertex array, since attribute pointers are
            // recorded in whichever one is bound. Each part has its own, so this repeats per part.
            _instances.Bind(first);
            if (skin is not null)
            {
                // Bone slots come from the layout, one float per vertex, with a buffer for each
                // mesh part in the same order as the parts.
                Rlgl.EnableVertexBuffer(skin.BoneBuffers[p]);
                Rlgl.SetVertexAttribute(ShaderSources.LocationBone, 1, Rlgl.FLOAT, false, sizeof(float), 0);
                Rlgl.EnableVertexAttribute(ShaderSources.LocationBone);
            }

            Rlgl.DrawVertexArrayElementsInstanced(0, parts[p].IndexCount, null, count);
            if (skin is not null)
            {
                // The vertex array belongs to the mesh and is shared with unskinned draws and
                // other layouts, so the bone attribute is switched off again instead of staying
                // tied to this layout's buffer.
                Rlgl.DisableVertexAttribute(ShaderSources.LocationBone);
            }

            _stats.DrawCalls++;
            _stats.Triangles += parts[p].IndexCount / 3 * count;
        }

        _stats.MeshInstances += count;
    }

    /// <summary>
    /// Must follow a run of mesh draws before anything else is drawn. Clearing _current matters as
    /// much as unbinding: otherwise Use would take the unbound program for active and skip it.
    /// </summary>
    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        _current = null;
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0)
        {
            return;
        }

        // A cached comparison: sorting with an IComparer would make a delegate every frame.
        _transparent.AsSpan(0, _transparentCount).Sort(s_farthestFirst);
        // DrawShadows may have switched culling off, and the shell and body passes both depend on
        // it.
        Rlgl.EnableBackfaceCulling();
        for (var i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            // The shell goes first within each item. Depth isn't written here, so the body can't
            // hide its shell and has to be blended over it instead.
            if (item.Outline)
            {
                Rlgl.SetCullFace(0);
                DrawMesh(item.Skin is null ? _programs.Outline : _programs.OutlineSkinned, item.Mesh, item.Texture, item.Instance, 1, item.Skin);
            }

            Rlgl.SetCullFace(1);
            DrawMesh(ToonFor(item.Mesh, item.Texture, item.Skin is not null), item.Mesh, item.Texture, item.Instance, 1, item.Skin);
        }

        EndMeshes();
        Rlgl.SetCullFace(1);
    }

    // ---- quads in the world ---------------------------------------------------------------

    private void DrawShadows(RenderRegistry registry)
    {
        var shadows = registry.Shadows;
        if (shadows.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        _draw.Texture(_builtIn.SoftDisc);
        for (var i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var c = shadow.Center;
            var r = shadow.Radius;
            // The shadow lies flat in the ground plane, so the test uses a thin box: the radius
            // along x and z and almost nothing in height. A radius of zero or less draws nothing.
            if (r <= 0f || !_frustum.Intersects(c, new Vector3(r, 0.01f, r)))
            {
                continue;
            }

            var color = new Color(0f, 0f, 0f, Math.Clamp(shadow.Opacity, 0f, 1f));
            _draw.Quad(
                c + new Vector3(-r, 0f, -r), new Vector2(0f, 0f),
                c + new Vector3(r, 0f, -r), new Vector2(1f, 0f),
                c + new Vector3(r, 0f, r), new Vector2(1f, 1f),
                c + new Vector3(-r, 0f, r), new Vector2(0f, 1f),
                color);
        }

        _draw.Flush();
    }

    private void DrawLines()
    {
        if (_lines.Count == 0)
        {
            return;
        }

        // The coloured halo is blended, so a beam keeps its colour over bright ground; the hot core
        // adds light on top of it.
        _draw.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _draw.Texture(_builtIn.Glow);
        foreach (var line in _lines)
        {
            Ribbon(line, 2.4f, line.SharedMaterial?.Color ?? Color.White, 0f, 0.75f);
        }

        // The halo quads must be sent while alpha blending is still set; switching first would
        // draw them additively.
        _draw.Flush();
        Rlgl.SetBlendMode(BlendMode.Additive);
        _draw.Texture(_builtIn.Glow);
        foreach (var line in _lines)
        {
            Ribbon(line, 0.8f, line.SharedMaterial?.Color ?? Color.White, 0.6f, 1f);
        }

        _draw.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Builds the line as a chain of quads, one per segment. Each quad reuses the previous end's
    /// offset, point and colour, so neighbours meet without gaps at bends.
    /// </summary>
    private void Ribbon(LineRenderer line, float widthScale, Color tint, float whiten, float alpha)
    {
        tint = tint.WithAlpha(tint.A * alpha);
        var count = line.PositionCount;
        // A loop has one more segment, leading back to the start: 4 points give 4 segments instead
        // of 3, and the remainder below turns the last end index 4 into 0.
        var segments = line.Loop ? count : count - 1;
        var previous = Side(line, 0, count, widthScale);
        var previousPoint = line.GetWorldPosition(0);
        var previousColor = Whiten(line.ColorAt(0f) * tint, whiten);
        for (var s = 0; s < segments; s++)
        {
            var j = (s + 1) % count;
            var t = count > 1 ? (float)(s + 1) / (count - 1) : 1f;
            var point = line.GetWorldPosition(j);
            var side = Side(line, j, count, widthScale);
            // On a loop's closing segment t passes 1 (4 / 3 with 4 points), so it is capped to
            // keep the colour lookup within 0 to 1.
            var color = Whiten(line.ColorAt(Math.Min(t, 1f)) * tint, whiten);
            _draw.Quad(
                previousPoint - previous, new Vector2(0f, 0f), previousColor,
                point - side, new Vector2(1f, 0f), color,
                point + side, new Vector2(1f, 1f), color,
                previousPoint + previous, new Vector2(0f, 1f), previousColor);
            previous = side;
            previousPoint = point;
            previousColor = color;
        }
    }

    // Half the ribbon's width at point i, across the line and across the view.
    private Vector3 Side(LineRenderer line, int i, int count, float widthScale)
    {
        var p = line.GetWorldPosition(i);
        // At the ends of an open line the missing neighbour is replaced by the point itself, so
        // the direction comes from one segment. In a loop it wraps round to the other end.
        var before = line.GetWorldPosition(i > 0 ? i - 1 : (line.Loop ? count - 1 : i));
        var after = line.GetWorldPosition(i < count - 1 ? i + 1 : (line.Loop ? 0 : i));
        var tangent = after - before;
        var side = Vector3.Cross(tangent, _cameraPosition - p);
        // The cross product vanishes when neighbouring points coincide or the line runs straight
        // at the camera. Normalising it would give NaN corners, so the camera's right axis stands
        // in.
        if (side.LengthSquared() < 1e-12f)
        {
            side = _cameraRight;
        }

        var t = count > 1 ? (float)i / (count - 1) : 0f;
        // Half the width, because the ribbon extends this far to both sides: a width of 0.2 at
        // scale 2.4 gives 0.24 each way.
        return Vector3.Normalize(side) * (line.WidthAt(t) * widthScale * 0.5f);
    }

    /// <summary>
    /// Moves each channel the given share of the way to 1 and keeps alpha: 0.5 with an amount of
    /// 0.6 becomes 0.8.
    /// </summary>
    private static Color Whiten(Color c, float amount) =>
        amount <= 0f ? c : new Color(c.R + ((1f - c.R) * amount), c.G + ((1f - c.G) * amount), c.B + ((1f - c.B) * amount), c.A);

    private void DrawParticles(List<ParticleSystem> systems, bool additive)
    {
        if (systems.Count == 0)
        {
            return;
        }

        // Quads queued under the old blend mode go out before it changes; the flush at the end of
        // the method does the same for these particles.
        _draw.Flush();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        foreach (var system in systems)
        {
            var (texture, uv0, uv1) = SpriteTexture(system.Sprite, _builtIn.SoftDisc);
            _draw.Texture(texture);
            var tint = system.Material?.Color ?? Color.White;
            foreach (ref readonly var p in system.Particles)
            {
                var centre = system.GetWorldPosition(p);
                var half = p.Size * 0.5f;
                if (half <= 0f || !_frustum.Intersects(centre, new Vector3(half)))
                {
                    continue;
                }

                var angle = p.Rotation * MathEx.Deg2Rad;
                var (sin, cos) = MathF.SinCos(angle);
                // Turns the camera's axes within the view plane, so particles face the camera
                // whatever their rotation. At 90 degrees right becomes the camera's up and up
                // becomes its left, a counterclockwise turn on screen.
                var right = ((_cameraRight * cos) + (_cameraUp * sin)) * half;
                var up = ((_cameraUp * cos) - (_cameraRight * sin)) * half;
                _draw.Quad(
                    centre - right - up, new Vector2(uv0.X, uv0.Y),
                    centre + right - up, new Vector2(uv1.X, uv0.Y),
                    centre + right + up, new Vector2(uv1.X, uv1.Y),
                    centre - right + up, new Vector2(uv0.X, uv1.Y),
                    p.Color * tint);
                _stats.Particles++;
            }
        }

        _draw.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    // A sprite's texture and its rectangle in texture coordinates (v up, like the engine's rows).
    private (uint Texture, Vector2 Min, Vector2 Max) SpriteTexture(Sprite? sprite, uint fallback)
    {
        // Without a sprite the whole fallback texture is used: a soft disc for particles, plain
        // white for sprites, which then show only their colour.
        if (sprite is null)
        {
            return (fallback, Vector2.Zero, Vector2.One);
        }

        var texture = sprite.Texture;
        var r = sprite.Rect;
        return (_textures.Get(texture, _frame),
            new Vector2(r.X / texture.Width, r.Y / texture.Height),
            new Vector2(r.XMax / texture.Width, r.YMax / texture.Height));
    }

    private void DrawFlat()
    {
        if (_flatCount == 0)
        {
            return;
        }

        // Lower sorting orders are drawn first, and within one order the farthest. The sort isn't
        // stable, so items equal in both may swap places; give them different orders if the
        // overlap matters.
        _flat.AsSpan(0, _flatCount).Sort(s_flatOrder);
        var inText = false;
        for (var i = 0; i < _flatCount; i++)
        {
            switch (_flat[i].Renderer)
            {
                case SpriteRenderer sprite:
                    // Sprites and texts use different drawers, so an open text run is closed
                    // before a sprite is drawn. That keeps the sorted order on screen, while
                    // neighbouring labels still share one run.
                    if (inText)
                    {
                        _text.End();
                        inText = false;
                    }

                    DrawSprite(sprite);
                    break;
                case TextLabel label:
                    if (!inText)
                    {
                        _text.Begin();
                        inText = true;
                    }

                    DrawLabel(label);
                    break;
            }
        }

        if (inText)
        {
            _text.End();
        }

        _draw.Flush();
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var size = renderer.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var sprite = renderer.Sprite;
        var (texture, uv0, uv1) = SpriteTexture(sprite, _builtIn.White);
        var pivot = sprite?.Pivot ?? new Vector2(0.5f);
        var radial = renderer.RadialFill;
        var health = renderer.HealthFill;
        // A sweep takes precedence when both are set; the game uses one or the other on a sprite.
        var count = radial < 1f
            ? _shape.Build(size.X, size.Y, 0f, ShapeFill.Radial, radial, origin: 2, clockwise: true)
            : _shape.Build(size.X, size.Y, 0f, health < 1f ? ShapeFill.Horizontal : ShapeFill.Full, health);
        // A fill can leave no triangles at all, and then the sprite isn't counted either.
        if (count == 0)
        {
            return;
        }

        var toWorld = renderer.Billboard ? Billboard(renderer.Transform) : renderer.Transform.LocalToWorld;
        var color = renderer.Color * (renderer.SharedMaterial?.Color ?? Color.White);
        // The shape's points start at the sprite's lower left corner; this moves the pivot to the
        // origin. A size of 2 by 1 with a centred pivot shifts by (-1, -0.5).
        var offset = new Vector2(-pivot.X * size.X, -pivot.Y * size.Y);
        _draw.Texture(texture);
        var points = _shape.Triangles;
        for (var i = 0; i + 2 < count; i += 3)
        {
            _draw.Triangle(
                Place(points[i]), Uv(points[i]),
                Place(points[i + 1]), Uv(points[i + 1]),
                Place(points[i + 2]), Uv(points[i + 2]),
                color);
        }

        _stats.Sprites++;

        Vector3 Place(Vector2 p) => Vector3.Transform(new Vector3(p.X + offset.X, p.Y + offset.Y, 0f), toWorld);

        // Maps a point by its share of the full size, so a partly filled sprite shows a cut-off
        // part of the picture, not a squeezed one. FlipX runs u from the right edge to the left.
        Vector2 Uv(Vector2 p)
        {
            var u = p.X / size.X;
            return new Vector2(renderer.FlipX ? uv1.X + ((uv0.X - uv1.X) * u) : uv0.X + ((uv1.X - uv0.X) * u), uv0.Y + ((uv1.Y - uv0.Y) * (p.Y / size.Y)));
        }
    }

    private void DrawLabel(TextLabel label)
    {
        var layout = label.GetLayout();
        var toWorld = label.Billboard ? Billboard(label.Transform) : label.Transform.LocalToWorld;
        _text.Draw(layout, Vector2.Zero, toWorld, label.Color, label.OutlineWidth, label.OutlineColor);
        _stats.Texts++;
    }

    // The object's position and scale with the camera's axes: a quad that always faces the view.
    private Matrix4x4 Billboard(Transform transform)
    {
        // The object's own rotation is ignored; only scale and position are taken. The axes form
        // the rows and the position the last row, as Numerics transforms row vectors.
        var s = transform.LossyScale;
        var p = transform.Position;
        var r = _cameraRight * s.X;
        var u = _cameraUp * s.Y;
        var f = _cameraForward * s.Z;
        return new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, p.X, p.Y, p.Z, 1f);
    }

    // ---- housekeeping ---------------------------------------------------------------------

    private void Sweep()
    {
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (key, batch) in _batches)
        {
            if (_frame - batch.Frame > FramesKeptBatch)
            {
                _staleBatches.Add(key);
            }
        }

        // Keys are collected first and removed here, so the loop above doesn't change the
        // dictionary it walks. Dropping a batch frees no GPU data, as it only refers to meshes and
        // textures owned by the caches.
        foreach (var key in _staleBatches)
        {
            _batches.Remove(key);
        }

        _staleBatches.Clear();
        foreach (var (renderer, skin) in _skinOf)
        {
            // Uses the same age test as the layouts below and runs before them, so no remembered
            // entry is left pointing to a layout that gets disposed.
            if (renderer.IsDestroyed || _frame - skin.Layout.LastUsedFrame > FramesKeptBatch)
            {
                _staleSkins.Add(renderer);
            }
        }

        foreach (var renderer in _staleSkins)
        {
            _skinOf.Remove(renderer);
        }

        _staleSkins.Clear();
        // Backwards, because RemoveAt shifts the later elements down and a forward loop would skip
        // the next one.
        for (var i = _layouts.Count - 1; i >= 0; i--)
        {
            if (_frame - _layouts[i].LastUsedFrame > FramesKeptBatch)
            {
                _layouts[i].Dispose();
                _layouts.RemoveAt(i);
            }
        }

        // The caches come last, after batches and layouts past their age have let go of the meshes
        // and textures.
        _meshes.Sweep(_frame);
        _textures.Sweep(_frame);
    }

    /// <summary>
    /// Gives the axis-aligned box around the transformed box without visiting its eight corners:
    /// absolute matrix entries add up each axis's largest contribution. Extents (2, 1, 0.5) turned
    /// 90 degrees about y become (0.5, 1, 2). Holds for affine matrices only, since w is ignored.
    /// </summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, extents * 2f);
    }

    /// <summary>A material's colours as the mesh programs read them, with the toon defaults filled in.</summary>
    internal readonly record struct Surface(Vector4 Lit, Vector4 Shade, Vector4 Outline, bool Transparent)
    {
        /// <summary>
        /// The fourth component of Outline carries the shell's width, not an alpha value.
        /// </summary>
        public bool HasOutline => Outline.W > 0f;

        public static Surface From(EngineMaterial? material, float outlineWidth)
        {
            var lit = material?.GetColor(EngineMaterial.BaseColor) ?? Color.White;
            // Without a shade colour the dark side is the lit colour dimmed; without an outline colour, darker still.
            var shade = material is not null && material.HasColor(EngineMaterial.ShadeColor)
                ? material.GetColor(EngineMaterial.ShadeColor)
                : new Color(lit.R * 0.62f, lit.G * 0.62f, lit.B * 0.62f, lit.A);
            // The default is a quarter of the lit colour: (1, 0.5, 0) gives an outline of (0.25,
            // 0.125, 0), next to a shade of (0.62, 0.31, 0).
            var outline = material is not null && material.HasColor(EngineMaterial.OutlineColor)
                ? material.GetColor(EngineMaterial.OutlineColor)
                : new Color(lit.R * 0.25f, lit.G * 0.25f, lit.B * 0.25f);
            // Either the material's flag or a lit alpha below 0.999 is enough. The margin keeps an
            // alpha just short of 1 from rounding in the opaque batches; a null material is white
            // and opaque.
            var transparent = (material?.Transparent ?? false) || lit.A < 0.999f;
            return new Surface(
                new Vector4(lit.R, lit.G, lit.B, lit.A),
                new Vector4(shade.R, shade.G, shade.B, shade.A),
                new Vector4(outline.R, outline.G, outline.B, MathF.Max(0f, outlineWidth)),
                transparent);
        }

        /// <summary>
        /// Leaves Skin at zero; GatherSkinned sets it afterwards for meshes with bones.
        /// </summary>
        public InstanceData Instance(Matrix4x4 model) => new() { Model = model, Lit = Lit, Shade = Shade, Outline = Outline };
    }

    private sealed class MeshBatch(GpuMesh mesh, uint texture, SkinLayout? skin)
    {
        public GpuMesh Mesh { get; } = mesh;

        public uint Texture { get; } = texture;

        public SkinLayout? Skin { get; } = skin;

        public List<InstanceData> Bodies { get; } = new();

        public List<InstanceData> Outlined { get; } = new();

        /// <summary>
        /// Starts at -1 so that a new batch differs from frame 0 as well and gets listed in
        /// _active.
        /// </summary>
        public long Frame = -1;
        /// <summary>
        /// Ranges in the shared instance buffer, valid for one frame once BuildInstances has set
        /// them. The counts are characters, even for rigid batches, which occupy count times runs
        /// entries.
        /// </summary>
        public int FirstBody;
        public int BodyCount;
        public int FirstOutline;
        public int OutlineCount;
    }

    private struct MeshItem
    {
        public GpuMesh Mesh;
        public uint Texture;
        public InstanceData Data;
        public bool Outline;
        public SkinLayout? Skin;
        public float Distance;
        /// <summary>
        /// Position in the instance buffer, filled in by BuildInstances and unset until then.
        /// </summary>
        public int Instance;
    }

    private readonly record struct FlatItem(Renderer Renderer, int Order, float Distance);

    private readonly record struct RendererSkin(SkinLayout Layout, int[] VertexBones, int BoneCount);

    /// <summary>
    /// Operands are swapped to sort from far to near, as blending needs what lies behind to be
    /// drawn already.
    /// </summary>
    private static readonly Comparison<MeshItem> s_farthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private static readonly Comparison<FlatItem> s_flatOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);
}
