/*
 * Healing events for this object's damagable record a name and a network time, and OnUpdate turns
 * the age of that record into a label that fades in and out.
 */
namespace Quillmarch.Game.UI;

/// <summary>Tells the owner of a damagable who is repairing it.</summary>
public sealed class NetBeingFixedUI : NetBehaviour
{
    private const float ShowSeconds = 3;
    private const float FadeRate = 3;
    private const float LeastAlpha = 0.05f;

    public CanvasGroup beingFixedByUI = null!;
    public Label beingFixedByText = null!;
    public Label beingFixedByPlayerNameText = null!;

    private NetDamagable netDamagable = null!;
    private string lastBeingFixedByName = "";
    /// <summary>
    /// Negative infinity makes the age infinite, so nothing counts as recent before the first
    /// healing.
    /// </summary>
    private double lastBeingFixedByTime = double.NegativeInfinity;

    protected override void OnWake()
    {
        base.OnWake();
        netDamagable = Require<NetDamagable>();
        beingFixedByPlayerNameText.Literal = true;
        beingFixedByUI.Alpha = 0;
    }

    protected override void OnEnable() => WhileEnabled(NetDamagable.OnBeforeHealingRecievedEvent, OnHealing);

    protected override void OnUpdate()
    {
        bool isRecent = Network.NetworkTime - lastBeingFixedByTime <= ShowSeconds;
        beingFixedByPlayerNameText.Text = lastBeingFixedByName;
        // Each frame covers a share of the remaining gap, 6% at 0.02 seconds a frame, so the alpha
        // nears 0 without reaching it. The cutoff below is what hides the group.
        beingFixedByUI.Alpha = Mix.Lerp(beingFixedByUI.Alpha, isRecent ? 1 : 0, FadeRate * Time.Delta);
        beingFixedByUI.Object.SetActive(beingFixedByUI.Alpha > LeastAlpha);
    }

    private void OnHealing(NetDamagable healed, float amount, int senderViewID, NetworkPlayer? sender)
    {
        // Healing sent under this object's own view ID is skipped, so repairing oneself shows no
        // name.
        if (healed != netDamagable || senderViewID == ViewID)
            return;

        // The player found by view ID comes first, then the network sender. With neither, the
        // former name stays, yet its time is still renewed.
        lastBeingFixedByName =
            NetPlayer.FindByViewID(senderViewID)?.NickName ?? sender?.NickName ?? lastBeingFixedByName;
        lastBeingFixedByTime = Network.NetworkTime;
    }
}
