namespace Quillmarch.Engine.Navigation;

/// <summary>Keeps the colliders of this object and its children out of the bake: for whatever moves, opens or breaks.</summary>
public sealed class LeftOutOfNavigation : Component;
