namespace KnifeOrbit.Platform.Core;

/// <summary>
/// The transcendental functions for everything that decides the game. The runtime takes MathF.Sin and its kin
/// from each system's C library, whose last bits differ from system to system, so a recording made on one would
/// not replay on another. These are computed from additions, multiplications, divisions and square roots in
/// double precision, which every system rounds alike, and rounded once to float: the same bits everywhere, and
/// within an ulp of the true value for the arguments a game meets.
/// </summary>
public static class PortableMath
{
    private const double HalfPi = Math.PI / 2;
    private const double QuarterPi = Math.PI / 4;

    // pi/2 as a 33-bit head, whose products with a quadrant count of up to 2^20 are exact, and its tail.
    private const double HalfPiHead = 1.57079632673412561417e+00;
    private const double HalfPiTail = 6.07710050650619224932e-11;

    // ln 2 split so that k * Ln2High is exact for the k an exponent of a double can have.
    private const double Ln2High = 6.93147180369123816490e-01;
    private const double Ln2Low = 1.90821492927058770002e-10;
    private const double Ln2 = 0.6931471805599453;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static float Tan(float x) => (float)Tan((double)x);

    public static float Asin(float x) => (float)Asin((double)x);

    public static float Acos(float x) => (float)Acos((double)x);

    public static float Atan(float x) => (float)Atan((double)x);

    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    public static float Exp(float x) => (float)Exp((double)x);

    public static float Log(float x) => (float)Log((double)x);

    public static float Pow(float x, float y) => (float)Pow((double)x, y);

    public static double Sin(double x)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }

        var r = Reduce(x, out var quadrant);
        return quadrant switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }

        var r = Reduce(x, out var quadrant);
        return quadrant switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    public static double Tan(double x)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }

        var r = Reduce(x, out var quadrant);
        var s = SinKernel(r);
        var c = CosKernel(r);
        return (quadrant & 1) == 0 ? s / c : -c / s;
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x))
        {
            return x;
        }

        var negative = x < 0;
        var a = Math.Abs(x);
        double offset = 0;
        if (a > 1)
        {
            // atan(a) = pi/2 - atan(1/a); 1/inf is 0, which gives pi/2.
            a = 1 / a;
            offset = HalfPi;
        }

        // Two halvings of the angle, atan(t) = 2 atan(t / (1 + sqrt(1 + t^2))), bring t under tan(pi/16),
        // where the series needs few terms.
        a /= 1 + Math.Sqrt(1 + (a * a));
        a /= 1 + Math.Sqrt(1 + (a * a));
        var r = 4 * AtanSeries(a);
        if (offset != 0)
        {
            r = offset - r;
        }

        return negative ? -r : r;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }

        var negativeX = double.IsNegative(x);
        if (y == 0)
        {
            // The sign of a zero y is kept; a zero or negative x behind it turns the result to +-pi.
            return negativeX ? Math.CopySign(Math.PI, y) : y;
        }

        if (x == 0)
        {
            return Math.CopySign(HalfPi, y);
        }

        if (double.IsInfinity(x))
        {
            if (double.IsInfinity(y))
            {
                return Math.CopySign(negativeX ? 3 * QuarterPi : QuarterPi, y);
            }

            return negativeX ? Math.CopySign(Math.PI, y) : Math.CopySign(0.0, y);
        }

        if (double.IsInfinity(y))
        {
            return Math.CopySign(HalfPi, y);
        }

        var a = Atan(Math.Abs(y / x));
        if (negativeX)
        {
            a = Math.PI - a;
        }

        return Math.CopySign(a, y);
    }

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1))
        {
            return double.NaN;
        }

        return Atan2(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1))
        {
            return double.NaN;
        }

        return Atan2(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    public static double Exp(double x)
    {
        if (double.IsNaN(x))
        {
            return x;
        }

        if (x > 709.8)
        {
            return double.PositiveInfinity;
        }

        if (x < -745.2)
        {
            return 0;
        }

        // x = k ln2 + r with |r| <= ln2 / 2; e^x = 2^k e^r.
        var k = Math.Round(x / Ln2);
        var r = x - (k * Ln2High) - (k * Ln2Low);
        var term = 1.0;
        var sum = 1.0;
        for (var n = 1; n <= 15; n++)
        {
            term = term * r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0)
        {
            return double.NaN;
        }

        if (x == 0)
        {
            return double.NegativeInfinity;
        }

        if (double.IsPositiveInfinity(x))
        {
            return x;
        }

        // x = 2^k m with m in [sqrt(1/2), sqrt(2)); log m = 2 atanh(s), s = (m - 1) / (m + 1), |s| < 0.172.
        var k = Math.ILogB(x);
        var m = Math.ScaleB(x, -k);
        if (m > Math.Sqrt(2))
        {
            m /= 2;
            k++;
        }

        var s = (m - 1) / (m + 1);
        var s2 = s * s;
        var power = s;
        var sum = 0.0;
        for (var n = 1; n <= 27; n += 2)
        {
            sum += power / n;
            power *= s2;
        }

        return (2 * sum) + (k * Ln2High) + (k * Ln2Low);
    }

    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1)
        {
            return 1;
        }

        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }

        var integer = Math.Floor(y) == y;
        var odd = integer && Math.Abs(y) < 9007199254740992.0 && Math.Abs(y % 2) == 1;
        if (x == 0)
        {
            var zero = y > 0 ? 0.0 : double.PositiveInfinity;
            return odd && double.IsNegative(x) ? -zero : zero;
        }

        if (x < 0)
        {
            if (!integer)
            {
                return double.NaN;
            }

            var magnitude = Exp(y * Log(-x));
            return odd ? -magnitude : magnitude;
        }

        return Exp(y * Log(x));
    }

    /// <summary>x - k pi/2 in [-pi/4, pi/4], with k's quadrant (k mod 4).</summary>
    private static double Reduce(double x, out int quadrant)
    {
        if (Math.Abs(x) <= QuarterPi)
        {
            quadrant = 0;
            return x;
        }

        var k = Math.Round(x / HalfPi);
        quadrant = (int)((long)k & 3);
        return x - (k * HalfPiHead) - (k * HalfPiTail);
    }

    // Taylor series on [-pi/4, pi/4], in Horner's form: the first term left out is under 1e-14 of the result.
    private static double SinKernel(double r)
    {
        if (r == 0)
        {
            // Keeps the sign of a zero.
            return r;
        }

        var r2 = r * r;
        var p = -1.0 / 1307674368000;
        p = (p * r2) + (1.0 / 6227020800);
        p = (p * r2) - (1.0 / 39916800);
        p = (p * r2) + (1.0 / 362880);
        p = (p * r2) - (1.0 / 5040);
        p = (p * r2) + (1.0 / 120);
        p = (p * r2) - (1.0 / 6);
        return r + (r * r2 * p);
    }

    private static double CosKernel(double r)
    {
        var r2 = r * r;
        var p = -1.0 / 87178291200;
        p = (p * r2) + (1.0 / 479001600);
        p = (p * r2) - (1.0 / 3628800);
        p = (p * r2) + (1.0 / 40320);
        p = (p * r2) - (1.0 / 720);
        p = (p * r2) + (1.0 / 24);
        p = (p * r2) - 0.5;
        return 1 + (r2 * p);
    }

    // atan t for |t| <= tan(pi/16) ~ 0.199: t - t^3/3 + t^5/5 - ..., to t^25.
    private static double AtanSeries(double t)
    {
        var t2 = t * t;
        var power = t;
        var sum = 0.0;
        for (var n = 1; n <= 25; n += 2)
        {
            sum += ((n & 2) == 0 ? power : -power) / n;
            power *= t2;
        }

        return sum;
    }
}
