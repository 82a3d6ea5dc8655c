namespace Quillmarch.Game.UI;

/// <summary>The scoreboard: every player and bot, by team and by points.</summary>
public sealed class NetMatchStatsUI : Component
{
    private readonly OrderedDictionary<NetPlayer, NetPlayerStatsUI> statsUI = [];

    /// <summary>Hidden rows, made as the HUD loads and given back as players leave, for the next players to take.</summary>
    private readonly Stack<NetPlayerStatsUI> spareRows = [];

    [Authored]
    private SceneObject _UI = null!;

    [Authored]
    private NetPlayerStatsUI _defaultPlayerStatsUI = null!;

    public static NetMatchStatsUI? instance
    {
        get => field.OrNull();
        private set;
    }

    public void ShowUI(bool show)
    {
        _UI.SetActive(show);
        Arrange();
    }

    public void ToggleShowUI() => ShowUI(!_UI.ActiveInHierarchy);

    protected override void OnWake()
    {
        instance = this;
        WhileAlive(NetPlayer.OnPlayerAddedToSceneEvent, OnPlayerAdded);
        WhileAlive(NetPlayer.OnPlayerRemovedFromGameEvent, OnPlayerRemoved);
        WhileAlive(NetPlayer.OnPointsCountChanged, (_, _) => Arrange());
        WhileAlive(NetDamagable.OnAllyGroupChangedEvent, (_, _) => Arrange());

        // Its key is read only while the HUD is shown, so it could not be closed over another window.
        WhileAlive(NetInGameUI.OnUIVisibilityChangedEvent, _ => ShowUI(false));

        // A row for each place in the room is made now, behind the load, rather than as each player joins the fight.
        for (int made = statsUI.Count + spareRows.Count; made < (Network.Room?.MaxPlayers ?? 0); made++)
        {
            var row = _defaultPlayerStatsUI.AddCopy();
            row.Object.SetActive(false);
            spareRows.Push(row);
        }
    }

    private void OnPlayerAdded(NetPlayer player)
    {
        var row = TakeSpareRow() ?? _defaultPlayerStatsUI.AddCopy();
        statsUI[player] = row;
        row.Initialize(player);
        row.Object.SetActive(true);
        Arrange();
    }

    private void OnPlayerRemoved(NetPlayer player)
    {
        if (!statsUI.Remove(player, out var row) || !row.Exists())
            return;
        row.Object.SetActive(false);
        spareRows.Push(row);
    }

    private NetPlayerStatsUI? TakeSpareRow()
    {
        while (spareRows.TryPop(out var row))
            if (row.Exists())
                return row;
        return null;
    }

    private void Arrange()
    {
        if (!_UI.ActiveSelf)
            return;

        foreach (var (_, row) in statsUI.OrderBy(entry => entry.Key.PointsCount))
        {
            row.Draw();
            row.Transform.SiblingIndex = 0;
        }
    }
}
