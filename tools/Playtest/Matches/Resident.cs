namespace Playtest;

/// <summary>Puts a component of this tool into the client whose code is running, for the rest of its run.</summary>
internal static class Resident
{
    public static T Add<T>()
        where T : Component, new()
    {
        var home = App.Engine.Create(typeof(T).Name);
        home.KeepAcrossScenes();
        return home.Add<T>();
    }
}
