/*
 * Checks PortableMath's float functions against the system's double-precision Math, and MathUtil's
 * quaternions against System.Numerics. Ordinary arguments are swept or stepped through, and Ulps
 * measures how many representable floats lie between the result and the rounded reference. Zeros,
 * infinities, NaN and domain errors have a table of their own, compared bit by bit, because a
 * distance in ulps can't tell -0 from 0. Rotations go through Close, which accepts either sign of
 * a quaternion.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Tests.Core;

public sealed class PortableMathTests
{
    // The system's double-precision function rounded to float is the reference: a portable result may be off from
    // it by one float ulp where the true value lies close to halfway between two floats, never more.
    public static TheoryData<string, float, float> Sweeps => new()
    {
        { "sin", -200f, 200f },
        { "cos", -200f, 200f },
        { "tan", -20f, 20f },
        { "asin", -1f, 1f },
        { "acos", -1f, 1f },
        { "atan", -50f, 50f },
        { "exp", -87f, 88f },
        { "log", 1e-6f, 1e6f },
        { "pow", 0.01f, 40f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Functions_AreWithinAnUlpOfTheTrueValue(string function, float from, float to)
    {
        const int Steps = 40_000;
        var worst = 0;
        var worstAt = 0f;
        // The whole range is walked before asserting, so a failure reports the largest error and
        // where it occurred, not the first one over the limit.
        for (var i = 0; i <= Steps; i++)
        {
            // An odd step avoids landing only on round numbers; log's range is spread evenly in its logarithm.
            var x = function == "log"
                ? from * MathF.Exp(MathF.Log(to / from) * i / Steps)
                : from + ((to - from) * i / Steps) + (i % 7 * 1e-4f);
            // The added offset reaches 0.0006 and can carry x past 1, hence the clamps for asin
            // and acos. Cubing x stretches atan's range to about ±125000 while keeping many
            // samples near zero. The pow exponent cycles through 2.2, 1.2, 0.2, -0.8 and -1.8.
            var (got, expected) = function switch
            {
                "sin" => (PortableMath.Sin(x), (float)Math.Sin(x)),
                "cos" => (PortableMath.Cos(x), (float)Math.Cos(x)),
                "tan" => (PortableMath.Tan(x), (float)Math.Tan(x)),
                "asin" => (PortableMath.Asin(Math.Clamp(x, -1f, 1f)), (float)Math.Asin(Math.Clamp(x, -1f, 1f))),
                "acos" => (PortableMath.Acos(Math.Clamp(x, -1f, 1f)), (float)Math.Acos(Math.Clamp(x, -1f, 1f))),
                "atan" => (PortableMath.Atan(x * x * x), (float)Math.Atan(x * x * x)),
                "exp" => (PortableMath.Exp(x), (float)Math.Exp(x)),
                "log" => (PortableMath.Log(x), (float)Math.Log(x)),
                _ => (PortableMath.Pow(x, 2.2f - (i % 5)), (float)Math.Pow(x, 2.2f - (i % 5))),
            };
            var ulps = Ulps(got, expected);
            if (ulps > worst)
            {
                (worst, worstAt) = (ulps, x);
            }
        }

        Assert.True(worst <= 1, $"{function} is {worst} ulps off at {worstAt:R}");
    }

    [Fact]
    public void Atan2_CoversEveryQuadrantAndAxis()
    {
        for (var degrees = -179; degrees <= 180; degrees++)
        {
            // Scaling both coordinates by 3 leaves the angle alone. At 180 degrees the sine comes
            // out as a tiny positive number, not zero, so exact zeros are left to the special
            // arguments.
            var a = degrees * Math.PI / 180;
            var (y, x) = ((float)Math.Sin(a) * 3f, (float)Math.Cos(a) * 3f);
            Assert.True(Ulps(PortableMath.Atan2(y, x), (float)Math.Atan2(y, x)) <= 1, $"atan2 at {degrees} degrees");
        }
    }

    [Theory]
    [InlineData("atan2", 0f, -1f, MathF.PI)]
    [InlineData("atan2", -0f, -1f, -MathF.PI)]
    [InlineData("atan2", -0f, 1f, -0f)]
    [InlineData("atan2", 2f, 0f, MathF.PI / 2)]
    [InlineData("atan2", float.PositiveInfinity, float.NegativeInfinity, 3 * MathF.PI / 4)]
    [InlineData("atan2", -1f, float.PositiveInfinity, -0f)]
    [InlineData("atan2", float.NaN, 1f, float.NaN)]
    [InlineData("atan", float.NegativeInfinity, 0f, -MathF.PI / 2)]
    [InlineData("asin", 1.0001f, 0f, float.NaN)]
    [InlineData("acos", -1f, 0f, MathF.PI)]
    [InlineData("sin", float.PositiveInfinity, 0f, float.NaN)]
    [InlineData("sin", -0f, 0f, -0f)]
    [InlineData("exp", -1000f, 0f, 0f)]
    [InlineData("exp", 100f, 0f, float.PositiveInfinity)]
    [InlineData("log", 0f, 0f, float.NegativeInfinity)]
    [InlineData("log", -1f, 0f, float.NaN)]
    [InlineData("pow", -2f, 3f, -8f)]
    [InlineData("pow", -2f, 2f, 4f)]
    [InlineData("pow", -2f, 0.5f, float.NaN)]
    [InlineData("pow", 0f, -1f, float.PositiveInfinity)]
    [InlineData("pow", -0f, 3f, -0f)]
    [InlineData("pow", float.NaN, 0f, 1f)]
    [InlineData("pow", 2f, 10f, 1024f)]
    public void SpecialArguments_GiveTheValuesTheSystemsAgreeOn(string function, float a, float b, float expected)
    {
        // One-argument functions ignore b. A name without an arm of its own falls through to pow,
        // so a new function in the table needs its arm here.
        var got = function switch
        {
            "atan2" => PortableMath.Atan2(a, b),
            "atan" => PortableMath.Atan(a),
            "asin" => PortableMath.Asin(a),
            "acos" => PortableMath.Acos(a),
            "sin" => PortableMath.Sin(a),
            "exp" => PortableMath.Exp(a),
            "log" => PortableMath.Log(a),
            _ => PortableMath.Pow(a, b),
        };
        // NaN has many bit patterns, so any of them will do; everything else must match exactly,
        // including the sign of zero.
        Assert.True(float.IsNaN(expected) ? float.IsNaN(got) : BitConverter.SingleToInt32Bits(got) == BitConverter.SingleToInt32Bits(expected),
            $"{function}({a}, {b}) gave {got:R}, expected {expected:R}");
    }

    [Fact]
    public void Rotations_AgreeWithTheSystemsOwn()
    {
        var axis = Vector3.Normalize(new Vector3(1, -2, 0.5f));
        var from = MathUtil.FromEuler(10, 200, -30);
        for (var i = -20; i <= 20; i++)
        {
            // Angles run to 7.4 radians either way, more than a full turn, while t climbs from 0
            // to 1 so that both ends of the slerp are covered.
            var angle = i * 0.37f;
            Assert.True(Close(Quaternion.CreateFromAxisAngle(axis, angle), MathUtil.FromAxisAngle(axis, angle)), $"axis-angle {angle}");
            var to = from * MathUtil.FromAxisAngle(axis, angle);
            var t = (i + 20) / 40f;
            Assert.True(Close(Quaternion.Slerp(from, to, t), MathUtil.Slerp(from, to, t)), $"slerp to {angle} at {t}");
        }
    }

    /// <summary>
    /// For unit quaternions the dot product is 1 or -1 when they stand for the same rotation, since
    /// q and -q turn alike. A NaN makes the comparison false.
    /// </summary>
    private static bool Close(Quaternion a, Quaternion b) => MathF.Abs(MathF.Abs(Quaternion.Dot(a, b)) - 1f) < 1e-6f;

    private static int Ulps(float a, float b)
    {
        if (float.IsNaN(a) || float.IsNaN(b))
        {
            return float.IsNaN(a) && float.IsNaN(b) ? 0 : int.MaxValue;
        }

        // Maps the bits to integers that rise with the float's value: negatives are mirrored below
        // zero, so -0 and 0 both give 0 and the smallest negative float gives -1. The result is
        // long because two values of opposite sign can be further apart than an int holds.
        static long Ordered(float f)
        {
            var bits = BitConverter.SingleToInt32Bits(f);
            return bits < 0 ? int.MinValue - (long)bits : bits;
        }

        return (int)Math.Min(int.MaxValue, Math.Abs(Ordered(a) - Ordered(b)));
    }
}
