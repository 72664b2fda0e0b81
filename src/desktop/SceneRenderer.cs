using System.Numerics;
using KnifeOrbit.Desktop.Effects;
using KnifeOrbit.Desktop.UI;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// <see cref="FramePhase.Drawing"/> on the desktop: the sky, every active mesh and line from the main camera, debug drawing
/// when F1 has switched it on, then the UI and the host's messages on top. Meshes go by instances, one draw per
/// mesh kind in each pass, culled to what the pass can see.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer
{
    private const int GroundLayer = 8;
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Clip-space depth of the sky: behind everything the view can hold, yet not clipped at the far plane.
    private const float SkyDepth = 0.999999f;

    private static readonly Color skyTop = new(92, 148, 214, 255);
    private static readonly Color skyHorizon = new(206, 224, 240, 255);
    private static readonly Vector3 lightDirection = new(-0.45f, 1f, -0.6f);
    private static readonly Vector3 skyAmbient = new(0.40f, 0.44f, 0.52f);
    private static readonly Vector3 groundAmbient = new(0.26f, 0.24f, 0.22f);
    private static readonly Color solidBounds = new(60, 220, 90, 255);
    private static readonly Color triggerBounds = new(250, 210, 60, 255);

    // How many texels round its own a surface's shadow lookup may read: the 3 × 3 filter, the push along the
    // normal (two texels), the centre's snap to whole texels, and one to spare.
    private const float ShadowLookupTexels = 6f;

    // The side of the tiles that a level plane is drawn in, in world units, and how many times a tile that a
    // shadow reaches is split in four.
    private const float PlaneTile = 4f;
    private const int TileSplits = 2;

    private const double WorldFadeSeconds = 0.25;

    // Levels of detail of the round shapes by the diameter they cover on screen, in pixels.
    private const float FinestFrom = 96f;
    private const float MiddleFrom = 24f;

    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Collider> colliders = [];
    private readonly List<int> translucent = [];
    private readonly InstanceBatch[] opaque = NewBatches();
    private readonly InstanceBatch[] grounds = NewBatches();
    private readonly InstanceBatch[] beneath = NewBatches();
    private readonly GroundCover groundCover = new();
    private readonly InstanceBatch[] casters = NewBatches();
    private readonly InstanceBatch[] unshadowed = NewBatches();
    private readonly ShadowReach shadowReach = new();
    private readonly InstanceBatch translucentRun = new();
    private readonly RaylibDebugDraw debugDraw = new();
    private readonly MessageOverlay overlay = new();
    private readonly ShadowMap shadows = new();
    private readonly LineDrawer lineDrawer = new();
    private readonly ParticleDrawer particles = new();
    private readonly FloatingTextDrawer floatingTexts = new();
    private PreparedMesh[] prepared = new PreparedMesh[64];
    private Material material;
    private Material shadowlessMaterial;
    private RenderRecord? recording;
    private bool skyOnlyShown;
    private double worldSince = double.NaN;

    public SceneRenderer(ConsoleOverlay console)
    {
        Console = console;
    }

    /// <summary>The in-game console, drawn over everything else.</summary>
    public ConsoleOverlay Console { get; }

    /// <summary>Debug drawing of the components; the host switches it with F1.</summary>
    public bool DebugDrawOn { get; set; }

    /// <summary>Where the scene is seen from instead of its main camera's place (an eye and the point it looks at); null: the camera's.</summary>
    public (Vector3 Eye, Vector3 Target)? ViewFrom { get; set; }

    /// <summary>The instanced mesh draws of the last frame, both passes.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>The direction towards the sun.</summary>
    internal static Vector3 LightDirection => lightDirection;

    internal static Color SkyTop => skyTop;

    internal static Color SkyHorizon => skyHorizon;

    /// <summary>The loaded meshes, shaders and shadow map, for a measurement that draws with exactly these.</summary>
    internal (MeshLibrary Meshes, LitShader Shader, ShadowMap Shadows) Resources => (meshes, shader, shadows);

    /// <summary>Copies the next frame's instanced draws into <paramref name="record"/>.</summary>
    public void RecordNextFrame(RenderRecord record) => recording = record;

    /// <summary>Whether <see cref="Load"/> has run: until then a frame shows the sky and the screen's UI, not the world.</summary>
    public bool Loaded { get; private set; }

    public void Load()
    {
        Loaded = true;
        meshes.Load();
        shader.Load(lightDirection, skyAmbient, groundAmbient);
        shader.SetFog(ToVector(skyHorizon), 45f, 160f);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        shadowlessMaterial = Raylib.LoadMaterialDefault();
        shadowlessMaterial.Shader = shader.ShadowlessShader;
        shadows.Load();
    }

    public void Unload()
    {
        if (!Loaded)
        {
            UIRenderer.Unload();
            return;
        }

        Loaded = false;

        // The materials only borrow the shaders; unload the shaders once, here.
        shader.Unload();
        shadows.Unload();
        meshes.Unload();
        UIRenderer.Unload();
    }

    /// <summary>Whether the scene's screen UI is drawn; the level editor hides it to show the level.</summary>
    public bool DrawsScreenUI { get; set; } = true;

    public void Draw(Runtime runtime)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var camera = Camera.MainOf(runtime);
        renderers.Clear();
        runtime.FindAll(renderers);
        MeshDrawCalls = 0;
        // Before the world's meshes and shaders are loaded, the UI stands over the sky.
        var seen = Loaded ? camera : null;
        if (seen is not null)
        {
            Prepare(seen, width, height);
            var main = MainView(seen, width, height);
            var view = MainVolume(main);
            SelectCasters(seen, view);
            DrawShadowPass();
            SortOpaqueMeshes(view, main.Eye);
        }

        Raylib.ClearBackground(skyHorizon);
        if (seen is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop, skyHorizon);
            skyOnlyShown |= camera is not null;
        }
        else
        {
            Draw3D(runtime, seen, width, height);
            floatingTexts.Draw(runtime, seen, width, height);
            FadeInFromSky(width, height);
        }

        recording = null;
        if (DrawsScreenUI)
        {
            UIRenderer.Draw(runtime, width, height);
        }

        overlay.Draw(runtime, camera is not null || renderers.Count == 0, DebugDrawOn, width, height);
        Console.Draw(width, height);
    }

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    // A world that comes in behind a UI first shown over the sky rises out of the sky over a quarter of a second
    // of real time (the title holds game time still), rather than appearing at once.
    private void FadeInFromSky(int width, int height)
    {
        if (!skyOnlyShown)
        {
            return;
        }

        var now = Raylib.GetTime();
        if (double.IsNaN(worldSince))
        {
            worldSince = now;
        }

        var left = 1.0 - ((now - worldSince) / WorldFadeSeconds);
        if (left <= 0.0)
        {
            skyOnlyShown = false;
            return;
        }

        var alpha = (byte)Math.Round(255 * left);
        Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop with { A = alpha }, skyHorizon with { A = alpha });
    }

    private static InstanceBatch[] NewBatches()
    {
        var batches = new InstanceBatch[MeshLibrary.KindCount];
        for (var i = 0; i < batches.Length; i++)
        {
            batches[i] = new InstanceBatch();
        }

        return batches;
    }

    // Once per frame for both passes: each renderer's instance, the sphere that bounds it, and its mesh kinds,
    // the round shapes at the level of detail that their size calls for: on screen for the main pass, in the
    // sun's depth texels for the shadow pass.
    private void Prepare(Camera camera, int width, int height)
    {
        if (prepared.Length < renderers.Count)
        {
            prepared = new PreparedMesh[Math.Max(renderers.Count, prepared.Length * 2)];
        }

        var eye = camera.Transform.Position;
        var fieldOfView = camera.VerticalFieldOfViewFor(width / (float)Math.Max(height, 1)) * MathUtil.Deg2Rad;
        var pixelsPerUnit = height / (2f * MathF.Tan(fieldOfView * 0.5f));
        var near = Math.Max(camera.NearClipPlane, 0.001f);
        var texelsPerUnit = ShadowMap.Size / ShadowSquare(camera).Extent;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var shape = r.Mesh;
            var size = r.Size;
            var objectToWorld = r.Transform.LocalToWorld;
            var color = Colors.ToColor(r.DrawColor);
            Matrix4x4 placement;
            var stretch = 0f;
            if (shape == MeshShape.Capsule)
            {
                (var scale, stretch, size.Y) = MeshLibrary.CapsuleFit(size);
                placement = Matrix4x4.CreateScale(scale) * objectToWorld;
            }
            else
            {
                placement = meshes.Correction(shape) * Matrix4x4.CreateScale(size) * objectToWorld;
            }

            // The sphere through the corners of the shape's box, and the box's longest edge for its size on screen.
            var box = Matrix4x4.CreateScale(size) * objectToWorld;
            var center = box.Translation;
            var x = new Vector3(box.M11, box.M12, box.M13);
            var y = new Vector3(box.M21, box.M22, box.M23);
            var z = new Vector3(box.M31, box.M32, box.M33);
            var radius = 0.5f * MathF.Sqrt(MathF.Max(
                MathF.Max((x + y + z).LengthSquared(), (x + y - z).LengthSquared()),
                MathF.Max((x - y + z).LengthSquared(), (x - y - z).LengthSquared())));
            var kind = (int)shape;
            var shadowKind = kind;
            if (MeshLibrary.HasDetailLevels(shape))
            {
                var across = MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length()));
                var pixels = across * pixelsPerUnit / Math.Max(Vector3.Distance(center, eye) - radius, near);
                kind = MeshLibrary.KindOf(shape, DetailFor(pixels));
                shadowKind = MeshLibrary.KindOf(shape, DetailFor(across * texelsPerUnit));
            }

            // How far the shape reaches up and down from its centre: the box's, a flat plane's without its
            // thickness, a capsule's by its sphere (its round ends may stand out of the box).
            var reach = shape switch
            {
                MeshShape.Capsule => radius,
                MeshShape.Plane => 0.5f * (MathF.Abs(x.Y) + MathF.Abs(z.Y)),
                _ => 0.5f * (MathF.Abs(x.Y) + MathF.Abs(y.Y) + MathF.Abs(z.Y)),
            };
            var grid = r.Object.Layer == GroundLayer ? 1f : 0f;
            if (shape == MeshShape.Capsule)
            {
                (x, y, z) = (new Vector3(2f * radius, 0f, 0f), new Vector3(0f, 2f * radius, 0f), new Vector3(0f, 0f, 2f * radius));
            }

            prepared[i] = new PreparedMesh(InstanceLayout.Pack(placement, color, stretch, grid), center, radius, center.Y - reach, center.Y + reach,
                kind, shadowKind, r.Color.A < 0.999f, r.CastShadows, grid > 0f, x, y, z);
        }
    }

    private static int DetailFor(float pixelsAcross) => pixelsAcross >= FinestFrom ? 0 : pixelsAcross >= MiddleFrom ? 1 : 2;

    private void DrawBatches(InstanceBatch[] batches, Material with, List<(int Kind, Matrix4x4[] Instances, Material With)>? record)
    {
        for (var kind = 0; kind < batches.Length; kind++)
        {
            var batch = batches[kind];
            if (batch.Count > 0)
            {
                DrawBatch(kind, batch, with, record);
                batch.Clear();
            }
        }
    }

    private void DrawBatch(int kind, InstanceBatch batch, Material with, List<(int Kind, Matrix4x4[] Instances, Material With)>? record)
    {
        Raylib.DrawMeshInstanced(meshes.Get(kind), with, batch.Items, batch.Count);
        MeshDrawCalls++;
        record?.Add((kind, batch.Items[..batch.Count], with));
    }

    // Where the main pass looks from, and its projection.
    private (Vector3 Eye, Vector3 Forward, Vector3 Up, Matrix4x4 Projection) MainView(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        if (ViewFrom is { } from)
        {
            (eye, forward, up) = (from.Eye, Vector3.Normalize(from.Target - from.Eye), Vector3.UnitY);
        }

        // The world is left-handed (+X right when looking along +Z): mirror the projection's X axis, which also
        // turns every triangle round, so the culled face flips too.
        var aspect = width / (float)Math.Max(height, 1);
        var fieldOfView = camera.VerticalFieldOfViewFor(aspect);
        var near = Math.Max(camera.NearClipPlane, 0.001f);
        var far = Math.Max(camera.FarClipPlane, near * 2f);
        var projection = Raymath.MatrixMultiply(Raymath.MatrixPerspective(fieldOfView * MathUtil.Deg2Rad, aspect, near, far), Raymath.MatrixScale(-1f, 1f, 1f));
        return (eye, forward, up, projection);
    }

    // What the main pass sees, as the 3D mode's view (a look-at) and the projection make it.
    private static ViewVolume MainVolume((Vector3 Eye, Vector3 Forward, Vector3 Up, Matrix4x4 Projection) view) =>
        ViewVolume.FromClip(Raymath.MatrixMultiply(Raymath.MatrixLookAt(view.Eye, view.Eye + view.Forward, view.Up), view.Projection));

    private void Draw3D(Runtime runtime, Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var (eye, forward, up, projection) = MainView(camera, width, height);
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetCullFace(CullFront);
        shader.SetViewPosition(eye);
        if (shadows.Ready)
        {
            shader.BeginShadows(shadows);
        }

        if (recording is not null)
        {
            recording.Camera = new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
            recording.Projection = projection;
        }

        DrawOpaqueMeshes();
        if (!CoveredByOnePlane(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), projection)))
        {
            DrawSkyBehind();
        }
        DrawTranslucentMeshes(eye);
        Rlgl.SetCullFace(CullBack);
        if (shadows.Ready)
        {
            shader.EndShadows();
        }

        lineDrawer.Draw(runtime, eye);
        particles.Draw(runtime, t);

        if (DebugDrawOn)
        {
            DrawColliderBounds(runtime);
            runtime.RunDebugDraw(debugDraw);
        }

        Raylib.EndMode3D();
    }

    // The sun's square follows what the camera looks at: where its view axis meets the ground plane, or a
    // point ahead of it when it looks up; it widens as the camera backs off.
    private static (Vector3 Center, float Extent) ShadowSquare(Camera camera)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var distance = forward.Y < -0.05f ? Math.Min(eye.Y / -forward.Y, 60f) : 20f;
        return (eye + (forward * Math.Max(distance, 2f)), Math.Clamp(distance * 2.2f, 16f, 90f));
    }

    // Only what casts a shadow that the main pass can see: a caster whose shadow (its sphere pushed away from the
    // sun to the end of the sun's depth) misses the view changes no texel that a seen surface reads. The sphere is
    // widened by the texels round a lookup that the filter and the normal offset reach.
    private void SelectCasters(Camera camera, ViewVolume view)
    {
        shadowReach.Clear(0f);
        if (!shadows.Ready)
        {
            return;
        }

        var awayFromSun = -Vector3.Normalize(lightDirection);
        var (center, extent) = ShadowSquare(camera);
        shadows.Aim(center, lightDirection, extent);
        if (recording is not null)
        {
            recording.ShadowCenter = center;
            recording.ShadowExtent = extent;
        }

        var box = shadows.Volume;
        var reachedTexels = ShadowLookupTexels * extent / ShadowMap.Size;
        shadowReach.Clear(reachedTexels);
        for (var i = 0; i < renderers.Count; i++)
        {
            ref readonly var p = ref prepared[i];
            if (!p.CastsShadow || p.Translucent || !box.Touches(p.Center, p.Radius))
            {
                continue;
            }

            var length = MathF.Max(0f, ShadowMap.Reach - Vector3.Dot(p.Center - shadows.Eye, awayFromSun)) + p.Radius;
            if (view.TouchesSwept(p.Center, p.Center + (awayFromSun * length), p.Radius + reachedTexels))
            {
                casters[p.ShadowKind].Add(p.Instance);
                shadowReach.Add(p.Center, p.EdgeX, p.EdgeY, p.EdgeZ, p.Top);
            }
        }
    }

    // The sun's depth, drawn before the main pass is sorted: the rasterizer draws it while this thread sorts.
    private void DrawShadowPass()
    {
        if (!shadows.Ready)
        {
            return;
        }

        shadows.Begin();
        DrawBatches(casters, shadows.DepthMaterial, recording?.Shadow);
        shadows.End();
    }

    // Puts each opaque mesh in view into its group for this frame, and the see-through ones in a list of their own.
    private void SortOpaqueMeshes(ViewVolume view, Vector3 eye)
    {
        translucent.Clear();
        groundCover.Clear();
        var groundBottom = float.PositiveInfinity;
        for (var i = 0; i < renderers.Count; i++)
        {
            ref readonly var p = ref prepared[i];
            if (p.Ground && !p.Translucent && view.Touches(p.Center, p.Radius))
            {
                groundBottom = MathF.Min(groundBottom, p.Bottom);
                if (p.Kind == (int)MeshShape.Plane)
                {
                    var m = Matrix4x4.Transpose(p.Instance);
                    groundCover.Add(p.Center, new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M31, m.M32, m.M33));
                }
            }
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            ref readonly var p = ref prepared[i];
            if (!view.Touches(p.Center, p.Radius))
            {
                continue;
            }

            if (p.Translucent)
            {
                translucent.Add(i);
            }
            else
            {
                var below = !p.Ground && p.Top < groundBottom;
                if (p.Kind == (int)MeshShape.Plane)
                {
                    AddTiles(p, view, eye, p.Ground ? grounds : below ? beneath : opaque, below && groundCover.Count > 0);
                }
                else if (below && p.Kind == (int)MeshShape.Cube && TopHidden(p, eye))
                {
                    beneath[MeshLibrary.OpenBoxKind].Add(p.Instance);
                }
                else
                {
                    (p.Ground ? grounds : below ? beneath : opaque)[p.Kind].Add(p.Instance);
                }
            }
        }
    }

    private void DrawOpaqueMeshes()
    {
        // What no shadow reaches goes first: its shader does not read the sun's depth, so these draws need not
        // wait for the shadow pass to be finished. Then what stands on the ground, the ground next, then what lies
        // wholly below it (the land round a level). Nothing of one group can share a depth with another, so the
        // order leaves the picture as it is.
        DrawBatches(unshadowed, shadowlessMaterial, recording?.Main);
        DrawBatches(opaque, material, recording?.Main);
        DrawBatches(grounds, material, recording?.Main);
        DrawBatches(beneath, material, recording?.Main);
    }

    // Whether the ground hides the top face of an upright box below it (the body of a ground piece under its
    // surface): the box is then drawn without it.
    private bool TopHidden(in PreparedMesh p, Vector3 eye)
    {
        if (groundCover.Count == 0)
        {
            return false;
        }

        var m = Matrix4x4.Transpose(p.Instance);
        if (m.M12 != 0f || m.M13 != 0f || m.M21 != 0f || m.M23 != 0f || m.M31 != 0f || m.M32 != 0f || !(m.M11 > 0f && m.M22 > 0f && m.M33 > 0f))
        {
            return false;
        }

        var (halfX, halfZ) = (m.M11 * 0.5f, m.M33 * 0.5f);
        return groundCover.Hides(eye, p.Center.X - halfX, p.Center.X + halfX, p.Center.Z - halfZ, p.Center.Z + halfZ, p.Top);
    }

    // A level plane drawn in tiles of its own colour and grid: those that no shadow reaches go to the shadowless
    // shader (which skips the nine lookups every fragment of the other pays), the rest to the plane's group.
    // With hideCovered (a plane below the ground: the land round a level, water beside it) the tiles that the
    // ground hides from the eye are left out: under multisampling every rasterized fragment is shaded, hidden or
    // not. The tiles overlap by a hair where they meet, so that no sample falls between two; the plane's own
    // edges stay where they are. A plane that is tilted or turned goes whole to its group.
    private void AddTiles(in PreparedMesh p, ViewVolume view, Vector3 eye, InstanceBatch[] group, bool hideCovered)
    {
        const float overlap = 0.01f;
        var placement = Matrix4x4.Transpose(p.Instance);
        var extra = new Vector4(placement.M14, placement.M24, placement.M34, placement.M44);
        placement.M14 = placement.M24 = placement.M34 = 0f;
        placement.M44 = 1f;
        var acrossX = new Vector3(placement.M11, placement.M12, placement.M13);
        var acrossZ = new Vector3(placement.M31, placement.M32, placement.M33);
        var widthX = MathF.Abs(acrossX.X);
        var widthZ = MathF.Abs(acrossZ.Z);
        if (acrossX.Y != 0f || acrossZ.Y != 0f || acrossX.Z != 0f || acrossZ.X != 0f || widthX <= 0f || widthZ <= 0f)
        {
            group[p.Kind].Add(p.Instance);
            return;
        }

        var columns = Math.Clamp((int)MathF.Ceiling(widthX / PlaneTile), 1, 64);
        var rows = Math.Clamp((int)MathF.Ceiling(widthZ / PlaneTile), 1, 64);
        var padX = overlap / widthX;
        var padZ = overlap / widthZ;
        for (var c = 0; c < columns; c++)
        {
            var u0 = c == 0 ? -0.5f : -0.5f + (c / (float)columns) - padX;
            var u1 = c == columns - 1 ? 0.5f : -0.5f + ((c + 1) / (float)columns) + padX;
            for (var r = 0; r < rows; r++)
            {
                var v0 = r == 0 ? -0.5f : -0.5f + (r / (float)rows) - padZ;
                var v1 = r == rows - 1 ? 0.5f : -0.5f + ((r + 1) / (float)rows) + padZ;
                var a = Vector3.Transform(new Vector3(u0, 0f, v0), placement);
                var b = Vector3.Transform(new Vector3(u1, 0f, v1), placement);
                var (minX, maxX) = (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
                var (minZ, maxZ) = (MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z));
                var center = (a + b) * 0.5f;
                if ((hideCovered && groundCover.Hides(eye, minX, maxX, minZ, maxZ, center.Y)) ||
                    !view.Touches(center, 0.5f * Vector3.Distance(a, b)))
                {
                    continue;
                }

                AddTile(p.Kind, placement, extra, (u0, u1, v0, v1), (padX, padZ), group, TileSplits);
            }
        }
    }

    // One tile of a level plane, from (u0, v0) to (u1, v1) of the plane's own square: to the shadowless shader
    // when no shadow reaches it, else split in four (the quarters overlapping by the pads) while splits are left,
    // so that only the parts near a shadow pay for the lookups.
    private void AddTile(int kind, in Matrix4x4 placement, Vector4 extra, (float U0, float U1, float V0, float V1) part, (float U, float V) pad,
        InstanceBatch[] group, int splits)
    {
        var (u0, u1, v0, v1) = part;
        var a = Vector3.Transform(new Vector3(u0, 0f, v0), placement);
        var b = Vector3.Transform(new Vector3(u1, 0f, v1), placement);
        var darkened = shadowReach.Darkens(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z), (a.Y + b.Y) * 0.5f);
        if (darkened && splits > 0)
        {
            var (um, vm) = ((u0 + u1) * 0.5f, (v0 + v1) * 0.5f);
            AddTile(kind, placement, extra, (u0, um + pad.U, v0, vm + pad.V), pad, group, splits - 1);
            AddTile(kind, placement, extra, (um - pad.U, u1, v0, vm + pad.V), pad, group, splits - 1);
            AddTile(kind, placement, extra, (u0, um + pad.U, vm - pad.V, v1), pad, group, splits - 1);
            AddTile(kind, placement, extra, (um - pad.U, u1, vm - pad.V, v1), pad, group, splits - 1);
            return;
        }

        var tile = Matrix4x4.CreateScale(u1 - u0, 1f, v1 - v0) * Matrix4x4.CreateTranslation((u0 + u1) * 0.5f, 0f, (v0 + v1) * 0.5f) * placement;
        tile.M14 = extra.X;
        tile.M24 = extra.Y;
        tile.M34 = extra.Z;
        tile.M44 = extra.W;
        (darkened ? group : unshadowed)[kind].Add(Matrix4x4.Transpose(tile));
    }

    // Whether one level, opaque plane facing up (the land round a level) fills the whole view from above it: the
    // lines of sight through the window's four corners all meet it before the far plane. The plane and the window are both convex, so
    // every line of sight between them meets it too, and no pixel shows the sky.
    private bool CoveredByOnePlane(Matrix4x4 viewProjection)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
        {
            return false;
        }

        var toWorld = Matrix4x4.Transpose(inverse);
        Span<Vector3> near = stackalloc Vector3[4];
        Span<Vector3> far = stackalloc Vector3[4];
        for (var c = 0; c < 4; c++)
        {
            var (x, y) = ((c & 1) == 0 ? -1f : 1f, (c & 2) == 0 ? -1f : 1f);
            near[c] = Unproject(new Vector4(x, y, -1f, 1f), toWorld);
            far[c] = Unproject(new Vector4(x, y, 1f, 1f), toWorld);
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            ref readonly var p = ref prepared[i];
            if (p.Kind != (int)MeshShape.Plane || p.Translucent)
            {
                continue;
            }

            var m = Matrix4x4.Transpose(p.Instance);
            if (m.M12 != 0f || m.M13 != 0f || m.M31 != 0f || m.M32 != 0f || !(m.M22 > 0f))
            {
                continue;
            }

            var (halfX, halfZ) = (MathF.Abs(m.M11) * 0.5f, MathF.Abs(m.M33) * 0.5f);
            var covers = true;
            for (var c = 0; c < 4 && covers; c++)
            {
                var (a, b) = (near[c], far[c]);
                var t = (p.Center.Y - a.Y) / (b.Y - a.Y);
                var hit = a + ((b - a) * t);
                covers = a.Y > p.Center.Y && t is >= 0f and <= 1f && MathF.Abs(hit.X - p.Center.X) < halfX && MathF.Abs(hit.Z - p.Center.Z) < halfZ;
            }

            if (covers)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 toWorld)
    {
        var world = Vector4.Transform(clip, toWorld);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }

    // The sky's gradient, as the 2D rectangle over the whole window would draw it, but after the opaque meshes
    // and just in front of the far plane: only the pixels that nothing covers are shaded, and what blends over
    // the sky (see-through shapes, lines, particles) comes after it.
    private static void DrawSkyBehind()
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        SkyCorner(skyTop, -1f, 1f);
        SkyCorner(skyHorizon, -1f, -1f);
        SkyCorner(skyHorizon, 1f, -1f);
        SkyCorner(skyTop, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.SetMatrixProjection(projection);
    }

    private static void SkyCorner(Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, SkyDepth);
    }

    // See-through shapes blend over what is behind them, so the farthest go first: one draw for each run of the
    // same mesh kind in that order.
    private void DrawTranslucentMeshes(Vector3 eye)
    {
        SortFarthestFirst(translucent, eye);
        var runKind = -1;
        foreach (var i in translucent)
        {
            ref readonly var p = ref prepared[i];
            if (p.Kind != runKind && translucentRun.Count > 0)
            {
                DrawBatch(runKind, translucentRun, material, recording?.Main);
                translucentRun.Clear();
            }

            runKind = p.Kind;
            translucentRun.Add(p.Instance);
        }

        if (translucentRun.Count > 0)
        {
            DrawBatch(runKind, translucentRun, material, recording?.Main);
            translucentRun.Clear();
        }
    }

    // An insertion sort: the list is short and nearly in order from frame to frame, and List.Sort with a
    // comparer would allocate a delegate every frame.
    private void SortFarthestFirst(List<int> list, Vector3 eye)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var distance = Vector3.DistanceSquared(prepared[item].Center, eye);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(prepared[list[j]].Center, eye) < distance)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    // With debug drawing on, every collider shows its world bounds: solid ones green, triggers yellow.
    private void DrawColliderBounds(Runtime runtime)
    {
        colliders.Clear();
        runtime.FindAll(colliders);
        foreach (var c in colliders)
        {
            var (min, max) = c.Bounds;
            if (min != max)
            {
                // A hair larger than the shape, or the mesh it wraps would hide its edges.
                var grow = new Vector3(0.02f) + ((max - min) * 0.005f);
                Raylib.DrawBoundingBox(new BoundingBox(min - grow, max + grow), c.IsTrigger ? triggerBounds : solidBounds);
            }
        }
    }
}
