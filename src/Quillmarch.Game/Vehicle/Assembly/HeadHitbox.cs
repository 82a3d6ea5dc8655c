namespace Quillmarch.Game.Vehicle;

/// <summary>Moves its object to the middle of the head of each model that the character above it takes on.</summary>
public sealed class HeadHitbox : Component
{
    protected override void OnWake() => WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);

    // The head at rest is used, since the first-person view takes the model's own away from the body.
    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (Transform.Parent == changer.Transform && changer.CurrentCharacterMesh?.FindDeep("Head") is { } head)
            Transform.Position = head.TransformPoint(head.Get<BodyPart>()?.Model?.Bounds.Center ?? Vector3.Zero);
    }
}
