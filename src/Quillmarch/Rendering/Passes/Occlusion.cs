namespace Quillmarch.Rendering;

/// <summary>
/// Leaves out of a camera's opaque pass what its last picture found wholly hidden behind nearer surfaces, and asks of
/// each such thing's box, once the rest is drawn, whether it would show now, for the next picture.
/// </summary>
/// <remarks>
/// A software renderer sets up every triangle it is sent on the thread that issues the draws, hidden or not, and from
/// the ground of a crowded map most of the far scenery and the bots behind it are hidden. The answers come from the
/// graphics card's counts of the pixels that passed the depth test, read a picture later, when they are long ready, so
/// nothing waits for them. So a thing that comes out from behind cover would be drawn one picture late; the box that is
/// tested is grown by how far a turn of the camera or a running mech moves it in a picture, so that it is drawn from
/// the picture in which it starts to show.
/// </remarks>
internal sealed unsafe class Occlusion
{
    private const int SamplesPassed = 0x8C2F, // any samples passed
        QueryResult = 0x8866,
        QueryResultAvailable = 0x8867;

    /// <summary>
    /// A thing in sight is counted in one picture of so many, each in its turn: counting costs the rasteriser's
    /// threads for every query, and a thing that has just gone out of sight can wait a few pictures to be left out.
    /// </summary>
    private const int CountingTurn = 4;

    /// <summary>A move or turn of the camera in one picture beyond which the last picture's answers are void.</summary>
    private const float CutDistance = 4,
        CutTurn = 0.2f;

    /// <summary>
    /// How fast a mech or a vehicle may move, in units a second, and the least that a box is grown by for it; and the
    /// least turn of the camera allowed for.
    /// </summary>
    private const float FastestMover = 45,
        LeastStride = 0.75f,
        LeastTurn = 0.05f;

    /// <summary>
    /// Pictures for which a thing whose shared box showed is tested alone: a box that peeks out from cover would
    /// otherwise have everything tested with it drawn every other picture.
    /// </summary>
    private const int AloneFor = 30;

    /// <summary>Pictures after which an entry that has not been drawn is let go.</summary>
    private const int Forgotten = 120;

    private static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)
        SystemGl.Find("glGenQueries");
    private static readonly delegate* unmanaged<int, uint, void> BeginQuery = (delegate* unmanaged<int, uint, void>)
        SystemGl.Find("glBeginQuery");
    private static readonly delegate* unmanaged<int, void> EndQuery = (delegate* unmanaged<int, void>)
        SystemGl.Find("glEndQuery");
    private static readonly delegate* unmanaged<uint, int, uint*, void> GetQuery = (delegate* unmanaged<
        uint,
        int,
        uint*,
        void>)
        SystemGl.Find("glGetQueryObjectuiv");

    private readonly Dictionary<(object Source, MeshPair Mesh), Entry> _entries = [];
    private readonly List<(object, MeshPair)> _gone = [];

    /// <summary>Entries let go, kept with their queries for the next things to come into view.</summary>
    private readonly Stack<Entry> _free = [];
    private readonly List<Entry> _boxes = [];

    /// <summary>The boxes tested this picture, each for one or more hidden things, with the entry whose query it counts into.</summary>
    private readonly List<(Bounds Box, Entry Leader, bool Alone)> _tested = new(DrawList.RoomForItems);
    private readonly ShaderProgram _depthOnly = new("shadow", "MESH", "JOINTED 0");
    private readonly GpuMesh _cube;
    private int _frame;
    private Viewpoint _eye;
    private float _seconds;
    private int _sceneryVersion;
    private bool _cut;
    private float _stride;
    private float _turn;
    private uint? _spare;

    public Occlusion()
    {
        var model = new Model();
        model.Shapes.Add(new Shape { Box = Vector3.One });
        var mesh = new MeshBuilder(bevelled: false);
        mesh.Add(model);
        _cube = new GpuMesh(mesh);
    }

    public static bool IsAvailable =>
        GenQueries is not null && BeginQuery is not null && EndQuery is not null && GetQuery is not null;

    /// <summary>
    /// Starts a picture, and lets go of what has not been drawn for a while. After a cut (a jump, a sharp turn, a
    /// zoom) or a change to the scenery, which may have taken away what hid a thing, the last picture's answers say
    /// nothing of this one, and everything is drawn.
    /// </summary>
    public void Begin(in SceneView view, int sceneryVersion)
    {
        _frame++;
        _boxes.Clear();
        Viewpoint eye = view.Eye;
        float moved = Vector3.Distance(eye.Position, _eye.Position);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(eye.Forward, _eye.Forward), -1, 1));
        _cut =
            moved > CutDistance
            || turned > CutTurn
            || MathF.Abs(eye.FieldOfView - _eye.FieldOfView) > 0.5f
            || sceneryVersion != _sceneryVersion;
        _sceneryVersion = sceneryVersion;
        // What a box is grown by for the next picture, taken from how the camera moved since the last one and how long
        // a picture takes.
        float picture = Math.Clamp(view.Seconds - _seconds, 0, 0.1f);
        _stride = MathF.Max(LeastStride, FastestMover * picture) + moved * 1.5f;
        _turn = MathF.Max(turned * 1.5f, LeastTurn);
        (_eye, _seconds) = (eye, view.Seconds);
        if (_frame % Forgotten != 0)
            return;
        foreach (((object, MeshPair) key, Entry entry) in _entries)
        {
            if (entry.Seen < _frame - Forgotten)
                _gone.Add(key);
        }
        foreach ((object, MeshPair) key in _gone)
        {
            _entries.Remove(key, out Entry? entry);
            _free.Push(entry!);
        }
        _gone.Clear();
    }

    /// <summary>
    /// The entry of an opaque item that the view's frustum lets through, with whether the last picture found it
    /// hidden; null for an item that is always drawn.
    /// </summary>
    public Entry? Of(in DrawItem item, in SceneView view)
    {
        if (item.Source is null || item.Kind == DrawKind.CopyPerBone)
            return null;
        if (!_entries.TryGetValue((item.Source, item.Mesh), out Entry? entry))
            _entries[(item.Source, item.Mesh)] = entry = NewEntry();

        // Only an answer from the picture just before counts: a thing that has been out of view is drawn.
        bool wasHidden = entry.Asked == _frame - 1 && HiddenBefore(entry.Answer);
        entry.Hidden = wasHidden && !_cut;
        // What the last picture did not tell is counted at once rather than in its turn: a thing that has just come
        // into view, and after a cut what was hidden before it, as most of it still is. Until it is counted it is
        // drawn, so waiting for its turn would have a change to the scenery draw the whole map for up to four
        // pictures. A box shared with others that showed says nothing of this thing's own.
        bool unknown = entry.Seen != _frame - 1 || (_cut && wasHidden) || (entry.Shared && !entry.Hidden);
        if (entry.Shared && !entry.Hidden)
            entry.AloneUntil = _frame + AloneFor;
        (entry.Seen, entry.Answer, entry.Shared) = (_frame, entry.Query, false);
        // Grown by as much as the thing or the camera can move it in a picture; a box that reaches the eye is no test.
        entry.Box = item.Bounds.Grown(_stride + view.DistanceTo(item.Bounds) * _turn);
        if (entry.Box.Grown(1).Contains(view.Eye.Position))
            entry.Hidden = false;
        if (entry.Hidden)
            _boxes.Add(entry);
        if (entry.Hidden || unknown || (entry.Query + _frame) % CountingTurn == 0)
            entry.Asked = _frame;
        return entry;
    }

    /// <summary>
    /// Counts what the draws issued until <see cref="End"/> show, for the next picture, if it is the entry's turn;
    /// returns whether it is.
    /// </summary>
    public bool Count(Entry entry)
    {
        if (entry.Asked != _frame)
            return false;
        BeginQuery(SamplesPassed, entry.Query);
        return true;
    }

    public static void End() => EndQuery(SamplesPassed);

    /// <summary>Counts into a query of its own, whose answer nobody reads: for making the driver ready.</summary>
    public void CountNothing() => BeginQuery(SamplesPassed, _spare ??= NewQuery());

    /// <summary>Has the driver ready for the boxes' test, with a box whose corners are all at one point.</summary>
    public void Warm(Gl gl)
    {
        UseBoxes(Matrix4x4.Identity);
        Span<Vector4> collapsed = stackalloc Vector4[3];
        collapsed.Clear();
        _depthOnly.Set("uBones", collapsed);
        CountNothing();
        _cube.DrawOne(gl);
        End();
        Gl.SetState(depthTest: true, solid: true, cull: true);
    }

    /// <summary>
    /// Tests the boxes of the hidden things against the finished depth, drawing nothing. Boxes that lie together (a
    /// mech's body and its gun, two chunks of scenery side by side) are tested as one, where the box round them is no
    /// larger than the two apart: if it is hidden, so is everything in it, and each test costs the thread that issues
    /// the draws far more than its few triangles. What was tested so and showed is drawn, and counted on its own.
    /// </summary>
    public void TestBoxes(Gl gl, in SceneView view)
    {
        if (_boxes.Count == 0)
            return;
        Vector3 eye = view.Eye.Position;
        _tested.Clear();
        foreach (Entry entry in _boxes)
        {
            Bounds box = entry.Box;
            bool alone = entry.AloneUntil > _frame;
            int joined = -1;
            for (int i = 0; i < _tested.Count && joined < 0 && !alone; i++)
            {
                Bounds both = _tested[i].Box.Including(box);
                if (
                    !_tested[i].Alone
                    && Volume(both) <= Volume(_tested[i].Box) + Volume(box)
                    && !both.Grown(1).Contains(eye)
                )
                    joined = i;
            }
            if (joined < 0)
            {
                _tested.Add((box, entry, alone));
                continue;
            }
            Entry leader = _tested[joined].Leader;
            _tested[joined] = (_tested[joined].Box.Including(box), leader, false);
            (entry.Answer, entry.Shared, leader.Shared) = (leader.Query, true, true);
        }

        UseBoxes(view.Eye.View * view.Eye.Projection);
        Span<Vector4> rows = stackalloc Vector4[3];
        Span<Vector4> viewer = stackalloc Vector4[1];
        foreach ((Bounds box, Entry leader, _) in _tested)
        {
            (rows[0], rows[1], rows[2]) = (
                new Vector4(box.Size.X, 0, 0, box.Center.X),
                new Vector4(0, box.Size.Y, 0, box.Center.Y),
                new Vector4(0, 0, box.Size.Z, box.Center.Z)
            );
            _depthOnly.Set("uBones", rows);
            // Only the sides turned to the eye, which is always outside the box: where a far side would pass the
            // depth test, the near side in front of it passes too, and the driver would set up and bin both.
            viewer[0] = new Vector4((eye - box.Center) / box.Size, 1);
            Count(leader);
            _cube.DrawFacing(gl, viewer);
            End();
        }
        Gl.SetState(depthTest: true, solid: true, cull: true);
    }

    private static float Volume(in Bounds box) => box.Size.X * box.Size.Y * box.Size.Z;

    private void UseBoxes(in Matrix4x4 viewProjection)
    {
        _depthOnly.Use();
        _depthOnly.Set("uViewProjection", Gl.ForCard(viewProjection));
        Gl.SetWriting(color: false, depth: false);
        Gl.SetCulling(false);
    }

    /// <summary>Whether a query's answer is in and says that nothing passed; an answer not yet in counts as shown.</summary>
    private static bool HiddenBefore(uint query)
    {
        uint ready = 0,
            passed = 1;
        GetQuery(query, QueryResultAvailable, &ready);
        if (ready == 0)
            return false;
        GetQuery(query, QueryResult, &passed);
        return passed == 0;
    }

    /// <summary>An entry as a thing never seen before has it, taken from those let go where there are any.</summary>
    private Entry NewEntry()
    {
        if (!_free.TryPop(out Entry? entry))
            return new Entry(NewQuery());
        (entry.Hidden, entry.Seen, entry.Asked, entry.Box) = (false, Entry.Never, Entry.Never, default);
        (entry.Answer, entry.Shared, entry.AloneUntil) = (entry.Query, false, 0);
        return entry;
    }

    private static uint NewQuery()
    {
        uint made;
        GenQueries(1, &made);
        return made;
    }

    internal sealed class Entry(uint query)
    {
        public const int Never = -2;

        public uint Query { get; } = query;

        /// <summary>The query whose answer tells of it: its own, or that of a box it was tested in with others.</summary>
        public uint Answer { get; set; } = query;

        /// <summary>Whether its last box was tested with others.</summary>
        public bool Shared { get; set; }

        /// <summary>The picture until which its box is tested alone.</summary>
        public int AloneUntil { get; set; }
        public bool Hidden { get; set; }
        public int Seen { get; set; } = Never;

        /// <summary>The picture in which the entry was last counted.</summary>
        public int Asked { get; set; } = Never;
        public Bounds Box { get; set; }
    }
}
