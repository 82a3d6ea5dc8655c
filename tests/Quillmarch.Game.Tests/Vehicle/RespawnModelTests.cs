/*
 * Checks that models are used again instead of rebuilt, and that a reused model shows no trace of
 * what was done to it. One test follows a player through a death on two clients; the others ask
 * the pool directly, first with null to get a model and then with that model to have it renewed.
 * Identity is checked by reference and appearance by the text that Look builds, so the two can
 * fail separately.
 */
namespace Quillmarch.Game.Tests;

public sealed class RespawnModelTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    /// <summary>
    /// Records the models and their look on each client, spoils them, kills Ann and compares after
    /// her respawn. Both the objects and their look must be those of the first life.
    /// </summary>
    [Fact]
    public void ARespawnKeepsTheModelAndShowsItOnEveryClientAsTheFirstLifeDid()
    {
        var match = new Match(simulation);
        var ann = match.Join("Strider", items: "ScatterGun");
        var bob = match.Join();
        simulation.Run(0.5);
        // ToList matters here and in the next two lines: the queries are lazy and would otherwise
        // run after the respawn, comparing the second life with itself.
        var models = simulation.Clients.Select(client => client.Get(() => Model(ann).Object)).ToList();
        var gunModels = simulation.Clients.Select(client => client.Get(() => GunModel(ann))).ToList();
        var firstLife = simulation.Clients.Select(client => client.Get(() => Look(ann))).ToList();

        // What a cloak, a growth and a hiding do to a model, on every client, before the character dies.
        foreach (var client in simulation.Clients)
        {
            client.Do(() =>
            {
                var model = Model(ann);
                new CharacterFade().Show(model, App.Engine.Content.Asset<Material>("Ghost"), 0.3f);
                model.FindDeep("Turret")!.LocalScale = new Vector3(3);
                model.FindDeep("JetPackFX")!.Object.SetActive(true);
                ann.Character.ItemsLoader.ChangeMeshesVisibility(false);
            });
        }
        // Proves that Look notices the changes above; without that, the comparison at the end
        // would show nothing.
        Assert.NotEqual(firstLife[0], ann.Get(() => Look(ann)));
        // The kill goes out from Bob's client, and the death must reach both clients before the
        // wait for the respawn starts, or that wait could end while Ann is still in her first
        // life.
        bob.Do(() => ann.Character.Damagable.TakeDamage(1e9f, bob.Character.Damagable));
        simulation.RunUntilAll(() => ann.Character.Damagable.IsDead);
        simulation.RunUntil(() => ann.Get(() => !ann.Character.Damagable.IsDead), seconds: 20);
        simulation.Run(0.5);

        for (int i = 0; i < simulation.Clients.Count; i++)
        {
            var client = simulation.Clients[i];
            // Each client has its own copy of the model, so index i has to mean the same client in
            // the lists and in simulation.Clients. Nobody may join or leave in between.
            Assert.Same(models[i], client.Get(() => Model(ann).Object));
            Assert.Same(gunModels[i], client.Get(() => GunModel(ann)));
            Assert.Equal(firstLife[i], client.Get(() => Look(ann)));
        }
        Assert.Empty(simulation.TakeErrors());
    }

    [Fact]
    public void EveryCharacterKeepsItsModelFromLifeToLife()
    {
        var renewed = simulation
            .AddClient()
            .Get(() =>
            {
                var slot = App.Engine.Create("Slot").Transform;
                return App
                    .Engine.Content.All<PlayerCharacterPreset>()
                    .Where(character => character.meshPrefab is not null)
                    .ToDictionary(
                        character => character.Name,
                        character =>
                        {
                            // Renewing null gives a first model. Renewing that one for the same
                            // prefab must hand back the very same object, which is what the
                            // comparison yields.
                            var first = App.Engine.Pool.Renew(null, character.meshPrefab, slot);
                            return App.Engine.Pool.Renew(first, character.meshPrefab, slot) == first;
                        }
                    );
            });

        // The check below passes on an empty dictionary, so this guards against a filter that lets
        // no character through.
        Assert.NotEmpty(renewed);
        Assert.All(renewed, pair => Assert.True(pair.Value, pair.Key));
    }

    [Fact]
    public void AnItemsModelIsRenewedWhereItCanBeAndThenLooksAsANewOne()
    {
        var renewed = simulation
            .AddClient()
            .Get(() =>
            {
                var slot = App.Engine.Create("Slot").Transform;
                var ghost = App.Engine.Content.Asset<Material>("Ghost");
                return App
                    .Engine.Content.All<CustomizationItemPreset>()
                    .Where(item => item.mesh is not null)
                    .ToDictionary(
                        item => item.Name,
                        item =>
                        {
                            // The reference look comes from a plain instance that has not been
                            // through the pool. It is put in the same slot because Look includes
                            // each node's path.
                            var fresh = Look(App.Engine.Instantiate(item.mesh!, slot).Transform);
                            var first = App.Engine.Pool.Renew(null, item.mesh, slot)!;
                            // Spoils the model the way play might: other paint, hidden parts and a
                            // first child three times its size. A model without children skips the
                            // scaling.
                            foreach (var renderer in first.GetAllInChildren<Renderer>())
                                (renderer.Material, renderer.Enabled) = (ghost, false);
                            first.Transform.GetChildren().FirstOrDefault()?.LocalScale = new Vector3(3);
                            var second = App.Engine.Pool.Renew(first, item.mesh, slot)!;
                            return (Same: second == first, Fresh: Look(second.Transform) == fresh);
                        }
                    );
            });

        // Looking new is required of each item, whether the pool kept its model or made another.
        // Being the same object is required only of half, rounded down, so 7 items need 3.
        Assert.All(renewed, pair => Assert.True(pair.Value.Fresh, pair.Key));
        // Guns, abilities and hats alike; those with parts that keep a state of their own are made anew.
        Assert.InRange(renewed.Count(pair => pair.Value.Same), renewed.Count / 2, renewed.Count);
    }

    private static SceneObject GunModel(Player player) =>
        player.Character.ItemsLoader.instantiatedItems["ScatterGun"].mesh!;

    private static Transform Model(Player player) => player.Character.Get<NetCharacterChanger>()!.CurrentCharacterMesh!;

    // What shows of a model: its nodes and their scales, what is drawn and in what paint, and the items in its slots.
    private static string Look(Player player) => Look(Model(player));

    /// <summary>
    /// Lists the nodes level by level with path, visibility and scale, and under each its renderers
    /// with material and colours. Positions and rotations are left out, so a model caught in
    /// another pose still compares equal. Scales are rounded to two decimals.
    /// </summary>
    private static string Look(Transform model)
    {
        List<string> seen = [];
        List<Transform> nodes = [model];
        // The list grows while it is walked, each node adding its children at the end. A foreach
        // would throw on that change, so the loop goes by index and reads Count again each time.
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            nodes.AddRange(node.Children);
            var scale = node.LocalScale;
            seen.Add($"{node.Object.Path} {node.Object.ActiveInHierarchy} {scale.X:F2} {scale.Y:F2} {scale.Z:F2}");
            foreach (var renderer in node.Object.Components.OfType<Renderer>())
            {
                var paint = renderer.Material;
                seen.Add(
                    $"  {renderer.GetType().Name} {renderer.Enabled} {paint.Name} {paint.GetColor(Material.TeamColor)} {paint.GetColor(Material.TintColor)}"
                );
            }
        }
        return string.Join(Environment.NewLine, seen);
    }
}
