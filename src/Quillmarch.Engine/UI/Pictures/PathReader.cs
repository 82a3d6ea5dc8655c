/*
 * Parse splits the data into tokens and hands one command at a time to Run, which takes its
 * numbers off the shared queue. Curves, arcs and rounded shapes are all reduced to LineTo calls
 * that extend the last polyline and move _pen. Numbers are consumed in the order in which
 * arguments are evaluated, so reordering Point and Number calls changes the meaning of a path.
 * Malformed data ends in a FormatException.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmarch.Engine.UI;

/// <summary>Turns the notation of a <see cref="VectorPath"/> into polylines.</summary>
internal sealed class PathReader
{
    private const int CurveSteps = 12;
    private const float ArcStep = MathF.PI / 32;

    /// <summary>
    /// A minus sign starts a new number, so "10-5" gives 10 and -5. The last alternative keeps
    /// stray characters as tokens, which then fail to parse instead of being skipped.
    /// </summary>
    private static readonly Regex Token = new(@"[A-Za-z]|-?(\d+\.?\d*|\.\d+)|[^\s,]");

    private readonly Queue<string> _tokens;
    private readonly List<List<Vector2>> _lines = [];
    private Vector2 _pen;

    private PathReader(string data) => _tokens = new Queue<string>(Token.Matches(data).Select(match => match.Value));

    /// <exception cref="FormatException">The data is not a path.</exception>
    public static List<List<Vector2>> Parse(string data)
    {
        var path = new PathReader(data);
        // No command is named '?', so numbers at the start or after a Z make Run throw.
        var command = '?';
        while (path._tokens.TryPeek(out var token))
        {
            if (char.IsLetter(token[0]))
                command = path._tokens.Dequeue()[0];
            path.Run(command);
            // Numbers that follow a command repeat it, except that a move goes on as lines.
            command = command switch
            {
                'M' => 'L',
                'm' => 'l',
                'Z' or 'z' => '?',
                _ => command,
            };
        }
        return path._lines;
    }

    private void Run(char command)
    {
        // Lower-case commands are relative to the pen as it was before the command, for all points
        // of a curve alike.
        var origin = char.IsLower(command) ? _pen : Vector2.Zero;
        switch (char.ToUpperInvariant(command))
        {
            case 'M':
                MoveTo(origin + Point());
                break;
            case 'L':
                LineTo(origin + Point());
                break;
            case 'H':
                LineTo(_pen with { X = origin.X + Number() });
                break;
            case 'V':
                LineTo(_pen with { Y = origin.Y + Number() });
                break;
            case 'C':
                CurveTo(origin + Point(), origin + Point(), origin + Point());
                break;
            case 'Q':
                var (control, end) = (origin + Point(), origin + Point());
                // Raises the quadratic curve to a cubic: along one axis, a pen at 0, control at 3
                // and end at 6 give controls at 2 and 4.
                CurveTo(Vector2.Lerp(_pen, control, 2 / 3f), Vector2.Lerp(end, control, 2 / 3f), end);
                break;
            case 'A':
                var radius = Point().X;
                _ = Number(); // Arcs are circular, so their rotation does not matter.
                ArcTo(radius, large: Number() != 0, clockwise: Number() != 0, origin + Point());
                break;
            case 'Z':
                LineTo(Current[0]);
                break;
            case 'O':
                var (center, size) = (origin + Point(), Number());
                // A circle is a rounded rectangle whose four corner centres coincide.
                RoundedRectangle(center - new Vector2(size), new Vector2(size * 2), size);
                break;
            case 'R':
                RoundedRectangle(origin + Point(), Point(), Number());
                break;
            default:
                throw new FormatException($"a path has the unknown command '{command}'");
        }
    }

    private List<Vector2> Current =>
        _lines.Count > 0 ? _lines[^1] : throw new FormatException("a path must begin with M, O or R");

    private float Number() =>
        _tokens.TryDequeue(out var token) && float.TryParse(token, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new FormatException("a path command lacks a number");

    private Vector2 Point() => new(Number(), Number());

    private void MoveTo(Vector2 point) => _lines.Add([_pen = point]);

    private void LineTo(Vector2 point) => Current.Add(_pen = point);

    private void CurveTo(Vector2 first, Vector2 second, Vector2 end)
    {
        var start = _pen;
        // Starts at 1 because the pen's point is already in the line.
        for (var i = 1; i <= CurveSteps; i++)
        {
            var t = (float)i / CurveSteps;
            var u = 1 - t;
            LineTo(u * u * u * start + 3 * u * u * t * first + 3 * u * t * t * second + t * t * t * end);
        }
    }

    private void ArcTo(float radius, bool large, bool clockwise, Vector2 end)
    {
        var half = (end - _pen) / 2;
        // A zero chord has no direction, and normalizing it would give NaN.
        if (half == Vector2.Zero)
            return;

        // A radius too short to span the chord is raised to half its length, which makes a half
        // circle.
        radius = MathF.Max(radius, half.Length());
        // The centre's distance from the chord's middle, signed to pick its side. From (0, 0) to
        // (6, 0) with radius 5 the rise is 4, and a small clockwise arc has its centre at (3, 4).
        var rise = MathF.Sqrt(MathF.Max(0, radius * radius - half.LengthSquared())) * (large == clockwise ? -1 : 1);
        var center = _pen + half + Vector2.Normalize(new Vector2(-half.Y, half.X)) * rise;
        var from = MathF.Atan2(_pen.Y - center.Y, _pen.X - center.X);
        var turn = MathF.Atan2(end.Y - center.Y, end.X - center.X) - from;
        // Adds or takes a full circle when the angle's sign disagrees with the wanted direction.
        if (clockwise != turn > 0)
            turn += clockwise ? MathF.Tau : -MathF.Tau;
        Sweep(center, radius, from, turn);
    }

    private void RoundedRectangle(Vector2 corner, Vector2 size, float radius)
    {
        var (min, max) = (corner + new Vector2(radius), corner + size - new Vector2(radius));
        // Ordered to match the quarter turns below, which start at angle 0; the first LineTo of
        // each sweep draws the straight side.
        ReadOnlySpan<Vector2> centers = [max, new(min.X, max.Y), min, new(max.X, min.Y)];
        MoveTo(max + new Vector2(radius, 0));
        for (var i = 0; i < 4; i++)
            Sweep(centers[i], radius, i * MathF.PI / 2, MathF.PI / 2);
        LineTo(Current[0]);
    }

    private void Sweep(Vector2 center, float radius, float from, float turn)
    {
        // Rounds up so that no step exceeds ArcStep and there is at least one: a quarter turn
        // takes 17.
        var steps = (int)(MathF.Abs(turn) / ArcStep) + 1;
        for (var i = 0; i <= steps; i++)
        {
            var (sin, cos) = MathF.SinCos(from + turn * i / steps);
            LineTo(center + new Vector2(cos, sin) * radius);
        }
    }
}
