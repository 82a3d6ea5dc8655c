/*
 * Checks the game's content as it is loaded: that character models have the nodes scripts look
 * for, that death wrecks behave and can be used again, and that an item is not shown twice.
 * Helpers that read App.Engine are run through Get, so they work on that client's engine. FaultsOf
 * describes problems as text and Poses does the same for wreck pieces, which lets the tests
 * compare and print plain strings.
 */
using System.Reflection;

namespace Quillmarch.Game.Tests;

public sealed class RosterTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void EveryModelHasTheNodesAndSlotsThatScriptsLookUpByName()
    {
        // Faults of the whole roster are gathered before the assertion, so one run names them
        // together. FaultsOf is lazy, and ToList makes it run while still inside Get.
        var faults = simulation
            .AddClient()
            .Get(() => App.Engine.Content.All<PlayerCharacterPreset>().SelectMany(FaultsOf).ToList());

        Assert.True(faults is [], string.Join(Environment.NewLine, faults));
    }

    /// <summary>
    /// Follows the wrecks through one full use. At 2.5 seconds no piece may have left the heights
    /// from -1 to 8 or still be in its first pose, at 4 seconds none may be left, and a second
    /// spawn must give exactly the first poses again.
    /// </summary>
    [Fact]
    public void EveryWreckFliesApartStaysOnTheGroundAndIsWholeAgainAtItsNextUse()
    {
        var ann = new Match(simulation).Join();

        string[] first = ann.Get(SpawnWrecks);
        simulation.Run(2.5);
        Assert.Empty(
            ann.Get(() => Pieces().Where(p => p.Position.Y is < -1 or > 8).Select(p => p.Object.Path).ToList())
        );
        // A pose in both sets would be a piece with the same path, position and rotation as at the
        // start, one that had not moved.
        Assert.Empty(first.Intersect(ann.Get(Poses)));

        simulation.Run(1.5);
        Assert.Empty(ann.Get(Poses));
        Assert.Equal(first, ann.Get(SpawnWrecks));
    }

    [Fact]
    public void AnItemAskedForAgainInAnotherSlotIsShownOnlyWhereItWasFirstPut()
    {
        var match = new Match(simulation);
        var ann = match.Join("Strider");
        match.Join();
        // Takes the first item that has a model, along with the slot it sits in now; that slot is
        // what both clients must still show at the end.
        var (item, slot) = ann.Get(() =>
            ann
                .Character.ItemsLoader.instantiatedItems.Where(pair => pair.Value.mesh is not null)
                .Select(pair => (pair.Key, pair.Value.itemSlot.Name))
                .First()
        );

        ann.Do(() =>
        {
            var loader = ann.Character.ItemsLoader;
            // The method is not public, so it is found by name and bound to this loader. Renaming
            // it or changing its two string parameters still compiles but fails here when the test
            // runs.
            var create = typeof(NetItemsLoader)
                .GetMethod("RPC_CreateItem", BindingFlags.NonPublic | BindingFlags.Instance)!
                .CreateDelegate<Action<string, string>>(loader);
            loader.Send(RpcTarget.All, create, "StriderItemSlotHat", item);
        });
        simulation.Run(0.5);

        // A list with exactly one name is expected, so a second copy in the hat slot fails, and so
        // does a model that has moved there.
        Assert.All(
            simulation.Clients,
            client =>
                Assert.Equal(
                    [slot],
                    client.Get(() =>
                        ann
                            .Character.Transform.FindChildrenWithName(item, equal: true)
                            .ConvertAll(model => model.Parent!.Name)
                    )
                )
        );
    }

    /// <summary>
    /// Yields one line for each thing a script would not find or that breaks a limit on the model.
    /// It reads the prefab itself, without creating an instance.
    /// </summary>
    private static IEnumerable<string> FaultsOf(PlayerCharacterPreset character)
    {
        var model = character.meshPrefab!.Root.Transform;
        List<string> nodes = ["ShotSlot", "Turret", "Head", "JetPackFX", "BackShieldSlot", "WeaponSlot", "HookSlot"];
        // Slot names start with the character's name, as in StriderItemSlotGun, so renaming a
        // character means renaming these nodes too.
        nodes.AddRange("Gun Move Attack Support Hat".Split().Select(slot => $"{character.Name}ItemSlot{slot}"));
        if (character.mountType != NetMountable.MountType.none)
            nodes.Add("MountSlot");
        foreach (string node in nodes.Where(node => model.FindDeep(node) is null))
            yield return $"{character.Name} has no {node}";

        // Goes the other way round: any node with ItemSlot in its name must have a preset of that
        // name, including slots not listed above.
        foreach (var slot in model.FindChildrenWithName("ItemSlot", equal: false))
        {
            if (App.Engine.Content.FindAsset<ItemSlotPreset>(slot.Name) is null)
                yield return $"{slot.Name} has no preset";
        }

        // The body is reached by position, the second child of the first child of CabineMesh.
        // Reordering those children throws here instead of reporting a fault.
        var parts = model
            .FindDeep("CabineMesh")!
            .Children[0]
            .Children[1]
            .Object.Require<BodyRenderer>()
            .Parts.ToArray();
        if (!parts.Any(part => part.Model!.Placed.Any(shape => shape.Paint.Team)))
            yield return $"{character.Name} shows no team colour";

        // Builds the parts into one mesh with bevels on, so the count includes the triangles
        // bevelling adds. Three indices make a triangle, and 4000 for each of ten characters is
        // 40,000.
        var mesh = new MeshBuilder(bevelled: true);
        foreach (var part in parts)
            mesh.Add(part.Model!);
        int triangles = mesh.Batches.Sum(batch => batch.Indices.Count) / 3;
        if (triangles > 4000)
            yield return $"{character.Name} has {triangles} triangles, too many for ten on screen";
    }

    /// <summary>
    /// Sets the wrecks 25 units apart along X, at -110, -85 and so on, which gives each the same
    /// starting place whenever this is called. It returns their poses before any time has passed.
    /// </summary>
    private static string[] SpawnWrecks()
    {
        foreach (var (i, character) in App.Engine.Content.All<PlayerCharacterPreset>().Index())
            App.Engine.Pool.Spawn(character.customDeathFXPrefab!, new Vector3(i * 25 - 110, 0, 30));
        return Poses();
    }

    private static IEnumerable<Transform> Pieces() =>
        App
            .Engine.Scenes.FindAll<RagdollController>()
            .SelectMany(wreck => wreck.GetAllInChildren<RigidBody>())
            .Select(body => body.Transform);

    /// <summary>
    /// Sorted, so that two calls can be compared whatever order the pieces are found in. Poses are
    /// relative to the parent, and the path tells which piece each belongs to.
    /// </summary>
    private static string[] Poses() =>
        [.. Pieces().Select(piece => $"{piece.Object.Path} {piece.LocalPosition} {piece.LocalRotation}").Order()];
}
