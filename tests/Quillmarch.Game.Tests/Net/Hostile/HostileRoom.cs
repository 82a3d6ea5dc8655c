using System.Reflection;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Game.Tests;

/// <summary>A running match with bots, whose master Ann and guest Bob have an <see cref="Tests.Intruder"/> for company.</summary>
internal sealed class HostileRoom : IDisposable
{
    public HostileRoom(string map)
    {
        // Set QUILLMARCH_SEED to try other values.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("QUILLMARCH_SEED"), out int chosen) ? chosen : 1;
        Simulation = new Simulation(seed: seed) { FailsOnError = false, FrameTime = 1 / 30.0 };
        var match = new Match(Simulation, map) { HasBots = true };
        Ann = match.Join("Tusker");
        Bob = match.Join("Tinker");
        Intruder = new Intruder(Simulation, Ann);
        Wild = new WildValues(Ann, seed);
    }

    public Simulation Simulation { get; }
    public Player Ann { get; }
    public Player Bob { get; }
    public Intruder Intruder { get; }
    public WildValues Wild { get; }

    /// <summary>The calls that the intruder has sent where it had the right to.</summary>
    public HashSet<string> Reached { get; } = [];

    public List<Template> NetworkedTemplates =>
        [
            .. Ann
                .Engine.Content.Definitions.Where(definition => definition.Kind == DefinitionKind.Template)
                .Select(definition => Ann.Engine.Content.Template(definition.Name))
                .Where(template => template.Get<NetworkView>() is not null),
        ];

    /// <summary>One of each kind of object in the room, for each owner.</summary>
    public List<NetworkView> Views =>
        [
            .. Ann
                .Engine.Scenes.FindAll<NetworkView>(includeInactive: true)
                .Where(view => view is { Id: > 0, IsGone: false })
                .DistinctBy(view => (view.Owner, string.Join(' ', view.Receivers.Select(each => each.GetType().Name)))),
        ];

    /// <summary>Starts a map afresh, with Ann as the master.</summary>
    public void Load(string map)
    {
        var room = Intruder.Client.Room!;
        Intruder.Client.SetMaster(room.FindPlayer(Ann.Engine.Network.LocalPlayer.ActorNumber)!);
        Simulation.Run(0.5);
        Ann.Engine.Network.LoadScene(map);
        Simulation.Run(0.5);
        Ann.TakeTheField();
        Bob.TakeTheField();
    }

    public void CrownTheIntruder()
    {
        var network = Ann.Engine.Network;
        network.SetMaster(network.Room!.FindPlayer(Intruder.Client.LocalPlayer.ActorNumber)!);
        Simulation.Run(0.3);
    }

    /// <summary>Gives the intruder a character that has taken the field in due form, near Ann's.</summary>
    public int Spawn(string character = "Strider")
    {
        var template = Ann.Engine.Content.Template("NetPlayer");
        int id = Intruder.Create(MessageKind.Create, template, Ann.Position + Vector3.Forward * 6, Quaternion.Identity);
        CallOnCharacter(id, "RPC_SyncIsActiveState", true);
        CallOnCharacter(id, "RPC_Spawn");
        CallOnCharacter(id, "RPC_ChangeCharacter", character);
        CallOnCharacter(id, "RPC_SyncHealth", (short)100);
        Simulation.Step(3);

        Wild.Views.Clear();
        Wild.Views.AddRange([id, id, id, Ann.ViewID, Bob.ViewID, .. Views.Take(3).Select(view => view.Id)]);
        Wild.Views.AddRange(Ann.Get(() => NetPlayer.botsInScene.Take(1).Select(bot => bot.ViewID).ToList()));
        return id;
    }

    public void CallOnCharacter(int view, string method, params object?[] arguments)
    {
        var prototype = Ann.Engine.Content.Template("NetPlayer").Get<NetworkView>()!;
        Intruder.Call(view, RemoteTarget.AllOf(prototype).First(each => each.Method.Name == method), arguments);
    }

    /// <summary>Sends calls with wild arguments, each several times, in a random order.</summary>
    public void Volley(int view, IEnumerable<RemoteTarget> targets, int rounds, bool hasRight = true)
    {
        foreach (var target in Wild.Shuffled(targets.SelectMany(target => Enumerable.Repeat(target, rounds))))
        {
            Intruder.Call(view, target, Wild.ArgumentsFor(target.Method));
            if (hasRight)
                Reached.Add(target.Name);
        }
    }

    /// <summary>Sends corrupted copies of a view's state, if it streams any.</summary>
    public void Stream(int id, int rounds)
    {
        if (Ann.Engine.Network.FindView(id) is not { HasWoken: true, Streamed.Count: > 0 } view)
            return;

        var stream = new NetworkStream(Ann.Engine.Network);
        stream.BeginWriting();
        view.Streamed.ForEach(streamed => streamed.OnSerializeState(stream));
        for (int i = 0; i < rounds; i++)
        {
            Intruder.Send(MessageKind.Stream, id, Wild.Corrupt(stream.Written.Span));
            Intruder.PassFrame();
        }
    }

    /// <summary>Sends every event code with junk, and the game's own in their proper shapes with wild values.</summary>
    public void RaiseEvents(int rounds)
    {
        for (int code = 0; code <= byte.MaxValue; code++)
            Intruder.Raise((byte)code, Wild.Mixture());

        // The shapes are learnt from what the game itself sends for each kind of message.
        List<NetworkEvent> samples = [];
        Bob.Engine.Network.EventReceived.Add(Note);
        int kinds = Bob.Get(() => RaiseOneOfEachKind());
        Simulation.Run(0.2);
        Bob.Engine.Network.EventReceived.Remove(Note);
        Assert.Equal(kinds, samples.DistinctBy(sample => sample.Code).Count());
        foreach (var sample in samples.SelectMany(sample => Enumerable.Repeat(sample, rounds)))
            Intruder.Raise(sample.Code, Wild.ValuesLike(sample.Content));

        void Note(NetworkEvent heard)
        {
            if (heard.SenderId == Bob.Engine.Network.LocalPlayer.ActorNumber)
                samples.Add(heard);
        }
    }

    /// <summary>Each different error that has been logged, with the top of its trace.</summary>
    public void AssertNoErrors()
    {
        Simulation.Run(1);
        var errors = Simulation
            .TakeErrors()
            .Select(error => error.Split('\n'))
            .DistinctBy(lines => lines.ElementAtOrDefault(1) ?? lines[0]);
        string report = string.Join('\n', errors.SelectMany(lines => lines.Take(4)));
        Assert.True(report == "", report);
    }

    public void Dispose() => Simulation.Dispose();

    /// <summary>Runs inside a client.</summary>
    private static int RaiseOneOfEachKind()
    {
        var raisers = typeof(NetEvents).GetMethods().Where(method => method.Name == nameof(NetEvents.Raise)).ToList();
        foreach (var raise in raisers)
        {
            var message = raise.GetParameters()[0].ParameterType.GetConstructors()[0];
            raise.Invoke(null, [message.Invoke([.. message.GetParameters().Select(Blank)])]);
        }
        return raisers.Count;

        static object? Blank(ParameterInfo field) => field.ParameterType == typeof(string) ? "" : null;
    }
}
