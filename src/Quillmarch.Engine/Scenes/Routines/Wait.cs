namespace Quillmarch.Engine.Scenes;

/// <summary>What a routine yields to say when it wants to go on.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float duration = 0, Routine? other = null) =>
        (Kind, Duration, Other) = (kind, duration, other);

    public static Wait Frame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    internal WaitKind Kind { get; }
    internal float Duration { get; }
    internal Routine? Other { get; }

    /// <summary>Scaled seconds, and at least until the next frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.ScaledTime, seconds);

    public static Wait RealSeconds(float seconds) => new(WaitKind.RealTime, seconds);

    /// <summary>Until another routine has ended or been stopped.</summary>
    public static Wait For(Routine other) => new(WaitKind.Routine, other: other);
}

internal enum WaitKind
{
    Frame,
    EndOfFrame,
    ScaledTime,
    RealTime,
    Routine,
}
