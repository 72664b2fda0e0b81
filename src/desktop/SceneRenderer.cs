using System.Numerics;
using KnifeOrbit.Desktop.Effects;
using KnifeOrbit.Desktop.Ui;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// <see cref="FramePhase.Drawing"/> on the desktop: the sky, every active mesh and line from the main camera, debug drawing
/// when F1 has switched it on, then the UI and the host's messages on top.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer
{
    private const int GroundLayer = 8;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Color skyTop = new(92, 148, 214, 255);
    private static readonly Color skyHorizon = new(206, 224, 240, 255);
    private static readonly Vector3 lightDirection = new(-0.45f, 1f, -0.6f);
    private static readonly Vector3 skyAmbient = new(0.40f, 0.44f, 0.52f);
    private static readonly Vector3 groundAmbient = new(0.26f, 0.24f, 0.22f);
    private static readonly Color solidBounds = new(60, 220, 90, 255);
    private static readonly Color triggerBounds = new(250, 210, 60, 255);

    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Collider> colliders = [];
    private readonly List<MeshRenderer> translucent = [];
    private readonly RaylibDebugDraw debugDraw = new();
    private readonly MessageOverlay overlay = new();
    private readonly ShadowMap shadows = new();
    private readonly LineDrawer lineDrawer = new();
    private readonly ParticleDrawer particles = new();
    private readonly FloatingTextDrawer floatingTexts = new();
    private Material material;
    private float currentGrid = -1f;

    public SceneRenderer(ConsoleOverlay console)
    {
        Console = console;
    }

    /// <summary>The in-game console, drawn over everything else.</summary>
    public ConsoleOverlay Console { get; }

    /// <summary>Debug drawing of the components; the host switches it with F1.</summary>
    public bool DebugDrawOn { get; set; }

    public void Load()
    {
        meshes.Load();
        shader.Load(lightDirection, skyAmbient, groundAmbient);
        shader.SetFog(ToVector(skyHorizon), 45f, 160f);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        shadows.Load();
    }

    public void Unload()
    {
        // The material only borrows the shader; unload the shader once, here.
        shader.Unload();
        shadows.Unload();
        meshes.Unload();
        UiRenderer.Unload();
    }

    public void Draw(Runtime runtime)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var camera = Camera.MainOf(runtime);
        renderers.Clear();
        runtime.FindAll(renderers);
        if (camera is not null)
        {
            DrawShadowPass(camera);
        }

        Raylib.ClearBackground(skyHorizon);
        Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop, skyHorizon);

        if (camera is not null)
        {
            Draw3D(runtime, camera, width, height);
            floatingTexts.Draw(runtime, camera, width, height);
        }

        UiRenderer.Draw(runtime, width, height);
        overlay.Draw(runtime, camera is not null || renderers.Count == 0, DebugDrawOn, width, height);
        Console.Draw(width, height);
    }

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private void Draw3D(Runtime runtime, Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var eye = t.Position;
        Raylib.BeginMode3D(new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective));

        // The world is left-handed (+X right when looking along +Z): mirror the projection's X axis, which also
        // turns every triangle round, so the culled face flips too.
        var aspect = width / (float)Math.Max(height, 1);
        var fieldOfView = camera.VerticalFieldOfViewFor(aspect);
        var near = Math.Max(camera.NearClipPlane, 0.001f);
        var far = Math.Max(camera.FarClipPlane, near * 2f);
        var projection = Raymath.MatrixPerspective(fieldOfView * MathUtil.Deg2Rad, aspect, near, far);
        Rlgl.SetMatrixProjection(Raymath.MatrixMultiply(projection, Raymath.MatrixScale(-1f, 1f, 1f)));
        Rlgl.SetCullFace(CullFront);
        shader.SetViewPosition(eye);
        if (shadows.Ready)
        {
            shader.BeginShadows(shadows);
        }

        DrawOpaqueMeshes();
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
    private void DrawShadowPass(Camera camera)
    {
        if (!shadows.Ready)
        {
            return;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var distance = forward.Y < -0.05f ? Math.Min(eye.Y / -forward.Y, 60f) : 20f;
        var center = eye + (forward * Math.Max(distance, 2f));
        var extent = Math.Clamp(distance * 2.2f, 16f, 90f);
        shadows.Begin(center, lightDirection, extent);
        var depth = shadows.DepthMaterial;
        foreach (var r in renderers)
        {
            if (!r.CastShadows || r.Color.A < 0.999f)
            {
                continue;
            }

            if (r.Mesh == MeshShape.Capsule)
            {
                DrawCapsule(r.Size, r.Transform.LocalToWorld, depth);
            }
            else
            {
                Raylib.DrawMesh(meshes.Get(r.Mesh), depth, Matrix4x4.Transpose(meshes.Correction(r.Mesh) * r.LocalToWorld));
            }
        }

        shadows.End();
    }

    private void DrawOpaqueMeshes()
    {
        translucent.Clear();
        foreach (var r in renderers)
        {
            if (r.Color.A < 0.999f)
            {
                translucent.Add(r);
            }
            else
            {
                DrawMesh(r);
            }
        }
    }

    // See-through shapes blend over what is behind them, so the farthest go first.
    private void DrawTranslucentMeshes(Vector3 eye)
    {
        SortFarthestFirst(translucent, eye);
        foreach (var r in translucent)
        {
            DrawMesh(r);
        }
    }

    // An insertion sort: the list is short and nearly in order from frame to frame, and List.Sort with a
    // comparer would allocate a delegate every frame.
    private static void SortFarthestFirst(List<MeshRenderer> list, Vector3 eye)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var distance = Vector3.DistanceSquared(item.Transform.Position, eye);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(list[j].Transform.Position, eye) < distance)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private void DrawMesh(MeshRenderer r)
    {
        SetGrid(r.Object.Layer == GroundLayer ? 1f : 0f);
        SetColor(r.DrawColor);
        if (r.Mesh == MeshShape.Capsule)
        {
            DrawCapsule(r.Size, r.Transform.LocalToWorld, material);
        }
        else
        {
            Raylib.DrawMesh(meshes.Get(r.Mesh), material, Matrix4x4.Transpose(meshes.Correction(r.Mesh) * r.LocalToWorld));
        }
    }

    // A capsule keeps round ends however tall it is: a cylinder between two spheres of the capsule's width.
    private void DrawCapsule(Vector3 size, Matrix4x4 objectToWorld, Material with)
    {
        var diameter = MathF.Max(size.X, size.Z);
        var height = MathF.Max(size.Y, diameter);
        var middle = height - diameter;
        var endScale = Matrix4x4.CreateScale(size.X, diameter, size.Z);
        var endOffset = middle * 0.5f;
        var sphere = meshes.Get(MeshShape.Sphere);
        Raylib.DrawMesh(sphere, with, Matrix4x4.Transpose(endScale * Matrix4x4.CreateTranslation(0f, endOffset, 0f) * objectToWorld));
        Raylib.DrawMesh(sphere, with, Matrix4x4.Transpose(endScale * Matrix4x4.CreateTranslation(0f, -endOffset, 0f) * objectToWorld));
        if (middle > 1e-4f)
        {
            var body = meshes.Correction(MeshShape.Capsule) * Matrix4x4.CreateScale(size.X, middle, size.Z) * objectToWorld;
            Raylib.DrawMesh(meshes.Get(MeshShape.Capsule), with, Matrix4x4.Transpose(body));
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

    private void SetGrid(float strength)
    {
        if (strength != currentGrid)
        {
            currentGrid = strength;
            shader.SetGridStrength(strength);
        }
    }

    private unsafe void SetColor(Rgba color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToColor(color);
}
