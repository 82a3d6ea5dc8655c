/*
 * Pins down the order of object callbacks and the rules for routines, subscriptions, pooling,
 * scene loads and transforms. Most tests spawn templates from the embedded content, whose Recorder
 * components write "Object.callback" lines into one shared Journal. Journal.Take returns those
 * lines and empties the journal, so each assertion covers only what happened since the previous
 * Take. Calls that are meant as mere preparation are often followed by a Take whose result is
 * dropped.
 */
namespace Quillmarch.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Templates build on A, which carries the recorder, so Child, Asleep, X and Y all write to the
    /// same journal. Faulty inherits from First and therefore records frames too. Only templates
    /// with recordsFrames add fixed, update and late lines.
    /// </summary>
    private readonly TestEngine test = TestEngine.Create(
        """
        Journal: { asset: Journal }
        A: { components: { Recorder: { journal: Journal } } }
        Pair:
          inherits: A
          children: { Child: { inherits: A }, Asleep: { inherits: A, active: false } }
        Last: { inherits: A, components: { Recorder: { recordsFrames: true, order: 5 } } }
        First: { inherits: A, components: { Recorder: { recordsFrames: true } } }
        Faulty: { inherits: First, components: { Recorder: { throwsIn: update } } }
        Yard: { scene: true, children: { X: { inherits: A }, Y: { inherits: A } } }
        Stocked: { scene: true, children: { Reserve: { components: { PoolReserve: { kinds: [{ of: A, copies: 2 }] } } } } }
        """
    );

    private Journal Journal => test.Engine.Content.Asset<Journal>("Journal");

    public void Dispose() => test.Dispose();

    [Fact]
    public void CreationWakesThenEnablesAndAnInactiveObjectWaitsForItsActivation()
    {
        var pair = test.Spawn("Pair");
        Assert.Equal("Pair.wake Child.wake Pair.enable Child.enable", Journal.Take());

        // Child is switched off before its first step, so it gets a disable but no start.
        pair.Transform.Find("Child")!.Object.SetActive(false);
        test.Step();
        Assert.Equal("Child.disable Pair.start", Journal.Take());

        pair.SetActive(false);
        var asleep = pair.Transform.Find("Asleep")!.Object;
        asleep.SetActive(true);
        // Being active itself is not enough under an inactive parent: Asleep has not woken yet,
        // and does so only when Pair is activated below.
        Assert.True(asleep is { ActiveSelf: true, ActiveInHierarchy: false });

        pair.SetActive(true);
        test.Step();
        // Asleep wakes before Pair is enabled, as waking runs through the whole hierarchy first.
        // Child is still switched off by itself and stays silent.
        Assert.Equal("Pair.disable Asleep.wake Pair.enable Asleep.enable Asleep.start", Journal.Take());
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var last = test.Spawn("Last").Require<Recorder>();
        test.Spawn("First");
        last.StartRoutine(Steps());
        // Destruction is asked for before the frame, yet Last still takes part in every phase and
        // goes only at its end.
        last.Object.Destroy();
        Journal.Take();

        test.Step(frameTime: 0.021);

        // Updates follow the order of spawning, while late updates follow the order value: First
        // has 0 and Last has 5, so they swap places there.
        Assert.Equal(
            "Last.start First.start Last.fixed First.fixed Last.update First.update Last.routine "
                + "First.late Last.late Last.end Last.disable Last.destroy",
            Journal.Take()
        );

        IEnumerator<Wait> Steps()
        {
            // A wait of zero seconds still yields, and resumes after the updates but before the
            // late updates of the same frame.
            yield return Wait.Seconds(0);
            last.Note("routine");
            yield return Wait.EndOfFrame;
            last.Note("end");
        }
    }

    [Fact]
    public void DestructionIsDeferredAndReentrantAndLeavesEveryReferenceMissing()
    {
        var pair = test.Spawn("Pair");
        var other = test.Spawn("A");
        var child = pair.Transform.Find("Child")!.Require<Recorder>();
        // The same component is held through an interface, to check that a destroyed object counts
        // as missing through that kind of reference too.
        IDestroyable asInterface = child;
        child.Heard = what =>
        {
            if (what != "destroy")
                return;
            // This asks again for a destruction that is already under way, which must not repeat
            // any callback. The request for the other object on the next line is made during the
            // same pass and is still carried out in this step.
            pair.DestroyNow();
            other.Destroy();
        };
        test.Step();
        Journal.Take();

        pair.Destroy();
        // Destroy only marks the object; the child exists until the step.
        Assert.True(child.Exists());
        test.Step();

        Assert.Equal("Pair.disable Child.disable Pair.destroy Child.destroy A.disable A.destroy", Journal.Take());
        Assert.False(pair.Exists() || child.Transform.Exists() || asInterface.Exists() || other.Exists());
        Assert.Empty(test.Engine.Scenes.Roots);
    }

    [Fact]
    public void RoutinesSurviveDisablingButEndForGoodWithDeactivation()
    {
        var recorder = test.Spawn("A").Require<Recorder>();
        int ticks = 0;
        var routine = recorder.Every(0.5f, () => ticks++);

        // Disabling the component leaves the routine running: 1.1 s at an interval of 0.5 s gives
        // ticks at about 0.5 and 1.0. Deactivating the object then ends it, so the 2 s after
        // reactivation add nothing to the 2 ticks.
        recorder.Enabled = false;
        test.Run(1.1);
        recorder.Object.SetActive(false);
        recorder.Object.SetActive(true);
        test.Run(2);

        Assert.Equal(2, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void OnlyRealTimeWaitsEndWhileTimeIsFrozenAndAWaiterGoesOnAtOnce()
    {
        var recorder = test.Spawn("A").Require<Recorder>();
        test.Step();
        test.Engine.Time.Scale = 0;
        // This wait counts scaled time, which stands still, so "scaled" must be missing from the
        // journal after a full second.
        recorder.After(0.1f, () => recorder.Note("scaled"));
        Journal.Take();

        var outer = recorder.StartRoutine(Outer());
        test.Run(1);

        Assert.Equal("A.begun A.real A.joined", Journal.Take());
        Assert.False(outer.IsRunning);

        IEnumerator<Wait> Outer()
        {
            recorder.Note("begun");
            // The outer routine waits for the inner one to finish, which puts "joined" after
            // "real".
            yield return Wait.For(recorder.StartRoutine(Inner()));
            recorder.Note("joined");
        }

        IEnumerator<Wait> Inner()
        {
            yield return Wait.RealSeconds(0.5f);
            recorder.Note("real");
        }
    }

    [Fact]
    public void AFailingCallbackOrListenerIsLoggedWithItsObjectAndTheOthersGoOn()
    {
        var faulty = test.Spawn("Faulty").Require<Recorder>();
        var first = test.Spawn("First").Require<Recorder>();
        var signal = new Signal<string>();
        // Faulty listens first, so First is reached only if raising the signal goes on past the
        // exception.
        faulty.WhileAlive(signal, faulty.Note);
        first.WhileAlive(signal, first.Note);

        test.Step();
        signal.Raise("update");

        // One line comes from the frame's update and one from the signal. Faulty throws on both
        // occasions, which makes the two logged errors.
        Assert.Equal(2, Journal.Lines.Count(line => line == "First.update"));
        Assert.Equal(2, test.TakeErrors().Count(error => error.Contains("Recorder on Faulty")));
    }

    [Fact]
    public void SubscriptionsEndWithTheirLifetime()
    {
        var recorder = test.Spawn("A").Require<Recorder>();
        Signal<string> brief = new(),
            lasting = new();
        recorder.WhileEnabled(brief, recorder.Note);
        recorder.WhileAlive(lasting, recorder.Note);
        // Listening twice with the same method counts once, as the listener count of 1 below
        // shows.
        recorder.WhileAlive(lasting, recorder.Note);

        recorder.Object.SetActive(false);
        Assert.Equal((0, 1), (brief.ListenerCount, lasting.ListenerCount));

        recorder.Object.DestroyNow();
        Assert.Equal(0, lasting.ListenerCount);

        // The next to listen takes the emptied list of the one destroyed, which cannot listen again.
        var next = test.Spawn("A").Require<Recorder>();
        next.WhileAlive(brief, next.Note);
        recorder.WhileAlive(lasting, recorder.Note);
        Assert.Equal((1, 0), (brief.ListenerCount, lasting.ListenerCount));
        next.Object.DestroyNow();
        Assert.Equal(0, brief.ListenerCount);
    }

    [Fact]
    public void ThePoolReusesObjectsAndForgetsStaleRequests()
    {
        var pool = test.Engine.Pool;
        var template = test.Engine.Content.Template("A");
        var spawned = pool.Spawn(template, Vector3.One);
        // The delayed request is overtaken by the immediate one after it, and the third call finds
        // the object already returned. Together they give a single despawn.
        pool.Despawn(spawned, delay: 1);
        pool.Despawn(spawned);
        pool.Despawn(spawned);
        Assert.Equal("A.wake A.enable A.spawned A.despawned A.disable", Journal.Take());

        Assert.Same(spawned, pool.Spawn(template, Vector3.Zero));
        // Two seconds outlast the 1 s delay from the object's former use, which must not take it
        // away from its new one.
        test.Run(2);
        Assert.True(spawned.ActiveInHierarchy);

        var parent = test.Engine.Create("Parent");
        var carried = pool.Spawn(template, parent.Transform);
        Assert.NotSame(spawned, carried);
        parent.DestroyNow();
        // The carried object died with its parent, so returning it must not put a dead object in
        // the pool for the next Spawn to hand out.
        pool.Despawn(carried);
        Assert.True(pool.Spawn(template, Vector3.Zero).Exists());
    }

    [Fact]
    public void AReserveFillsThePoolAsItsSceneLoadsAndTheCopiesSleepUntilHandedOut()
    {
        test.Engine.Scenes.Load("Stocked");
        test.Step();
        var template = test.Engine.Content.Template("A");
        // ToList fixes the two copies now. A lazy query would run again in the later assertions
        // and also find the third object, which is made once the reserve is used up.
        var waiting = test.Engine.Scenes.Roots.Where(root => root.Name == "A").ToList();
        Assert.Equal((2, ""), (waiting.Count, Journal.Take()));
        Assert.All(waiting, copy => Assert.False(copy.ActiveSelf));

        var spawned = new[]
        {
            test.Engine.Pool.Spawn(template, Vector3.Zero),
            test.Engine.Pool.Spawn(template, Vector3.One),
        };
        Assert.Equal("A.wake A.enable A.spawned A.wake A.enable A.spawned", Journal.Take());
        Assert.Equal(waiting.ToHashSet(), spawned.ToHashSet());
        Assert.DoesNotContain(test.Engine.Pool.Spawn(template, Vector3.Zero), waiting);

        // Another load empties the pool, and a reserve that is already met makes nothing more.
        test.Engine.Scenes.Load("Stocked");
        test.Step();
        test.Engine.Pool.Fill(template, 2);
        Assert.Equal(2, test.Engine.Scenes.Roots.Count(root => root.Name == "A" && !root.IsDoomed));
    }

    [Fact]
    public void CopiesMadeAheadSleepOutsideTheSceneAreEachPlacedOnceAsNewAndALoadDropsThoseLeft()
    {
        var template = test.Engine.Content.Template("Pair");
        var pool = test.Engine.Pool;
        pool.CopyAhead(template, 2);
        // The number is a target and not an addition: after both calls there are 2 copies, so the
        // third take below gives null.
        pool.CopyAhead(template, 2);
        Assert.Equal(("", 0), (Journal.Take(), test.Engine.Scenes.Roots.Count));

        var ahead = new[] { pool.TakeCopyAhead(template)!, pool.TakeCopyAhead(template)! };
        Assert.Null(pool.TakeCopyAhead(template));
        Assert.All(ahead, copy => Assert.False(copy.Require<Recorder>().HasWoken));
        // The two taken copies no longer count, so two more are made. The three Instantiate calls
        // below use those up and make the third on the spot, with the same callbacks for all.
        pool.CopyAhead(template, 2);

        var placed = new[]
        {
            test.Engine.Instantiate(template, Vector3.One, Quaternion.Identity),
            test.Engine.Instantiate(template),
            test.Engine.Instantiate(template),
        };
        Assert.Equal(
            string.Join(" ", Enumerable.Repeat("Pair.wake Child.wake Pair.enable Child.enable", 3)),
            Journal.Take()
        );
        Assert.Equal(3, placed.Distinct().Count());
        Assert.Null(pool.TakeCopyAhead(template));
        Assert.Equal(Vector3.One, placed[0].Transform.Position);
        Assert.All(
            placed,
            copy => Assert.Equal(["Child", "Asleep"], copy.Transform.Children.Select(child => child.Object.Name))
        );

        pool.CopyAhead(template, 1);
        test.Engine.Scenes.Load("Yard");
        test.Step();
        Assert.Null(pool.TakeCopyAhead(template));
    }

    [Fact]
    public void ASceneLoadWaitsForTheStepAndSparesSurvivors()
    {
        var survivor = test.Spawn("Pair");
        survivor.KeepAcrossScenes();
        test.Spawn("A");
        test.Step();
        Journal.Take();

        var load = test.Engine.Scenes.LoadInBackground("Yard")!;
        // Holding back activation keeps the load at Ready over ten steps, with the old scene
        // untouched and nothing new awake.
        load.AllowActivation = false;
        test.Step(10);
        Assert.Equal((SceneLoad.Ready, ""), (load.Progress, Journal.Take()));

        load.AllowActivation = true;
        test.Step();
        // The old scene is destroyed before the new one wakes, and all its objects wake before any
        // is enabled. Pair was kept and hears nothing.
        Assert.Equal("A.disable A.destroy X.wake Y.wake X.enable Y.enable X.start Y.start", Journal.Take());
        Assert.Equal(["Pair", "X", "Y"], test.Engine.Scenes.Roots.Select(root => root.Name));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseAndANonFinitePoseIsRefused()
    {
        var parent = test.Engine.Create("Parent").Transform;
        parent.SetPose(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0));
        parent.LocalScale = new Vector3(2);
        var child = test.Engine.Create("Child").Transform;
        child.Position = new Vector3(14, 0, 0);

        child.SetParent(parent);
        child.Position = new Vector3(float.NaN);
        parent.Position += Vector3.Up;

        // The child is 4 units along world x from the parent. A yaw of 90 degrees maps the
        // parent's z onto that axis and its scale of 2 halves the distance, which gives (0, 0, 2).
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), child.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(14, 1, 0), child.Position) < 1e-4f);
        Assert.Equal(Vector3.One, child.Scale);
        // The NaN position is dropped with one logged error, so the child keeps its place and only
        // follows its parent up by 1.
        Assert.Single(test.TakeErrors());
    }
}
