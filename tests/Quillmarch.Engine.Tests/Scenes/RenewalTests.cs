/*
 * Checks that ObjectPool.Renew gives back a used object in the state of a newly made one, or
 * replaces it when that cannot be done. Passing null as the used object makes a new one, which
 * serves as the yardstick. Tests first give an object a life that changes as much as possible,
 * renew it, and then compare it with the yardstick, mostly through the text that Look builds.
 * Damaged objects and ones with components that cannot be renewed must come back as different
 * objects, with the old ones doomed.
 */
namespace Quillmarch.Engine.Tests;

public sealed class RenewalTests : IDisposable
{
    /// <summary>
    /// The Walker's clips write position, rotation, scale and an active flag, so a renewal has to
    /// undo each kind of animated value. LegR starts with a rotation and Glint starts inactive,
    /// which shows whether starting values other than the defaults come back. Wrecked differs in
    /// holding an UnrenewablePart.
    /// </summary>
    private const string Content = """
        Cube: { asset: Model, shapes: [{ box: 1 }] }
        Paint: { asset: Material, colors: { _TeamColor: "#2f8cff" } }
        Ghost: { asset: Material, blend: alpha, colors: { _TintColor: "#ffffff" } }
        Moves:
          asset: AnimationSet
          clips:
            idle: { tracks: { Body position.y: 0 } }
            walk: { tracks: { Body position.y: 2, Leg* rotation.x: { sine: 30 } } }
            swing:
              length: 0.5
              tracks: { Body scale: [1, 3, 1], Glint active: 1 }
              events: [{ time: 0, call: Hear, argument: swing }]
          states:
            move: { blend: speed, clips: { idle: 0, walk: 10 } }
            swing: { when: attack, fade: 0 }
          layers:
            Leaning: { weight: 0, additive: true, states: { swing: {} } }
        Walker:
          components: { Animator: Moves, RenewableEar: {} }
          children:
            Skin: { components: { BodyRenderer: { root: Walker, material: Paint } } }
            Body:
              position: [0, 1, 0]
              components: { BodyPart: Cube }
              children:
                LegL: { components: { BodyPart: Cube } }
                LegR: { rotation: [10, 0, 0], components: { BodyPart: Cube } }
                Slot: { position: [0, 2, 0], scale: 0.5 }
                Glint: { active: false, components: { ParticleEmitter: { loop: true, rate: 10 } } }
        Wrecked: { children: { Body: { components: { BodyPart: Cube, UnrenewablePart: {} } } } }
        Item: { components: { BodyPart: Cube }, children: { Barrel: {} } }
        Crane:
          components: { RigidBody: { IsKinematic: true } }
          children:
            Hook:
              position: [0, -1, 0]
              components:
                RigidBody: { Mass: 0.2 }
                SphereCollider: { Radius: 0.2, Center: [0, -0.75, 0] }
                HingeJoint: { ConnectedBody: Crane, MinAngle: -60, MaxAngle: 60 }
        """;

    private readonly TestEngine test = TestEngine.Create(Content);

    private ObjectPool Pool => test.Engine.Pool;

    public void Dispose() => test.Dispose();

    [Fact]
    public void ARenewedObjectLooksAndAnimatesAsANewOne()
    {
        var template = test.Engine.Content.Template("Walker");
        var homeA = test.Engine.Create("HomeA").Transform;
        var homeB = test.Engine.Create("HomeB").Transform;
        var used = Pool.Renew(null, template, homeA)!;

        // A life: walking, swinging, items fitted, and an ability that changed its look.
        var animator = used.Require<Animator>();
        animator.SetFloat("speed", 7);
        animator.SetTrigger("attack");
        animator.SetLayerWeight(1, 1);
        var slot = used.Transform.FindDeep("Slot")!;
        // The item is no part of the template, so renewal must remove it from the slot and doom
        // it.
        var item = test.Engine.Instantiate(test.Engine.Content.Template("Item"), slot);
        test.Run(0.3);
        var skin = used.Transform.FindDeep("Skin")!.Object.Require<BodyRenderer>();
        // Three parts belong to the Walker (Body, LegL and LegR) and the fourth is the fitted
        // item.
        Assert.Equal(4, skin.Parts.Length);
        skin.OwnMaterial.SetColor(Material.TeamColor, Color.Red);
        skin.Material = test.Engine.Content.Asset<Material>("Ghost");
        skin.Enabled = false;
        used.Transform.FindDeep("Body")!.LocalScale = new Vector3(2);
        used.Transform.FindDeep("LegL")!.Object.SetActive(false);
        used.Transform.FindDeep("Glint")!.Object.SetActive(true);
        used.Layer = 8;
        // It dies mid-swing, so that the new life's first swing writes what the last one wrote last.
        animator.SetLayerWeight(1, 0);
        // With the 0.3 s before, this outlasts the 0.5 s swing clip, so the next trigger starts a
        // second swing.
        test.Run(0.5);
        animator.SetTrigger("attack");
        test.Step(3);

        // The ear keeps its list through a renewal, so the count marks where the new life's
        // entries begin.
        int heard = used.Require<RenewableEar>().Heard.Count;
        var renewed = Pool.Renew(used, template, homeB)!;
        var fresh = Pool.Renew(null, template, homeA)!;

        Assert.Same(used, renewed);
        Assert.True(item.IsDoomed);
        Assert.Same(homeB, renewed.Transform.Parent);
        // The two stand under different homes, which does not matter because Look uses local poses
        // and paths below the root.
        Assert.Equal(Look(fresh), Look(renewed));
        // Speed 5 lies halfway between idle at 0 and walk at 10, so both clips of the blend take
        // part in the comparison.
        foreach (var life in (SceneObject[])[fresh, renewed])
            life.Require<Animator>().SetFloat("speed", 5);
        for (int frame = 0; frame < 40; frame++)
        {
            // The first attack checks the start of the new life and the one at frame 35 a later
            // swing, with the loop ending five frames into it.
            if (frame is 0 or 35)
            {
                fresh.Require<Animator>().SetTrigger("attack");
                renewed.Require<Animator>().SetTrigger("attack");
            }
            test.Step();
            Assert.Equal(Look(fresh), Look(renewed));
        }
        // Without this, two silent ears would also pass the comparison that follows.
        Assert.NotEmpty(fresh.Require<RenewableEar>().Heard);
        Assert.Equal(fresh.Require<RenewableEar>().Heard, renewed.Require<RenewableEar>().Heard.Skip(heard));
    }

    [Fact]
    public void ARenewedHangingPartSwingsAsOnANewObject()
    {
        var template = test.Engine.Content.Template("Crane");
        var homeA = test.Engine.Create("HomeA").Transform;
        var homeB = test.Engine.Create("HomeB").Transform;
        // The distance keeps the two cranes apart while they swing, and makes the renewal move
        // jointed bodies a long way.
        homeB.Position = new Vector3(50, 0, 0);
        var used = Pool.Renew(null, template, homeA)!;
        var hook = used.Transform.Find("Hook")!;

        // A life in which the hook was flung about and told to pass through something.
        var other = test.Engine.Create("Post");
        var post = other.Add<SphereCollider>();
        test.Engine.Physics.IgnoreCollision(hook.Object.Require<SphereCollider>(), post);
        test.Step();
        hook.Object.Require<RigidBody>().AngularVelocity = new Vector3(400, 0, 0);
        test.Run(0.3);
        // Makes sure that the hook really left its rest pose, as otherwise there would be nothing
        // for the renewal to undo.
        Assert.True(Quaternion.Angle(Quaternion.Identity, hook.LocalRotation) > 2);

        var renewed = Pool.Renew(used, template, homeB)!;
        var fresh = Pool.Renew(null, template, homeA)!;
        Assert.Same(used, renewed);
        // The ignored pair belonged to the former life and must be forgotten with it.
        Assert.False(hook.Object.Require<SphereCollider>().Ignores(post));
        // Both hooks get the same push, opposite to the one of the former life, so that leftover
        // motion would show as a difference.
        foreach (var life in (SceneObject[])[fresh, renewed])
            life.Transform.Find("Hook")!.Object.Require<RigidBody>().AngularVelocity = new Vector3(-400, 0, 0);
        for (int frame = 0; frame < 30; frame++)
        {
            test.Step();
            var (a, b) = (fresh.Transform.Find("Hook")!, hook);
            // The dot product of two equal rotations is 1. This limit lets them differ by about
            // half a degree.
            Assert.True(
                Quaternion.Dot(a.LocalRotation, b.LocalRotation) > 0.99999f,
                $"{a.LocalRotation} {b.LocalRotation}"
            );
        }
        // Two hooks that hang still would match as well, so the test ends by requiring that they
        // moved.
        Assert.True(Quaternion.Angle(Quaternion.Identity, hook.LocalRotation) > 0.5f, $"{hook.LocalRotation}");
    }

    [Fact]
    public void ARenewedRendererSetsBackTheCopyOfItsMaterialThatItsLastLifePainted()
    {
        var template = test.Engine.Content.Template("Walker");
        var home = test.Engine.Create("Home").Transform;
        var used = Pool.Renew(null, template, home)!;
        BodyRenderer Skin(SceneObject walker) => walker.Transform.FindDeep("Skin")!.Object.Require<BodyRenderer>();

        // A life that painted its copy all over, and left a wreck copied from its live model.
        var painted = Skin(used).OwnMaterial;
        painted.SetColor(Material.TeamColor, Color.Red);
        painted.SetColor(Material.TintColor, Color.Clear);
        painted.SetFloat(Material.TreadOffset, 3);
        (painted.Glow, painted.Pulse, painted.Blend, painted.TextureScale) = (1, 2, Blending.Additive, new(4, 4));
        // The copied wreck goes on using the painted material. The renewed renderer therefore may
        // not reset that one and needs another, while the wreck must stay red.
        var wreck = test.Engine.Instantiate(used, home);
        var renewed = Pool.Renew(used, template, home)!;
        var again = Skin(renewed).OwnMaterial;
        Assert.Same(used, renewed);
        Assert.NotSame(painted, again);
        Assert.Equal(Color.Red, Skin(wreck).Material.GetColor(Material.TeamColor));

        // A life that left no copy behind takes its copy back, set back as a new one would be.
        painted = again;
        painted.SetColor(Material.TeamColor, Color.Green);
        (painted.Glow, painted.Blend) = (1, Blending.Additive);
        Pool.Renew(renewed, template, home);
        var fresh = Skin(Pool.Renew(null, template, home)!).OwnMaterial;

        Assert.Equal("Paint", Skin(renewed).Material.Name);
        // Nothing else uses the copy this time, so the same instance returns, and the next
        // assertion compares its members with those of a new copy.
        Assert.Same(painted, Skin(renewed).OwnMaterial);
        Assert.Equal(Members(fresh), Members(painted));
        // Painting the copy clear in the first life must not have reached the shared asset.
        Assert.Equal(Color.White, test.Engine.Content.Asset<Material>("Paint").GetColor(Material.TintColor));
    }

    // Every public member of a material, its colours and numbers in order of name.
    private static List<string> Members(Material material) =>
        [
            .. typeof(Material)
                .GetFields()
                .Where(field => !field.IsLiteral)
                .Select(field => field.GetValue(material))
                .Concat(typeof(Material).GetProperties().Select(property => property.GetValue(material)))
                .Select(value =>
                    value switch
                    {
                        Dictionary<string, Color> colors => string.Join(",", colors.OrderBy(c => c.Key)),
                        Dictionary<string, float> floats => string.Join(",", floats.OrderBy(f => f.Key)),
                        _ => $"{value}",
                    }
                ),
        ];

    /// <summary>
    /// Each text picks a case in the switch of the test below, where "component removed" falls to
    /// the default.
    /// </summary>
    public static TheoryData<string> Damage => ["node destroyed", "node moved", "component removed"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void AnObjectThatLostOrMovedAPartIsReplacedByANewOne(string damage)
    {
        var template = test.Engine.Content.Template("Walker");
        var home = test.Engine.Create("Home").Transform;
        var used = Pool.Renew(null, template, home)!;
        var body = used.Transform.FindDeep("Body")!;
        switch (damage)
        {
            case "node destroyed":
                used.Transform.FindDeep("LegR")!.Object.Destroy();
                break;
            case "node moved":
                // The leg still exists inside the same object but under another parent, so a mere
                // count of nodes would not notice the change.
                used.Transform.FindDeep("LegR")!.SetParent(used.Transform.FindDeep("Slot"));
                break;
            default:
                body.Object.Require<BodyPart>().Remove();
                break;
        }
        // Destroy takes effect in a step, so the damage has to be carried out before the renewal
        // looks at the object.
        test.Step();

        var next = Pool.Renew(used, template, home)!;

        Assert.NotSame(used, next);
        Assert.True(used.IsDoomed);
        Assert.Equal(Look(Pool.Renew(null, template, home)!), Look(next));
    }

    [Fact]
    public void AnObjectWithAComponentThatCannotBeRenewedIsMadeAgainEachTime()
    {
        var home = test.Engine.Create("Home").Transform;
        var wrecked = test.Engine.Content.Template("Wrecked");
        var first = Pool.Renew(null, wrecked, home)!;

        // UnrenewablePart does not implement IRenewable, so even an undamaged object of the same
        // template is replaced.
        var second = Pool.Renew(first, wrecked, home)!;
        var other = Pool.Renew(second, test.Engine.Content.Template("Walker"), home)!;

        Assert.NotSame(first, second);
        Assert.NotSame(second, other);
        Assert.True(first.IsDoomed && second.IsDoomed);
        // With no template there is nothing to make: the result is null, and the object handed in
        // is still doomed.
        Assert.Null(Pool.Renew(other, null, home));
        Assert.True(other.IsDoomed);
    }

    // What can be seen of an object and its animation, relative to its parent.
    private static List<string> Look(SceneObject root)
    {
        List<string> seen = [];
        List<Transform> nodes = [root.Transform];
        // The list grows while it is walked, each node adding its children at the end, so the
        // whole tree is visited level by level. An index is needed because a foreach would throw
        // once the list changed.
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            nodes.AddRange(node.Children);
            var o = node.Object;
            // Cutting off the root's own path leaves the part below it, so objects under different
            // parents give equal text.
            seen.Add(
                $"{o.Path[root.Path.Length..]} {o.Layer} {o.ActiveInHierarchy} {node.LocalPosition} {node.LocalRotation} {node.LocalScale}"
            );
            foreach (var component in o.Components)
            {
                // Renderers, emitters and animators add the state that a life can change. The
                // number 1 asks about the additive layer, whose weight the first test raises.
                // Other components give only their type and whether they are enabled.
                seen.Add(
                    component switch
                    {
                        BodyRenderer body =>
                            $"body {body.Enabled} {body.Material.Name} {body.Material.GetColor(Material.TeamColor)} {body.Parts.Length}",
                        ParticleEmitter emitter => $"emitter {emitter.IsPlaying} {emitter.Particles.Length}",
                        Animator animator =>
                            $"animator {animator.GetFloat("speed")} {animator.IsInState("swing")} {animator.IsInState("swing", 1)}",
                        _ => $"{component.GetType().Name} {component.Enabled}",
                    }
                );
            }
        }
        return seen;
    }
}

/// <summary>
/// Collects what the swing clip's event passes to Hear. Its Renew does nothing, so the list runs on
/// across lives and the test must skip the older entries.
/// </summary>
public sealed class RenewableEar : Component, IRenewable
{
    public List<string> Heard { get; } = [];

    public void Hear(string what) => Heard.Add(what);

    void IRenewable.Renew() { }
}

/// <summary>
/// Leaving out IRenewable is the whole point here: one such component makes Renew replace its
/// object.
/// </summary>
public sealed class UnrenewablePart : Component { }
