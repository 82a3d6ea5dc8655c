namespace Quillmarch.Engine.Scenes;

/// <summary>The engine's clocks, in seconds. They stand still within a frame.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    /// <summary>A longer frame counts as this long, so that a hitch does not throw things through the world.</summary>
    public const float MaxFrameTime = 0.1f;

    private float frameDelta;
    private double unsimulated;
    private double sceneLoadedAt;

    /// <summary>How fast scaled time runs; 0 freezes the game.</summary>
    public float Scale { get; set; } = 1;

    /// <summary>Scaled time since the engine started.</summary>
    public float Now => (float)Scaled;

    /// <summary>The scaled length of this frame, or the fixed step while one runs.</summary>
    public float Delta => IsInFixedStep ? FixedStep : frameDelta;

    public float Unscaled => (float)UnscaledPrecise;
    public float UnscaledDelta { get; private set; }

    /// <summary>Time since the engine started, neither scaled nor capped.</summary>
    public double Real { get; private set; }

    public float SinceSceneLoad => (float)(Scaled - sceneLoadedAt);
    public int Frame { get; private set; }
    public bool IsInFixedStep { get; private set; }

    /// <summary>How far this frame is into the next fixed step, from 0 to 1.</summary>
    public float FixedStepFraction => Mix.Clamp01((float)(unsimulated / FixedStep));

    internal double Scaled { get; private set; }

    /// <summary>The scaled time of the last updates. Fixed steps see the scene as those left it.</summary>
    internal double LastFrameAt => Scaled - frameDelta;

    /// <summary>The scaled time at which the latest fixed step ends.</summary>
    internal double FixedStepEndsAt => Scaled - unsimulated;

    private double UnscaledPrecise { get; set; }

    internal void Advance(double seconds)
    {
        Frame++;
        Real += seconds;
        UnscaledDelta = MathF.Min((float)seconds, MaxFrameTime);
        UnscaledPrecise += UnscaledDelta;
        frameDelta = UnscaledDelta * Scale;
        Scaled += frameDelta;
        unsimulated += frameDelta;
    }

    internal bool TakeFixedStep()
    {
        IsInFixedStep = unsimulated >= FixedStep;
        if (IsInFixedStep)
            unsimulated -= FixedStep;
        return IsInFixedStep;
    }

    internal void MarkSceneLoad() => sceneLoadedAt = Scaled;
}
