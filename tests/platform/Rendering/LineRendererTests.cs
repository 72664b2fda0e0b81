/*
 * Tests LineRenderer: points set by code, a trail recorded from a moving object, and the colour
 * gradient along the line. Build makes one object with a Mover and a line and stores the line in a
 * field. The Mover shifts the object by Step each frame, so the number and length of frames fix
 * both the path and the age of its points. The trail tests set their options after Build and
 * before the first frame.
 */
using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Tests.Rendering;

[Collection("Runtime")]
public class LineRendererTests
{
    private LineRenderer line = null!;

    [Fact]
    public void Points_SetByCode_AreDrawnInWorldOrInTheObjectsSpace()
    {
        _ = Build(Vector3.Zero, new Vector3(5, 0, 0));
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 0, 0));
        line.SetPosition(1, new Vector3(0, 1, 0));

        Assert.Equal(2, line.PointCount);
        Assert.Equal(new Vector3(1, 0, 0), line.GetWorldPoint(0));

        // The same stored points are now read as offsets from the object at x = 5, so (1, 0, 0)
        // becomes (6, 0, 0).
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(6, 0, 0), line.GetWorldPoint(0));
        Assert.Equal(new Vector3(5, 1, 0), line.GetWorldPoint(1));

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("has 2 points", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Trail_KeepsTheRecentPathOldestFirst_AndReachesTheObject()
    {
        // One unit per frame at 10 frames per second, trail time 0.35 s: the trail holds the last few points.
        var scene = Build(new Vector3(0, 0, 1), Vector3.Zero);
        line.EmitTrail = true;
        line.TrailTime = 0.35f;
        scene.Frames(10, 0.1f);

        // The object is now at z = 10, and the points at 7, 8, 9 and 10 are 0.3 to 0 seconds old;
        // the one at 6 is 0.4 old and gone. A limit of 0.35 falls between two frames, so rounding
        // cannot tip the count.
        var count = line.PointCount;
        Assert.Equal(4, count);
        for (var i = 1; i < count; i++)
        {
            Assert.True(line.GetWorldPoint(i).Z > line.GetWorldPoint(i - 1).Z);
        }

        Assert.Equal(line.Transform.Position, line.GetWorldPoint(count - 1));
        Assert.Equal(7f, line.GetWorldPoint(0).Z, 3);
    }

    [Fact]
    public void Trail_OfAnObjectThatStops_ShrinksAway_AndRestartsOnReactivation()
    {
        var scene = Build(new Vector3(0, 0, 1), Vector3.Zero);
        line.EmitTrail = true;
        line.TrailTime = 0.2f;
        scene.Frames(5, 0.1f);
        Assert.True(line.PointCount > 1);

        line.GetComponent<Mover>()!.Enabled = false;
        // Four frames of 0.1 outlast the trail time of 0.2, so the points of the old path have
        // expired.
        scene.Frames(4, 0.1f);

        // Only the point recorded where it stopped can be left, plus the object itself.
        Assert.True(line.PointCount <= 2, $"{line.PointCount} points");
        Assert.Equal(line.Transform.Position, line.GetWorldPoint(0));

        line.Object.SetActive(false);
        line.Object.SetActive(true);
        // No frame has run since the object came back, so the trail must have been dropped by the
        // switch itself.
        Assert.Equal(0, line.PointCount);
    }

    [Fact]
    public void Trail_SkipsPointsCloserThanTheMinimumDistance()
    {
        var scene = Build(new Vector3(0, 0, 0.01f), Vector3.Zero);
        line.EmitTrail = true;
        // Longer than the 100 frames last, about 1.7 seconds, so no point expires and the spacing
        // alone sets the count.
        line.TrailTime = 10f;
        line.MinVertexDistance = 0.1f;
        scene.Frames(100);

        // One unit of travel in steps of 0.01: about one point per 0.1.
        Assert.InRange(line.PointCount, 9, 12);
    }

    private SceneFixture Build(Vector3 step, Vector3 start) => new((runtime, roots) =>
    {
        var o = new SceneObject(runtime, "Bullet");
        o.Transform.Position = start;
        o.AddComponent<Mover>().Step = step;
        line = o.AddComponent<LineRenderer>();
        roots.Add(o);
    });

    /// <summary>
    /// The third value is a distance from the line's start. With a gradient of 4 on a line of 10
    /// the blend begins at 6, so at 8 the end share is (8 - 6) / 4 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f)] // whole-line gradient: first point has the start colour
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 10f, 1f)]
    [InlineData(4f, 10f, 5f, 0f)] // over the last 4 units only: the rest keeps the start colour
    [InlineData(4f, 10f, 8f, 0.5f)]
    [InlineData(4f, 10f, 10f, 1f)]
    [InlineData(20f, 10f, 5f, 0.5f)] // longer than the line: spread over the whole line
    [InlineData(4f, 0f, 0f, 1f)] // a collapsed line shows the end colour
    public void Gradient_RunsFromStartToEndColour(float gradientLength, float lineLength, float at, float endShare)
    {
        _ = Build(Vector3.Zero, Vector3.Zero);
        // The start is 0 and the end 1 in every channel, so a channel's value is the end share
        // itself.
        line.SetGradient(new Rgba(0, 0, 0, 0), new Rgba(1, 1, 1, 1), gradientLength);

        Assert.Equal(endShare, line.ColorAt(at, lineLength).A, 3);
        Assert.Equal(endShare, line.ColorAt(at, lineLength).R, 3);
        // The gradient is held apart from Color, so clearing it can bring the plain colour back.
        Assert.Equal(Rgba.White, line.Color);

        line.ClearGradient();
        Assert.Equal(line.Color, line.ColorAt(at, lineLength));
    }

    private sealed class Mover : Component
    {
        public Vector3 Step { get; set; }

        protected internal override void EveryFrame() => Transform.Position += Step;
    }
}
