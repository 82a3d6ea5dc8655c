namespace Quillmarch.Engine.Graphics;

/// <summary>One moving piece of a jointed body. The <see cref="BodyRenderer"/> that covers it draws it.</summary>
public sealed class BodyPart : Component, IRenewable
{
    [Authored, Shorthand]
    public Model? Model { get; set; }

    public bool IsShown => this.Exists() && Enabled && Object.ActiveInHierarchy;

    void IRenewable.Renew() { }
}
