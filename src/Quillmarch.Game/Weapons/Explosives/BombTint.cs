namespace Quillmarch.Game.Weapons;

/// <summary>Makes a bomb blink in its team's colour or, without teams, in one that tells the player's own from the rest.</summary>
public static class BombTint
{
    public static void Apply(Material? material, int allyGroup, Color blue, Color red, Color mine, Color enemy)
    {
        if (material is null || NetGameModeManager.baseInstance is null)
            return;

        var byTeam = allyGroup == Teams.Blue ? blue : red;
        var byOwner = NetPlayer.LocalPlayer?.Damagable.AllyGroup == allyGroup ? mine : enemy;
        if (material.Has(Material.TintColorA))
            material.SetColor(Material.TintColorA, Teams.AreTwo ? byTeam : byOwner);
        if (material.Has(Material.TintColorB))
            material.SetColor(Material.TintColorB, Color.Black);
    }
}
