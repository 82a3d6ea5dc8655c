/*
 * Tints the grenade once, at its start, from its ally group and the four colours here; BombTint
 * picks among them.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Tints the first model of a <see cref="NetGrenade"/> by whose it is.</summary>
public sealed class NetMineColorSetter : NetBehaviour
{
    public Color teamMatchBlueColor = Color.Blue;
    public Color teamMatchRedColor = Color.Red;
    public Color nonTeamMatchMyColor = Color.Green;
    public Color nonTeamMatchEnemyColor = Color.Red;

    protected override void OnStart() => ChooseAndSetColor();

    private void ChooseAndSetColor()
    {
        // An object without a grenade is left untinted, and a later group change has no effect
        // here, since only the start calls this.
        if (Get<NetGrenade>() is { } grenade)
            BombTint.Apply(
                GetInChildren<ModelRenderer>()?.OwnMaterial,
                grenade.AllyGroup,
                teamMatchBlueColor,
                teamMatchRedColor,
                nonTeamMatchMyColor,
                nonTeamMatchEnemyColor
            );
    }
}
