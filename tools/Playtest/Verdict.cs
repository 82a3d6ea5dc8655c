using System.Text.Encodings.Web;
using System.Text.Json;

namespace Playtest;

/// <summary>How every verb ends: one line of JSON, and an exit code that says whether it found a fault.</summary>
public static class Verdict
{
    private static readonly JsonSerializerOptions Format = new(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static int Print(object figures, bool isSound)
    {
        Console.WriteLine(JsonSerializer.Serialize(figures, Format));
        return isSound ? 0 : 1;
    }
}
