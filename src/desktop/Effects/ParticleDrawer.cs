/*
 * Collects the emitters into a reused list and turns their particles into quads spanned by the
 * eye's right and up axes. Culling and depth writes are off while these are drawn and end up on,
 * whatever they were before.
 */
using System.Numerics;
using KnifeOrbit.Platform.Effects;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Effects;

/// <summary>
/// Draws every active particle emitter as camera-facing squares, one batch per emitter, blended over the
/// scene without writing depth, so particles never cut holes in one another.
/// </summary>
internal sealed class ParticleDrawer
{
    private const int Quads = 0x0007;

    private readonly List<ParticleEmitter> emitters = [];

    public void Draw(Runtime runtime, KnifeOrbit.Platform.Core.Transform eye)
    {
        emitters.Clear();
        runtime.FindAll(emitters);
        if (emitters.Count == 0)
        {
            return;
        }

        // Shared by all particles, so the squares lie parallel to the view plane instead of each
        // turning towards the eye's position.
        var right = eye.Right;
        var up = eye.Up;
        // Geometry queued earlier is drawn with the state in force at the flush, so it must go out
        // before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var emitter in emitters)
        {
            if (emitter.Count == 0)
            {
                continue;
            }

            Rlgl.Begin(Quads);
            foreach (ref readonly var p in emitter.Particles)
            {
                var half = emitter.SizeAt(p) * 0.5f;
                if (half <= 0f)
                {
                    continue;
                }

                var c = Colors.ToColor(emitter.ColorAt(p));
                if (c.A == 0)
                {
                    continue;
                }

                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners run round the edge, as a quad needs; a size of 0.5 puts each 0.25 along
                // both axes from the centre.
                Vertex(p.Position - r - u);
                Vertex(p.Position + r - u);
                Vertex(p.Position + r + u);
                Vertex(p.Position - r + u);
            }

            Rlgl.End();
            // Flushes while depth writes are still off; left queued, the last emitter would be
            // drawn after they return.
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
