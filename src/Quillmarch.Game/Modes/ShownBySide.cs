namespace Quillmarch.Game.Modes;

/// <summary>Shows one thing to a team's players and another to their enemies, such as "Defend" and "Attack".</summary>
public sealed class ShownBySide : Component
{
    public int allyGroup;
    public SceneObject? shownToAllies;
    public SceneObject? shownToEnemies;

    protected override void OnUpdate()
    {
        int? side = NetPlayer.LocalPlayer?.Damagable.AllyGroup;
        shownToAllies?.SetActive(side == allyGroup);
        shownToEnemies?.SetActive(side is not null && side != allyGroup);
    }
}
