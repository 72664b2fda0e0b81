using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Fills the floor of the box trigger beside it with rows of spikes, made once before the first frame, so
/// the zone reads as dangerous whatever size a level gives it. A zone too large to fill (a catch area under
/// the level) is left bare.
/// </summary>
public sealed class SpikeField : Component
{
    private const int MaxSpikes = 144;

    [Setting]
    private float spacing = 0.8f;

    [Setting]
    private float height = 0.45f;

    [Setting]
    private Rgba color = new(0.55f, 0.57f, 0.62f, 1f);

    public int SpikeCount { get; private set; }

    protected override void BeforeFirstFrame()
    {
        if (GetComponent<BoxCollider>() is not { } box || spacing <= 0f)
        {
            return;
        }

        var columns = (int)MathF.Floor(box.Size.X / spacing);
        var rows = (int)MathF.Floor(box.Size.Z / spacing);
        if (columns <= 0 || rows <= 0 || columns * rows > MaxSpikes)
        {
            return;
        }

        var floor = box.Center.Y - (box.Size.Y * 0.5f);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var spike = Runtime.CreateObject("Spike", Transform);
                var x = (column - ((columns - 1) * 0.5f)) * spacing;
                var z = (row - ((rows - 1) * 0.5f)) * spacing;
                var tall = height * (0.8f + (0.4f * Random.Value));
                spike.Transform.LocalPosition = new Vector3(x, floor + (tall * 0.5f), z);
                var mesh = spike.AddComponent<MeshRenderer>();
                mesh.Mesh = MeshShape.Cone;
                mesh.Size = new Vector3(spacing * 0.55f, tall, spacing * 0.55f);
                mesh.Color = color;
                mesh.CastShadows = false;
            }
        }

        SpikeCount = columns * rows;
    }
}
