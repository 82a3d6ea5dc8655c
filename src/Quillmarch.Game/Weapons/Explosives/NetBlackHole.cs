namespace Quillmarch.Game.Weapons;

/// <summary>
/// Draws in the characters that touch its trigger, and drops those that cross its horizon far below the map. Every
/// client handles the characters that it moves.
/// </summary>
public sealed class NetBlackHole : NetBehaviour
{
    private const float SwallowDepth = 1500;

    public float startAttractionRadius = 10;
    public float horizonRadius = 5;

    /// <summary>A push in every physics step, which settles at about five times as many units a second.</summary>
    public float minAttractionForce = 20;
    public float maxAttractionForce = 50;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Get<NetMovable>() is not { IsMine: true } netMovable)
            return;

        var vectorToNetMovable = netMovable.Transform.Position - Transform.Position;
        if (vectorToNetMovable.LengthSquared() > horizonRadius * horizonRadius)
            UpdateNetMovableAttraction(netMovable, vectorToNetMovable);
        else
            TeleportNetMovableToTheBlackHole(netMovable);
    }

    private static void TeleportNetMovableToTheBlackHole(NetMovable netMovable) =>
        netMovable.Teleport(netMovable.Transform.Position + Vector3.Down * SwallowDepth, netMovable.Transform.Rotation);

    private void UpdateNetMovableAttraction(NetMovable netMovable, Vector3 vectorToNetMovable)
    {
        if (netMovable.constantPushMultiplier == 0)
            return;

        float nearness = (horizonRadius - vectorToNetMovable.Length() + 1) / (startAttractionRadius - horizonRadius);
        float strength = Mix.Lerp(minAttractionForce, maxAttractionForce, nearness);
        netMovable.Push(vectorToNetMovable.Normalized * (-strength / netMovable.constantPushMultiplier), NoView);
    }
}
