using BenchmarkDotNet.Attributes;
using KnifeOrbit.Desktop;
using KnifeOrbit.Desktop.UI;
using Raylib_cs;

namespace KnifeOrbit.Bench.Render;

/// <summary>
/// Drawn frames of level04 with extra enemies in a 1280 × 720 window (run it under a virtual X server; software
/// GL draws it), the game held still. <see cref="Renderer"/> is the scene renderer's whole frame: finding the
/// renderers, culling, levels of detail, batching, both passes, lines and UI. <see cref="BareLoop"/> is the
/// limit: the instanced draws that the renderer made for one frame, recorded once and replayed with the same
/// meshes, shaders, views and sky, and nothing else; <see cref="BareLoopWithUI"/> adds the screen UI that the
/// renderer's frame draws too, to set the mesh work alone side by side. The mesh draws per frame go to the log.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(2)]
[IterationCount(10)]
public class RenderBenchmark
{
    private const int FramesPerIteration = 10;

    private readonly RenderRecord record = new();
    private Runtime runtime = null!;
    private SceneRenderer renderer = null!;

    [Params(0, 100, 200)]
    public int ExtraEnemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = RenderScene.Compose(ExtraEnemies, 120);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "render bench");
        Raylib.SetTargetFPS(0);
        renderer = new SceneRenderer(new ConsoleOverlay());
        renderer.Load();
        renderer.RecordNextFrame(record);
        Renderer();
        Console.WriteLine($"// mesh draws per frame: {renderer.MeshDrawCalls}; instances: shadow pass {record.Shadow.Sum(d => d.Instances.Length)}, main pass {record.Main.Sum(d => d.Instances.Length)}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Unload();
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "scene renderer", OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Renderer()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            runtime.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            Raylib.EndDrawing();
        }
    }

    [Benchmark(Baseline = true, Description = "bare loop, same instances", OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void BareLoop() => Replay(false);

    [Benchmark(Description = "bare loop, same instances, with the UI", OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void BareLoopWithUI() => Replay(true);

    private void Replay(bool withUI)
    {
        var (meshes, shader, shadows) = renderer.Resources;
        for (var i = 0; i < FramesPerIteration; i++)
        {
            Raylib.BeginDrawing();
            shadows.Aim(record.ShadowCenter, SceneRenderer.LightDirection, record.ShadowExtent);
            shadows.Begin();
            foreach (var (kind, instances, with) in record.Shadow)
            {
                Raylib.DrawMeshInstanced(meshes.Get(kind), with, instances, instances.Length);
            }

            shadows.End();
            Raylib.ClearBackground(SceneRenderer.SkyHorizon);
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), SceneRenderer.SkyTop, SceneRenderer.SkyHorizon);
            Raylib.BeginMode3D(record.Camera);
            Rlgl.SetMatrixProjection(record.Projection);
            Rlgl.SetCullFace(0);
            shader.SetViewPosition(record.Camera.Position);
            shader.BeginShadows(shadows);
            foreach (var (kind, instances, with) in record.Main)
            {
                Raylib.DrawMeshInstanced(meshes.Get(kind), with, instances, instances.Length);
            }

            shader.EndShadows();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            if (withUI)
            {
                UIRenderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            Raylib.EndDrawing();
        }
    }
}
