/*
 * Queues each answer in answers with the time it falls due, and BeginFrame delivers it from there.
 * The calls build on each other: Initialise allows loading, Load puts a template in loaded, and
 * Show takes it out and instantiates it. One card shows at a time; BeginFrame reports its end once
 * it is destroyed.
 */
namespace Quillmarch.Engine.Services;

/// <summary>Shows the game's own cards as ads, with no third party and no network. It answers in a later frame.</summary>
public sealed class AdService(GameEngine engine) : EngineSystem(engine)
{
    /// <summary>A listener answers a failure with a new request, which must not become a busy loop.</summary>
    public const float FailureDelay = 5;

    private readonly List<(double Due, Action Deliver)> answers = [];
    private readonly Dictionary<string, Template> loaded = [];
    private (AdCard Card, string PlacementID, IAdListener Listener)? showing;
    private bool isInitialised;
    private int cardsLoaded;

    /// <param name="completed">Gets null, or the reason why there will be no ads.</param>
    public void Initialise(string gameID, Action<string?> completed) =>
        Later(() =>
        {
            isInitialised = gameID != "";
            completed(isInitialised ? null : "The game has no ID.");
        });

    public void Load(string placementID, IAdListener listener)
    {
        // Initialise takes effect only when its answer is delivered, so a load requested in the
        // same frame still fails with NotInitialised.
        if (isInitialised && Engine.Content.FindAsset<AdPlacement>(placementID) is { Cards: [_, ..] cards })
        {
            Later(() =>
            {
                // The count is shared by all placements: with three cards, counts 2 and 3 pick the
                // last card and then the first.
                loaded[placementID] = cards[cardsLoaded++ % cards.Count];
                listener.OnAdLoaded(placementID);
            });
            return;
        }

        var error = isInitialised ? AdError.NoCards : AdError.NotInitialised;
        Later(() => listener.OnAdFailedToLoad(placementID, error, "There is no card to load."), FailureDelay);
    }

    /// <summary>Each load allows one show.</summary>
    public void Show(string placementID, IAdListener listener)
    {
        // While a card is showing, Remove is not reached, so the refused placement stays loaded.
        if (showing is not null || !loaded.Remove(placementID, out var template))
        {
            var error = showing is null ? AdError.NotLoaded : AdError.AlreadyShowing;
            Later(() => listener.OnAdShowFailure(placementID, error, "The card cannot be shown."), FailureDelay);
            return;
        }

        var card = Engine.Instantiate(template.Root).Require<AdCard>();
        card.Clicked.Add(() => listener.OnAdShowClick(placementID));
        showing = (card, placementID, listener);
        Later(() => listener.OnAdShowStart(placementID));
    }

    protected internal override void BeginFrame()
    {
        // Counting the answers first leaves those added by a listener for the next frame. The
        // index moves only past answers not yet due, as removal shifts the rest down.
        for (int i = 0, waiting = answers.Count; waiting > 0; waiting--)
        {
            var (due, deliver) = answers[i];
            if (due > Engine.Time.Real)
            {
                i++;
                continue;
            }

            answers.RemoveAt(i);
            deliver();
        }

        if (showing is var (card, placementID, listener) && card.IsDestroyed)
        {
            // Cleared before the call, so that the listener can show another card from within it.
            showing = null;
            listener.OnAdShowComplete(placementID, card.Completion);
        }
    }

    private void Later(Action deliver, float seconds = 0) => answers.Add((Engine.Time.Real + seconds, deliver));
}
