namespace Playtest;

/// <summary>How a subject is to be pictured. What is left out is chosen to suit it.</summary>
/// <param name="Parameters">Animator parameters as name=value; a bare name is a trigger.</param>
public sealed record ViewRequest(
    float? Yaw = null,
    float? Pitch = null,
    float? Distance = null,
    Vector3? At = null,
    float? Seconds = null,
    string[]? Parameters = null
)
{
    public bool PlacesCamera => Yaw is not null || Pitch is not null || Distance is not null || At is not null;
}
