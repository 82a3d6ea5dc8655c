using System.Buffers.Binary;
using System.Reflection;

namespace Quillmarch.Game.Tests;

/// <summary>Arguments that no honest client would send, mixed with enough real ones to get past a handler's first tests.</summary>
internal sealed class WildValues(Player witness, int seed)
{
    private const byte FloatMark = 0xCA;

    private static readonly int[] Integers =
    [
        int.MinValue,
        -32768,
        -2,
        -1,
        0,
        0,
        1,
        1,
        2,
        3,
        7,
        255,
        32767,
        int.MaxValue,
    ];
    private static readonly float[] Floats =
    [
        float.MinValue,
        -1e9f,
        -1,
        0,
        float.Epsilon,
        0.5f,
        3,
        40,
        5000,
        1e20f,
        float.MaxValue,
    ];
    private static readonly string[] Texts = ["", new('W', 1024), "<color=#f00>{0}{</color><", "../\0\n\u202e"];

    private static readonly Type[] BasicTypes =
    [
        typeof(bool),
        typeof(byte),
        typeof(short),
        typeof(int),
        typeof(float),
        typeof(double),
        typeof(string),
        typeof(Vector3),
        typeof(Quaternion),
        typeof(NetworkPlayer),
    ];

    private readonly Random random = new(seed);

    /// <summary>Real names, by a word in the name of the parameter that takes them.</summary>
    private readonly (string Word, List<string> Names)[] names = witness.Get(() =>
        new (string, List<string>)[]
        {
            ("character", [.. PresetsManager.Characters.List.Select(each => each.ID)]),
            ("slot", [.. PresetsManager.Items.List.SelectMany(item => item.applicableSlots).Select(slot => slot.Name)]),
            ("item", [.. PresetsManager.Items.List.Select(each => each.ID)]),
            ("preset", [.. PresetsManager.Items.List.Select(each => each.ID)]),
            ("node", ["Base", "Damage1"]),
            ("id", [.. PresetsManager.Buffs.List.Select(each => each.ID)]),
            ("", ["Credits", "Cores", "Build"]),
        }
    );

    /// <summary>The ids that a parameter named for a view often gets.</summary>
    public List<int> Views { get; } = [];

    public T Pick<T>(IReadOnlyList<T> choices) => choices[random.Next(choices.Count)];

    public T[] Shuffled<T>(IEnumerable<T> items)
    {
        T[] shuffled = [.. items];
        random.Shuffle(shuffled);
        return shuffled;
    }

    public T Next<T>(string name = "") => (T)Next(typeof(T), name)!;

    public object?[] ArgumentsFor(MethodBase method) =>
        [.. method.GetParameters().Select(parameter => Next(parameter.ParameterType, parameter.Name!))];

    /// <summary>Values of the same types; a player where the sample has nothing.</summary>
    public object?[] ValuesLike(NetworkValues sample) =>
        [.. Enumerable.Range(0, sample.Count).Select(i => Next(sample[i]?.GetType() ?? typeof(NetworkPlayer), "view"))];

    /// <summary>Up to five values of any type.</summary>
    public object?[] Mixture() => [.. Enumerable.Range(0, random.Next(6)).Select(_ => Next(Pick(BasicTypes), "view"))];

    /// <summary>An update of a state stream with its numbers replaced, or with bytes changed at random.</summary>
    public byte[] Corrupt(ReadOnlySpan<byte> state)
    {
        byte[] bytes = state.ToArray();
        bool keepsShape = random.Next(3) > 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == FloatMark && i + sizeof(float) < bytes.Length)
            {
                BinaryPrimitives.WriteSingleBigEndian(bytes.AsSpan(i + 1), Pick(Floats));
                i += sizeof(float);
            }
            else if (keepsShape ? bytes[i] > 1 : random.Next(3) == 0)
            {
                bytes[i] = Pick<byte>([0, 1, 0x7F, 0x80, 0xFF]);
            }
        }
        return bytes;
    }

    private object? Next(Type type, string name)
    {
        bool isPlausible = random.Next(3) > 0;
        if (type.IsEnum)
            return isPlausible
                ? Pick(Enum.GetValues(type).Cast<object>().ToList())
                : Enum.ToObject(type, Pick(Integers));
        if (type.GetElementType() is { } element)
        {
            var array = Array.CreateInstance(element, Pick([0, 1, 3]));
            for (int i = 0; i < array.Length; i++)
                array.SetValue(Next(element, name), i);
            return array;
        }

        return type.Name switch
        {
            nameof(Boolean) => random.Next(2) == 0,
            nameof(Byte) => byte.CreateSaturating(Pick(Integers)),
            nameof(Int16) => short.CreateSaturating(Pick(Integers)),
            nameof(Int32) when isPlausible && (Mentions("view") || Mentions("carrier")) => Pick(Views),
            nameof(Int32) => Pick(Integers),
            nameof(Single) => Pick(Floats),
            nameof(Double) => Pick([double.MinValue, -1, 0, witness.Engine.Network.NetworkTime, double.MaxValue]),
            nameof(String) => isPlausible ? Pick(names.First(group => Mentions(group.Word)).Names) : Pick(Texts),
            nameof(Vector3) when isPlausible => new Vector3(Pick([0, 1, 20]), Pick([0, 1, 20]), Pick([0, 1, 20])),
            nameof(Vector3) => new Vector3(Pick(Floats), Pick(Floats), Pick(Floats)),
            nameof(Quaternion) when isPlausible => Pick([Quaternion.Identity, Quaternion.Zero]),
            nameof(Quaternion) => new Quaternion(Pick(Floats), Pick(Floats), Pick(Floats), Pick(Floats)),
            nameof(NetworkPlayer) => Pick<NetworkPlayer?>([null, .. witness.Engine.Network.Room!.Players]),
            _ => throw new NotSupportedException($"No wild values of {type}"),
        };

        bool Mentions(string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);
    }
}
