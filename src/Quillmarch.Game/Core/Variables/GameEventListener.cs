namespace Quillmarch.Game.Core;

/// <summary>Forwards an event asset's argument to the calls bound in content.</summary>
public abstract class GameEventListener<T> : Component
{
    public BoundCalls<T> actionOnEventRaised = new();
    public GameEvent<T>? gameEventToListen;

    public virtual void OnEventRaised(T parameter) => actionOnEventRaised.Invoke(parameter);

    protected override void OnWake() => gameEventToListen?.AddListener(this);

    protected override void OnDestroy() => gameEventToListen?.RemoveListener(this);
}

public sealed class GameEventStringListener : GameEventListener<string>;
