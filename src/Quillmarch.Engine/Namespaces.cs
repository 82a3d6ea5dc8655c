// Declares each namespace that the shared usings import, whether or not it has types yet.
namespace Quillmarch.Engine.Animation
{
    /// <summary>
    /// C# knows a namespace only through the types in it, and importing an unknown one is a compile
    /// error, so this empty class keeps the import valid. The same name can recur below because
    /// each class sits in its own namespace.
    /// </summary>
    internal static class Namespace;
}

namespace Quillmarch.Engine.Audio
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Content
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Graphics
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Input
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Maths
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Navigation
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Networking
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Physics
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Scenes
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.Services
{
    internal static class Namespace;
}

namespace Quillmarch.Engine.UI
{
    internal static class Namespace;
}
