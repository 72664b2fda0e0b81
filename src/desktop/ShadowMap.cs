using System.Numerics;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Depth of the scene as the sun sees it, over a square around the point the camera looks at; the lit shader
/// compares against it to darken the direct light where something stands between a surface and the sun.
/// </summary>
internal sealed class ShadowMap
{
    public const int Size = 1024;

    /// <summary>How far the lit shader pushes a lookup out along the surface's normal, in texels.</summary>
    public const float NormalOffsetTexels = 2f;

    /// <summary>How much nearer the sun than a surface a depth must be to darken it, as the lit shader compares (in the depth's 0–1 range).</summary>
    public const float DepthBias = 0.0015f;

    private const string VertexSource = InstanceLayout.VertexHeader + """
        void main() { gl_Position = mvp * (instanceModel() * vec4(instanceLocalPosition(instanceExtra()), 1.0)); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private RenderTexture2D target;
    private Shader depthShader;
    private Vector3 aimedAt;
    private Matrix4x4 projection;

    /// <summary>The material the shadow pass draws with: depth only.</summary>
    public Material DepthMaterial { get; private set; }

    public bool Ready { get; private set; }

    /// <summary>World to the sun's clip space, in the matrix layout shaders take.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The box the sun's depth covers this frame: what lies outside casts no shadow that is seen.</summary>
    public ViewVolume Volume { get; private set; }

    public uint DepthTexture => target.Depth.Id;

    /// <summary>Width of the covered square in world units, for the shader's filter and bias.</summary>
    public float Extent { get; private set; }

    /// <summary>Where the sun's view starts this frame; its depth reaches <see cref="Reach"/> from there, towards the scene.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>How far from <see cref="Eye"/> the sun's depth reaches.</summary>
    public const float Reach = 2f * EyeDistance;

    private const float EyeDistance = 80f;

    public unsafe void Load()
    {
        target.Id = Rlgl.LoadFramebuffer();
        if (target.Id == 0)
        {
            return;
        }

        target.Texture.Width = Size;
        target.Texture.Height = Size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(Size, Size, false);
        target.Depth.Width = Size;
        target.Depth.Height = Size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();

        depthShader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLayout.TransformLocation;
        var material = Raylib.LoadMaterialDefault();
        material.Shader = depthShader;
        DepthMaterial = material;
    }

    public void Unload()
    {
        if (target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Depth.Id);
        }

        Raylib.UnloadShader(depthShader);
    }

    /// <summary>Sets this frame's square of <paramref name="extent"/> units round the centre, as seen from the sun, before anything is drawn.</summary>
    public void Aim(Vector3 center, Vector3 towardsLight, float extent)
    {
        Extent = extent;

        // Step the centre in whole texels so that shadow edges do not crawl while the camera glides.
        var texel = extent / Size;
        center = new Vector3(MathF.Round(center.X / texel) * texel, MathF.Round(center.Y / texel) * texel, MathF.Round(center.Z / texel) * texel);
        aimedAt = center;
        Eye = center + (Vector3.Normalize(towardsLight) * EyeDistance);
        var half = extent * 0.5f;
        projection = Raymath.MatrixOrtho(-half, half, -half, half, 1f, Reach);

        // The view the 3D mode sets up for this camera: a look-at from the sun's eye.
        LightViewProjection = Raymath.MatrixMultiply(Raymath.MatrixLookAt(Eye, center, Vector3.UnitY), projection);
        Volume = ViewVolume.FromClip(LightViewProjection);
    }

    /// <summary>Starts drawing depth from the aimed square (see <see cref="Aim"/>).</summary>
    public void Begin()
    {
        WindowCanvas.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(new Camera3D(Eye, aimedAt, Vector3.UnitY, Extent, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Raylib.EndMode3D();
        WindowCanvas.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }
}
