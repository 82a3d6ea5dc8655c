/*
 * Checks how YAML templates become objects: inheritance and parameters, cloning of live objects,
 * bound calls, and the messages for mistakes. Each test that needs content builds an engine from a
 * few lines of it, spawns a template and inspects the components. The nested Gadget and Dial exist
 * to be filled from that content, with members chosen to cover lists, parts, asset and object
 * references, calls and private fields.
 */
namespace Quillmarch.Engine.Tests.Content;

public sealed class ContentTests
{
    [Fact]
    public void AnHeirSaysOnlyWhatDiffers()
    {
        using var test = TestEngine.Create(
            """
            Palette: { constants: { rust: "#ff0000" } }
            Base:
              params: { size: 1, name: base }
              layer: player
              position: [$size*2 + 1, 0, -$size]
              components:
                Gadget: { label: "${name}!", color: $Palette.rust, numbers: [1], part: { weight: 3 } }
                Gadget#spare: {}
              children: { Kept: {}, Dropped: {} }
            Middle: { inherits: Base, with: { size: 2, name: middle } }
            Heir:
              inherits: Middle
              with: { size: 5 }
              components:
                Gadget: { numbers+: [2], part: { type: HeavyPart } }
                Gadget#spare: ~
              children:
                Dropped: ~
                Post: { at: [[1, 0, 0], [2, 0, 0, 90]] }
            """
        );

        var heir = test.Spawn("Heir");
        var gadget = Assert.Single(heir.GetAll<Gadget>());

        // The position is worked out with the heir's own size of 5, although Base wrote the
        // formula: 5 * 2 + 1 = 11, and -5.
        Assert.Equal(new Vector3(11, 0, -5), heir.Transform.Position);
        // The name comes from Middle, the nearest ancestor to set it.
        Assert.Equal(("middle!", Color.Red), (gadget.label, gadget.color));
        // The plus in the key appends to the inherited list instead of replacing it.
        Assert.Equal([1, 2], gadget.numbers);
        // Changing the part's type keeps the weight inherited from Base.
        Assert.Equal(3, Assert.IsType<HeavyPart>(gadget.part).weight);
        // A tilde removes an inherited entry, and a child with two places becomes two numbered
        // objects.
        Assert.Equal(["Kept", "Post1", "Post2"], heir.Transform.Children.Select(child => child.Name));
        Assert.All(heir.Transform.Children, child => Assert.Equal(8, child.Object.Layer));
    }

    [Fact]
    public void ACloneTakesCurrentValuesAndRemapsOnlyReferencesInsideIt()
    {
        using var test = TestEngine.Create(
            """
            Stock: { asset: Stock }
            List:
              components: { Gadget: {} }
              children:
                Row:
                  components:
                    Gadget: { stock: Stock, part: 2, friends: [Cell, List], onUse: [Cell.Add(7), List.Add, Cell.SetActive(false)] }
                  children: { Cell: { components: { Gadget: {} } } }
            """
        );
        var list = test.Spawn("List").Require<Gadget>();
        var row = list.Transform.Find("Row")!.Require<Gadget>();
        // Changed after spawning, so the clone must read the live object and not its template.
        row.label = "changed";

        var copy = test.Engine.Instantiate(row, list.Transform);
        // Raises the copy's weight from 2 to 3; the row keeps 2 only if the part itself was
        // copied.
        copy.part.weight++;
        // Cell.Add carries its own argument of 7, while List.Add has none and receives the 3.
        copy.onUse.Invoke(3);

        var cell = copy.Transform.Find("Cell")!.Require<Gadget>();
        // Cell lies inside the cloned row and is swapped for the copy's own; List lies outside and
        // stays the same object.
        Assert.Equal([cell, list], copy.friends);
        Assert.Equal(("changed", 2, 3), (copy.label, row.part.weight, copy.part.weight));
        Assert.Same(row.stock, copy.stock);
        Assert.Equal([7], cell.numbers);
        Assert.Equal([3], list.numbers);
        Assert.Equal((false, true), (cell.Object.ActiveSelf, row.friends[0].Object.ActiveSelf));
    }

    [Fact]
    public void CallsAddedByCodeGetTheValueWithoutBoxingIt()
    {
        var calls = new BoundCalls<int>();
        int sum = 0;
        calls.Add(value => sum += value);
        calls.Add(() => sum++);

        Assert.Equal(0, SteadyState.LeastBytes(3, () => calls.Invoke(5)));
        // Each call adds 5 and then 1, over three measured runs.
        Assert.Equal(3 * 6, sum);
    }

    [Fact]
    public void ACloneCopiesPlainValuesWithoutAllocatingAndSetsOnlyWhatDiffers()
    {
        using var test = TestEngine.Create("Row: { components: { Dial: { color: \"#ff0000\" } } }");
        var row = test.Spawn("Row").Require<Dial>();
        row.Tune(0.25f);
        row.Size = new Vector3(1, 2, 3);
        var copy = test.Engine.Instantiate(row, null);
        Assert.Equal((Color.Red, 0.25f, new Vector3(1, 2, 3), 1), (copy.color, copy.Tuning, copy.Size, copy.SizeSets));

        var cloner = test.Engine.Content.Cloner;
        // A first copy gets one-time allocations out of the way, so that the second can be
        // measured.
        cloner.CopyMembers(row, copy);
        long before = GC.GetAllocatedBytesForCurrentThread();
        cloner.CopyMembers(row, copy);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The sizes were already equal, so neither copy may call the setter again.
        Assert.Equal(1, copy.SizeSets);
    }

    [Theory]
    [InlineData("components: { Gizmo: {} }", "unknown Component type 'Gizmo'")]
    [InlineData("components: { Gadget: { lable: x } }", "Gadget has no member 'lable'")]
    [InlineData("components: { Gadget: { numbers: [many] } }", "'many' is not a valid Int32")]
    [InlineData("components: { Gadget: { stock: Nothing } }", "there is no Stock 'Nothing'")]
    [InlineData("components: { Gadget: { friends: Nobody } }", "there is no object 'Nobody'")]
    [InlineData("components: { Gadget: { onUse: Explode } }", "no public method 'Explode'")]
    [InlineData("inherits: Missing", "no template 'Missing'")]
    [InlineData("inherits: Broken", "inherits from itself")]
    [InlineData("with: { size: 1 }", "has a parameter 'size'")]
    [InlineData("layer: $nowhere", "unknown parameter or constant")]
    [InlineData("scale: [1, 2}", "")]
    [InlineData("scale: [[1, 2], [3, 4]\n  layer: 1", "every [ and { here is closed")]
    public void AMistakeIsReportedWithItsFileAndLine(string line, string problem)
    {
        // Creating the engine and spawning both stand inside, so a mistake counts whether it is
        // found while reading the content or while building the object.
        var mistake = Assert.Throws<ContentException>(() =>
        {
            using var test = TestEngine.Create($"Broken:\n  {line}");
            test.Spawn("Broken");
        });

        Assert.StartsWith("test.yaml:2: ", mistake.Message);
        Assert.Contains(problem, mistake.Message);
    }

    public sealed class Stock : DataAsset;

    public class GadgetPart
    {
        /// <summary>
        /// Lets the content write a bare number for the whole part, as in "part: 2".
        /// </summary>
        [Shorthand]
        public int weight;
    }

    public sealed class HeavyPart : GadgetPart;

    public sealed class Gadget : Component
    {
        public string label = "";
        public Color color;
        public List<int> numbers = [];
        public GadgetPart part = new();
        public Stock? stock;
        public Gadget[] friends = [];
        public BoundCalls<int> onUse = new();

        public void Add(int number) => numbers.Add(number);
    }

    public sealed class Dial : Component
    {
        public Color color;

        /// <summary>
        /// Marks a private field as content, which is how cloning carries the tuned 0.25 over.
        /// </summary>
        [Authored]
        private float tuning;

        public float Tuning => tuning;

        public int SizeSets { get; private set; }

        [Authored]
        public Vector3 Size
        {
            get;
            set
            {
                field = value;
                // Counts writes even when the value is unchanged, which exposes a needless one.
                SizeSets++;
            }
        }

        public void Tune(float value) => tuning = value;
    }
}
