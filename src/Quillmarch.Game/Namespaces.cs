// Declares each namespace that the shared usings import, whether or not it has types yet.
namespace Quillmarch.Game.Abilities
{
    internal static class Namespace;
}

namespace Quillmarch.Game.Core
{
    internal static class Namespace;
}

namespace Quillmarch.Game.Modes
{
    internal static class Namespace;
}

namespace Quillmarch.Game.Net
{
    internal static class Namespace;
}

namespace Quillmarch.Game.UI
{
    internal static class Namespace;
}

namespace Quillmarch.Game.Vehicle
{
    internal static class Namespace;
}

namespace Quillmarch.Game.Weapons
{
    internal static class Namespace;
}
