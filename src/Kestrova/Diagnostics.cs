namespace Kestrova;

/// <summary>
/// Where the library reports bad input. The game points <see cref="Log"/> at its debug log; by default
/// messages are dropped. Only error paths format text, so steady-state calls allocate nothing.
/// </summary>
public static class Diagnostics
{
    private static string? _last;

    public static Action<string>? Log { get; set; }

    /// <summary>Reports a problem once while it repeats: a call that keeps getting the same bad input every
    /// frame logs it the first time only.</summary>
    internal static void Report(string message)
    {
        if (Log is null || message == _last)
            return;
        _last = message;
        Log("Kestrova: " + message);
    }

    /// <summary>Forgets the last message, so the next report is logged whatever it says.</summary>
    internal static void ForgetLast() => _last = null;
}
