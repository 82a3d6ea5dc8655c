using System.Text.Json;

namespace Quillmarch.Engine.Services;

/// <summary>
/// Sign-in, saved games and leaderboards, kept in a folder that the player may sync between machines. Without such
/// a folder nobody can sign in. Requests are carried out in order, and answered, in a later frame.
/// </summary>
public sealed class CloudService(GameEngine engine) : EngineSystem(engine)
{
    private readonly Queue<Action> requests = new();
    private DataFolder? folder;

    public bool IsSignedIn => folder is not null;

    public void SignIn(Action<bool> completed) =>
        requests.Enqueue(() =>
        {
            folder ??= OpenFolder();
            completed(IsSignedIn);
        });

    /// <summary>A copy that cannot be read is set aside, and the saved game then counts as never written.</summary>
    public void Open(string name, Action<CloudStatus, SavedGame?> completed) =>
        requests.Enqueue(() =>
        {
            if (IsSignedIn)
                completed(CloudStatus.Success, new(name, Load(name)?.playedSeconds ?? 0));
            else
                completed(CloudStatus.NotSignedIn, null);
        });

    public void Read(SavedGame game, Action<CloudStatus, byte[]> completed) =>
        requests.Enqueue(() =>
        {
            var stored = Load(game.Name);
            completed(StatusOf(stored is not null), stored?.data ?? []);
        });

    /// <summary>Of two copies the one played longer is kept, so this fails when the stored one is ahead.</summary>
    public void Commit(SavedGame game, byte[] data, Action<CloudStatus, SavedGame?> completed) =>
        requests.Enqueue(() =>
        {
            bool isWritten =
                folder is not null
                && (Load(game.Name)?.playedSeconds ?? 0) <= game.PlayedSeconds
                && folder.WriteJson(
                    FileOf(game.Name),
                    new StoredGame { playedSeconds = game.PlayedSeconds, data = data }
                );
            completed(StatusOf(isWritten), isWritten ? game : null);
        });

    /// <summary>A leaderboard keeps each player's best score, the highest first.</summary>
    public void ReportScore(string leaderboard, string player, long score) =>
        requests.Enqueue(() =>
        {
            if (folder is null)
                return;

            string file = $"{leaderboard}.leaderboard.json";
            if (!folder.TryReadJson(file, RecordJson.FromText<Dictionary<string, long>>, out var scores))
                scores = [];
            if (scores.TryGetValue(player, out long best) && best >= score)
                return;

            scores[player] = score;
            folder.WriteJson(file, scores.OrderByDescending(entry => entry.Value).ToDictionary());
        });

    /// <summary>For a game that is closing: carries out every request now, and those that their answers make.</summary>
    public void FinishRequests()
    {
        while (requests.Count > 0)
            BeginFrame();
    }

    protected internal override void BeginFrame()
    {
        for (int waiting = requests.Count; waiting > 0; waiting--)
        {
            try
            {
                requests.Dequeue()();
            }
            catch (Exception e)
            {
                Engine.Log.Error("A cloud request failed", e);
            }
        }
    }

    private static string FileOf(string name) => $"{name}.save.json";

    private CloudStatus StatusOf(bool hasWorked) =>
        hasWorked ? CloudStatus.Success
        : IsSignedIn ? CloudStatus.Failed
        : CloudStatus.NotSignedIn;

    private StoredGame? Load(string name) =>
        folder is not null && folder.TryReadJson(FileOf(name), StoredGame.Parse, out var stored) ? stored : null;

    private DataFolder? OpenFolder()
    {
        if (Engine.Options.CloudDirectory is not { Length: > 0 } path)
        {
            Engine.Log.Info("No cloud folder is set: the profile stays on this machine.");
            return null;
        }

        try
        {
            return new DataFolder(Directory.CreateDirectory(path).FullName, Engine.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not sign in to the cloud folder {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The time and the data share a file, so that a folder caught in mid-sync never pairs them wrongly.</summary>
    private sealed class StoredGame
    {
        /// <summary>A century of play. A copy that claims more could never be overtaken, and no upload would land.</summary>
        private const double MostPlayedSeconds = 100 * 365.25 * 24 * 3600;

        public required double playedSeconds;
        public required byte[] data;

        /// <exception cref="JsonException">The text is not a copy, or its play time is impossible.</exception>
        public static StoredGame Parse(string json) =>
            RecordJson.FromText<StoredGame>(json) is var game && game.playedSeconds is >= 0 and <= MostPlayedSeconds
                ? game
                : throw new JsonException($"Its play time of {game.playedSeconds} seconds is impossible.");
    }
}
