/*
 * Binds a row to one player in Initialize, which draws it at once. After that OnLateUpdate redraws
 * it each time it runs, so changes of points, life, character or team need no events here. An
 * active row must be given its player before its first late update, or it destroys itself as if
 * the player had gone.
 */
namespace Quillmarch.Game.UI;

/// <summary>One player's row on the scoreboard or in the results. It follows the player for as long as it is shown.</summary>
public sealed class NetPlayerStatsUI : Component
{
    private const string HighlightedName = "TARNWELD";

    public Color localPlayerColor = Color.Green;

    [Authored]
    private Label _playerNameText = null!;

    [Authored]
    private Label _pointsCountText = null!;

    [Authored]
    private Picture _characterIcon = null!;

    [Authored]
    private Transform _blueTeamLayout = null!;

    [Authored]
    private Transform _redTeamLayout = null!;

    [Authored]
    private Graphic? _playerColorGraphic = null;

    [Authored]
    private ColorReference _blueTeamColor = new(Color.Blue);

    [Authored]
    private ColorReference _redTeamColor = new(Color.Red);

    /// <summary>
    /// Looked up once in Initialize, because Draw runs far too often for a search each time. It may
    /// be null, and the icon then has no sprite.
    /// </summary>
    private NetCharacterChanger? _characterChanger;

    public NetPlayer? Player { get; private set; }

    public void Initialize(NetPlayer player)
    {
        Player = player;
        _characterChanger = player.Get<NetCharacterChanger>();
        Draw();
    }

    public void Draw()
    {
        if (!Player.Exists())
            return;

        (_playerNameText.Literal, _playerNameText.Text) = (true, Player.NickName);
        // The highlighted name is tested first, whatever its letter case, so it wins over the
        // local player's colour.
        _playerNameText.Color =
            Player.NickName.Equals(HighlightedName, StringComparison.OrdinalIgnoreCase) ? Color.Red
            : Player.IsLocalPlayer ? localPlayerColor
            : Color.White;
        _characterIcon.Sprite = _characterChanger?.CurrentCharacterPreset?.icon;
        _characterIcon.Color = Player.Damagable.IsDead ? Color.Gray : Color.White;
        _pointsCountText.SetNumber(Player.PointsCount);

        int group = Player.Damagable.AllyGroup;
        _playerColorGraphic?.Color = group == Teams.Blue ? _blueTeamColor : _redTeamColor;
        // The red column is used only when there are two teams. Otherwise even a player in group
        // Teams.Red goes to the blue column, which gives one single list.
        var column = Teams.AreTwo && group == Teams.Red ? _redTeamLayout : _blueTeamLayout;
        // Moves the row only when its column changes. The scoreboard sets the sibling index after
        // calling Draw, so a row that has just moved is still put in order.
        if (Transform.Parent != column)
            Transform.SetParent(column, keepWorldPose: false);
    }

    protected override void OnLateUpdate()
    {
        if (Player.Exists())
            Draw();
        else
            Object.Destroy();
    }
}
