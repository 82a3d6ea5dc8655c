namespace Quillmarch.Game.UI;

/// <summary>The scoreboard: every player and bot, by team and by points.</summary>
public sealed class NetMatchStatsUI : Component
{
    private readonly OrderedDictionary<NetPlayer, NetPlayerStatsUI> statsUI = [];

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
    }

    private void OnPlayerAdded(NetPlayer player)
    {
        statsUI[player] = _defaultPlayerStatsUI.AddCopy();
        statsUI[player].Initialize(player);
        Arrange();
    }

    private void OnPlayerRemoved(NetPlayer player)
    {
        if (statsUI.Remove(player, out var row))
            row.OrNull()?.Object.Destroy();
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
