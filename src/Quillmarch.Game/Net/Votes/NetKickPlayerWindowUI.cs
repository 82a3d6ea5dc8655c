namespace Quillmarch.Game.Net;

/// <summary>Lists the other human players, by team, to pick one for a kick vote.</summary>
public sealed class NetKickPlayerWindowUI : Component
{
    private const float RefreshSeconds = 3;

    /// <summary>The hidden button that the others are copied from.</summary>
    public NetKickPlayerBtnUI defaultBtnUI = null!;
    public Color blueBtnColor = Color.Blue;
    public Color redBtnColor = Color.Red;
    public Color neutralBtnColor = Color.Green;

    private List<(NetPlayer Player, Color Color)> listed = [];
    private Routine? refreshing;

    protected override void OnEnable()
    {
        defaultBtnUI.Object.SetActive(false);
        Refresh();
        refreshing = Every(RefreshSeconds, Refresh);
    }

    protected override void OnDisable() => refreshing?.Stop();

    private void Refresh()
    {
        // Rebuilding an unchanged list would take the focus from a player who is picking with a gamepad.
        var candidates = Candidates();
        if (candidates.SequenceEqual(listed))
            return;

        listed = candidates;
        defaultBtnUI.Transform.DestroySiblings();
        foreach (var (player, color) in listed)
            Engine.Instantiate(defaultBtnUI, defaultBtnUI.Transform.Parent).Show(player, color);
    }

    private List<(NetPlayer, Color)> Candidates()
    {
        var others = NetPlayer.realPlayersInScene.Where(player => player != NetPlayer.LocalPlayer);
        return Teams.AreTwo
            ? [.. Team(0, blueBtnColor), .. Team(1, redBtnColor)]
            : [.. others.Select(player => (player, neutralBtnColor))];

        IEnumerable<(NetPlayer, Color)> Team(int allyGroup, Color color) =>
            others
                .Where(player => player.Get<NetDamagable>()?.AllyGroup == allyGroup)
                .Select(player => (player, color));
    }
}
