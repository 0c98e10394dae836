using Engine.Tweening;

namespace Pavo;

/// <summary>
/// Generic engine code the game's play first reaches and no precompiled image holds for the game (each image holds
/// its own copies of the generic code it calls), called once from the game while loading so the JIT compiles it
/// then rather than in a play frame.
/// </summary>
public static class FirstCallWarmup
{
    /// <summary>Runs each path once; true when a default handle looked active (it never does).</summary>
    public static bool Run()
    {
        // The tween handles' extensions are generic over the handle type.
        var tween = default(Tween);
        var sequence = default(Sequence);
        tween.Kill();
        sequence.Kill();
        return tween.Play().IsActive() || sequence.Play().IsActive() || tween.IsPlaying() || sequence.IsPlaying();
    }
}
