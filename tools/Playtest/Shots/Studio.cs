/*
 * Turns a named piece of content into one picture. Picture calls Stage to build the subject, then
 * chooses by what it finds: a scene is surveyed, particles or a request with a time become a
 * strip, and other subjects are seen from several angles. All views end in the private Take, which
 * moves the one shared camera. The stage holds a single subject, which the next call replaces, so
 * requests must run one after another.
 */
using Quillmarch;

namespace Playtest;

/// <summary>Puts a template, model or scene on a bare stage, stripped of its scripts, and frames it.</summary>
public sealed class Studio
{
    private const int SheetWidth = 1920;
    private const int StripFrames = 9;
    private const float PortraitLens = 30;
    private const float GameLens = 60;

    /// <summary>A scene is framed on what is solid and lies this close to its origin, not on its far background.</summary>
    private const float MapReach = 180;

    /// <summary>
    /// The first angle also serves a single picture, for whatever the request leaves open.
    /// </summary>
    private static readonly (float Yaw, float Pitch)[] Angles = [(215, 16), (180, 4), (270, 4), (25, 24)];

    private readonly Shoot shoot;
    private readonly GameEngine engine;
    private readonly Camera camera;
    private readonly SceneObject floor;
    private SceneObject? subject;

    public Studio(Shoot shoot)
    {
        this.shoot = shoot;
        // Takes over the window of the shoot, so pictures of an earlier client must be finished by
        // now.
        engine = shoot.Open("ViewStage").Engine;
        camera = engine.Scenes.Find<Camera>()!;
        floor = engine.Scenes.FindObject("Floor")!;
    }

    /// <summary>One sheet of pictures: from several sides, or through time when the subject is only particles.</summary>
    public Screenshot Picture(string name, ViewRequest request)
    {
        var scene = engine.Content.FindScene(name);
        var staged = Stage(name, request);
        // The corners of all models in the subject. None at all means that there is nothing but
        // particles or strokes to show.
        List<Vector3> points = [.. PosedModel.AllIn(staged).SelectMany(model => model.Corners())];
        bool isEffect = points.Count == 0;
        floor.SetActive(scene is null);
        if (scene is not null)
        {
            // Objects with colliders replace the full set of points, and a scene that has none is
            // framed on all its models.
            if (scene.Root.GetAllInChildren<ModelCollider>(includeInactive: true) is { Count: > 0 } solids)
                points = [.. solids.SelectMany(solid => PosedModel.AllIn(solid.Object)).SelectMany(m => m.Corners())];
            // A corner at x 200 is dropped and one at z -150 is kept. Height isn't limited.
            points.RemoveAll(point => MathF.Abs(point.X) > MapReach || MathF.Abs(point.Z) > MapReach);
            engine.Graphics.Scenery.Merge(engine.Graphics.Models);
            shoot.Simulation.Run(request.Seconds ?? 1);
            return request.PlacesCamera ? Take(points, request, Angles[0], GameLens) : Survey(points);
        }

        // The floor drops for a subject that reaches below zero but never rises: a lowest point of
        // -1.5 puts it at -1.52, one of 3 leaves it at -0.02. An effect has no points, and Min
        // would throw on an empty list.
        float lowest = isEffect ? 0 : MathF.Min(points.Min(point => point.Y), 0);
        floor.Transform.Position = Vector3.UnitY * (lowest - 0.02f);
        if (isEffect || request.Seconds is not null)
            return Strip(name, request, points);

        shoot.Simulation.Run(0.5);
        return request.PlacesCamera
            ? Take(points, request, Angles[0], PortraitLens)
            : Sheet([.. Angles.Select(angle => Take(points, request, angle, PortraitLens))], 2);
    }

    private SceneObject Stage(string name, ViewRequest request)
    {
        // Strip relies on this to swap the copy it has played for a fresh one.
        subject.OrNull()?.DestroyNow();
        // A scene wins over a template of the same name, and a bare model is the last resort.
        if ((engine.Content.FindScene(name) ?? engine.Content.FindTemplate(name)) is { } template)
        {
            subject = engine.Instantiate(template, parent: null, StripScripts);
        }
        else
        {
            var model =
                engine.Content.FindAsset<Model>(name)
                ?? throw new KeyNotFoundException($"There is no template, scene or model named '{name}'");
            subject = engine.Create(name);
            subject.Add<ModelRenderer>().Model = model;
        }

        foreach (var animator in subject.GetAllInChildren<Animator>())
        {
            foreach (string parameter in request.Parameters ?? [])
                Set(animator, parameter.Split('='));
        }
        return subject;
    }

    private static void StripScripts(SceneObject root)
    {
        // Only the root is switched on, so parts that are inactive by design stay hidden.
        root.SetActive(true);
        foreach (var component in root.GetAllInChildren<Component>(includeInactive: true))
        {
            // Keeps animators and what belongs to the engine's own namespace, judged by where
            // Model lives. A camera goes in any case, leaving the view to the stage's own.
            bool shows = component is Animator || component.GetType().Namespace == typeof(Model).Namespace;
            if (!shows || component is Camera)
                component.RemoveNow();
        }
    }

    private static void Set(Animator animator, string[] parameter)
    {
        // "Jump" sets off a trigger, "Speed=2.5" sets 2.5 and "Grounded=true" sets 1. A value that
        // is neither a number nor a boolean throws.
        if (parameter is not [var name, var value])
            animator.SetTrigger(parameter[0]);
        else
            animator.SetFloat(name, bool.TryParse(value, out bool isOn) ? (isOn ? 1 : 0) : float.Parse(value));
    }

    /// <summary>Plays the subject once to see how far and how long its particles fly, then again for the pictures.</summary>
    private Screenshot Strip(string name, ViewRequest request, List<Vector3> points)
    {
        var emitters = subject!.GetAllInChildren<ParticleEmitter>();
        float lasts = 0;
        // Ends when no emitter plays any more, or after the requested time, or 2 s without one.
        // The value reached is the length that spaces the pictures below.
        for (; lasts < (request.Seconds ?? 2) && emitters.Exists(emitter => emitter.IsPlaying); lasts += 0.05f)
        {
            shoot.Simulation.Run(0.05);
            // Sparks and debris fly far; the picture is of the body of the effect.
            var bodies = emitters.FindAll(emitter => emitter is { Model: null, Facing: not ParticleFacing.Velocity });
            // If the effect is nothing but sparks and debris, those are framed after all.
            foreach (var emitter in (bodies.Count > 0 ? bodies : emitters).Where(emitter => !emitter.Particles.IsEmpty))
                points.AddRange(ParticleLooks.BoundsOf(emitter).Min, ParticleLooks.BoundsOf(emitter).Max);
        }
        foreach (var stroke in subject.GetAllInChildren<Stroke>())
            points.AddRange(stroke.Bounds.Min, stroke.Bounds.Max);

        // Starts over with all points known, so that every frame has the same framing and the
        // effect doesn't seem to change size.
        Stage(name, request);
        double start = shoot.Simulation.Now;
        List<Screenshot> frames = [];
        for (int i = 1; i <= StripFrames; i++)
        {
            // Most of an effect happens early, so that is where the pictures crowd unless a length was asked for.
            double due = request.Seconds * i / StripFrames ?? lasts * Math.Pow(i / (StripFrames + 1.0), 2);
            // Takes at least one step for each frame, even if its time has passed. An effect of 2
            // s is due at 0.02 s for the first frame and 1.62 s for the ninth; a requested 1.8 s
            // gives one every 0.2 s.
            do shoot.Simulation.Step();
            while (shoot.Simulation.Now - start < due);
            frames.Add(Take(points, request, (245, 14), PortraitLens));
        }
        return Sheet(frames, 3);
    }

    /// <summary>A map from above, from a corner, and from low over both ends.</summary>
    private Screenshot Survey(List<Vector3> points)
    {
        // The farthest reach along Z, from which the distances below follow: 100 gives 150 for the
        // corner and 65 for the low views. Without points it is 0.
        float half = points.DefaultIfEmpty().Max(point => MathF.Abs(point.Z));
        var fromEnd = new ViewRequest(At: Vector3.UnitY * 4, Distance: half * 0.65f);
        return Sheet(
            [
                Take(points, new(), (270, 89.9f), GameLens),
                Take(points, new(At: Vector3.Zero, Distance: half * 1.5f), (40, 32), GameLens),
                Take(points, fromEnd, (0, 14), GameLens),
                Take(points, fromEnd, (180, 14), GameLens),
            ],
            2
        );
    }

    private Screenshot Take(List<Vector3> points, ViewRequest request, (float Yaw, float Pitch) angle, float lens)
    {
        // Yaw and pitch are replaced separately, so a request may give only one of them.
        var facing = Quaternion.Euler(request.Pitch ?? angle.Pitch, request.Yaw ?? angle.Yaw, 0);
        var framed = Viewpoint.Framing(points, facing, lens, camera.Viewpoint.Aspect, fill: 0.88f);
        var centre = points.DefaultIfEmpty().Aggregate(Bounds.Empty, (box, point) => box.Including(point)).Center;
        // With neither a target nor a distance, the fitted position stands. A distance alone looks
        // at the centre of the points from that far; a target alone keeps the distance that the
        // fit had from the centre.
        var position = request is { At: null, Distance: null }
            ? framed.Position
            : (request.At ?? centre) - framed.Forward * (request.Distance ?? Vector3.Distance(framed.Position, centre));
        camera.FieldOfView = lens;
        // Grows with the height of the camera: 60 up gives 3, and 1 up would give 0.05 but is held
        // at 0.1. From 200 up it stays at 10.
        camera.NearClip = Math.Clamp(position.Y * 0.05f, 0.1f, 10);
        camera.Transform.SetPose(position, facing);
        return shoot.Window.Capture();
    }

    /// <summary>
    /// Uses up the frames it is given: they are disposed once the sheet is made, and the sheet
    /// passes to the caller.
    /// </summary>
    private static Screenshot Sheet(List<Screenshot> frames, int columns)
    {
        var sheet = Screenshot.Sheet(frames, columns, SheetWidth);
        frames.ForEach(frame => frame.Dispose());
        return sheet;
    }
}
