using System.Runtime.CompilerServices;

namespace Lamplit.Engine;

/// <summary>Registers the content loaders of sound files (.wav, .ogg) and fonts (.ttf, .otf, .ttc) when the engine loads.</summary>
internal static class MediaLoaders
{
#pragma warning disable CA2255 // The engine registers its own file kinds with its own content library.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentLibrary.RegisterDefaultLoader(".wav", static (_, _, full) => AudioClip.FromFile(full));
        ContentLibrary.RegisterDefaultLoader(".ogg", static (_, _, full) => AudioClip.FromFile(full));
        ContentLibrary.RegisterDefaultLoader(".ttf", static (_, _, full) => Font.FromFile(full));
        ContentLibrary.RegisterDefaultLoader(".otf", static (_, _, full) => Font.FromFile(full));
        ContentLibrary.RegisterDefaultLoader(".ttc", static (_, _, full) => Font.FromFile(full));
    }
}
