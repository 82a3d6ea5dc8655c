/*
 * Two events and a timer lead to one path: a kill, a cry from another player or the regular idle
 * check picks a cry by chance, and ShowCryWithDelay shows it through the bot's NetCryUI one to
 * four seconds later. Only the client that owns the bot makes these choices, so its copies
 * elsewhere stay out of it. The subscriptions last while the component is enabled, and disabling
 * it also stops the cries still waiting out their delay.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Makes a bot cry out now and then: after a kill, in answer to a human, when badly hurt, or for no reason.</summary>
public sealed class NetChatBot : NetBehaviour
{
    // Places in the settings' list of cries.
    private const int FollowMe = 0;
    private const int Hurt = 1;
    private const int Taunt = 2;
    private const int Laugh = 3;
    private const int Eager = 4;
    private const int Boast = 5;
    private const int Attack = 8;
    private const int Challenge = 10;
    private const int Angry = 12;
    private const int Yes = 13;
    private const int No = 14;

    private const float IdleCheckSeconds = 5;
    private const float BadlyHurt = 0.25f;

    private static readonly int[] RandomCries = [Challenge, Laugh, Eager, Boast, Attack];

    /// <summary>Seconds of silence before the bot speaks unasked, and before it answers the same player again.</summary>
    public float minTimeBetweenCries = 15;

    private NetPlayer player = null!;
    private NetCryUI cryUI = null!;

    public void ShowCryWithDelay(int cryID) => StartRoutine(ShowCryWithDelayCoroutine(cryID, 1, 4));

    public IEnumerator<Wait> ShowCryWithDelayCoroutine(int cryID, float minDelay, float maxDelay)
    {
        yield return Wait.Seconds(Random.Range(minDelay, maxDelay));
        cryUI.ShowCry(cryID);
    }

    protected override void OnWake()
    {
        base.OnWake();
        player = Require<NetPlayer>();
        cryUI = Require<NetCryUI>();
    }

    protected override void OnEnable()
    {
        WhileEnabled(NetCryUI.OnCryRecievedEvent, Answer);
        WhileEnabled(NetPlayer.OnKillsCountChangedEvent, OnKillsCountChanged);
        CryUnasked();
        Every(IdleCheckSeconds, CryUnasked);
    }

    protected override void OnDisable() => StopAllRoutines();

    private static bool Happens(float probability) => Chance.IsProbabilitySucceeded(probability);

    private void CryEither(int one, int other) => ShowCryWithDelay(Happens(0.5f) ? one : other);

    private void OnKillsCountChanged(NetPlayer killer, int count)
    {
        if (killer == player && IsMine && Happens(0.25f))
            CryEither(Laugh, Boast);
    }

    /// <summary>Bots and the master's own player are this client's, so only the other humans get answers.</summary>
    private void Answer(NetCryUI sender, int cryID)
    {
        // The silence measured here is the sender's, not the bot's: a player who cries often gets
        // no answer, while a recent cry of the bot's own doesn't hold it back.
        if (!IsMine || sender.IsMine || sender.TimeSinceLastShownCry < minTimeBetweenCries)
            return;

        // A failed roll matches no other case, so the cry goes unanswered; an enemy's taunt, for
        // one, gets a reply about once in twenty times.
        switch (cryID, IsTeammate: player.Damagable.IsFriend(sender.NetPlayer.Damagable))
        {
            case (Taunt, false) when Happens(0.05f):
                CryEither(Laugh, Boast);
                break;
            case (Challenge, false) when Happens(0.1f):
                AnswerChallenge();
                break;
            case (Attack, true) when Happens(0.15f):
                ShowCryWithDelay(Attack);
                break;
            case (FollowMe, true) when Happens(0.1f):
                CryEither(Yes, No);
                break;
        }
    }

    private void AnswerChallenge()
    {
        bool accepts = Happens(0.5f);
        ShowCryWithDelay(accepts ? Yes : No);
        // Both cries of a refusal run as separate routines with their own random delays, so either
        // may show first.
        if (!accepts)
            ShowCryWithDelay(Angry);
    }

    private void CryUnasked()
    {
        if (!IsMine || cryUI.TimeSinceLastShownCry <= minTimeBetweenCries)
            return;

        // The second roll is made only when the first fails, so a badly hurt bot cries Hurt in
        // 0.98 * 0.05, or 4.9%, of these checks.
        if (Happens(0.02f))
            ShowCryWithDelay(Random.Pick(RandomCries));
        else if (player.Damagable.HealthFactor < BadlyHurt && Happens(0.05f))
            ShowCryWithDelay(Hurt);
    }
}
