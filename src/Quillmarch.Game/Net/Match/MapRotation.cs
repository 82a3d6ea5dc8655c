namespace Quillmarch.Game.Net;

/// <summary>The list of maps that a room keeps in its properties.</summary>
public static class MapRotation
{
    private const string CountKey = "mapsCount";

    public static void Write(RoomProperties properties, List<string> maps)
    {
        properties.Set(CountKey, maps.Count);
        for (int i = 0; i < maps.Count; i++)
            properties.Set($"map{i}", maps[i]);
    }

    /// <summary>The current room's maps. Another client wrote them, so whatever names no scene of ours is left out.</summary>
    public static List<string> Read()
    {
        List<string> maps = [];
        if (App.Engine.Network.Room?.Properties is not { } properties || !properties.TryGetInt(CountKey, out int count))
            return maps;

        for (int i = 0; i < Math.Min(count, properties.Count); i++)
        {
            if (properties.TryGetString($"map{i}", out string? map) && App.Engine.Scenes.CanLoad(map))
                maps.Add(map);
        }

        return maps;
    }

    /// <summary>The map after this one, wrapping round; this one again when the room's list does not hold it.</summary>
    public static string After(string current)
    {
        var maps = Read();
        int index = maps.FindLastIndex(map => IsSameMap(map, current));
        return index < 0 ? current : maps[(index + 1) % maps.Count];
    }

    public static bool IsSameMap(string a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
}
