using System.Numerics;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// The stick as the bot's hand moves it: what it decided <c>delay</c> seconds ago, turned by a slowly wandering
/// error, and let go during a hesitation. Decisions wait in a fixed ring, so nothing is allocated per frame.
/// </summary>
internal sealed class DelayedStick(AutopilotProfile profile, int seed)
{
    private const int Capacity = 256;
    private const double NoiseStep = 0.35;

    private readonly Vector2[] sticks = new Vector2[Capacity];
    private readonly double[] times = new double[Capacity];
    private readonly Platform.Core.RandomSource random = new(seed);
    private int count;
    private int head;
    private float noise;
    private float noiseTarget;
    private double nextNoiseAt;
    private double hesitateUntil = double.NegativeInfinity;
    private double lastTime = double.NaN;

    /// <summary>Takes this frame's decision and gives the stick to push now.</summary>
    public Vector2 Push(Vector2 decided, double now)
    {
        var step = double.IsNaN(lastTime) ? 0 : now - lastTime;
        lastTime = now;
        Remember(decided, now);
        var stick = Recall(now - profile.ReactionDelay);
        if (stick == Vector2.Zero)
        {
            return stick;
        }

        if (Hesitates(now, step))
        {
            return Vector2.Zero;
        }

        return Turn(stick, Wander(now));
    }

    public void Forget()
    {
        count = 0;
        head = 0;
        hesitateUntil = double.NegativeInfinity;
        lastTime = double.NaN;
    }

    private void Remember(Vector2 stick, double now)
    {
        sticks[head] = stick;
        times[head] = now;
        head = (head + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
    }

    /// <summary>The newest decision made at or before the time; before the first one, a still stick.</summary>
    private Vector2 Recall(double at)
    {
        for (var i = 1; i <= count; i++)
        {
            var slot = (head - i + Capacity) % Capacity;
            if (times[slot] <= at + 1e-9)
            {
                return sticks[slot];
            }
        }

        return Vector2.Zero;
    }

    private bool Hesitates(double now, double step)
    {
        if (now < hesitateUntil)
        {
            return true;
        }

        var chance = profile.HesitationsPerMinute / 60f * (float)step;
        if (chance > 0f && random.Value < chance)
        {
            hesitateUntil = now + random.Range(profile.HesitationSeconds / 3f, profile.HesitationSeconds);
            return true;
        }

        return false;
    }

    private float Wander(double now)
    {
        if (profile.SteerNoise <= 0f)
        {
            return 0f;
        }

        if (now >= nextNoiseAt)
        {
            nextNoiseAt = now + NoiseStep;
            noiseTarget = random.Range(-profile.SteerNoise, profile.SteerNoise);
        }

        noise += (noiseTarget - noise) * 0.15f;
        return noise;
    }

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var r = degrees * Platform.Core.MathUtil.Deg2Rad;
        var (sin, cos) = (Platform.Core.PortableMath.Sin(r), Platform.Core.PortableMath.Cos(r));
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
