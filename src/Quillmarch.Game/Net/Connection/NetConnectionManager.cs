using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Game.Net;

/// <summary>
/// The main menu's way into a room: connects, finds a room of the player's level or creates one, and has the master
/// load its first map. The menu's windows call the static operations.
/// </summary>
public sealed class NetConnectionManager : NetBehaviour
{
    /// <summary>The room property that holds the level of the creator's character.</summary>
    public const string LevelProperty = "C0";

    /// <summary>The room property that holds the creator's rating, times 100.</summary>
    public const string RatingProperty = "C1";
    public const int DefaultRegion = -1;

    /// <summary>The widest level window. Its bounds are excluded, so 2 reaches one level to either side.</summary>
    public const int maxMechDifferenceInRooms = 2;
    public const int ratingProcentDifferenceToJoinRoom = 10;

    private const string LobbyName = "defaultLobby";
    private const string RoomIDAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const int RoomIDLength = 4;
    private const int CreationAttempts = 5;

    /// <summary>Raised when a connection to the default region begins.</summary>
    public static readonly Signal OnConnectionStarted = new();

    private static int currentMechDifferenceInRooms = 1;
    private static bool areWeJoiningRandomRoom;
    private static RoomOptions? roomBeingCreated;
    private static int creationAttemptsLeft;

    public static NetConnectionManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    private static NetworkService Service => App.Engine.Network;
    private static RemoteConfiguration Remote => App.Engine.RemoteConfig;
    private static GameSettings.Multiplayer Settings => GameManager.Instance?.settings.multiplayer ?? new();
    private static int PlayerRating => (int)(SaveUtility.GetPlayerKillsToDeathsRating() * 100);

    private static int PlayerLevel =>
        (
            PresetsManager.Characters.GetByID(SaveUtility.GetCurrentCharacterID())
            ?? GameManager.Instance?.playerCharactersCollection.defaultCharacter
        )?.level
        ?? 0;

    /// <summary>Sets the name that others see, which is also the one that friends look for.</summary>
    public static void SetIdentity(string name) => Service.LocalPlayer.NickName = Service.LocalPlayer.UserId = name;

    public static void UseRemoteSendRates()
    {
        Service.SendRate = Remote.GetInt("SendRate", 16);
        Service.SerializationRate = Remote.GetInt("SendRateOnSerialize", 8);
    }

    public static void ConnectToLobby() => ConnectToLobby(DefaultRegion);

    /// <param name="regionID">1 to 3 for a fixed region, or <see cref="DefaultRegion"/>.</param>
    public static void ConnectToLobby(int regionID)
    {
        if (GameManager.Instance is null)
            return;

        Service.IsOffline = false;
        currentMechDifferenceInRooms = 1;
        if (Service.IsConnected || Service.IsConnecting)
            return;

        if (regionID == DefaultRegion)
            OnConnectionStarted.Raise();
        int? regionCode = regionID switch
        {
            DefaultRegion => null,
            2 or 3 => regionID - 1,
            _ => 0,
        };
        Service.Connect(Settings.version.ToString(), regionCode);
    }

    public static void ReconnectToRegion(int regionID) => Instance?.StartRoutine(Reconnect(regionID));

    public static void Disconnect() => Service.Disconnect();

    /// <summary>Looks for a room of the player's level, then of a neighbouring one, and then creates one.</summary>
    public static void StartQuickGame()
    {
        currentMechDifferenceInRooms = 1;
        JoinRoom();
    }

    /// <summary>One search of a quick game.</summary>
    public static void JoinRoom()
    {
        areWeJoiningRandomRoom = true;
        if (Settings.testMap != "")
            Service.JoinRandomRoom();
        else
            Service.JoinRandomRoom(LobbyName, SearchFilter(), (MatchmakingMode)Remote.GetInt("MatchmakingMode", 0));
    }

    /// <param name="maxPlayers">0 for the usual size.</param>
    /// <param name="mapsList">The rotation; null or empty for the maps of every mode.</param>
    public static void CreateRoom(bool isVisible, bool isOffline, byte maxPlayers, List<string>? mapsList)
    {
        var options = new RoomOptions
        {
            IsVisible = isVisible,
            MaxPlayers = maxPlayers > 0 ? maxPlayers : Settings.maxPlayersPerRoom,
        };
        if (isOffline || Settings.testMap == "")
        {
            Service.IsOffline = isOffline;
            options = options with { Lobby = LobbyName, LobbyProperties = [LevelProperty, RatingProperty] };
            options.Properties.Set(LevelProperty, PlayerLevel);
            options.Properties.Set(RatingProperty, PlayerRating);
            MapRotation.Write(options.Properties, mapsList is [_, ..] ? mapsList : Settings.gameModes.GetMaps(null));
        }

        (roomBeingCreated, creationAttemptsLeft) = (options, CreationAttempts);
        TryToCreate(options);
    }

    public static void JoinRoomByID(string? roomName)
    {
        areWeJoiningRandomRoom = false;
        if (!string.IsNullOrEmpty(roomName))
            Service.JoinRoom(roomName.Truncate(Limits.NameLength));
    }

    /// <summary>A code for players to type.</summary>
    public static string GenerateRandomRoomID() =>
        string.Concat(
            Enumerable
                .Range(0, RoomIDLength)
                .Select(_ => RoomIDAlphabet[App.Engine.Random.Range(0, RoomIDAlphabet.Length)])
        );

    /// <summary>Tells the player why the connection has ended, unless they ended it.</summary>
    public static void ExplainDisconnection(DisconnectReason reason)
    {
        if (reason is DisconnectReason.Unreachable or DisconnectReason.ServerFull)
            ShowDialog("Multiplayer.ConnectionFailed");
        else if (reason != DisconnectReason.ByClient)
            ShowDialog("Multiplayer.ConnectionLost");
    }

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
    }

    protected override void OnStart()
    {
        // The menu is offline, and in no room, until the player asks for one.
        Service.IsOffline = false;
        Service.IsOffline = true;
        SetIdentity(SaveUtility.GetNetPlayerName());
        UseRemoteSendRates();
    }

    protected override void OnLobbyJoined()
    {
        areWeJoiningRandomRoom = false;
        string newest = Remote.GetString("mostRecentMultiplayerVersion", Settings.version.ToString());
        if (int.TryParse(newest.Replace(".", ""), out int version) && version > Settings.version)
            ShowDialog("OldMultiplayerVersionDialog");
    }

    protected override void OnRandomJoinFailed(JoinFailure failure)
    {
        // Matchmaking that cannot be reached would refuse the room to create as well.
        if (failure == JoinFailure.Unavailable)
            ShowDialog("Multiplayer.ConnectionFailed");
        else if (Settings.testMap == "" && currentMechDifferenceInRooms < maxMechDifferenceInRooms)
        {
            currentMechDifferenceInRooms++;
            JoinRoom();
        }
        else
        {
            CreateRoom(isVisible: true, isOffline: false, maxPlayers: 0, mapsList: null);
        }
    }

    protected override void OnJoinFailed(JoinFailure failure)
    {
        if (roomBeingCreated is not null && failure == JoinFailure.NameTaken && creationAttemptsLeft > 0)
        {
            TryToCreate(roomBeingCreated);
            return;
        }

        if (roomBeingCreated is null && areWeJoiningRandomRoom)
            return;

        roomBeingCreated = null;
        ShowDialog(
            failure switch
            {
                JoinFailure.RoomFull => "Multiplayer.JoinGameFailed.GameFull",
                JoinFailure.NotConnected or JoinFailure.Unavailable => "Multiplayer.ConnectionFailed",
                _ => "Multiplayer.JoinGameFailed.GameDoesntExists",
            }
        );
    }

    protected override void OnJoinedRoom()
    {
        roomBeingCreated = null;
        if (!Service.IsMaster)
            return;

        if ((Settings.testMap != "" ? Settings.testMap : MapRotation.Read().FirstOrDefault()) is { } map)
        {
            Service.LoadScene(map);
            return;
        }

        Log.Warning("The room names no map that this game has.");
        Service.Disconnect();
        ShowDialog("Multiplayer.JoinGameFailed.GameDoesntExists");
    }

    protected override void OnDisconnected(DisconnectReason reason) => ExplainDisconnection(reason);

    private static string SearchFilter()
    {
        int level = PlayerLevel;
        string filter = Between(
            LevelProperty,
            level - currentMechDifferenceInRooms,
            level + currentMechDifferenceInRooms
        );
        if (!Remote.GetBool("SkillBasedMatchmakingEnabled", false))
            return filter;

        int rating = PlayerRating;
        float window = rating * (float)ratingProcentDifferenceToJoinRoom / 100;
        return $"{filter} AND {Between(RatingProperty, (int)(rating - window), (int)(rating + window))}";

        static string Between(string key, int lower, int upper) => $"{key} > {lower} AND {key} < {upper}";
    }

    private static void TryToCreate(RoomOptions options)
    {
        creationAttemptsLeft--;
        Service.CreateRoom(GenerateRandomRoomID(), options);
    }

    private static IEnumerator<Wait> Reconnect(int regionID)
    {
        yield return Wait.Frame;
        Disconnect();
        yield return Wait.Frame;
        ConnectToLobby(regionID);
    }

    private static void ShowDialog(string keys) =>
        ModalDialog
            .Instance.OrNull()
            ?.Show($"{keys}.Header".Localize(), $"{keys}.Description".Localize(), "OK", btn1Pressed: null);
}
