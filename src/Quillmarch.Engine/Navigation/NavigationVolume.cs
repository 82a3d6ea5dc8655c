namespace Quillmarch.Engine.Navigation;

/// <summary>A box, placed, turned and scaled with its object, that gives an area to the ground inside it at the bake.</summary>
public sealed class NavigationVolume : Component, ICheckedContent
{
    public string Area = nameof(NavigationAreas.NotWalkable);
    public Vector3 Size = Vector3.One;
    public Vector3 Center;

    /// <summary>Whether its box can be used; one that is not a number is left out of the bake, with an error.</summary>
    internal bool IsSound => this.Accepts(Size, "size") && this.Accepts(Center, "centre");

    internal AreaBox Box =>
        new(
            Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld,
            Navigation.Areas.NumberOf(Area)
        );

    public IEnumerable<string> FindProblems() => Navigation.Areas.FindProblemsWith(Area);
}
