using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>Wires the desktop backend in as the game's host does, so headless runs rasterise glyphs too.</summary>
internal static class BackendSetup
{
#pragma warning disable CA2255 // this assembly is a host: it picks the backend before anything runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Engine.Backend.Raylib.RaylibBackend.Install();
}
