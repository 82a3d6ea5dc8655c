namespace Quillmarch.Game.Vehicle;

/// <summary>Something that tells a character what to do: the player's devices, the auto-aim, or a bot's mind.</summary>
public interface IInput;

/// <summary>A source that its readers skip while it is not enabled.</summary>
public interface IEnabled
{
    bool IsEnabled { get; }
}

public interface IMoveInput : IInput
{
    /// <summary>In the world's axes.</summary>
    Vector3 MoveDirection { get; }
}

public interface ILookDirectionInput : IInput
{
    /// <summary>In the world's axes.</summary>
    Vector3 LookDirection { get; }
}

public interface IShootInput : IInput, IEnabled
{
    bool IsShotDemanded { get; }
}

public interface IAimPointInput : IInput, IEnabled
{
    Vector3 AimPoint { get; }
}
