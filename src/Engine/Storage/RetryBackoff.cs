namespace Engine.Storage;

/// <summary>
/// When to try a failing write again: after <see cref="FirstDelay"/> seconds, then twice as long each time up
/// to <see cref="MaxDelay"/>, so a full or read-only disk costs one attempt (and one log line) now and then
/// rather than one every frame. Times are whatever clock the owner passes in, in seconds.
/// </summary>
public struct RetryBackoff
{
    public const double FirstDelay = 2, MaxDelay = 60;

    private double _nextAt;
    private double _delay;

    /// <summary>Failures in a row since the last success.</summary>
    public int Failures { get; private set; }
    public readonly bool Failing => Failures > 0;

    public readonly bool Due(double now) => Failures == 0 || now >= _nextAt;

    /// <summary>Seconds until the next attempt, as just scheduled.</summary>
    public readonly double Delay => _delay;

    public void Failed(double now)
    {
        _delay = Failures == 0 ? FirstDelay : Math.Min(MaxDelay, _delay * 2);
        Failures++;
        _nextAt = now + _delay;
    }

    public void Succeeded()
    {
        Failures = 0;
        _delay = 0;
        _nextAt = 0;
    }
}
