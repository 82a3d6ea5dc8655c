/*
 * Checks what other tests rely on in the simulation: clients kept apart from each other, log lines
 * that reach the running test's output, and logged errors that cannot go unnoticed.
 */
namespace Quillmarch.Game.Tests;

public sealed class SimulationTests
{
    private const string Fixture = "Bare: { scene: true }";

    [Fact]
    public void EachClientHasItsOwnStaticsAndSeesWhatALambdaCaptured()
    {
        using var simulation = new Simulation(Fixture);
        var first = simulation.AddClient(scene: "Bare");
        var second = simulation.AddClient(scene: "Bare");
        simulation.Step();

        string name = "Marker";
        // The string is captured in the test yet used in both clients, while the object it names
        // may exist only in the first.
        first.Do(() => App.Engine.Create(name));

        Assert.Same(second.Engine, second.Get(() => App.Engine));
        Assert.True(first.Get(() => App.Engine.Scenes.FindObject(name).Exists()));
        Assert.False(second.Get(() => App.Engine.Scenes.FindObject(name).Exists()));
    }

    [Fact]
    public void WhatATestLogsGoesToItsOwnOutput()
    {
        using var simulation = new Simulation(Fixture);
        // The log line is stamped with simulated time, hence exactly 0.50.
        simulation.Run(0.5);
        simulation.Log("Ann is ready");

        Assert.Contains("[0.50 s] Ann is ready", TestContext.Current.TestOutputHelper!.Output);
    }

    [Fact]
    public void ALoggedErrorEndsTheRun()
    {
        using var simulation = new Simulation(Fixture);
        // Logging does not throw by itself; the next Step does, carrying the logged text.
        simulation.AddClient(scene: "Bare").Engine.Log.Error("Out of bolts");

        Assert.Contains("Out of bolts", Assert.Throws<InvalidOperationException>(() => simulation.Step()).Message);
    }
}
