namespace Kestrova;

/// <summary>
/// Where the library reports bad input. The game points <see cref="Log"/> at its debug log; by default
/// messages are dropped. Only error paths format text, so steady-state calls allocate nothing.
/// </summary>
public static class Diagnostics
{
    public static Action<string>? Log { get; set; }

    internal static void Report(string message) => Log?.Invoke("Kestrova: " + message);
}
