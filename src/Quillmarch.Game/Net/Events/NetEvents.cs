namespace Quillmarch.Game.Net;

/// <summary>
/// The messages that go to the whole room, the sender included. Each is checked here, once, for its shape and its
/// sender's right; the signals carry only those that pass.
/// </summary>
public static class NetEvents
{
    /// <summary>Reserved.</summary>
    public const byte explosion = 1;
    public const byte playerNewRankAchieved = 2;
    public const byte playerFragged = 3;
    public const byte flagCaptured = 4;
    public const byte pointCaptured = 5;
    public const byte chatMessage = 6;
    public const byte notification = 7;

    private const int MaxTextLength = 200;
    private const int MaxNameLength = 32;
    private const float MaxShowTime = 10;

    public static readonly Signal<NewRankAchieved> OnNewRankAchieved = new();
    public static readonly Signal<PlayerFragged> OnPlayerFragged = new();
    public static readonly Signal<FlagCaptured> OnFlagCaptured = new();
    public static readonly Signal<PointCaptured> OnPointCaptured = new();
    public static readonly Signal<NetChatManager.ChatMessage> OnChatMessage = new();

    /// <summary>Raised whatever the target; the HUD tests it.</summary>
    public static readonly Signal<Notification> OnNotification = new();

    // Runs before anyone can subscribe.
    static NetEvents() => App.Engine.Network.EventReceived.Add(Receive);

    public static void Raise(NewRankAchieved rank) => RaiseEvent(playerNewRankAchieved, [rank.PlayerViewID]);

    public static void Raise(PlayerFragged frag) =>
        RaiseEvent(
            playerFragged,
            [frag.VictimViewID, frag.KillerViewID, frag.RankID, frag.VictimPosition, frag.VictimAllyGroup]
        );

    public static void Raise(FlagCaptured flag) => RaiseEvent(flagCaptured, [flag.FlagAllyGroup, flag.CarrierViewID]);

    public static void Raise(PointCaptured point) => RaiseEvent(pointCaptured, [point.PointID, point.AllyGroup]);

    public static void Raise(NetChatManager.ChatMessage line) =>
        RaiseEvent(
            chatMessage,
            [
                line.messageText.Truncate(MaxTextLength),
                line.playerName.Truncate(MaxNameLength),
                line.playerAllyGroup,
                line.postTime,
            ],
            cached: true
        );

    public static void Raise(Notification notice) =>
        RaiseEvent(
            notification,
            [
                notice.Text.Truncate(MaxTextLength),
                (byte)notice.ColorID,
                notice.ShowTime,
                notice.PlaySound,
                notice.TargetPlayer,
            ]
        );

    /// <summary>Sends reliably to every client. Offline the handlers run before this returns.</summary>
    /// <param name="cached">Whether players who join later receive it too.</param>
    public static void RaiseEvent(byte eventCode, ReadOnlySpan<object?> eventContent, bool cached = false) =>
        App.Engine.Network.RaiseEvent(eventCode, eventContent, cached);

    private static void Receive(NetworkEvent received)
    {
        switch (received.Code, received.Content)
        {
            case (playerNewRankAchieved, [int player]) when IsFromAuthorityOf(player):
                OnNewRankAchieved.Raise(new(player, received.SenderId));
                break;
            case (playerFragged, [int victim, int killer, int rank, Vector3 position, int group])
                when IsFromAuthorityOf(victim):
                OnPlayerFragged.Raise(new(victim, killer, rank, position, group));
                break;
            case (flagCaptured, [int group, int carrier]) when received.IsFromMaster:
                OnFlagCaptured.Raise(new(group, carrier));
                break;
            case (pointCaptured, [int point, int group]) when received.IsFromMaster:
                OnPointCaptured.Raise(new(point, group));
                break;
            case (chatMessage, [string text, string name, int group, double postTime]):
                // Lines dated in the future would keep every honest one out of the list.
                postTime = Math.Min(postTime, App.Engine.Network.NetworkTime);
                OnChatMessage.Raise(new(OneLine(text, MaxTextLength), OneLine(name, MaxNameLength), group, postTime));
                break;
            case (notification, [string text, byte color, float showTime, bool playSound, null or NetworkPlayer])
                when Enum.IsDefined((NetInGameUI.NotificationColorID)color):
                var target = received.Content[4] as NetworkPlayer;
                showTime = Math.Clamp(showTime, 0, MaxShowTime);
                OnNotification.Raise(
                    new(
                        OneLine(text, MaxTextLength),
                        (NetInGameUI.NotificationColorID)color,
                        showTime,
                        playSound,
                        target
                    )
                );
                break;
        }

        // This client's own event comes back by way of the server, perhaps after it has destroyed the view.
        bool IsFromAuthorityOf(int viewID) =>
            App.Engine.Network.FindView(viewID) is { } view
                ? received.IsFromAuthorityOf(view)
                : received.SenderId == App.Engine.Network.LocalPlayer.ActorNumber;
    }

    /// <summary>With a line break a sender could forge a line of somebody else's.</summary>
    private static string OneLine(string text, int maxLength) => text.Truncate(maxLength).ReplaceLineEndings(" ");
}
