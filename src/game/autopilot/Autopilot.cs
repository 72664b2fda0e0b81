using System.Numerics;
using KnifeOrbit.Game.Framework;

namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// A bot that plays a level through the gamepad stick, the way a player would: it looks at the scene (where
/// the knives, enemies, lose zones and the finish are) and only pushes the stick. It gathers the loose knives,
/// then meets each living enemy with its ring, then walks into the finish, going round the lose zones it has
/// seen and along the level's navigation grid round walls. When the result panel opens it presses Next after a
/// win and Restart after a loss, so it plays on through the build. Its <see cref="AutopilotProfile"/> says how
/// much it sees and how well its hand follows (the casual profile plays like a newcomer to the level).
/// </summary>
public sealed class Autopilot : IInputDevice
{
    private readonly Runtime runtime;
    private readonly ResultPanelPresser presser;
    private readonly HazardMemory hazards;
    private readonly TargetChooser targets;
    private readonly Steering steering;
    private readonly StrikeTiming timing;
    private readonly DelayedStick? hand;

    public Autopilot(Runtime runtime, AutopilotProfile? profile = null, int seed = 0)
    {
        this.runtime = runtime;
        Profile = profile ?? AutopilotProfile.Full;
        var sight = Profile.SeesOnlyScreen ? new ScreenSight(runtime) : null;
        presser = new ResultPanelPresser(runtime);
        hazards = new HazardMemory(runtime, sight);
        targets = new TargetChooser(runtime);
        if (sight is not null)
        {
            targets.Noticed = c => sight.Sees(c.Transform.Position);
        }

        if (Profile != AutopilotProfile.Full)
        {
            hand = new DelayedStick(Profile, seed);
        }

        steering = new Steering(runtime);
        timing = new StrikeTiming(runtime);
        runtime.Scenes.SceneActivated += (_, _) => Forget();
    }

    public AutopilotProfile Profile { get; }

    /// <summary>The knife, enemy or finish the bot is heading for, for tools and tests.</summary>
    public Component? Target => targets.Target;

    /// <summary>Which knives and enemies the bot may head for; null lets it head for all of them.</summary>
    public Func<Component, bool>? Notices
    {
        get => targets.Noticed;
        set => targets.Noticed = value;
    }

    /// <summary>The point the bot steers at this frame.</summary>
    public Vector3 Waypoint { get; private set; }

    public void Sample(RawInput raw, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(raw);
        raw.Stick = Vector2.Zero;
        raw.PointerDown = false;
        var hub = runtime.FindFirst<Observer>();
        if (hub is { IsGameOver: true })
        {
            presser.Press(raw, gameTime);
            return;
        }

        var player = runtime.FindWithTag(GameConstants.TagPlayer);
        if (player is null || hub is null)
        {
            return;
        }

        var decided = Decide(player.Transform.Position, gameTime);
        raw.Stick = hand?.Push(decided, gameTime) ?? decided;
    }

    /// <summary>The stick the bot means to push, from what it sees this frame.</summary>
    private Vector2 Decide(Vector3 position, double gameTime)
    {
        hazards.Observe(position);
        var goal = targets.Choose(position, hazards, gameTime);
        if (goal is null)
        {
            return Vector2.Zero;
        }

        var steer = steering.Steer(position, timing.Adjust(position, goal.Value, targets.Target), hazards, targets.Target);
        var direction = Flat.Of(steer - position);
        if (targets.SideStepping(gameTime, out var sideStep))
        {
            direction = sideStep;
        }
        else if (direction.LengthSquared() < Steering.ArriveDistance * Steering.ArriveDistance)
        {
            return Vector2.Zero;
        }

        Waypoint = steer;
        return Vector2.Normalize(direction);
    }

    private void Forget()
    {
        presser.Forget();
        hand?.Forget();
        hazards.Forget();
        targets.Forget();
    }
}
