/*
 * Drives an iterator step by step, keeping what it last yielded as the condition for going on. The
 * first Resume comes from the scheduler's Start; later ones come from its Run once IsDue holds, or
 * from an awaited routine as it ends. Clearing the body or a change in the host's generation ends
 * it.
 */
namespace Quillmarch.Engine.Scenes;

/// <summary>
/// A resumable piece of a script. It outlives its host's being disabled, but ends for good when the host's object is
/// deactivated or destroyed. A routine that is cut short does not run its <c>finally</c> blocks.
/// </summary>
public sealed class Routine
{
    private readonly Component host;
    private readonly int generation;
    private IEnumerator<Wait>? body;
    private Wait wait;
    private int waitFrame;
    private double due;
    private Routine? waiter;

    internal Routine(Component host, IEnumerator<Wait> body)
    {
        this.host = host;
        this.body = host.Object.ActiveInHierarchy && !host.IsDestroyed ? body : null;
        generation = host.RoutineGeneration;
    }

    public bool IsRunning => body is not null && generation == host.RoutineGeneration;

    public void Stop() => body = null;

    internal bool IsDue(bool atEndOfFrame)
    {
        if (atEndOfFrame != (wait.Kind == WaitKind.EndOfFrame))
            return false;

        var time = host.Engine.Time;
        return wait.Kind switch
        {
            WaitKind.EndOfFrame => true,
            WaitKind.Routine => !wait.Other!.IsRunning,
            WaitKind.ScaledTime => time.Frame > waitFrame && time.Scaled >= due,
            WaitKind.RealTime => time.Frame > waitFrame && time.Real >= due,
            _ => time.Frame > waitFrame,
        };
    }

    internal void Resume()
    {
        while (IsRunning)
        {
            if (!TryStep())
            {
                Stop();
                // The waiter goes on at once, unless it has moved to another wait. Only the latest
                // waiter is held here; earlier ones, and those of a stopped routine, go on when
                // IsDue is next polled.
                if (waiter?.wait.Other == this)
                    waiter.Resume();
                return;
            }

            var time = host.Engine.Time;
            waitFrame = time.Frame;
            // Seconds(0.5f) yielded at scaled time 10 falls due at 10.5, but never within the same
            // frame.
            due = (wait.Kind == WaitKind.RealTime ? time.Real : time.Scaled) + wait.Duration;
            if (wait.Other is not { } other)
                return;
            if (other.IsRunning)
            {
                other.waiter = this;
                return;
            }
        }
    }

    private bool TryStep()
    {
        // Kept locally because the step may call Stop, clearing body before Current is read.
        var steps = body!;
        try
        {
            bool goesOn = steps.MoveNext();
            wait = goesOn ? steps.Current : default;
            return goesOn;
        }
        catch (Exception exception)
        {
            host.LogFailure("a routine", exception);
            return false;
        }
    }
}
