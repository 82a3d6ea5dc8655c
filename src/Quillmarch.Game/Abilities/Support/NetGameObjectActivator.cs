namespace Quillmarch.Game.Abilities;

/// <summary>Shows a part of a networked object on some clients only.</summary>
public sealed class NetGameObjectActivator : NetBehaviour
{
    public SceneObject? objectToActivate;
    public Mode mode;

    public enum Mode
    {
        ActivateOnlyOnOwnerClient,
        ActivateOnlyOnNonOwnerClient,
        ActivateOnlyOnMasterClient,
        ActivateOnlyOnNonMasterClient,
    }

    public void UpdateObjectState() =>
        objectToActivate
            .OrNull()
            ?.SetActive(
                mode switch
                {
                    Mode.ActivateOnlyOnOwnerClient => IsMine,
                    Mode.ActivateOnlyOnNonOwnerClient => HasView && !IsMine,
                    Mode.ActivateOnlyOnMasterClient => Network.IsMaster,
                    Mode.ActivateOnlyOnNonMasterClient => !Network.IsMaster,
                    _ => false,
                }
            );

    protected override void OnStart() => UpdateObjectState();

    protected override void OnOwnershipChanged() => UpdateObjectState();

    protected override void OnMasterSwitched(NetworkPlayer newMaster) => UpdateObjectState();
}
