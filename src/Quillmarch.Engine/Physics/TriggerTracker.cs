using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Knows what is inside each trigger volume and raises enter, stay and exit on both objects. Only colliders that moved
/// are tested again, so volumes at rest cost nothing.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    private readonly List<Collider> moved = [];
    private readonly List<Piece> nearby = [];
    private readonly List<Overlap> overlaps = [];
    private readonly Dictionary<(int, int), int> places = [];

    private enum State
    {
        Entered,
        Inside,

        /// <summary>Was inside, but one of the two has moved and they have not been found together since.</summary>
        Left,

        /// <summary>Over, with nothing more to tell.</summary>
        Ended,
    }

    public void NoteMove(Collider collider)
    {
        if (!collider.HasMoved)
            moved.Add(collider);
        collider.HasMoved = true;
    }

    /// <summary>Ends a collider's overlaps without an exit.</summary>
    public void Forget(Collider collider)
    {
        foreach (ref var overlap in CollectionsMarshal.AsSpan(overlaps))
        {
            if (overlap.A == collider || overlap.B == collider)
                overlap.State = State.Ended;
        }
    }

    public void Step()
    {
        ReviewOverlaps();
        foreach (var collider in moved)
        {
            if (collider.World is not null)
                FindOverlaps(collider);
            collider.HasMoved = false;
        }
        moved.Clear();

        // Exits come first, so that going from one volume straight into the next ends up inside.
        Announce(State.Left, Callback.TriggerExit, State.Ended);
        Announce(State.Entered, Callback.TriggerEnter, State.Inside);
        Announce(State.Inside, Callback.TriggerStay, State.Inside);
    }

    private void ReviewOverlaps()
    {
        places.Clear();
        var kept = 0;
        for (var i = 0; i < overlaps.Count; i++)
        {
            var (a, b, state) = overlaps[i];
            if (state == State.Ended || !world.Meet(a, b))
                continue;

            places[Key(a, b)] = kept;
            overlaps[kept++] = new Overlap(a, b, a.HasMoved || b.HasMoved ? State.Left : State.Inside);
        }
        overlaps.RemoveRange(kept, overlaps.Count - kept);
    }

    private void FindOverlaps(Collider collider)
    {
        foreach (var piece in collider.Pieces)
        {
            world.Find(piece.Box, nearby);
            foreach (var near in nearby)
            {
                // When both have moved, the later of the two makes the test.
                var other = near.Collider;
                if (other.HasMoved || !(collider.IsTrigger || other.IsTrigger) || !world.Meet(collider, other))
                    continue;

                var known = places.TryGetValue(Key(collider, other), out var place);
                if ((known && overlaps[place].State != State.Left) || !piece.Shape.Overlaps(near.Shape))
                    continue;

                if (known)
                    overlaps[place] = overlaps[place] with { State = State.Inside };
                else
                {
                    places[Key(collider, other)] = overlaps.Count;
                    overlaps.Add(new Overlap(collider, other, State.Entered));
                }
            }
        }
    }

    private void Announce(State state, Callback what, State next)
    {
        // A callback may disable either collider, which ends the overlap under us.
        for (var i = 0; i < overlaps.Count; i++)
        {
            var (a, b, current) = overlaps[i];
            if (current != state)
                continue;

            PhysicsCallbacks.Trigger(a, b, what);
            if (b.World is not null && a.Exists())
                PhysicsCallbacks.Trigger(b, a, what);
            if (overlaps[i].State == state)
                overlaps[i] = new Overlap(a, b, next);
        }
    }

    private static (int, int) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    private record struct Overlap(Collider A, Collider B, State State);
}
