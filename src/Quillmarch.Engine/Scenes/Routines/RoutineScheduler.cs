/*
 * Runs a routine's first step inside Start, lists it only if it is still running, and polls the
 * list on each Run.
 */
namespace Quillmarch.Engine.Scenes;

/// <summary>Resumes waiting routines, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = [];

    public Routine Start(Component host, IEnumerator<Wait> body)
    {
        var routine = new Routine(host, body);
        routine.Resume();
        if (routine.IsRunning)
            routines.Add(routine);
        return routine;
    }

    public void Run(bool atEndOfFrame)
    {
        // Routines started during this pass land beyond count, so they are first polled in the
        // next one.
        for (int i = 0, count = routines.Count; i < count; i++)
        {
            if (routines[i].IsRunning && routines[i].IsDue(atEndOfFrame))
                routines[i].Resume();
        }

        if (atEndOfFrame)
            routines.RemoveAll(static routine => !routine.IsRunning);
    }
}
