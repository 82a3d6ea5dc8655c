/*
 * Defines what AdService tells a listener: a load succeeds or fails, and a show either fails or
 * starts, may be clicked, and completes.
 */
namespace Quillmarch.Engine.Services;

public enum AdError
{
    NotInitialised,
    NoCards,
    NotLoaded,
    AlreadyShowing,
}

/// <summary>
/// Completed needs the card's full Duration; a card destroyed sooner, even with its scene, counts
/// as Skipped.
/// </summary>
public enum AdCompletion
{
    Skipped,
    Completed,
}

/// <summary>Hears what became of a request to load or show a placement.</summary>
public interface IAdListener
{
    void OnAdLoaded(string placementID);

    void OnAdFailedToLoad(string placementID, AdError error, string message);

    void OnAdShowFailure(string placementID, AdError error, string message);

    void OnAdShowStart(string placementID);

    void OnAdShowClick(string placementID);

    void OnAdShowComplete(string placementID, AdCompletion completion);
}
