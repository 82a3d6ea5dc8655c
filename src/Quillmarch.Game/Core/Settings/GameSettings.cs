namespace Quillmarch.Game.Core;

/// <summary>The game-wide settings, reached as <c>GameManager.Instance.settings</c>.</summary>
public sealed class GameSettings : DataAsset
{
    public General general = new();
    public Ads ads = new();
    public Ranking ranking = new();
    public Input input = new();
    public Multiplayer multiplayer = new();

    protected override void OnLoaded()
    {
        if (multiplayer.gameModes.list.Count == 0)
            multiplayer.gameModes.list = Engine.Content.All<GameMode>();
    }

    public sealed class General
    {
        /// <summary>Ignore the device's language.</summary>
        public bool useDefaultLanguage;
        public bool hideUI;
        public bool isPlayerInvulnerable;
        public bool isAmmoInfinite;
        public bool isAllCharactersUnlockedAtStart;
    }

    public sealed class Ads
    {
        public bool showAdsOnLevelStart = true;
        public float minTimeBetweenAds = 180;
    }

    public sealed class Ranking
    {
        /// <summary>A rank's ID is its index here.</summary>
        public List<Rank> ranks = [];

        /// <summary>The fame that a promotion takes, before the current rank's multiplier.</summary>
        public float pointsToNextRankBase = 100;
        public float fameIncreaseBy100Health = 15;

        /// <summary>The fame earned each time the player scores in a match.</summary>
        public float fameIncreaseForNetFrag = 100;

        /// <summary>Takes any number, since other players' ranks arrive over the network.</summary>
        public string GetRankName(int rankID, bool localized)
        {
            if (rankID < 0 || rankID >= ranks.Count)
                return "private";

            var rank = ranks[rankID];
            return (localized ? App.Engine.Texts.Find(rank.localizedKey) : null) ?? rank.name;
        }
    }

    public sealed class Rank
    {
        public string name = "rank";

        [TextKey]
        public string localizedKey = "";
        public float toNextRankMultiplier = 1;

        /// <summary>The skill points that reaching this rank grants.</summary>
        public int skillPointsCount = 1;
    }

    public sealed class Input
    {
        public float default3dCameraSensitivityPC = 1;
        public float default3dCameraSensitivityMobiles = 0.5f;

        /// <summary>Aim and shoot automatically with every input device.</summary>
        public bool forceAutoTargetingAndShooting;
    }

    public sealed class Multiplayer
    {
        /// <summary>When set, quick games join any room and every room plays this map.</summary>
        public string testMap = "";
        public List<string> unreliable = [];
        public NickName nickName = new();

        /// <summary>Only clients of the same version meet.</summary>
        public int version = 23;
        public byte maxPlayersPerRoom = 10;
        public GameModes gameModes = new();

        /// <summary>A cry's ID is its index here.</summary>
        public List<NetCryUI.Cry> cries = [];
        public bool areBotsAllowed = true;

        /// <summary>Whether the master evens out the teams now and then, moving a player from the larger one.</summary>
        public bool areTeamsEvenedOut = true;

        public sealed class NickName
        {
            public const int NoSeed = -1;

            public List<string> prefixes = [];
            public List<string> middleParts = [];

            /// <summary>
            /// A seed gives the same name on every client. It leaves the game-wide generator alone.
            /// </summary>
            public string ComposeUniqueNickname(int seed)
            {
                if (prefixes.Count == 0 || middleParts.Count == 0)
                    return "player";

                var random = seed == NoSeed ? App.Engine.Random : new RandomSource(seed);
                return random.Pick(prefixes) + random.Pick(middleParts) + random.Range(0, 10000);
            }
        }
    }

    public sealed class GameModes
    {
        /// <summary>Every mode in content, unless the settings list some.</summary>
        [Shorthand]
        public List<GameMode> list = [];

        /// <summary>The maps of the given modes, or of all modes for null, shuffled.</summary>
        public List<string> GetMaps(List<GameMode>? gameModesList)
        {
            var maps = (gameModesList ?? list).SelectMany(mode => mode.mapNames).ToList();
            maps.Shuffle();
            return maps;
        }
    }
}
