using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security;

namespace Quillmarch.Engine.Content;

/// <summary>
/// Does ahead of time, a little in each frame, what would otherwise stall the frame that first needs it: building the
/// templates that content refers to, and compiling code. Without <see cref="EngineOptions.Preloads"/> it does nothing.
/// </summary>
public sealed class Preloader(GameEngine engine) : EngineSystem(engine)
{
    private const float ShareOfFrame = 0.3f;

    private readonly Queue<Action> jobs = [];
    private readonly HashSet<Template> templates = [];
    private readonly List<Task> compiling = [];

    /// <summary>The frame in which the last load finished, until the heap has been settled after it.</summary>
    private int? finishedIn;

    /// <summary>Raised with each component of the templates and of the scene, for a window to prepare its looks.</summary>
    public event Action<Component>? Found;

    public void Add(Action job)
    {
        if (Engine.Options.Preloads)
            jobs.Enqueue(job);
    }

    /// <summary>Needed only for a template that code asks for by name.</summary>
    public void Add(Template template)
    {
        if (Engine.Options.Preloads && templates.Add(template))
            jobs.Enqueue(() => Rehearse(template));
    }

    /// <summary>Compiles an assembly's methods on another thread.</summary>
    public void Add(Assembly assembly) => Add(() => compiling.Add(Task.Run(() => Compile(assembly))));

    /// <summary>Does all that is left, at a moment when a pause is expected, and settles the heap.</summary>
    public void Finish()
    {
        Work(double.PositiveInfinity);

        // A short stay in the menu may not have given the compiler the time that it needs; the fight must not share it.
        foreach (var task in compiling)
            task.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
        compiling.Clear();

        // What a load makes, and what the scene's objects make as they start in the frame after it, lives as long as
        // the scene. Collected then, it is moved to the oldest generation while the load is still showing, rather than
        // copied there by the first collection that falls in the fight.
        if (Engine.Options.Preloads)
            finishedIn = Engine.Time.Frame;
    }

    protected internal override void OnSceneBuilt(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
            Add(() => Prepare(root, isTemplate: false));
    }

    protected internal override void EndFrame()
    {
        Work(Engine.Time.UnscaledDelta * ShareOfFrame);
        if (finishedIn < Engine.Time.Frame)
        {
            finishedIn = null;
            GC.Collect();
        }
    }

    private static void Compile(Assembly assembly)
    {
        // The generic types that the assembly's classes hold or derive from, such as lists of its structures: their
        // code is made for them at run time, and would otherwise be compiled at the first use of each, in a fight.
        HashSet<Type> instantiated = [];
        foreach (var type in assembly.GetTypes().Where(type => !IsDelegate(type)))
        {
            if (type.ContainsGenericParameters)
                continue;
            Compile(type);
            foreach (var field in type.GetFields(TypeCatalog.Declared | BindingFlags.Static))
                Note(field.FieldType);
            for (var parent = type.BaseType; parent is not null; parent = parent.BaseType)
                Note(parent);
        }
        foreach (var type in instantiated)
            Compile(type);

        void Note(Type type)
        {
            if (type is { IsConstructedGenericType: true, ContainsGenericParameters: false } && !IsDelegate(type))
                instantiated.Add(type);
        }
    }

    // A delegate's methods are made by the runtime, and some of them cannot be prepared.
    private static bool IsDelegate(Type type) => type.IsSubclassOf(typeof(Delegate));

    private static void Compile(Type type)
    {
        var methods = type.GetMethods(TypeCatalog.Declared | BindingFlags.Static)
            .Concat<MethodBase>(type.GetConstructors(TypeCatalog.Declared | BindingFlags.Static))
            .Where(method => !method.IsAbstract && !method.Attributes.HasFlag(MethodAttributes.PinvokeImpl));
        var arguments = type.IsConstructedGenericType
            ? [.. type.GenericTypeArguments.Select(argument => argument.TypeHandle)]
            : Array.Empty<RuntimeTypeHandle>();
        foreach (var method in methods)
        {
            try
            {
                Compile(method, arguments);
            }
            catch (Exception exception)
                when (exception is ArgumentException or TypeLoadException or VerificationException)
            {
                // Compiling ahead is only a head start: what cannot be prepared here is compiled at its first call.
            }
        }
    }

    private static void Compile(MethodBase method, RuntimeTypeHandle[] typeArguments)
    {
        if (!method.IsGenericMethodDefinition)
        {
            // A virtual method with a slot of its own, as each implementation of an interface has, is passed over
            // by the compiler until something has asked for its address.
            if (method.IsVirtual)
                method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, typeArguments);
            return;
        }
        if (typeArguments.Length > 0)
            return;

        // Over classes, a generic method's code is one for them all, so compiling it for the least one serves each.
        var parameters = method.GetGenericArguments();
        var shared = new RuntimeTypeHandle[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            if (LeastClassFor(parameters[i]) is not { } least)
                return;
            shared[i] = least.TypeHandle;
        }
        RuntimeHelpers.PrepareMethod(method.MethodHandle, shared);
    }

    /// <summary>The least class that meets a generic parameter's constraints, or null if none is plain to see.</summary>
    private static Type? LeastClassFor(Type parameter)
    {
        const GenericParameterAttributes NotAClass =
            GenericParameterAttributes.NotNullableValueTypeConstraint
            | GenericParameterAttributes.DefaultConstructorConstraint;
        if ((parameter.GenericParameterAttributes & NotAClass) != 0)
            return null;

        var constraints = parameter.GetGenericParameterConstraints();
        var least = constraints.FirstOrDefault(constraint => constraint.IsClass) ?? typeof(object);
        if (least.ContainsGenericParameters || !constraints.All(constraint => constraint.IsAssignableFrom(least)))
            return null;
        return least;
    }

    /// <summary>
    /// Also makes a copy that never enters the scene, so that the first real one, at a spawn in a fight, finds the code
    /// that copies each of its members compiled.
    /// </summary>
    private void Rehearse(Template template)
    {
        Prepare(template.Root, isTemplate: true);
        Engine.Content.Cloner.CopyTree(template.Root);
    }

    /// <param name="isTemplate">
    /// Whether copies will be made of it. The scene's own objects, prepared in the frames after a load, bind their
    /// animators at their first frame anyway, so binding them ahead would only add work to those frames.
    /// </param>
    private void Prepare(SceneObject root, bool isTemplate)
    {
        foreach (var component in root.GetAllInChildren<Component>(includeInactive: true))
        {
            if (component is NetworkComponent receiver)
                Array.ForEach(Engine.Network.Calls.MethodsOf(receiver), method => method.Prepare());

            // A body part's extent is measured from its model's shapes laid out in place, which would otherwise be done
            // in a fight, at the first spawn that asks for it.
            if (isTemplate && component is BodyPart { Model: { } model })
                _ = model.Bounds;
            if (isTemplate && component is Animator animator)
                animator.Rehearse();
            Found?.Invoke(component);
        }
    }

    private void Work(double seconds)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && jobs.TryDequeue(out var job))
        {
            try
            {
                job();
            }
            catch (ContentException mistake)
            {
                Engine.Log.Error("Some content cannot be built", mistake);
            }
        }
    }
}
