using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The shader of the 3D pass, drawing instances (see <see cref="InstanceLayout"/>): a soft directional light with sky/ground ambient, a faint specular, distance
/// fog into the horizon colour, and a faint world-space grid on ground surfaces so that movement reads. It comes
/// twice: <see cref="Shader"/> darkens the direct light by the sun's depth; <see cref="ShadowlessShader"/> is the
/// same code without that lookup, for surfaces on which the lookup would find nothing in front of them (see
/// <see cref="ShadowReach"/>), where both give the same colour.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// The header comes first because it holds the version line and the instance inputs. The
    /// placement is applied here, so mvp multiplies a world position. Colour and grid strength are
    /// flat, as they are constant over an instance. For the normal, a scale of (2, 1, 1) gives the
    /// cross products (1, 0, 0), (0, 2, 0) and (0, 0, 2), so (1, 1, 0) becomes (1, 2, 0) before
    /// normalizing.
    /// </summary>
    private const string VertexSource = InstanceLayout.VertexHeader + """
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out float fragGrid;
        void main()
        {
            vec4 extra = instanceExtra();
            mat4 model = instanceModel();
            vec4 world = model * vec4(instanceLocalPosition(extra), 1.0);
            fragPosition = world.xyz;

            // The inverse transpose of the placement, up to scale, from its columns' cross products: the normal
            // stays square to the surface under uneven scale, and a mirrored placement keeps it outward.
            mat3 m = mat3(model);
            vec3 n = (cross(m[1], m[2]) * vertexNormal.x) + (cross(m[2], m[0]) * vertexNormal.y) + (cross(m[0], m[1]) * vertexNormal.z);
            fragNormal = normalize(n) * (dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0);
            fragColor = instanceColor(extra);
            fragGrid = extra.w;
            gl_Position = mvp * world;
        }
        """;

    // Without RECEIVES_SHADOWS the lookup's code is left out: on this rasterizer every fragment runs every branch
    // of the shader, so a shadow that is known to be absent still costs its nine lookups unless it is not there.
    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in float fragGrid;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        #ifdef RECEIVES_SHADOWS
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        uniform float shadowOn;
        uniform float shadowNormalOffset;

        float shadowAt(vec3 p, vec3 n)
        {
            vec4 lp = lightVP * vec4(p + (n * shadowNormalOffset), 1.0);
            vec3 c = (lp.xyz / lp.w) * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0)
            {
                return 0.0;
            }

            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float depth = texture(shadowMap, c.xy + (vec2(x, y) * shadowTexel)).r;
                    sum += (c.z - DEPTH_BIAS > depth) ? 1.0 : 0.0;
                }
            }

            return sum / 9.0;
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = fragColor.rgb;
            if (fragGrid > 0.0 && n.y > 0.5)
            {
                vec2 cell = abs(fract(fragPosition.xz - 0.5) - 0.5) / max(fwidth(fragPosition.xz), vec2(1e-4));
                float line = 1.0 - min(min(cell.x, cell.y), 1.0);
                float near = 1.0 - smoothstep(15.0, 50.0, length(viewPosition - fragPosition));
                base *= 1.0 - (0.12 * fragGrid * line * near);
            }

            float diffuse = max(dot(n, lightDirection), 0.0);
            #ifdef RECEIVES_SHADOWS
            if (shadowOn > 0.5 && diffuse > 0.0)
            {
                diffuse *= 1.0 - (0.8 * shadowAt(fragPosition, n));
            }
            #endif

            vec3 ambient = mix(groundAmbient, skyAmbient, 0.5 + (0.5 * n.y));

            // A weak cool fill from the far side, level so that it leaves the ground alone: faces turned from the
            // sun keep their shape.
            vec3 fillDirection = normalize(vec3(-lightDirection.x, 0.0, -lightDirection.z));
            float fill = max(dot(n, fillDirection), 0.0) * 0.3;
            vec3 lit = base * (ambient + (diffuse * vec3(0.78, 0.75, 0.70)) + (fill * vec3(0.80, 0.88, 1.0)));
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(lightDirection + toEye);
            lit += vec3(0.10) * pow(max(dot(n, halfway), 0.0), 24.0) * diffuse;
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            lit = mix(lit, fogColor, fog * fog);
            finalColor = vec4(lit, fragColor.a);
        }
        """;

    /// <summary>
    /// The sampler uniform receives this number once in Load, and the shadow methods bind the
    /// texture to the same slot, so all of them must agree.
    /// </summary>
    private const int ShadowTextureSlot = 10;

    private int viewPositionLocation;
    private int shadowlessViewPositionLocation;
    private int lightViewProjectionLocation;
    private int shadowTexelLocation;
    private int shadowOnLocation;
    private int shadowNormalOffsetLocation;

    /// <summary>The shader that darkens the direct light where the sun's depth has something in front.</summary>
    public Shader Shader { get; private set; }

    /// <summary>The same shader without the shadow lookup.</summary>
    public Shader ShadowlessShader { get; private set; }

    public void Load(Vector3 lightDirection, Vector3 skyAmbient, Vector3 groundAmbient)
    {
        var bias = ShadowMap.DepthBias.ToString("R", CultureInfo.InvariantCulture);
        Shader = Compile($"#version 330\n#define RECEIVES_SHADOWS\n#define DEPTH_BIAS {bias}\n", lightDirection, skyAmbient, groundAmbient);
        ShadowlessShader = Compile("#version 330\n", lightDirection, skyAmbient, groundAmbient);
        viewPositionLocation = Raylib.GetShaderLocation(Shader, "viewPosition");
        shadowlessViewPositionLocation = Raylib.GetShaderLocation(ShadowlessShader, "viewPosition");
        lightViewProjectionLocation = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowTexelLocation = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowOnLocation = Raylib.GetShaderLocation(Shader, "shadowOn");
        shadowNormalOffsetLocation = Raylib.GetShaderLocation(Shader, "shadowNormalOffset");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "shadowMap"), ShadowTextureSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, shadowOnLocation, 0f, ShaderUniformDataType.Float);
    }

    public void SetFog(Vector3 color, float start, float end)
    {
        foreach (var shader in (ReadOnlySpan<Shader>)[Shader, ShadowlessShader])
        {
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(start, end), ShaderUniformDataType.Vec2);
        }
    }

    public void SetViewPosition(Vector3 position)
    {
        Raylib.SetShaderValue(Shader, viewPositionLocation, position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ShadowlessShader, shadowlessViewPositionLocation, position, ShaderUniformDataType.Vec3);
    }

    /// <summary>Binds the sun's depth for this frame's meshes; call inside the 3D pass, before drawing.</summary>
    public void BeginShadows(ShadowMap shadows)
    {
        Raylib.SetShaderValueMatrix(Shader, lightViewProjectionLocation, shadows.LightViewProjection);
        Raylib.SetShaderValue(Shader, shadowTexelLocation, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowOnLocation, 1f, ShaderUniformDataType.Float);

        // Push the lookup out along the normal by about two texels, against self-shadowing stripes.
        Raylib.SetShaderValue(Shader, shadowNormalOffsetLocation, ShadowMap.NormalOffsetTexels * shadows.Extent / ShadowMap.Size, ShaderUniformDataType.Float);
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(shadows.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unbinds the depth so that the next shadow pass can draw into it.</summary>
    public void EndShadows()
    {
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        // With the switch off, later draws with this shader do not sample the slot just emptied.
        Raylib.SetShaderValue(Shader, shadowOnLocation, 0f, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(ShadowlessShader);
    }

    private static unsafe Shader Compile(string head, Vector3 lightDirection, Vector3 skyAmbient, Vector3 groundAmbient)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, head + FragmentSource);

        // The instanced draw feeds its per-instance matrices to the location the model matrix names.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLayout.TransformLocation;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), skyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), groundAmbient, ShaderUniformDataType.Vec3);
        return shader;
    }
}
