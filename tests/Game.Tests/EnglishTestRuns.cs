using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>Tests read the interface's English texts: the machine's own language must not change them.</summary>
internal static class EnglishTestRuns
{
    [ModuleInitializer]
    internal static void SpeakEnglish() => Environment.SetEnvironmentVariable("LC_ALL", "C");
}
