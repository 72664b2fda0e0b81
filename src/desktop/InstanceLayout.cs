using System.Numerics;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// What one instance of an instanced draw carries, and the vertex shader code that reads it back. An instance's
/// placement is affine, so the bottom row of its matrix is free: it holds the colour (red and green, then blue
/// and alpha, each pair as one whole number below 65536, which a float keeps exactly), a capsule's stretch and
/// the strength of the ground grid.
/// </summary>
internal static class InstanceLayout
{
    /// <summary>The first of the four attribute locations of the instance matrix, bound in the shaders' source.</summary>
    public const int TransformLocation = 10;

    /// <summary>
    /// The start of every instanced vertex shader: the inputs, and functions that give the instance's placement,
    /// its extra row, its colour, and the vertex pushed along Y by a capsule's stretch (round ends carry ±1 in
    /// the second texture coordinate, every other vertex 0).
    /// </summary>
    public const string VertexHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;

        vec4 instanceExtra()
        {
            return vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
        }

        mat4 instanceModel()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            return m;
        }

        vec4 instanceColor(vec4 extra)
        {
            float r = floor(extra.x / 256.0);
            float b = floor(extra.y / 256.0);
            return vec4(r, extra.x - (r * 256.0), b, extra.y - (b * 256.0)) / 255.0;
        }

        vec3 instanceLocalPosition(vec4 extra)
        {
            return vertexPosition + vec3(0.0, vertexTexCoord.y * extra.z, 0.0);
        }

        """;

    /// <summary>
    /// One instance in the layout the instanced draw takes: <paramref name="objectToWorld"/> (row vectors, as
    /// everywhere on this side) turned into the shader's column order, with the extra row filled in.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 objectToWorld, Color color, float stretch, float grid)
    {
        var m = objectToWorld;
        m.M14 = (color.R * 256f) + color.G;
        m.M24 = (color.B * 256f) + color.A;
        m.M34 = stretch;
        m.M44 = grid;
        return Matrix4x4.Transpose(m);
    }
}
