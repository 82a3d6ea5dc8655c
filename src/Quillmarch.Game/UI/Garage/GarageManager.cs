namespace Quillmarch.Game.UI;

/// <summary>The garage: a scene of its own, and a hidden overlay in every map.</summary>
public sealed class GarageManager : Component
{
    public static readonly Signal OnGarageClosedEvent = new();
    public static readonly Signal<bool> OnGarageVisibilityChangedEvent = new();

    public static GarageManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    protected override void OnWake() => Instance = this;
}
