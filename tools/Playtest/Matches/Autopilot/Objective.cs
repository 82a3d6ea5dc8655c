namespace Playtest;

/// <summary>What an autopilot is to do for now. The default is to stand and shoot back.</summary>
/// <param name="Goal">Where to go, along a navigation path.</param>
public readonly record struct Order(Vector3? Goal)
{
    /// <summary>It stops this near the goal.</summary>
    public float StopWithin { get; init; } = 1.5f;

    /// <summary>A point to aim at, instead of at enemies.</summary>
    public Vector3? AimAt { get; init; }

    /// <summary>Whether to fire once the crosshair is on <see cref="AimAt"/>.</summary>
    public bool Fires { get; init; }

    /// <summary>A key to tap, twice a second, such as F to pick something up.</summary>
    public Key? Taps { get; init; }

    /// <summary>Whether to leave the abilities alone, as some of them drop what is carried.</summary>
    public bool SparesAbilities { get; init; }

    /// <summary>Go and fight the nearest enemy.</summary>
    public static Order Hunt(NetPlayer me) => new(Autopilot.NearestEnemy(me)?.Transform.Position) { StopWithin = 40 };
}

/// <summary>
/// How an autopilot plays one mode. Derive from <see cref="Objective{TMode}"/>; it is found by its manager's type, and
/// made anew for each match. A mode without one is played as a deathmatch.
/// </summary>
public abstract class Objective
{
    public static Objective? For(NetGameModeManager mode)
    {
        var wanted = typeof(Objective<>).MakeGenericType(mode.GetType());
        var type = Array.Find(
            typeof(Objective).Assembly.GetTypes(),
            type => !type.IsAbstract && type.IsSubclassOf(wanted)
        );
        return type is null ? null : (Objective?)Activator.CreateInstance(type);
    }

    /// <summary>The places that the mode sends players to. The content check sees that they can be walked to.</summary>
    public virtual IEnumerable<Transform> Sites => [];

    /// <summary>How near to a site a player must be able to walk.</summary>
    public virtual float SiteReach => MapSurvey.Reach;

    /// <summary>Asked a few times a second while the character lives. It may read the game, but never change it.</summary>
    public abstract Order Decide(NetPlayer me);
}

/// <inheritdoc />
public abstract class Objective<TMode> : Objective
    where TMode : NetGameModeManager
{
    protected TMode Mode => (TMode)NetGameModeManager.baseInstance!;
}
