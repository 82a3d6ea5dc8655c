namespace Quillmarch.Game.Modes;

/// <summary>Fills a public or offline room with bots, makes way for people, and keeps the teams even. The master acts.</summary>
public sealed class NetBotsManager : NetBehaviour
{
    /// <summary>With company, a master adds bots only below this ping, and sheds them above the next.</summary>
    private const int PingToAdd = 250;
    private const int PingToRemove = 300;

    /// <summary>Where a bot waits for its first spawn.</summary>
    private static readonly Vector3 WaitingPlace = new(0, 1000, 0);

    public bool waitForRealPlayers = true;
    public Template netBotPrefab = null!;

    public static NetBotsManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    private static int TeamsCount => NetGameModeManager.baseInstance?.teamsCount ?? 0;

    public static void DestroyAllBots()
    {
        if (!App.Engine.Network.IsInRoom)
            return;

        foreach (var bot in NetPlayer.botsInScene.FindAll(bot => bot.IsMine))
            App.Engine.Network.Destroy(bot);
    }

    /// <summary>Adds or removes at most one bot.</summary>
    public void AddOrRemoveBots()
    {
        if (GameManager.Instance?.settings.multiplayer.areBotsAllowed == false)
        {
            DestroyAllBots();
            return;
        }

        int people = NetPlayer.realPlayersInScene.Count;
        int free = (Network.Room?.MaxPlayers ?? 0) - people - NetPlayer.botsInScene.Count;
        bool isCrowded = people > Engine.RemoteConfig.GetInt("PlayersCountToAllowBots", 4);
        int ping = people < 2 ? 0 : Network.Ping;
        if (free > 0 && !isCrowded && ping < PingToAdd)
            AddBot();
        else if ((free < 0 || isCrowded || ping > PingToRemove) && NetPlayer.botsInScene.Random() is { } bot)
            Network.Destroy(bot);
    }

    public void AddBot()
    {
        int allyGroup = TeamsCount switch
        {
            1 => Teams.Blue,
            2 => (CountOf(Teams.Blue) - CountOf(Teams.Red)) switch
            {
                > 0 => Teams.Red,
                < 0 => Teams.Blue,
                _ => Random.Range(Teams.Blue, Teams.Red + 1),
            },
            _ => Random.Range(2, 30000),
        };
        var bot = Network.InstantiateRoomObject(netBotPrefab, WaitingPlace, Quaternion.Identity);
        bot?.Require<NetDamagable>().AllyGroup = allyGroup;
    }

    /// <summary>Moves a bot to the smaller team when the teams differ by two or more.</summary>
    public void BalanceBots()
    {
        int blueSurplus = 2 * CountOf(Teams.Blue) - NetPlayer.playersInScene.Count;
        if (NetPlayer.botsInScene.Count < 2 || Math.Abs(blueSurplus) < 2)
            return;

        int bigger = blueSurplus > 0 ? Teams.Blue : Teams.Red;
        if (NetPlayer.botsInScene.FindAll(bot => bot.Damagable.AllyGroup == bigger).Random() is not { } moved)
            return;

        moved.Damagable.AllyGroup = Teams.Opposite(bigger);
        moved.Damagable.InstaKill();
    }

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;

        // A room that gets bots has them built now, behind the load, so that a bot joining the fight places a
        // character made ahead rather than building one, on every client.
        if (
            (Network.IsOffline || Network.Room is { IsVisible: true })
            && GameManager.Instance?.settings.multiplayer.areBotsAllowed != false
        )
            Pool.CopyAhead(netBotPrefab, (Network.Room?.MaxPlayers ?? 0) - 1);
    }

    protected override void OnStart() => StartRoutine(ManageBots());

    /// <summary>A bot's plans stayed with the old master, so the new one starts afresh.</summary>
    protected override void OnMasterSwitched(NetworkPlayer master)
    {
        if (Network.IsMaster)
            DestroyAllBots();
    }

    private static int CountOf(int allyGroup) =>
        NetPlayer.playersInScene.Count(player => player.Damagable.AllyGroup == allyGroup);

    private IEnumerator<Wait> ManageBots()
    {
        var second = Wait.Seconds(1);
        while (waitForRealPlayers && NetPlayer.realPlayersInScene.Count == 0)
            yield return second;

        if (!Network.IsOffline && Network.Room is not { IsVisible: true })
            yield break;

        while (true)
        {
            yield return second;
            if (!Network.IsMaster)
                continue;

            AddOrRemoveBots();
            yield return second;
            if (Network.IsMaster && TeamsCount == 2)
                BalanceBots();
        }
    }
}
