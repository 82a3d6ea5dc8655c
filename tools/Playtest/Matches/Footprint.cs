using System.Collections;
using System.Reflection;

namespace Playtest;

/// <summary>What a client holds as a map begins, which must not depend on how many maps came before.</summary>
/// <param name="Megabytes">The whole process's heap, after a collection: every client and the server.</param>
/// <param name="Listeners">Of the game's static signals, the engine's, and those of assets.</param>
/// <param name="StaticEntries">In the game's static lists, sets and tables.</param>
public sealed record Footprint(string Map, double Megabytes, int Objects, int Listeners, int StaticEntries)
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The heap may swell by this share between two visits, as rarer content comes into use.</summary>
    private const double HeapTolerance = 0.1;

    /// <summary>The same for the counts, which vary a little with the client and its profile.</summary>
    private const double CountTolerance = 0.03;

    /// <summary>When the match ended, with the pools at their fullest.</summary>
    public int ObjectsAtEnd { get; set; }

    /// <summary>The creations and calls that the server was keeping for joiners when the match ended.</summary>
    public int KeptMessagesAtEnd { get; set; }

    public static Footprint Of(Client client)
    {
        var (listeners, entries) = client.Get(() => CountStatics());
        double megabytes = Math.Round(GC.GetTotalMemory(forceFullCollection: true) / 1e6, 1);
        return new Footprint(client.Engine.Scenes.ActiveName, megabytes, ObjectsIn(client), listeners, entries);
    }

    public static int ObjectsIn(Client client) => client.Engine.Scenes.Roots.Sum(root => CountTree(root.Transform));

    /// <summary>Compares each map's last visit with its second. During the first round the caches are still filling.</summary>
    public static IEnumerable<string> FindGrowth(IEnumerable<Footprint> visits) =>
        from map in visits.GroupBy(visit => visit.Map)
        where map.Count() > 2 && map.Last().Exceeds(map.ElementAt(1))
        select $"{map.ElementAt(1)} has grown to {map.Last()}";

    private static int CountTree(Transform root) => 1 + root.Children.Sum(CountTree);

    /// <summary>Runs inside a client.</summary>
    private static (int Listeners, int Entries) CountStatics()
    {
        var engine = App.Engine;
        var statics = typeof(App)
            .Assembly.GetTypes()
            .Where(type => !type.ContainsGenericParameters)
            .SelectMany(type => type.GetFields(Any | BindingFlags.Static))
            .Select(field => field.GetValue(null))
            .ToList();
        var members = FieldsOf(engine).Append(engine).Concat(engine.Content.All<DataAsset>()).SelectMany(FieldsOf);
        return (
            statics.Concat(members).OfType<ISignal>().Sum(signal => signal.ListenerCount),
            statics.OfType<IEnumerable>().Where(each => each is not string).Sum(each => each.Cast<object>().Count())
        );
    }

    private static IEnumerable<object> FieldsOf(object holder)
    {
        for (var type = holder.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(Any | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (field.GetValue(holder) is { } value)
                    yield return value;
            }
        }
    }

    private bool Exceeds(Footprint earlier) =>
        Megabytes > earlier.Megabytes * (1 + HeapTolerance)
        || Objects > earlier.Objects * (1 + CountTolerance)
        || Listeners > earlier.Listeners * (1 + CountTolerance)
        || StaticEntries > earlier.StaticEntries * (1 + CountTolerance);
}
