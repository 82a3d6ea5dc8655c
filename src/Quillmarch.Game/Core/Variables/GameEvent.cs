namespace Quillmarch.Game.Core;

/// <summary>An event as an asset, which lets content connect objects that cannot refer to each other.</summary>
public abstract class GameEvent<T> : DataAsset
{
    private readonly HashSet<GameEventListener<T>> _listeners = [];

    public void AddListener(GameEventListener<T> listener) => _listeners.Add(listener);

    public void RemoveListener(GameEventListener<T> listener) => _listeners.Remove(listener);

    /// <summary>No listener may wake or be destroyed at once in response.</summary>
    public void RaiseEvent(T parameter)
    {
        foreach (var listener in _listeners)
            listener.OnEventRaised(parameter);
    }
}

public sealed class GameEventString : GameEvent<string>;
