/*
 * Each client has its own set of the game's statics, so a lambda passed to Do or Get needs its
 * captured values taken in, and its changes and result brought out again. The tests cover values
 * that are carried over in both directions, then objects that keep their identity, then uses that
 * are refused with a message. Ann and Bob are set up afresh in a bare scene for each test and
 * stepped once before it begins.
 */
using System.Reflection;
using static Quillmarch.Game.Net.NetMatchManager;

namespace Quillmarch.Game.Tests;

/// <summary>What crosses between the test and a client, and what the harness refuses.</summary>
public sealed class BorderTests : IDisposable
{
    private readonly Simulation simulation = new("Bare: { scene: true }");
    private readonly Client ann;
    private readonly Client bob;

    public BorderTests()
    {
        ann = simulation.AddClient("Ann", scene: "Bare");
        bob = simulation.AddClient("Bob", scene: "Bare");
        simulation.Step();
    }

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void GameEnumsAndStructsCrossByValueInTuplesNullablesArraysAndLists()
    {
        var (state, seconds) = ann.Get(() => (MatchState.Playing, 1.5f));
        Assert.Equal((MatchState.Playing, 1.5f), (state, seconds));
        Assert.Equal(MatchState.Finished, ann.Get<MatchState?>(() => MatchState.Finished));
        Assert.Null(ann.Get<MatchState?>(() => null));
        Assert.Equal([MatchState.Playing], ann.Get(() => new[] { MatchState.Playing }));
        Assert.Equal(new FlagCaptured(1, 7), ann.Get(() => new FlagCaptured(1, 7)));
        Assert.Equal(Tuple.Create(MatchState.Finished, "end"), ann.Get(() => Tuple.Create(MatchState.Finished, "end")));

        // Captured values cross the other way, reflection included.
        List<MatchState> states = [MatchState.Playing];
        var flag = new FlagCaptured(0, 3);
        // This field is looked up on the test's side. Inside the client it has to be the client's
        // own field, or the comparison of types would be false and GetValue would reject the
        // client's object.
        var field = typeof(Price.Summ).GetField(nameof(Price.Summ.amount))!;
        Assert.True(
            ann.Get(() =>
                states is [MatchState.Playing]
                && flag.CarrierViewID == 3
                && field.DeclaringType == typeof(Price.Summ)
                && field.GetValue(new Price.Summ { amount = 4 }) is 4
            )
        );
    }

    [Fact]
    public void WhatALambdaChangesComesBackAndSharedObjectsAreShared()
    {
        // The lambda reassigns count and state, so their new values must be written back to the
        // test's variables; the lists are changed in place and must show the additions afterwards.
        int count = 0;
        MatchState? state = null;
        List<MatchState> states = [];
        List<string> names = [];
        ann.Do(() =>
        {
            count++;
            state = MatchState.Playing;
            states.Add(MatchState.Finished);
            names.Add(App.Engine.Options.DataDirectory);
        });

        Assert.Equal((1, MatchState.Playing), (count, state));
        Assert.Equal([MatchState.Finished], states);
        Assert.Single(names);

        // Clients go in as stand-ins, and come back as themselves.
        Client[] clients = [ann, bob];
        ann.Do(() => Array.Reverse(clients));
        Assert.Equal([bob, ann], clients);
    }

    [Fact]
    public void WhatCannotCrossFailsAtOnceSayingWhatToDo()
    {
        var summ = new Price.Summ();
        // The message has to name the captured variable, so that whoever wrote the lambda knows
        // which one to replace.
        string captured = Assert.Throws<InvalidOperationException>(() => ann.Do(() => summ.amount++)).Message;
        Assert.Contains("`summ` is a Summ, which exists once in every client", captured);

        string returned = Assert.Throws<InvalidOperationException>(() => ann.Get(() => new Price.Summ())).Message;
        Assert.Contains("Summ", returned);
        Assert.Contains("Return it as one of those, or the values you need of it.", returned);

        // Here simulation is a field, so the lambda captures the whole test object. The next
        // lambda does the same without this refusal: it is using the simulation that is forbidden,
        // not having it within reach.
        string stepped = Assert.Throws<InvalidOperationException>(() => ann.Do(() => simulation.Step())).Message;
        Assert.Contains("uses `simulation`, a Simulation, which drives the clients from outside", stepped);

        string nested = Assert.Throws<InvalidOperationException>(() => ann.Do(() => bob.Get(() => 1))).Message;
        Assert.StartsWith("Bob's Do or Get was called inside a lambda that runs in Ann.", nested);
        // Bob may be named inside Ann's lambda, and his Engine is the very same object there; only
        // his Do and Get are refused.
        Assert.Same(bob.Engine, ann.Get(() => bob.Engine));
    }
}
