namespace Quillmarch.Game.Core;

/// <summary>Something that the profile keeps a balance of.</summary>
public class Currency : PresetWithID
{
    public Sprite? icon;

    /// <summary>The look of its pickups.</summary>
    public Template? mesh;
}

public sealed class Money : Currency;

public sealed class Trophy : Currency;
