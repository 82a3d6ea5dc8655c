/*
 * Reads its point anew each frame instead of listening for events, so it needs only that
 * NetCPManager assigns the point after copying the tile.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A control point's tile in the HUD.</summary>
public sealed class NetPointStateUI : Component
{
    public Picture redBack = null!;
    public Picture blueBack = null!;
    public Picture neutralBack = null!;

    /// <summary>Shown in the owner's colour.</summary>
    public Picture back = null!;

    public Picture lockIcon = null!;
    public Label pointIDText = null!;
    public ColorReference blueTeamColorUI = new(Color.Blue);
    public ColorReference redTeamColorUI = new(Color.Red);
    public NetCPPoint? point;

    protected override void OnLateUpdate()
    {
        if (!point.Exists())
            return;

        neutralBack.Enabled = point.IsNeutral;
        back.Enabled = !point.IsNeutral;
        back.Color = (point.AllyGroup == Teams.Blue ? blueTeamColorUI : redTeamColorUI).Value;
        NetCPPointLooks.ShowFills(point, blueBack, redBack);
        lockIcon.Enabled = point.IsLockedForLocalPlayer;
        // The lock takes the number's place. With no local player the point counts as locked, so
        // the lock shows then too.
        pointIDText.Enabled = !lockIcon.Enabled;
    }
}
