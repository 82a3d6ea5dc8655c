namespace Quillmarch.Game.Modes;

/// <summary>Tells bodies from the trigger volumes that objects and characters carry around them.</summary>
public static class LevelContacts
{
    /// <summary>The first collider on the object or below it that blocks the way.</summary>
    public static Collider? FindSolidCollider(this Component component) =>
        component.GetAllInChildren<Collider>().Find(static collider => !collider.IsTrigger);

    /// <summary>The character whose body this is. The far-reaching volumes of its abilities do not count.</summary>
    public static NetPlayer? FindTouchingPlayer(this Collider collider) =>
        collider.IsTrigger ? null : collider.GetInParent<NetPlayer>();
}
