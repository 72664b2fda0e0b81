using System.Numerics;

namespace KnifeOrbit.Platform.Rendering;

/// <summary>
/// A flat, camera-facing line of <see cref="WidthMultiplier"/> world units through a list of points. The points
/// are set by code, or, with <see cref="EmitTrail"/>, recorded from the object's own recent positions over
/// <see cref="TrailTime"/> seconds so that a moving object leaves a fading trail. With a gradient
/// (<see cref="SetGradient"/>) the colour runs from one colour at the first point to another at the last, over the
/// whole line or only over its last <see cref="GradientLength"/> units, the rest keeping the first colour.
/// </summary>
public sealed class LineRenderer : Component
{
    private const int TrailCapacity = 256;

    [Setting]
    private Rgba color = Rgba.White;

    [Setting]
    private float widthMultiplier = 1f;

    [Setting]
    private bool useWorldSpace = true;

    [Setting]
    private bool castShadows = true;

    [Setting]
    private bool emitTrail;

    [Setting]
    private float trailTime = 0.5f;

    [Setting]
    private float minVertexDistance = 0.1f;

    [Setting]
    private bool gradient;

    [Setting]
    private Rgba startColor = Rgba.White;

    [Setting]
    private Rgba endColor = Rgba.White;

    [Setting]
    private float gradientLength;

    private Vector3[] positions = new Vector3[2];
    private int positionCount;

    // Trail points as a ring buffer, oldest at trailStart.
    private Vector3[]? trailPoints;
    private double[]? trailTimes;
    private int trailStart;
    private int trailCount;

    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the line is drawn with its gradient instead of its one <see cref="Color"/>.</summary>
    public bool HasGradient => gradient;

    public Rgba StartColor => startColor;

    public Rgba EndColor => endColor;

    /// <summary>World units at the end of the line over which the gradient runs; 0 spreads it over the whole line.</summary>
    public float GradientLength => gradientLength;

    /// <summary>Width of the line in world units.</summary>
    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    /// <summary>When false, the points are in the object's own space and move with it.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    /// <summary>Records the object's path instead of drawing the points set by code.</summary>
    public bool EmitTrail
    {
        get => emitTrail;
        set
        {
            if (emitTrail != value)
            {
                emitTrail = value;
                ClearTrail();
            }
        }
    }

    /// <summary>How many seconds of the object's path the trail keeps.</summary>
    public float TrailTime
    {
        get => trailTime;
        set => trailTime = value;
    }

    /// <summary>The trail records a new point only once the object has moved this far from the last one.</summary>
    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = value;
    }

    /// <summary>Number of points set by code; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            for (var i = positionCount; i < value; i++)
            {
                positions[i] = Vector3.Zero;
            }

            positionCount = value;
        }
    }

    /// <summary>Number of points the line is drawn through this frame (the trail's, in trail mode).</summary>
    public int PointCount => emitTrail ? TrailPointCount : positionCount;

    private int TrailPointCount => trailCount == 0 ? 0 : trailCount + (HeadMoved ? 1 : 0);

    private bool HeadMoved => trailPoints![(trailStart + trailCount - 1) % TrailCapacity] != Transform.Position;

    /// <summary>Draws the line from <paramref name="start"/> at its first point to <paramref name="end"/> at its last.</summary>
    public void SetGradient(Rgba start, Rgba end, float length = 0f)
    {
        gradient = true;
        startColor = start;
        endColor = end;
        gradientLength = MathF.Max(0f, length);
    }

    public void ClearGradient() => gradient = false;

    /// <summary>The colour at <paramref name="distance"/> units along a line of <paramref name="length"/> units.</summary>
    public Rgba ColorAt(float distance, float length)
    {
        if (!gradient)
        {
            return color;
        }

        if (length <= 1e-6f)
        {
            return endColor;
        }

        var span = gradientLength > 0f && gradientLength < length ? gradientLength : length;
        var t = Math.Clamp((distance - (length - span)) / span, 0f, 1f);
        return Rgba.Lerp(startColor, endColor, t);
    }

    /// <summary>Length in world units of the line as drawn this frame.</summary>
    public float DrawnLength()
    {
        var total = 0f;
        var count = PointCount;
        for (var i = 1; i < count; i++)
        {
            total += Vector3.Distance(GetWorldPoint(i - 1), GetWorldPoint(i));
        }

        return total;
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        EnsureCapacity(points.Length);
        points.CopyTo(positions);
        positionCount = points.Length;
    }

    /// <summary>
    /// A drawn point in world space, oldest first. In trail mode the last point is the object's current position,
    /// so the trail always reaches the object, even between recorded points.
    /// </summary>
    public Vector3 GetWorldPoint(int index)
    {
        if (!emitTrail)
        {
            var p = GetPosition(index);
            return useWorldSpace ? p : Transform.TransformPoint(p);
        }

        if (index < 0 || index >= TrailPointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Trail point {index} of {TrailPointCount}.");
        }

        return index == trailCount ? Transform.Position : trailPoints![(trailStart + index) % TrailCapacity];
    }

    /// <summary>Forgets the recorded path; the trail starts again from where the object is.</summary>
    public void ClearTrail()
    {
        trailStart = 0;
        trailCount = 0;
    }

    // A trail's buffers are made with the line, so that switching a made line's trail on later costs nothing.
    protected internal override void Created()
    {
        if (emitTrail)
        {
            trailPoints ??= new Vector3[TrailCapacity];
            trailTimes ??= new double[TrailCapacity];
        }
    }

    protected internal override void Activated() => ClearTrail();

    protected internal override void AfterEveryFrame()
    {
        if (emitTrail)
        {
            RecordTrail(Transform.Position, Time.NowPrecise);
        }
    }

    private void RecordTrail(Vector3 position, double now)
    {
        trailPoints ??= new Vector3[TrailCapacity];
        trailTimes ??= new double[TrailCapacity];

        while (trailCount > 0 && now - trailTimes[trailStart] > trailTime)
        {
            trailStart = (trailStart + 1) % TrailCapacity;
            trailCount--;
        }

        if (trailCount > 0)
        {
            var last = (trailStart + trailCount - 1) % TrailCapacity;
            if (Vector3.DistanceSquared(trailPoints[last], position) < minVertexDistance * minVertexDistance)
            {
                return;
            }
        }

        if (trailCount == TrailCapacity)
        {
            trailStart = (trailStart + 1) % TrailCapacity;
            trailCount--;
        }

        var slot = (trailStart + trailCount) % TrailCapacity;
        trailPoints[slot] = position;
        trailTimes[slot] = now;
        trailCount++;
    }

    private void EnsureCapacity(int count)
    {
        if (count > positions.Length)
        {
            Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
        }
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= positionCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(index), $"Line point {index} does not exist: the line on '{Object.Name}' has {positionCount} points.");
        }
    }
}
