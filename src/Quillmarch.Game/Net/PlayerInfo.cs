/*
 * Holds three values about the player, which the owner reads from its save data and the app
 * version. The owner's assignment goes through a setter that stores the value and sends it; the
 * call lands in the same setter on the other clients, where Publish sends nothing because they are
 * not the authority. Rank and version are read at start, the rating at each spawn.
 */
namespace Quillmarch.Game.Net;

/// <summary>What the room knows of the player behind a character. The room keeps the values for later joiners.</summary>
public sealed class PlayerInfo : NetBehaviour, IOnSpawn
{
    public int SpawnOrder => 0;

    /// <summary>-1 until the owner has said.</summary>
    public int RankID
    {
        get;
        set
        {
            // The send to all reaches the owner too, where the value equals the stored one, so
            // Change ends the round.
            if (Change(ref field, value))
                Publish(RPC_SyncRankID, value, RpcTarget.AllBuffered);
        }
    } = -1;

    public string GameVersion
    {
        get;
        set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncGameVersion, value, RpcTarget.AllBuffered);
        }
    } = "";

    public float KillsToDeathRating
    {
        get;
        set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncFragsToDeathsRating, value, RpcTarget.AllBuffered);
        }
    }

    public void OnSpawn()
    {
        if (IsMine)
            KillsToDeathRating = SaveUtility.GetPlayerKillsToDeathsRating();
    }

    protected override void OnStart()
    {
        if (!IsMine)
            return;

        RankID = SaveUtility.GetCurrentRankID();
        GameVersion = App.Version;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncRankID(int newRankID) => RankID = newRankID;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncGameVersion(string version) => GameVersion = version;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncFragsToDeathsRating(float newRating) => KillsToDeathRating = newRating;
}
