/*
 * Copies one of three authored colours into a shared colour object whenever the local player's
 * ally group changes, so its readers need not know the team. Group changes of other objects are
 * ignored.
 */
namespace Quillmarch.Game.UI;

/// <summary>Keeps a shared colour at that of the local player's team.</summary>
public sealed class PlayerTeamColor : Component
{
    public ScriptableColor outColor = null!;

    [Authored]
    private ColorReference _blueTeamColor = new(Color.Blue);

    [Authored]
    private ColorReference _redTeamColor = new(Color.Red);

    [Authored]
    private ColorReference _otherTeamColor = new(Color.Green);

    protected override void OnWake() => WhileAlive(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);

    private void OnAllyGroupChanged(NetDamagable changed, int group)
    {
        if (changed.IsLocalPlayerGameObject())
            outColor.Value = Teams.Choose(group, _blueTeamColor, _redTeamColor, _otherTeamColor);
    }
}
