/*
 * Paints the graphic at the start and again when the team-change event names the watched
 * damagable. Both paths end in Paint, which reads the damagable's present group, so the group that
 * the event carries is not used.
 */
namespace Quillmarch.Game.UI;

/// <summary>Keeps a graphic in the colour of a damagable's team.</summary>
public sealed class SetGraphicTeamColor : Component
{
    [Authored]
    private NetDamagable? _damagable = null;

    [Authored]
    private Graphic? _graphic = null;

    [Authored]
    private ColorReference _blueTeamColor = new(0, 0, 1, 1);

    [Authored]
    private ColorReference _redTeamColor = new(1, 0, 0, 1);

    [Authored]
    private ColorReference _otherTeamColor = new(0, 1, 0, 1);

    protected override void OnWake() => WhileAlive(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);

    protected override void OnStart() => Paint();

    private void OnAllyGroupChanged(NetDamagable changed, int newAllyGroup)
    {
        // The event is static and reports other damagables too, so their changes are passed over
        // here.
        if (changed == _damagable)
            Paint();
    }

    private void Paint()
    {
        if (!_damagable.Exists() || !_graphic.Exists())
            return;

        _graphic.Color = Teams.Choose(_damagable.AllyGroup, _blueTeamColor, _redTeamColor, _otherTeamColor);
    }
}
